using System.Collections;

namespace Quarnel.CrossPromo;

/// <summary>What the interstitial and rewarded ads share around a show: the page's content and the work they leave to the frame loop.</summary>
static class FullScreenShow
{
    /// <summary>The creative's file address, and the page's video left playing.</summary>
    public static string DisplayContent(string localContentAssetUrl) => Json.SerializeToString(new Dictionary<string, string>
    {
        [AdTexts.AssetPathKey] = LocalFileUri.From(localContentAssetUrl),
        [CrossPromoConfigNode.VideoPauseJsCallString] = "\n",
    });

    /// <summary>A show's error, kept from its caller and surfaced in the log.</summary>
    public static void ReportUnhandled(string unit, string id, Exception e) =>
        Log.Error("[CP] Unhandled error while showing " + unit + " with id " + id + ".\n" + e);

    /// <summary>Runs the routine on the per-frame host; without one, the work is done on the next pump of the main loop.</summary>
    public static void Start(IEnumerator routine)
    {
        if (Core.BehaviourHost?.StartCoroutine(routine) is not null)
            return;
        Log.Warning("[CP] No per-frame host runs the ad's routine; it runs on the main loop instead.");
        SynchronizationContext.Current?.Post(_ => Drain(routine), null);
    }

    public static void AtEndOfFrame(Action work) => Start(EndOfFrame(work));

    static IEnumerator EndOfFrame(Action work)
    {
        yield return WaitForEndOfFrame.Instance;
        work();
    }

    static void Drain(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }
}
