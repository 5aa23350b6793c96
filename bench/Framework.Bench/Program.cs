using Framework.Bench;

// Start-up first, while the process is still cold: that is what a player waits for.
var startup = StartupBench.Run();
Console.WriteLine(startup);

Console.WriteLine(JsonBench.Run(1 << 20));

Console.WriteLine(DownloadBench.Run(100L * 1024 * 1024));
