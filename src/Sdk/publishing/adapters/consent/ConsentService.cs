/*
 * Runs the consent views named in the config and keeps what they answer. Initialize resolves the
 * view types into a sorted list and then launches the automatic ask, which goes through
 * AskForConsentAsync like any other. An ask marks the kinds as asked before it shows a view,
 * collects the answers of all matching views and hands them to ApplyConsentChange, which stores
 * them and raises the events. The view list, the supported kinds and the asked marks are cleared
 * on Deinitialize, while the stored answers and the subscribers stay.
 */
using System.Text;
using Quarnel.AdvertisingId;

namespace Quarnel.Privacy;

/// <summary>
/// The framework service through which the game asks for privacy consent. It owns no screen: the
/// "consent" section pairs each kind of consent with a view type, and each ask creates new view
/// instances, legal views first. Kinds marked so are asked for right after start, in the background.
/// The answers live in memory; the consent platform remembers them between launches.
/// </summary>
[RequiredServices]
public class ConsentService : CoreService, IConsentService
{
    /// <summary>
    /// Sets the view order and is also the list of kinds that get marked and checked as asked; a
    /// kind missing here would never be recorded by AskForConsentAsync.
    /// </summary>
    public static readonly IReadOnlyList<ConsentType> ConsentPriority = [ConsentType.Legal, ConsentType.AdvertisingIdentifier];

    const string ServiceName = nameof(ConsentService);
    const string ConfigName = nameof(ConsentConfigNode);

    /// <summary>
    /// The single kinds, which GetConsents accepts as its argument; None and the combined All are
    /// left out.
    /// </summary>
    readonly ConsentType[] consentTypeValues;
    /// <summary>
    /// Keyed by service identifier, compared by exact characters. A later answer for the same
    /// identifier replaces the earlier one, and consents without an identifier are not stored.
    /// </summary>
    readonly Dictionary<string, Consent> consents = new(StringComparer.Ordinal);
    readonly List<ConsentViewInfo> consentViewInfos = new();
    /// <summary>
    /// A kind without an entry has not been asked for since the last start.
    /// </summary>
    readonly Dictionary<ConsentType, bool> didAskForConsent = new();
    ConsentConfigNode? configNode;
    /// <summary>
    /// The union of the kinds of all resolved views; an ask for anything outside it is refused.
    /// </summary>
    ConsentType supportedConsentTypes = ConsentType.None;
    Action<ConsentType>? consentChanged;
    Action<ConsentType, string, ConsentStatus>? consentStatusChanged;
    Action<string>? askForConsentFailed;

    public ConsentService()
    {
        // Only None and All are filtered out, so another combined value added to the enum would
        // pass as a single kind unless it is excluded here too.
        consentTypeValues = Enum.GetValues<ConsentType>().Where(t => t is not ConsentType.None and not ConsentType.All).Order().ToArray();
    }

    public event Action<ConsentType> ConsentChanged
    {
        add => Subscribe(ref consentChanged, value, true);
        remove => Subscribe(ref consentChanged, value, false);
    }

    public event Action<ConsentType, string, ConsentStatus> ConsentStatusChanged
    {
        add => Subscribe(ref consentStatusChanged, value, true);
        remove => Subscribe(ref consentStatusChanged, value, false);
    }

    public event Action<string> AskForConsentFailed
    {
        add => Subscribe(ref askForConsentFailed, value, true);
        remove => Subscribe(ref askForConsentFailed, value, false);
    }

    /// <summary>The kinds of every configured view that could be resolved.</summary>
    public ConsentType SupportedConsentTypes => supportedConsentTypes;

    /// <summary>The views in the order an ask shows them.</summary>
    public IReadOnlyList<ConsentViewInfo> ConsentViewInfos => consentViewInfos;

    /// <summary>The automatic ask launched by the last start; nobody needs to wait for it.</summary>
    public Task AutomaticAsk { get; private set; } = Task.CompletedTask;

    protected override void Initialize()
    {
        var config = Core.Config;
        configNode = config?.GetDeserializedPropertyTree<ConsentConfigNode>(ConsentConfigNode.ConfigKey);
        // Without the section no views are created, so a later ask for any kind is refused as
        // unsupported.
        if (config is null || !config.ContainsPropertyTreeKey(ConsentConfigNode.ConfigKey))
        {
            Log.ErrorFormat("'{0}' is not set up. This is required for {1} to work.", ConfigName, ServiceName);
            return;
        }

        // Has to come before the automatic ask, which checks the supported kinds and walks the
        // view list built here.
        CreateViewsInfos();
        // The ask runs synchronously up to its first unfinished await, so the first view may be
        // created and shown before Initialize returns.
        AutomaticAsk = AskForConsentAutomatically();
    }

