/*
 * Covers the list of ad variants and the references that look up an entry by its id. The lookup
 * tests run a LevelFixture for two steps before they use the shared database, while the
 * damaged-list test writes its own JSON into the host's folder and calls LoadPackaged directly.
 */
using Game.Tests.Play;

namespace Game.Tests;

public class AdVariantAssetTests
{
    [Fact]
    public void The_gameplay_scene_holds_none_and_one_asset_per_placement()
    {
        using var f = new LevelFixture();
        f.Steps(2);
        var db = AdVariantDatabase.instance as AdVariantDatabase;
        Assert.NotNull(db);
        // The order counts too: NONE comes first and the enum names follow in value order, so
        // index 2 below is the second enum member.
        Assert.Equal(["NONE", .. Enum.GetNames<Ads.AdVariant>()], db.list.Select(v => v.type));
        Assert.Same(db.list[2], AdVariantDatabase.Get(nameof(Ads.AdVariant.RV_COLLECT_X3)));
    }

    [Theory]
    [InlineData("BTC_RV_Spinner", "BTC_RV_Spinner")]
    [InlineData("", "NONE")]
    [InlineData(null, "NONE")]
    [InlineData("NONE", "NONE")]
    public void A_reference_resolves_its_id_and_an_empty_one_means_none(string? id, string found)
    {
        using var f = new LevelFixture();
        f.Steps(2);
        var reference = new AdVariantReference { type = id! };
        Assert.Equal(found, reference.data?.type);
        Assert.Equal(found, reference.type);
        Assert.Same(reference.data, reference.data);
        Assert.Equal("NONE", new AdVariantReference().data?.type);
    }

    [Fact]
    public void An_unknown_id_is_looked_up_again_until_an_asset_has_it()
    {
        using var f = new LevelFixture();
        f.Steps(2);
        var reference = new AdVariantReference("RV_NEW_PLACEMENT");
        // A miss is not remembered: the same reference finds the asset once it is added to the
        // list.
        Assert.Null(reference.data);
        var added = new AdVariant { type = "RV_NEW_PLACEMENT" };
        ((AdVariantDatabase)AdVariantDatabase.instance!).list.Add(added);
        Assert.Same(added, reference.data);
    }

    /// <summary>
    /// An entry without a type costs one error and only itself, so NONE and I_RETRY survive around
    /// it. Truncated JSON and a root that is an array give an empty list, again with one error.
    /// </summary>
    [Theory]
    [InlineData("{\"variants\":[{\"type\":\"NONE\"},{\"id\":3},{\"type\":\"I_RETRY\"}]}", "NONE I_RETRY", 1)]
    [InlineData("{\"variants\":", "", 1)]
    [InlineData("[]", "", 1)]
    public void A_damaged_packaged_list_is_logged_and_keeps_what_it_can(string json, string kept, int errors)
    {
        using var t = new GameTestHost(o => o.AssetsPath = null);
        var assets = Path.Combine(t.Folder, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "ads"));
        File.WriteAllText(Path.Combine(assets, "ads", "adVariants.json"), json);
        AppInfo.DataPath = assets;
        // The JSON was written after the host started, so resources are refreshed before the load.
        // The finally block refreshes again even if an assert fails.
        Resources.Refresh();
        try
        {
            using var log = EngineLog.Capture();
            var list = AdVariantDatabase.LoadPackaged();
            Assert.Equal(kept, string.Join(" ", list.Select(v => v.type)));
            Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally { Resources.Refresh(); }
    }
}
