// Makes the game's sound effects (assets/sounds/*.wav) from synthesis, so every sound is our own.
// Run from anywhere in the repository:  dotnet run --project tools/SoundGen [output folder]
using SoundGen;

string output;
if (args.Length > 0) output = args[0];
else
{
    var dir = new DirectoryInfo(Environment.CurrentDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TruckPark.sln"))) dir = dir.Parent;
    if (dir is null)
    {
        Console.Error.WriteLine("soundgen: run inside the repository or give the output folder.");
        return 2;
    }
    output = Path.Combine(dir.FullName, "assets", "sounds");
}
Directory.CreateDirectory(output);
foreach (var (name, make) in Sounds.All)
{
    var samples = make();
    var path = Path.Combine(output, name + ".wav");
    File.WriteAllBytes(path, WavFile.Encode(samples, Synth.Rate));
    Console.WriteLine($"soundgen: {name}.wav  {samples.Length / (double)Synth.Rate:0.00} s");
}
return 0;
