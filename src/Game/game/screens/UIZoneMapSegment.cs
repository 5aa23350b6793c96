/*
 * Works out how one map node looks from the level manager's progress, and turns a tap on a passed
 * node into a replay request. Refresh holds the logic and runs on enabling, so a map that is shown
 * again picks up new progress. WorldMapLayout fills the fields while the screen is inactive, so
 * the numbers and sprites are in place before the first Refresh.
 */
namespace Game.Screens;

/// <summary>
/// One node of the world map: its number, the background that tells done, current and still-to-come
/// levels apart, the stars or the bonus marks, and the line on to the next node.
/// </summary>
public class UIZoneMapSegment : Behaviour
{
    public const int CurrentFontSize = 63, OtherFontSize = 43;

    public int indexNumber;
    public int levelNumber;
    public bool isBonusLevel;
    public GameObject? vidIcon, tickIcon, coinIcon, starsBonus, stars;
    public Text? levelNumberDisplay;
    public UILineRenderer? progressLine;
    public GameObject? fancyBackgroundSprite, fancyCompletedBackgroundSprite, fancyCurrentBackgroundSprite;
    public GameObject? normalBackgroundSprite, normalCompletedBackgroundSprite, normalCurrentBackgroundSprite;
    public GameObject? clouds;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Two different measures: c decides which nodes are done, looped decides which one is
        // current. With c = 7 and looped = 7, nodes 0 to 6 are done and 7 is current; with c = 25
        // and looped = 5, node 5 is current although 5 < 25, because current is tested first
        // below.
        int c = LevelManager.currentLevel;
        int looped = LevelManager.instance.OrNull()?.GetLoopedIndex() ?? 0;
        // The state may have changed since the last call, so all six go dark before the one that
        // fits is lit.
        foreach (var b in new[] { fancyBackgroundSprite, fancyCompletedBackgroundSprite, fancyCurrentBackgroundSprite,
                     normalBackgroundSprite, normalCompletedBackgroundSprite, normalCurrentBackgroundSprite })
            b.OrNull()?.SetActive(false);

        bool current = indexNumber == looped;
        if (levelNumberDisplay.OrNull() is { } label)
        {
            label.FontSize = current ? CurrentFontSize : OtherFontSize;
            label.Value = levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.GameObject.SetActive(true);
        }

        bool done = indexNumber < c;
        if (done && LevelManager.GetLevelStars(indexNumber) <= 2)
        {
            tickIcon.OrNull()?.SetActive(false);
            vidIcon.OrNull()?.SetActive(true);
        }

        if (current)
        {
            (isBonusLevel ? fancyCurrentBackgroundSprite : normalCurrentBackgroundSprite).OrNull()?.SetActive(true);
            // The map screen learns here which rect is the current node, so this must run again
            // when the current level moves on.
            if (UIWorldMapScreen.instance is { } map) map.currentWorldUI = Transform as RectTransform;
        }
        else if (done) (isBonusLevel ? fancyCompletedBackgroundSprite : normalCompletedBackgroundSprite).OrNull()?.SetActive(true);
        else (isBonusLevel ? fancyBackgroundSprite : normalBackgroundSprite).OrNull()?.SetActive(true);

        coinIcon.OrNull()?.SetActive(isBonusLevel);
        starsBonus.OrNull()?.SetActive(isBonusLevel);
        stars.OrNull()?.SetActive(!isBonusLevel);

        if (progressLine.OrNull() is { } line)
        {
            // The line leads on to the next node, so it depends on this node's level being done;
            // the last node has no line.
            line.LineCut = done ? 1f : 0f;
            line.SetVerticesDirty();
        }
    }

    public void OnClick()
    {
        // Only levels already passed can be replayed: with currentLevel 7, taps on nodes 0 to 6 go
        // through and a tap on 7 or above does nothing.
        if (indexNumber >= LevelManager.currentLevel) return;
        var replay = UIReplayLevel.instance;
        if (replay is null)
        {
            EngineLog.Error($"UIReplayLevel not found: level {levelNumber} cannot be replayed from the map.", this);
            return;
        }
        replay.Show(indexNumber, levelNumber);
    }
}
