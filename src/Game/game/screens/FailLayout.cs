using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Lays out the lost level's screen: the reason, the revive button with its video mark, the skip
/// button in the same place (only one of the two is ever offered), and retry near the bottom.
/// </summary>
public static class FailLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    static readonly Color Backdrop = new(0.25f, 0.04f, 0.04f, 0.8f);
    static readonly Color Green = new(0.2f, 0.72f, 0.32f), Orange = new(0.95f, 0.55f, 0.12f), Red = new(0.85f, 0.3f, 0.2f);

    public static UIFailScreen Build(Transform root)
    {
        var screenObject = Fill(nameof(UIFailScreen), root).GameObject;
        // built inactive, so the screen wakes with all of it in place and its buttons collected
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("FailPanel", screenObject.Transform, Backdrop);
        var p = panel.Transform;

        var text = Label("FailText", p, Centre, new Vector2(0f, 420f), new Vector2(960f, 220f), "", 110);
        text.FontStyle = FontStyle.Bold;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 60;
        text.ResizeTextMaxSize = 110;

        var revive = Button("Revive", p, Centre, new Vector2(0f, -60f), new Vector2(720f, 200f), "REVIVE", Green,
            static () => UIFailScreen.instance.OrNull()?.OnClickRevive());
        var mark = Image("VideoMark", revive.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f), Color.White);
        mark.Sprite = GamePictures.Play;
        var skip = Button("Skip", p, Centre, new Vector2(0f, -60f), new Vector2(720f, 200f), "SKIP", Orange,
            static () => UIFailScreen.instance.OrNull()?.OnClickSkip());
        var retry = Button("Retry", p, Bottom, new Vector2(0f, UIFailScreen.RetryY), new Vector2(520f, 160f), "RETRY", Red,
            static () => UIFailScreen.instance.OrNull()?.OnClickRetry());

        var screen = screenObject.AddComponent<UIFailScreen>();
        screen.panel = panel.GameObject;
        screen.failText = text;
        screen.RVButton = revive;
        screen.retryButton = retry;
        screen.skip = skip;
        screenObject.SetActive(true);
        return screen;
    }
}