    protected override void Deinitialize()
    {
        // CreateViewsInfos appends to this list, so without the clear a restart would show each
        // view twice.
        consentViewInfos.Clear();
        supportedConsentTypes = ConsentType.None;
        didAskForConsent.Clear();
    }

    /// <summary>
    /// Entries that name the same view are merged: one for Legal and one for AdvertisingIdentifier,
    /// both naming view V, give a single info with both kinds, and V is shown once for the two.
    /// </summary>
    void CreateViewsInfos()
    {
        var list = configNode?.consentTypeViewConfigurations;
        if (list is null)
        {
            return;
        }

        var byName = new Dictionary<string, ConsentViewInfo>(StringComparer.Ordinal);
        var inOrder = new List<ConsentViewInfo>();
        foreach (var configuration in list)
        {
            if (configuration is null)
            {
                continue;
            }

            var info = GetOrCreateConsentViewInfo(configuration.consentViewTypeName, byName, inOrder);
            if (info is null)
            {
                continue;
            }

            info.consentType |= configuration.consentType;
            supportedConsentTypes |= configuration.consentType;
        }

        // a stable sort: legal views first, then those that cover only the advertising identifier
        consentViewInfos.AddRange(inOrder.OrderBy(i => GetPriorityIndex(i.consentType)));
    }

    /// <summary>
    /// Returns null for an empty name and for a type that cannot be found, and the caller skips the
    /// entry, so its kind stays unsupported unless another entry covers it. New infos go into both
    /// collections: the dictionary finds repeats, the list keeps the configured order for the
    /// stable sort.
    /// </summary>
    static ConsentViewInfo? GetOrCreateConsentViewInfo(string? typeName, Dictionary<string, ConsentViewInfo> byName, List<ConsentViewInfo> inOrder)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        if (byName.TryGetValue(typeName, out var known))
        {
            return known;
        }

