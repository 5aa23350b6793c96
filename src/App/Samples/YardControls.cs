/*
 * Builds the yard's on-screen interface on one canvas. Build lays out the labels, the steering
 * wheel and the buttons through the Button and Label helpers, which rest on Widget, where the
 * GameObject and its rectangle are made. It hands back the vehicle label and the telehandler hint
 * object, which YardSample passes to SelectVehicle.
 */
using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>The yard's interface: the label of the picked vehicle, key hints, the steering wheel and the gear, throttle, left and right buttons.</summary>
static class YardControls
{
    public sealed record Parts(Text CurrentVehicle, GameObject TelehandlerKeys);

    public static Parts Build()
    {
        var canvas = new GameObject("Yard controls").AddComponent<Canvas>();
        var c = canvas.Transform;

        var label = Label("Current vehicle", c, new Vector2(0f, 880f), new Vector2(1040f, 80f), 52, Color.White);
        Label("Keys", c, new Vector2(0f, 805f), new Vector2(1040f, 60f), 30, new Color(1f, 1f, 1f, 0.85f)).Value =
            "1-9 pick · arrows drive · PgUp/PgDn · O/C doors · P icon · R reload";
        var teleKeys = Label("Telehandler keys", c, new Vector2(0f, 740f), new Vector2(1040f, 60f), 30, Hex("#FFE08A"));
        teleKeys.Value = "PgUp/PgDn boom  ·  Home/End tilt the forks  ·  L/K extend/retract";

        var wheelImage = Widget<Image>("Steering wheel", c, new Vector2(-250f, -640f), new Vector2(440f, 440f));
        wheelImage.Sprite = Sprite.Create(DriveSample.WheelPicture(256));
        wheelImage.Color = new Color(0.95f, 0.95f, 0.95f, 0.92f);
        var wheel = wheelImage.GameObject.AddComponent<SteeringWheelTutorial>();
        wheel.maxAngle = 450f;
        wheel.releaseSpeed = 350f;

        var fwd = Button("Fwd", "D", c, new Vector2(390f, -470f), Hex("#2E8B57"));
        // Shares the forward button's spot, so just one of the two should be active at a time;
        // Build ends by switching this one off, which leaves D showing.
        var bwd = Button("Bwd", "R", c, new Vector2(390f, -470f), Hex("#B03A2E"));
        var steer = Button("Steer", "GO", c, new Vector2(390f, -720f), Hex("#E0A21B"), 240f);
        var left = Button("Left", "<", c, new Vector2(-400f, -330f), Hex("#44484F"), 130f);
        var right = Button("Right", ">", c, new Vector2(-100f, -330f), Hex("#44484F"), 130f);
        // InputManager goes on all five buttons and is given both gear buttons, so the loop has to
        // come after fwd and bwd exist.
        foreach (var b in new[] { fwd, bwd, steer, left, right })
        {
            var input = b.GameObject.AddComponent<InputManager>();
            input.forward = fwd;
            input.reverse = bwd;
        }
        bwd.GameObject.SetActive(false);
        return new Parts(label, teleKeys.GameObject);
    }

    static Button Button(string tag, string caption, Transform parent, Vector2 at, Color color, float size = 180f)
    {
        var image = Widget<Image>(tag + " button", parent, at, new Vector2(size, size));
        image.GameObject.Tag = tag;
        image.Color = color;
        var button = image.GameObject.AddComponent<Button>();
        // The font follows the button's size: 180 gives 72, 130 gives 52.
        var text = Label("Caption", image.Transform, Vector2.Zero, new Vector2(size, size), (int)(size * 0.4f), Color.White);
        text.Value = caption;
        return button;
    }

    static Text Label(string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color color)
    {
        var text = Widget<Text>(name, parent, at, size);
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        // Captions lie over their buttons, so they must not catch the pointer in the button's
        // place.
        text.RaycastTarget = false;
        return text;
    }

    static T Widget<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        // The rectangle is sized and placed before the widget component goes on, so the component
        // joins an object already laid out.
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }
}
