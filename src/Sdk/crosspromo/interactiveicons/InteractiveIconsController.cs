using Quarnel.CrossPromo.InteractiveIcons;

namespace Quarnel.CrossPromo;

/// <summary>
/// The interactive icons' queues: an icon per ready app, never two live icons for one app, so icons
/// taken one after another promote different apps. The queue moves on with every icon handed out.
/// </summary>
public class InteractiveIconsController : AdUnitControllerBase
{
    readonly Dictionary<string, InteractiveIcon> icons = new(StringComparer.Ordinal);

    /// <summary>The running controller, for the screens that place icons.</summary>
    public static InteractiveIconsController? controller { get; private set; }

    public override AdUnit SupportedAdUnit => AdUnit.InteractiveIcon;

    /// <summary>Icons handed out and not yet destroyed, by id.</summary>
    public IReadOnlyDictionary<string, InteractiveIcon> LiveIcons => icons;

    public override void Initialize()
    {
        controller = this;
        if (Core.BehaviourHost is { } host)
            host.ApplicationFocus += OnResume;
    }

    public override void Deinitialize() => controller = null;

    public void OnResume(bool focus)
    {
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } queue)
            return null;
        var next = queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true);
        if (next is null)
            return null;
        var first = next.internalIdentifier;
        // one look at each element is enough to know every ready app has a live icon
        for (int looked = 0; looked <= queue.queue.Count; looked++)
        {
            if (!HasLiveIcon(next.internalIdentifier))
            {
                var id = Guid.NewGuid().ToString("D");
                var icon = new InteractiveIcon(id, next.localContentAssetUrl!, DisplayedAdInfo.FromAdData(next, placement), this);
                icons[id] = icon;
                Log.InfoFormat("[CP] Add icon id to icons. Id: {0} {1}", id, next.localContentAssetUrl);
                AdvanceQueue(placement);
                return icon;
            }

            AdvanceQueue(placement);
            next = queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true);
            if (next is null || next.internalIdentifier == first)
                return null;
        }

        return null;
    }

    bool HasLiveIcon(string? promotedAppId)
    {
        foreach (var icon in icons.Values)
            if (icon.adInfo.promotedAppId == promotedAppId)
                return true;
        return false;
    }

    public void OnAdUnloaded(string adId)
    {
        Log.InfoFormat("Icon with id {0} has been unloaded.", adId);
        icons.Remove(adId);
    }
}
