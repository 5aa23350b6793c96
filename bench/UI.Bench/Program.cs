using System.Globalization;
using App.Samples;

// Headless UI benchmark on the 200-widget screen of --ui-perf-sample: the UI's share of a frame
// while nothing changes, when one label changes every frame (its canvas is drawn again), and when
// the layout must run every frame. The window sample adds the cost of drawing with raylib.
//   dotnet run -c Release --project bench/UI.Bench [-- --frames 20000]
int frames = 20_000;
for (int i = 0; i + 1 < args.Length; i += 2)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

var folder = Path.Combine(Path.GetTempPath(), "truckpark-ui-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
EngineLog.EchoToStandardOutput = false;
using (var host = new HeadlessHost(new HostOptions
{
    PersistentDataPath = Path.Combine(folder, "data"),
    CachePath = Path.Combine(folder, "cache"),
    AssetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
}))
{
    var canvas = UiPerfScreen.Build();
    var ui = UISystem.Get();
    var label = GameObject.Find("Canvas/Grid/Panel1/Text")!.GetComponent<Text>()!;
    host.Step(200);
    Console.WriteLine($"screen: {UiPerfScreen.Widgets} widgets with text, {canvas.DrawList.Count} draw steps");

    Measure("nothing changes", () => { });
    int n = 0;
    string[] values = new string[64];
    for (int i = 0; i < values.Length; i++) values[i] = "Label " + i.ToString(CultureInfo.InvariantCulture);
    Measure("one label changes every frame (canvas drawn again)", () => label.Value = values[n++ & 63]);
    Measure("layout runs every frame", () => LayoutRebuilder.MarkLayoutForRebuild(canvas.RectTransform));

    void Measure(string what, Action perFrame)
    {
        for (int i = 0; i < 500; i++) { perFrame(); host.Step(); }
        var times = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            perFrame();
            host.Step();
            times[i] = ui.Stats.LoopMilliseconds;
            allocated += ui.Stats.LoopAllocatedBytes;
        }
        // the stats of a frame are read at the start of the next one
        host.Step();
        Array.Sort(times);
        Console.WriteLine($"{what}: UI frame-loop median {times[frames / 2]:F4} ms, 99th percentile {times[(int)(frames * 0.99)]:F4} ms, " +
                          $"{(double)allocated / frames:F1} bytes allocated per frame");
    }
}
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
