/*
 * Checks that ModelTemplates.Preload stays silent about a model it cannot read and leaves the
 * error to the first Get. The test builds its own asset folder from a copy of the real bus model
 * and a cut-off JSON file, points a host at it and compares what repeated lookups return.
 */
namespace Game.Tests.Economy;

/// <summary>The models read ahead while the window opens: the scene's own look finds them read, and a broken one is still reported by it, once.</summary>
public class ModelTemplatesTests
{
    [Fact]
    public void Models_read_ahead_are_the_ones_the_scene_gets_and_a_broken_one_is_reported_by_the_scene_once()
    {
        var assets = Path.Combine(Path.GetTempPath(), "truckpark-model-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "vehicles", "models"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "vehicles", "models", "bus.json"), Path.Combine(assets, "vehicles", "models", "bus.json"));
        File.WriteAllText(Path.Combine(assets, "vehicles", "models", "broken.json"), "{ \"name\": ");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its asset folder.
            using var t = new GameTestHost(o => o.AssetsPath = assets);
            Resources.Refresh();
            using var log = EngineLog.Capture();
            ModelTemplates.Preload(["vehicles/models"]);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("broken", StringComparison.Ordinal));

            var bus = ModelTemplates.Get("vehicles/models/bus");
            Assert.NotNull(bus);
            Assert.Same(bus, ModelTemplates.Get("vehicles/models/bus"));
            Assert.Null(ModelTemplates.Get("vehicles/models/broken"));
            Assert.Null(ModelTemplates.Get("vehicles/models/broken"));
            // Two failed lookups leave one error line, so the failure must be remembered after the
            // first.
            Assert.Single(log.Lines, l => l.Message.Contains("broken", StringComparison.Ordinal) && l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }
}
