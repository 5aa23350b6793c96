/*
 * Covers how RemoteParameters turns the service's text into typed values and what it answers
 * before the service is ready. A read returns a pair: whether the key was found, and the value or
 * the caller's default. The default's type selects the conversion. Most tests bind a
 * FakeRemoteConfig with one value; the last drives Init and the service's report by hand.
 */
using System.Globalization;

namespace Game.Tests;

public class RemoteParametersTests
{
    [Theory]
    [InlineData("n", "12", 12)]
    [InlineData("n", "abc", -1)]
    [InlineData("n", "", -1)]
    [InlineData("missing", "", -1)]
    public void Int_values(string key, string text, int expected)
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind(("n", text));
        var (found, value) = RemoteParameters.GetParameter(key, -1);
        // Found tells whether the key exists, not whether its text could be read: "abc" gives
        // found with the default -1.
        Assert.Equal(key == "n", found);
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" False ", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    [InlineData("", true)]
    public void Bool_values_take_true_or_false_in_any_case(string text, bool expected)
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind(("b", text));
        // With a default of true, the results for "1", "yes" and the empty text are the fallback,
        // not a reading of them. " False " shows that spaces around the word are ignored.
        Assert.Equal((true, expected), RemoteParameters.GetParameter("b", true));
    }

    [Theory]
    [InlineData("x", "abc", "abc")]
    [InlineData("x", "", "x")]
    public void Text_values_fall_back_when_empty(string defaultValue, string text, string expected)
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind(("s", text));
        Assert.Equal((true, expected), RemoteParameters.GetParameter("s", defaultValue));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Numbers_read_the_same_whatever_the_players_number_format(string culture)
    {
        using var t = new GameTestHost();
        var before = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a point, so a reading by the
        // current culture would turn "1.5" into 15.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // The culture outlives the host, so it is put back even when the check fails.
        try
        {
            FakeRemoteConfig.Bind(("f", "1.5"));
            Assert.Equal((true, 1.5f), RemoteParameters.GetParameter("f", 0f));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Before_the_service_reports_every_read_gives_its_default_and_listeners_hear_each_report()
    {
        using var t = new GameTestHost();
        var remote = new FakeRemoteConfig { IsRemoteConfigInitialized = false };
        // The value is present from the start, so the default returned below comes from the
        // service not being ready, not from a missing key.
        remote.Values["n"] = "5";
        int heard = 0;
        RemoteParameters.onRemoteConfigFetched += () => heard++;
        RemoteParameters.onRemoteConfigFetched += () => throw new InvalidOperationException("a broken listener");
        int afterBroken = 0;
        // Stands behind the listener that throws. A plain event call would stop at the exception,
        // so this count proves that listeners are called one by one.
        RemoteParameters.onRemoteConfigFetched += () => afterBroken++;
        using var log = EngineLog.Capture();
        RemoteParameters.Init(remote);

        Assert.False(RemoteParameters.IsRemoteConfigReady());
        Assert.Equal((false, 7), RemoteParameters.GetParameter("n", 7));
        remote.ReportInitialized();
        Assert.True(RemoteParameters.IsRemoteConfigReady());
        Assert.Equal((true, 5), RemoteParameters.GetParameter("n", 7));
        Assert.Equal((1, 1), (heard, afterBroken));
        Assert.True(log.Contains("a broken listener", LogLevel.Error));

        // Readiness is asked of the service each time and not remembered from its report.
        remote.IsRemoteConfigInitialized = false; // the service went down: not ready any more
        Assert.False(RemoteParameters.IsRemoteConfigReady());
    }
}
