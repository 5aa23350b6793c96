/*
 * Answers identifier-status requests through a provider found by reflection. The constructor takes
 * the first type that inherits from AdvertisingIdentifierStatusProvider and creates it, and
 * GetAdvertisingIdentifierStatusAsync awaits that instance. A missing provider does not stop the
 * service from being constructed: it is logged there, and each later request logs again and
 * returns null.
 */
using System.Globalization;
using Quarnel.AdvertisingId;

namespace Quarnel.Advertisements;

/// <summary>
/// The older advertising-identifier service over the first status provider the program has. The
/// registry starts it like every service; nothing in the game asks it.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(IAdvertisingIdService))]
public class AdvertisementsService : CoreService, IAdvertisementsService
{
    /// <summary>
    /// Null when no type was found or its instance could not be created as a provider.
    /// </summary>
    readonly AdvertisingIdentifierStatusProvider? advertisingIdentifierStatusProvider;

    public AdvertisementsService()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(AdvertisingIdentifierStatusProvider)).FirstOrDefault();
        if (type is null)
        {
            Log.Error("Unable to create AdvertisingIdentifierStatusProvider. Implementation not found.");
            return;
        }

        advertisingIdentifierStatusProvider = ReflectionUtility.CreateInstance(type) as AdvertisingIdentifierStatusProvider;
        if (advertisingIdentifierStatusProvider is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to create AdvertisingIdentifierStatusProvider. Could not create instance of type {0}.", type));
        }
    }

    public async Task<IAdvertisingIdentifierStatus?> GetAdvertisingIdentifierStatusAsync()
    {
        if (advertisingIdentifierStatusProvider is null)
        {
            Log.Error("Cannot perform GetAdvertisingIdentifierStatusAsync. Advertising identifier status provider does not exist.");
            return null;
        }

        // Overlapping callers get the same answer, because the provider keeps one pending task.
        return await advertisingIdentifierStatusProvider.GetAdvertisingIdentifierStatus();
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
