using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the game in a raylib window: a resizable portrait window, the engine's frame loop on real
/// time at the game's target rate (this host only polls the window, draws and waits), the 3D pass
/// from the main camera, then the registered drawers' 2D passes.
/// Escape is the game's back key, so it never closes the window; the close button quits.
/// </summary>
public sealed class DesktopHost : IFrameHost
{
    readonly DesktopHostOptions options;
    readonly List<IDesktopRenderer> renderers = new();
    readonly DesktopAssets assets = new();
    readonly DesktopFrame frame;
    readonly FramePacer pacer = new();
    bool running;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
        Lighting = new Lighting();
        frame = new DesktopFrame(assets, Lighting);
        renderers.Add(new MeshDrawer());
        renderers.Add(new UI.UIRenderer());
        renderers.Add(new UI.DocumentRenderer());
        DesktopEffects.Install(this);
    }

    /// <summary>Frame-time figures of the run so far.</summary>
    public FrameStats Stats { get; } = new();

    public Lighting Lighting { get; }

    /// <summary>The shared textures and fonts (valid while the window is open).</summary>
    public DesktopAssets Assets => assets;

    /// <summary>The world while <see cref="Run"/> is going, else null.</summary>
    public World? World { get; private set; }

    /// <summary>Adds a drawer; call before <see cref="Run"/>. Drawers of equal order draw in the order they were added.</summary>
    public void AddRenderer(IDesktopRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (running) throw new InvalidOperationException("Add drawers before the window opens.");
        renderers.Add(renderer);
        // a stable sort keeps the adding order among equals
        var sorted = renderers.OrderBy(r => r.Order).ToList();
        renderers.Clear();
        renderers.AddRange(sorted);
    }

    /// <summary>
    /// Opens the window, builds the world and runs frames until the player closes the window, the
    /// game quits, or the frame limit is reached. Throws <see cref="DesktopUnavailableException"/>
    /// when no window can be opened here.
    /// </summary>
    public void Run()
    {
        if (running) throw new InvalidOperationException("The desktop host is already running.");
        running = true;
        try
        {
            var (runtime, loading) = OpenWindowBuildingWorld();
            try
            {
                // the drawers load in the open window while the scene may still be being built
                foreach (var r in renderers) Guard(r, static (r, a) => r.Load(a), assets, "loading");
                try
                {
                    loading.GetAwaiter().GetResult();
                    RunWorld(runtime);
                }
                finally
                {
                    foreach (var r in renderers) Guard(r, static (r, a) => r.Unload(), assets, "unloading");
                    assets.UnloadAll();
                }
            }
            finally
            {
                runtime.Dispose();
                Raylib.CloseWindow();
            }
        }
        finally { running = false; }
    }

    /// <summary>
    /// Opening the window and building the first scene both take a while, and neither needs the
    /// other: the scene is built on another thread meanwhile (it touches no raylib). The task ends
    /// when the scene is built.
    /// </summary>
    (HostRuntime, Task) OpenWindowBuildingWorld()
    {
        using var probe = DisplayProbe.Connect(out var why);
        if (why is not null)
            throw new DesktopUnavailableException($"{options.Title} cannot open its window because {why}.");
        var runtime = new HostRuntime(options.Host, batchMode: false, loadFirstScene: false);
        var loading = runtime.LoadFirstSceneAside();
        try { OpenWindow(); }
        catch
        {
            // the world is not left half-built behind a window that did not open
            try { loading.Wait(); }
            catch (AggregateException) { }
            runtime.Dispose();
            throw;
        }
        return (runtime, loading);
    }

    void OpenWindow()
    {
        var host = options.Host;
        try
        {
            Raylib.SetTraceLogLevel(options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(1, host.ScreenWidth), Math.Max(1, host.ScreenHeight), options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new DesktopUnavailableException(
                $"{options.Title} cannot open its window because the native raylib library could not be loaded for {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}.", e);
        }
        if (!Raylib.IsWindowReady())
            throw new DesktopUnavailableException($"{options.Title} cannot open its window because the display offers no OpenGL 3.3 window.");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(0);
        if (!options.VerboseNativeLog) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    void RunWorld(HostRuntime runtime)
    {
        var host = options.Host;
        host.ScreenWidth = Raylib.GetScreenWidth();
        host.ScreenHeight = Raylib.GetScreenHeight();
        var world = runtime.World;
        world.ScreenSize = new System.Numerics.Vector2(host.ScreenWidth, host.ScreenHeight);
        runtime.FinishFirstScene();
        World = world;
        frame.World = world;
        var offscreen = new OffscreenCamera(this);
        CameraRendering.Backend = offscreen;
        try
        {
            new FrameLoop(world, this, host, Stats).Run();
            if (host.ReportStats) Console.WriteLine($"desktop draws: {frame.Counts}");
        }
        finally
        {
            if (CameraRendering.Backend == offscreen) CameraRendering.Backend = null;
            World = null;
        }
    }

    // ----- what the frame loop asks of the window -----

    string IFrameHost.Name => "desktop";
    long IFrameHost.Timestamp => Stopwatch.GetTimestamp();
    long IFrameHost.Frequency => Stopwatch.Frequency;

    WindowFacts IFrameHost.Poll() => new(Raylib.WindowShouldClose(), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(),
        Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    void IFrameHost.FeedInput(InputState input) => DesktopInput.Feed(input);

    void IFrameHost.Draw(World world, float deltaTime, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Draw(world, deltaTime);
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        frame.Counts.EndFrame();
    }

    // a minimised window still swaps an empty frame, which keeps its events coming
    void IFrameHost.Idle()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    void IFrameHost.Wait(int framesPerSecond) => pacer.Wait(framesPerSecond);

    void Draw(World world, float dt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.Width = w;
        frame.Height = h;
        frame.DeltaTime = dt;
        var cam = Camera.Drawing;
        frame.Camera = cam;
        Raylib.ClearBackground(cam is null ? new Raylib_cs.Color(24, 26, 30, 255) : DesktopFrame.ToRaylib(cam.Background with { A = 1f }));

        if (cam is not null) Draw3DPass(cam);

        for (int i = 0; i < renderers.Count; i++) Guard(renderers[i], static (r, f) => r.Draw2D(f), frame, "drawing in 2D");
    }

    /// <summary>The 3D pass of every drawer from one camera, into whatever target is bound.</summary>
    void Draw3DPass(Camera cam)
    {
        var t = cam.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        frame.Camera = cam;
        frame.CameraPosition = eye;
        frame.CameraForward = forward;
        frame.CameraUp = up;
        frame.CameraRight = t.Right;
        // raylib is right-handed and the game left-handed: mirror x on the camera and on every vertex
        var view = new Camera3D(DesktopFrame.Mirror(eye), DesktopFrame.Mirror(eye + forward), DesktopFrame.Mirror(up),
            Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        frame.View = view;
        Rlgl.SetClipPlanes(Math.Max(1e-3f, cam.NearClip), Math.Max(cam.NearClip + 1e-2f, cam.FarClip));
        Raylib.BeginMode3D(view);
        Rlgl.Scalef(-1f, 1f, 1f);
        // a mirror turns the winding of every triangle around
        Rlgl.SetCullFace(0);
        for (int i = 0; i < renderers.Count; i++) Guard(renderers[i], static (r, f) => r.Draw3D(f), frame, "drawing in 3D");
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>A camera's one-off render into an off-screen picture, read back to the engine as pixels.</summary>
    sealed class OffscreenCamera(DesktopHost host) : ICameraRenderBackend
    {
        public byte[]? Render(Camera camera, int width, int height)
        {
            var f = host.frame;
            var saved = (f.Camera, f.Width, f.Height, f.CameraPosition, f.CameraForward, f.CameraUp, f.CameraRight, f.View);
            var target = Raylib.LoadRenderTexture(width, height);
            try
            {
                f.Width = width;
                f.Height = height;
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(DesktopFrame.ToRaylib(camera.Background));
                host.Draw3DPass(camera);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // GL pictures start at the bottom row
                    Raylib.ImageFlipVertical(ref image);
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    var pixels = new byte[width * height * 4];
                    unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
                    return pixels;
                }
                finally { Raylib.UnloadImage(image); }
            }
            catch (Exception e)
            {
                EngineLog.Error($"Camera {camera.Name} could not render off screen: {e.Message}", camera);
                return null;
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
                (f.Camera, f.Width, f.Height, f.CameraPosition, f.CameraForward, f.CameraUp, f.CameraRight, f.View) = saved;
            }
        }
    }

    static void Guard<T>(IDesktopRenderer r, Action<IDesktopRenderer, T> call, T arg, string pass)
    {
        // a broken drawer must not take the window down; it says so and the frame goes on
        try { call(r, arg); }
        catch (Exception e) { EngineLog.Error($"{r.GetType().Name} failed while {pass}: {e}"); }
    }

    void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, full)) EngineLog.Error($"The screenshot could not be written to {full}.");
            else EngineLog.Info($"Screenshot saved to {full} ({image.Width} x {image.Height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
