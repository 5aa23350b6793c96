namespace App.Samples;

/// <summary>200 widgets with text that do not change: the UI's frame-loop and drawing cost per frame, printed when the window closes.</summary>
sealed class UiPerfSample : Sample
{
    public override void Build()
    {
        UiPerfScreen.Build();
        new GameObject("UI figures").AddComponent<UiPerfReport>();
    }
}

/// <summary>Collects the UI's cost every frame after a warm-up and prints the medians at the end.</summary>
sealed class UiPerfReport : Behaviour
{
    readonly List<double> loop = new(4096), draw = new(4096), flush = new(4096);
    long allocated;
    int frames;

    public override void Update()
    {
        if (Time.FrameCount < 30) return; // fonts and textures are made in the first frames
        var stats = UISystem.Get().Stats;
        loop.Add(stats.LoopMilliseconds);
        draw.Add(stats.DrawMilliseconds);
        flush.Add(stats.FlushMilliseconds);
        allocated += stats.LoopAllocatedBytes + stats.DrawAllocatedBytes;
        frames++;
    }

    public override void OnApplicationQuit()
    {
        if (frames == 0) return;
        loop.Sort();
        draw.Sort();
        flush.Sort();
        var total = new List<double>(loop.Count);
        for (int i = 0; i < loop.Count; i++) total.Add(loop[i] + draw[i]);
        total.Sort();
        Console.WriteLine($"ui: {UiPerfScreen.Widgets} widgets with text, {frames} frames: frame loop median {Median(loop):F3} ms, " +
                          $"drawing median {Median(draw):F3} ms (95th percentile {draw[(int)(draw.Count * 0.95)]:F3} ms; of it the batch flush {Median(flush):F3} ms), " +
                          $"together median {Median(total):F3} ms, {(double)allocated / frames:F1} bytes allocated per frame");
    }

    static double Median(List<double> sorted) => sorted[sorted.Count / 2];
}
