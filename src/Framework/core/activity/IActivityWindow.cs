namespace Quarnel;

/// <summary>The window shown while the activity mode is entered; each call reports whether it finished.</summary>
public interface IActivityWindow
{
    /// <summary>Reports false when the show was cancelled.</summary>
    void Show(bool withTransition, Action<bool> finished);

    void Hide(bool withTransition, Action<bool> finished);
}
