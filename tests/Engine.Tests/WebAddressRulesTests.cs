namespace Engine.Tests;

public class WebAddressRulesTests
{
    [Theory]
    [InlineData("https://cdn.example.com/a.png", true, true)]
    [InlineData("http://127.0.0.1:8080/a.png", true, true)]
    [InlineData("http://localhost/a.png", true, true)]
    [InlineData("http://[::1]/a.png", true, true)]
    [InlineData("http://cdn.example.com/a.png", true, false)]
    [InlineData("http://10.0.0.1/a.png", true, false)]
    [InlineData("file:///etc/hostname", false, false)]
    [InlineData("ftp://127.0.0.1/a", false, false)]
    public void Addresses_are_http_and_fetched_files_need_https_off_this_machine(string url, bool http, bool fetchable)
    {
        var uri = new Uri(url);
        Assert.Equal((http, fetchable), (WebAddressRules.IsHttp(uri), WebAddressRules.IsSecureOrLoopback(uri)));
    }

    [Theory]
    [InlineData("https://a.test/x", "https://b.test/y", true)]
    [InlineData("http://127.0.0.1/x", "https://b.test/y", true)]
    [InlineData("http://a.test/x", "http://b.test/y", true)]
    [InlineData("https://a.test/x", "http://a.test/y", false)]
    [InlineData("https://a.test/x", "file:///etc/hostname", false)]
    [InlineData("http://a.test/x", "javascript:alert(1)", false)]
    public void A_redirect_stays_on_http_and_never_drops_from_https(string from, string to, bool allowed)
    {
        Assert.Equal(allowed, WebAddressRules.MayRedirect(new Uri(from), new Uri(to)));
    }

    [Fact]
    public void A_relative_location_is_taken_against_the_answering_address()
    {
        Assert.Equal("https://a.test/b/c.png", WebAddressRules.ResolveLocation(new Uri("https://a.test/b/a.png"), new Uri("c.png", UriKind.Relative)).ToString());
    }
}
