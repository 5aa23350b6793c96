/*
 * Provides scripted consent views that the service creates from type names in a test's
 * configuration. Since a test never holds the view instances, it steers them and reads back what
 * was shown through the static ViewScript. LegalTestView answers with the script; the other views
 * have fixed behaviour: one grants the identifier while claiming both kinds, one returns an error
 * and one throws.
 */
namespace Sdk.Tests.Privacy;

/// <summary>What the test views answer and which were shown, set by each test (the tests run one at a time).</summary>
public static class ViewScript
{
    /// <summary>
    /// A function rather than a result, so it is evaluated at each show and a test can swap it
    /// between two shows. The default is a successful answer with no consents.
    /// </summary>
    public static Func<ConsentViewResult> Legal = () => new ConsentViewResult([]);
    public static readonly List<string> Shown = [];

    public static void Reset()
    {
        Legal = () => new ConsentViewResult([]);
        Shown.Clear();
    }

    public static ConsentViewResult Granting(params (string Id, ConsentStatus Status)[] templates) =>
        new([.. templates.Select(t => new Consent(ConsentType.Legal, t.Id, t.Status))]);
}

public sealed class LegalTestView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    public Task<ConsentViewResult> Show()
    {
        ViewScript.Shown.Add(nameof(LegalTestView));
        return Task.FromResult(ViewScript.Legal());
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement()
    {
        // Recorded under its own name, so a test can tell a management show from an ordinary one.
        ViewScript.Shown.Add(nameof(LegalTestView) + " management");
        return Task.FromResult(ViewScript.Legal());
    }
}

/// <summary>A view that claims both kinds.</summary>
public sealed class BothKindsTestView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.All;

    public Task<ConsentViewResult> Show()
    {
        ViewScript.Shown.Add(nameof(BothKindsTestView));
        return Task.FromResult(new ConsentViewResult([new Consent(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted)]));
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Show();
}

/// <summary>
/// Supports the legal kind only. Configured for Legal it tests a reported error; configured for the
/// identifier it tests a view that does not cover its kind.
/// </summary>
public sealed class FailingTestView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    public Task<ConsentViewResult> Show()
    {
        ViewScript.Shown.Add(nameof(FailingTestView));
        return Task.FromResult(new ConsentViewResult("the platform is not reachable"));
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Show();
}

public sealed class ThrowingTestView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    public async Task<ConsentViewResult> Show()
    {
        // Lets Show return a pending task first, so the exception arrives later through that task
        // and not as one that has already failed.
        await Task.Yield();
        throw new InvalidOperationException("the consent bridge crashed");
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Show();
}