        var type = ReflectionUtility.GetTypeIncludingFormerNames(typeName);
        if (type is null)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", ServiceName, typeName, ConfigName);
            return null;
        }

        var info = new ConsentViewInfo(type);
        byName[typeName] = info;
        inOrder.Add(info);
        return info;
    }

    /// <summary>
    /// The first match wins: Legal alone or together with AdvertisingIdentifier gives 0,
    /// AdvertisingIdentifier alone gives 1, and a view without either kind goes last.
    /// </summary>
    static int GetPriorityIndex(ConsentType type)
    {
        for (int i = 0; i < ConsentPriority.Count; i++)
        {
            if ((ConsentPriority[i] & type) != 0)
            {
                return i;
            }
        }

        return int.MaxValue;
    }

    // Nobody awaits this ask, so a view that throws would otherwise vanish in an unobserved task:
    // its failure is logged and reported like any failed ask.
    async Task AskForConsentAutomatically()
    {
        Log.InfoFormat("{0} {1}", ServiceName, nameof(AskForConsentAutomatically));
        var list = configNode?.consentTypeViewConfigurations;
        if (list is null)
        {
            return;
        }

        // The kinds are joined into one ask, so a view that covers several of them is shown once
        // and the views follow each other in priority order.
        var union = ConsentType.None;
        foreach (var configuration in list)
        {
            if (configuration is { askForConsentAutomatically: true } && !string.IsNullOrEmpty(configuration.consentViewTypeName))
            {
                union |= configuration.consentType;
            }
        }

        if (union == ConsentType.None)
        {
            return;
        }

        try
        {
            await AskForConsentAsync(union);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} {1} failed: {2}", ServiceName, nameof(AskForConsentAutomatically), e);
            Raise(askForConsentFailed, e.Message);
        }
    }

    /// <summary>
    /// Shows the matching views one after another and returns their combined answers. An error
    /// reported by one view is noted and the next view still runs, whereas an exception from a view
    /// leaves the method through the returned task.
    /// </summary>
    public async Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var collected = new List<Consent>();
        var errors = new Dictionary<ConsentType, string>();
        // With Legal supported and All requested, AdvertisingIdentifier remains here, and the
        // whole ask is refused before any view is shown or any kind is marked.
        var unsupported = consentType & ~supportedConsentTypes;
        if (unsupported != ConsentType.None)
        {
            Log.ErrorFormat("{0} {1} unable to ask for consent of type '{2}'. Supported consent types are '{3}'. Configure consent views for missing types in '{4}'.",
                ServiceName, nameof(AskForConsentAsync), unsupported, supportedConsentTypes, ConfigName);
            const string unsupportedError = "Unable to ask for consent. Unsupported consent type.";
            Raise(askForConsentFailed, unsupportedError);
            return new ConsentViewResult(unsupportedError);
        }

        // Iterates over a copy, because Deinitialize can clear the list while a view is awaited,
        // and changing a list during its enumeration throws.
        foreach (var info in consentViewInfos.ToArray())
        {
            // One shared kind is enough: asking for Legal also shows a view configured for both
            // kinds, and that view asks for both.
            if ((info.consentType & consentType) == 0)
            {
                continue;
            }

            var viewName = info.consentViewType.Name;
            Log.InfoFormat("{0} {1} for type {2} using view {3}.", ServiceName, nameof(AskForConsentAsync), info.consentType, viewName);
            var view = ReflectionUtility.CreateInstance(info.consentViewType) as IConsentView;
            var viewTypes = view?.SupportedConsentTypes ?? ConsentType.None;
            // The view must support every kind configured for it. Configured for both but
            // supporting Legal alone, AdvertisingIdentifier is left over and the ask ends here. A
            // type that is not an IConsentView fails the same way.
            if (view is null || (info.consentType & ~viewTypes) != 0)
            {
                Log.ErrorFormat("{0} {1} '{2}' does not support consent types '{3}'. Asking for consent type '{4}' failed. Fix configuration in '{5}'.",
                    ServiceName, nameof(AskForConsentAsync), viewName, info.consentType & ~viewTypes, info.consentType, ConfigName);
                const string invalidView = "Configuration error. Invalid consent type for view.";
                Raise(askForConsentFailed, invalidView);
                return new ConsentViewResult(invalidView);
            }

            // Marked before the view is shown, so a kind counts as asked whatever the answer, even
            // if the view reports an error. The marks follow what the view supports, which can be
            // more than what was configured for it.
            foreach (var kind in ConsentPriority)
            {
                if ((viewTypes & kind) != 0)
                {
                    didAskForConsent[kind] = true;
                }
            }

            var result = await view.Show();
            Log.Info(() => DescribeResult(info.consentType, viewName, result));
            if (!result.HasError)
            {
                if (result.Consents is { } given)
                {
                    collected.AddRange(given);
                }
            }
            else
            {
                Raise(askForConsentFailed, result.Error);
                errors[info.consentType] = result.Error;
            }
        }

        // Applied once after the last view, so listeners of ConsentChanged find all answers stored
        // and all shown kinds marked as asked. A listener that waits for both kinds can therefore
        // act on the first event.
        ApplyConsentChange(collected);
        return errors.Count == 0
            ? new ConsentViewResult(collected)
            : new ConsentViewResult(collected, "Error while showing consents in at least one consent view.", errors);
    }

    public async Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        // The match is exact: a view configured for Legal together with another kind is not used
        // for consent management.
        var info = consentViewInfos.Find(i => i.consentType == ConsentType.Legal);
        if (info is null)
        {
            return new ConsentViewResult("Unable to open consent management: legal consent view is not configured.");
        }

        var view = (IConsentView)ReflectionUtility.CreateInstance(info.consentViewType)!;
        var result = await view.ShowLegalConsentManagement();
        if (!result.HasError)
        {
            // A result without a list counts as no changes and raises no events.
            ApplyConsentChange(result.Consents ?? []);
        }

        return result;
    }

    /// <summary>
    /// Raises one status event per consent, then one ConsentChanged per kind in order of first
    /// appearance. Three Legal consents give three status events and a single ConsentChanged. The
    /// second loop waits until the first has stored everything, so ConsentChanged listeners read
    /// complete data.
    /// </summary>
    void ApplyConsentChange(IReadOnlyList<Consent> changed)
    {
        var kinds = new List<ConsentType>();
        foreach (var consent in changed)
        {
            if (!kinds.Contains(consent.Type))
            {
                kinds.Add(consent.Type);
            }

            if (!string.IsNullOrEmpty(consent.ServiceIdentifier))
            {
                consents[consent.ServiceIdentifier] = consent;
            }

            Raise(consentStatusChanged, consent.Type, consent.ServiceIdentifier, consent.Status);
        }

        foreach (var kind in kinds)
        {
            Raise(consentChanged, kind);
        }
    }

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType)
    {
        // Accepts one kind at a time; None, All or another combination gives an empty collection
        // and a warning.
        if (Array.IndexOf(consentTypeValues, consentType) < 0)
        {
            Log.WarningFormat("{0} {1} invalid '{2}'. {1} method does not support '{2}' parameter in form of bitmask.", ServiceName, nameof(GetConsents), "consentType");
            return [];
        }

        // This status comes from the advertising-id service's cached value and not from the
        // answers stored here; it is Unknown if that service is absent.
        if (consentType == ConsentType.AdvertisingIdentifier)
        {
            var status = Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() ?? ConsentStatus.Unknown;
            return [new Consent(ConsentType.AdvertisingIdentifier, status)];
        }

        // The array is a snapshot, so answers that arrive later do not change a collection already
        // returned.
        return consents.Values.Where(c => c.Type == ConsentType.Legal).ToArray();
    }

    /// <summary>
    /// The null check comes first because a dictionary lookup throws on a null key; null and
    /// unknown identifiers both give Unknown.
    /// </summary>
    public ConsentStatus GetConsentStatus(string serviceId) =>
        serviceId is not null && consents.TryGetValue(serviceId, out var consent) ? consent.Status : ConsentStatus.Unknown;

    public bool DidAskForConsent(ConsentType consentType)
    {
        // Handled apart because the loop below would find nothing missing for None and return
        // true.
        if (consentType == ConsentType.None)
        {
            return false;
        }

        // Every requested kind must have been asked. After a Legal view alone, Legal gives true
        // and All gives false.
        foreach (var kind in ConsentPriority)
        {
            if ((consentType & kind) != 0 && !(didAskForConsent.TryGetValue(kind, out var asked) && asked))
            {
                return false;
            }
        }

        return true;
    }

    static string DescribeResult(ConsentType type, string viewName, ConsentViewResult result)
    {
        var text = new StringBuilder();
        text.Append(ServiceName).Append(" AskForConsentAsync for type ").Append(type).Append(" using view ").Append(viewName).Append(". Result is ");
        if (result.HasError)
        {
            return text.Append("an error: '").Append(result.Error).Append("'.").ToString();
        }

        foreach (var c in result.Consents ?? [])
        {
            text.Append('\n').Append(c.Type).Append(" : ").Append(c.ServiceIdentifier).Append(" : ").Append(c.Status);
        }

        return text.ToString();
    }

    // A failing listener must not cost the others their turn, nor break the ask that raised it.
    static void Raise<T>(Action<T>? listeners, T argument) => Listeners.Raise(listeners, argument, ListenerFailed);

    static void Raise(Action<ConsentType, string, ConsentStatus>? listeners, ConsentType type, string id, ConsentStatus status) =>
        Listeners.Raise(listeners, type, id, status, ListenerFailed);

    static void ListenerFailed(Exception e) => Log.ErrorFormat("A consent listener failed:\n{0}", e);

    /// <summary>
    /// Adds or removes a handler without a lock. If another thread changes the field between the
    /// read and the exchange, the exchange fails and the loop starts again from the new value, so
    /// neither thread's change is lost.
    /// </summary>
    static void Subscribe<T>(ref T? field, T value, bool add)
        where T : Delegate
    {
        T? current, next;
        do
        {
            current = field;
            next = (T?)(add ? Delegate.Combine(current, value) : Delegate.Remove(current, value));
        }
        while (Interlocked.CompareExchange(ref field, next, current) != current);
    }

    /// <summary>A resolved view type and the kinds configured for it.</summary>
    public sealed class ConsentViewInfo(Type consentViewType)
    {
        public readonly Type consentViewType = consentViewType;
        /// <summary>
        /// Starts empty and gains the kinds of each entry that names this view; the sort depends on
        /// the finished value, so it runs after all entries are read.
        /// </summary>
        public ConsentType consentType = ConsentType.None;
    }
}
