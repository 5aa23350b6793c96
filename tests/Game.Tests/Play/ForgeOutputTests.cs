namespace Game.Tests.Play;

/// <summary>
/// The level forge is the one source of the trucks, levels and minigames it writes: run into an empty
/// folder, it must write exactly the files the repository holds, so a hand edit to one of them (or a
/// generator change not forged) fails here instead of being wiped by the next forge.
/// </summary>
public class ForgeOutputTests
{
    [Fact]
    public void Forge_writes_the_committed_files_byte_for_byte()
    {
        var repoAssets = Path.Combine(RepoRoot(), "assets");
        var scratch = Directory.CreateTempSubdirectory("forge-").FullName;
        try
        {
            // the level list is the forge's one input: it keeps the order levels were given in it
            Directory.CreateDirectory(Path.Combine(scratch, "levels"));
            File.Copy(Path.Combine(repoAssets, "levels", "levels.json"), Path.Combine(scratch, "levels", "levels.json"));

            LevelForge.Forge.Write(scratch, LevelForge.Levels.All());

            var written = Directory.GetFiles(scratch, "*", SearchOption.AllDirectories);
            Assert.Contains(written, f => f.EndsWith("truck_trailer_rigs.json", StringComparison.Ordinal));
            var drifted = written
                .Select(f => Path.GetRelativePath(scratch, f))
                .Where(rel => !File.Exists(Path.Combine(repoAssets, rel))
                    || !File.ReadAllBytes(Path.Combine(repoAssets, rel)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, rel))))
                .ToList();
            Assert.True(drifted.Count == 0, "the forge writes these differently from assets/ (run LevelForge forge, or move the hand edit into it): " + string.Join(", ", drifted));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TruckPark.sln"))) return d.FullName;
        throw new InvalidOperationException("TruckPark.sln not found above " + AppContext.BaseDirectory);
    }
}
