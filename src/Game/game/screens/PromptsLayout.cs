/*
 * Builds three prompt screens on one shared skeleton. Build calls BonusOffer, Replay and Rating in
 * turn; each takes an inactive screen, a backdrop and a card from Frame, fills the card, adds its
 * own screen component, assigns that component's fields and activates the object last. The buttons
 * keep no reference to their screen: they read its static instance when pressed, and do nothing if
 * it is null.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Lays out the three small prompts over the play view: the bonus-level offer (play by video or
/// miss it), the replay question with the level's stars, and the rating prompt with five stars,
/// rate and later. Each backdrop takes every touch, so nothing behind it can be driven.
/// </summary>
public static class PromptsLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Backdrop = new(0.05f, 0.08f, 0.16f, 0.85f);
    static readonly Color Card = new(0.16f, 0.2f, 0.32f, 1f);
    static readonly Color Green = new(0.2f, 0.72f, 0.32f), Grey = new(0.45f, 0.47f, 0.52f);

    public static void Build(Transform root)
    {
        BonusOffer(root);
        Replay(root);
        Rating(root);
    }

    /// <summary>
    /// Returns the screen still inactive: the caller must add its component, set the fields and
    /// then call SetActive(true). The card is centred, so a height of 900 puts its edges at 450 and
    /// -450, and what is placed on it has to fit between them.
    /// </summary>
    static (GameObject Screen, Image Panel, Transform Card) Frame(string name, Transform root, float height)
    {
        var screen = Fill(name, root).GameObject;
        // built inactive, so the screen wakes with all of it in place and its buttons collected
        screen.SetActive(false);
        ScreenAnimations.AddTo(screen);
        // The backdrop, not the screen object, is what each component receives as its panel. The
        // card hangs under it, so hiding the panel hides the whole prompt while the component's
        // own object can stay active.
        var panel = Panel(name + "Panel", screen.Transform, Backdrop);
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(920f, height), Card);
        return (screen, panel, card.Transform);
    }

    static UIBonusLevel BonusOffer(Transform root)
    {
        var (go, panel, card) = Frame(nameof(UIBonusLevel), root, 900f);
        // Uppercased after the lookup, so a translation is capitalised too; the invariant form
        // gives the same result whatever the device's culture.
        var title = Label("Title", card, Centre, new Vector2(0f, 290f), new Vector2(860f, 160f), Translated("game.bonus_level", "Bonus level").ToUpperInvariant(), 96);
        title.FontStyle = FontStyle.Bold;
        var icon = Image("Icon", card, Centre, new Vector2(0f, 90f), new Vector2(220f, 220f), Color.White);
        icon.Sprite = GamePictures.BonusLevel;
        var play = Button("Play", card, Centre, new Vector2(0f, -130f), new Vector2(640f, 180f), "PLAY", Green,
            static () => UIBonusLevel.instance.OrNull()?.OnClickPlay());
        Image("VideoMark", play.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f), Color.White).Sprite = GamePictures.Play;
        // wide enough for its words with a margin each side
        Button("Miss", card, Centre, new Vector2(0f, -330f), new Vector2(520f, 130f), "NO, THANKS", Grey,
            static () => UIBonusLevel.instance.OrNull()?.OnClickMiss());
        var screen = go.AddComponent<UIBonusLevel>();
        screen.panel = panel.GameObject;
        screen.rvButton = play;
        go.SetActive(true);
        return screen;
    }

    static UIReplayLevel Replay(Transform root)
    {
        var (go, panel, card) = Frame(nameof(UIReplayLevel), root, 860f);
        // Left empty here and passed on as screen.title. Best fit lets the size drop from 84 to
        // 48, so a longer text can shrink to fit the 860 by 160 box.
        var title = Label("Title", card, Centre, new Vector2(0f, 270f), new Vector2(860f, 160f), "", 84);
        title.FontStyle = FontStyle.Bold;
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = 48;
        title.ResizeTextMaxSize = 84;
        var stars = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -210, 0 and 210 and lifts the middle star from 60 to 90, which forms a
            // shallow arch; at 180 wide the stars leave gaps of 30.
            stars[i] = Image("Star" + i, card, Centre, new Vector2((i - 1) * 210f, i == 1 ? 90f : 60f), new Vector2(180f, 180f), Color.White);
            stars[i]!.Sprite = GamePictures.Star;
        }
        var replay = Button("Replay", card, Centre, new Vector2(0f, -140f), new Vector2(640f, 180f), "REPLAY", Green,
            static () => UIReplayLevel.instance.OrNull()?.OnClickRV());
        Image("VideoMark", replay.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f), Color.White).Sprite = GamePictures.Play;
        Button("No", card, Centre, new Vector2(0f, -320f), new Vector2(420f, 130f), "NO", Grey,
            static () => UIReplayLevel.instance.OrNull()?.OnClickNo());
        var screen = go.AddComponent<UIReplayLevel>();
        screen.panel = panel.GameObject;
        screen.title = title;
        screen.stars = stars;
        screen.RVButton = replay;
        go.SetActive(true);
        return screen;
    }

    static UIRatingScreen Rating(Transform root)
    {
        var (go, panel, card) = Frame(nameof(UIRatingScreen), root, 860f);
        var title = Label("Title", card, Centre, new Vector2(0f, 280f), new Vector2(860f, 200f), "Enjoying the game?\nRate us!", 72);
        title.FontStyle = FontStyle.Bold;
        var row = Rect("Stars", card, Centre, new Vector2(0f, 60f), new Vector2(860f, 180f));
        var filled = new List<GameObject?>();
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every star's
            // handler would read the final value and pass 5.
            int index = i;
            // The stars run from x -330 to 330 in steps of 165; at 150 wide they take 810 of the
            // row's 860.
            var at = new Vector2((i - 2) * 165f, 0f);
            // a dimmed star under each bright one; a touch on either chooses it
            var empty = Button("Star" + i, row, Centre, at, new Vector2(150f, 150f), "", new Color(0.3f, 0.32f, 0.38f, 1f),
                () => UIRatingScreen.instance.OrNull()?.OnClickStar(index));
            empty.GetComponent<Image>()!.Sprite = GamePictures.Star;
            var full = Image("Filled" + i, empty.Transform, Centre, Vector2.Zero, new Vector2(150f, 150f), Color.White);
            full.Sprite = GamePictures.Star;
            full.GameObject.SetActive(false);
            // The list position must match the index given to OnClickStar: the third star passes
            // 2, and its bright picture is filled[2].
            filled.Add(full.GameObject);
        }
        var rate = Button("Rate", card, Centre, new Vector2(0f, -150f), new Vector2(560f, 170f), "RATE", Green,
            static () => UIRatingScreen.instance.OrNull()?.OnClickRate());
        var later = Button("Later", card, Centre, new Vector2(0f, -320f), new Vector2(420f, 120f), "LATER", Grey,
            static () => UIRatingScreen.instance.OrNull()?.OnClickLater());
        var screen = go.AddComponent<UIRatingScreen>();
        screen.panel = panel.GameObject;
        screen.stars = row.GameObject;
        screen.filledStars = filled;
        screen.rateButton = rate;
        screen.laterButton = later;
        go.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Falls back to the English text both when no localization is running and when the key is not
    /// found.
    /// </summary>
    static string Translated(string key, string english)
        => Core.Localization is { } l && l.TryGetStringFormat(key, out var text) ? text : english;
}
