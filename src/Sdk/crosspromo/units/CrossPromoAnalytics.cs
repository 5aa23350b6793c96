namespace Quarnel.CrossPromo;

/// <summary>The addresses a more-games product reports its taps and displays to.</summary>
[Serializable]
public class CrossPromoAnalytics
{
    public List<Request>? onClick;
    public List<Request>? onImpression;

    [Serializable]
    public class Request
    {
        public string? uri;
        public string? method;
    }
}
