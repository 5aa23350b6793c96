/*
 * Checks how interactive icons are handed out, loaded, shown, hidden and destroyed. Each test
 * starts by building an IconFixture for a list of app ids, takes icons from its static Service,
 * and steps the host's frames so that picture loads can end before events and visibility are read.
 */
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.InteractiveIcons;

namespace Sdk.Tests.CrossPromo;

/// <summary>Icons handed out by the controller over the registry's service: one live icon per app, pictures loaded from their files.</summary>
public sealed class InteractiveIconTests
{
    /// <summary>
    /// A null entry is written as none, so one string shows both the order of the apps and the
    /// gaps.
    /// </summary>
    static string AppsOf(IEnumerable<InteractiveIcon?> icons) => string.Join(" ", icons.Select(icon => icon?.adInfo.promotedAppId ?? "none"));

    [Fact]
    public void Icons_taken_together_promote_different_apps_and_run_out_when_every_app_has_one()
    {
        using var icons = new IconFixture("com.a", "com.b");
        // Four icons are asked for with two apps to give: the result keeps all four places, the
        // last two null, and those nulls add nothing to LiveIcons.
        var taken = IconFixture.Service.GetAdsInBulk<InteractiveIcon>(4);

        Assert.Equal("com.a com.b none none", AppsOf(taken));
        Assert.Equal(36, taken[0]!.id.Length);
        Assert.NotEqual(taken[0]!.id, taken[1]!.id);
        Assert.Equal(2, InteractiveIconsController.controller!.LiveIcons.Count);
    }

    [Fact]
    public void The_only_app_with_a_live_icon_gives_none_and_comes_back_once_destroyed()
    {
        using var icons = new IconFixture("com.a");
        var first = IconFixture.Service.GetAd<InteractiveIcon>()!;
        Assert.Equal(1, IconFixture.Queue.currentAdIndex);

        // one look at the only element: the cursor steps past it, and the look that ends the pass wraps it back
        Assert.Null(IconFixture.Service.GetAd<InteractiveIcon>());
        Assert.Equal(0, IconFixture.Queue.currentAdIndex);

        // Destroying the icon frees its app at once: the next GetAd succeeds without a frame step
        // in between.
        first.Destroy();
        Assert.True(first.IsUnloaded);
        Assert.Equal("com.a", IconFixture.Service.GetAd<InteractiveIcon>()?.adInfo.promotedAppId);
    }

    [Fact]
    public void A_shown_icon_has_its_picture_and_counts_one_impression_however_often_it_is_shown()
    {
        using var icons = new IconFixture("com.a");
        var icon = IconFixture.Service.GetAd<InteractiveIcon>()!;
        var events = new List<string>();
        icon.Shown += () => events.Add("shown");
        icon.ShowFailed += () => events.Add("failed");
        // The read itself logs the warning checked below, so it has to come before Show.
        Assert.Null(icon.Tex);
        Assert.True(icons.Host.Sdk.Logged("Texture is not available before Show.", LogLevel.Warning));

        icon.Show();
        icons.Step(2);
        // Showing a visible icon raises Shown again, but the impression count stays at 1.
        icon.Show();
        icons.Step(2);

        Assert.Equal(["shown", "shown"], events);
        Assert.True(icon.IsVisible);
        Assert.Equal((4, 4), (icon.Tex!.Width, icon.Tex.Height));
        Assert.Equal(1, IconFixture.Impressions);
    }

    [Fact]
    public void A_picture_that_cannot_be_read_fails_the_show_without_an_impression_and_ends_its_load()
    {
        using var icons = new IconFixture("bad.app");
        var icon = IconFixture.Service.GetAd<InteractiveIcon>()!;
        var events = new List<string>();
        icon.Shown += () => events.Add("shown");
        icon.ShowFailed += () => events.Add("failed");

        icon.Show();
        icons.Step(2);

        Assert.Equal(["failed"], events);
        Assert.False(icon.IsVisible);
        // IsDone is true for a load that ended badly too; IsReady tells the two endings apart.
        Assert.True(icon.Display!.IsDone);
        Assert.False(icon.IsReady);
        Assert.Equal(0, IconFixture.Impressions);
    }

    [Fact]
    public void Hiding_a_visible_icon_raises_hidden_once()
    {
        using var icons = new IconFixture("com.a");
        var icon = IconFixture.Service.GetAd<InteractiveIcon>()!;
        int hidden = 0;
        icon.Hidden += () => hidden++;
        // This Hide comes before any Show and raises nothing; of the three calls only the first
        // one after Show counts.
        icon.Hide();
        icon.Show();
        icons.Step(2);
        icon.Hide();
        icon.Hide();

        Assert.Equal(1, hidden);
    }
}
