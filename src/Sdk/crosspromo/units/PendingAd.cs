namespace Quarnel.CrossPromo;

/// <summary>
/// Base of the ad classes whose units do not show anything yet: their controllers hand out none,
/// so nothing ever calls these. The type exists so callers can ask for the unit by class.
/// </summary>
public abstract class PendingAd : IAd
{
    public event Action? Shown
    {
        add { }
        remove { }
    }

    public event Action? Hidden
    {
        add { }
        remove { }
    }

    public event Action? ShowFailed
    {
        add { }
        remove { }
    }

    public event Action? Clicked
    {
        add { }
        remove { }
    }

    public void Show() => Refuse();

    public void Click() => Refuse();

    public void Hide() => Refuse();

    public void Destroy()
    {
    }

    public void Impress() => Refuse();

    void Refuse() => Exceptions.Throw(new InvalidOperationException(GetType().Name + " ads cannot be shown yet."));
}
