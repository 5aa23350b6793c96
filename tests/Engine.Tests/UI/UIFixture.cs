using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to put widgets on it.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 540, int height = 960)
    {
        // the packaged assets: the fonts and the standard screen clips
        Test = new TestHost(o => { o.ScreenWidth = width; o.ScreenHeight = height; o.AssetsPath = TestHost.PackagedAssets; });
        Canvas = UIFactory.Canvas("Canvas");
        Driver = new UIDriver(Test.Host);
    }

    public TestHost Test { get; }
    public Canvas Canvas { get; }
    public UIDriver Driver { get; }
    public World World => Test.World;
    public InputState Input => Test.Host.Input;

    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new() =>
        UIFactory.Rect(name, parent ?? Canvas.Transform, position, size).GameObject.AddComponent<T>();

    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null, Action? onClick = null)
    {
        var image = Add<Image>(name, position, size, parent);
        var b = image.GameObject.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public void Dispose() => Test.Dispose();
}
