namespace Quarnel;

/// <summary>An object that says whether configuration patches may change it in place.</summary>
[FormerlyKnownAs("Quarnel.Data.IExternalUpdateController")]
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}
