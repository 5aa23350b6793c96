namespace Quarnel.Localization;

/// <summary>
/// What the localization service needs of a data service to remember the player's language: a
/// persisted string property in its default local container. No data service ships with this game,
/// so the choice is made afresh at every start.
/// </summary>
public interface IPersistentStringStore
{
    string DefaultLocalContainerKey { get; }

    /// <summary>The stored property, created holding <paramref name="defaultValue"/> when missing; writes to it are stored.</summary>
    SmartProperty<string> GetPersistentString(string containerKey, string key, string defaultValue);
}
