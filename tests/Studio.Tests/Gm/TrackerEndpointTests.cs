using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Tests.Gm;

public sealed class TrackerEndpointTests
{
    [Theory]
    [InlineData("https://gm.example.com/", "https://gm.example.com")]
    [InlineData("https://gm.example.com/api", "https://gm.example.com/api")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000")]
    [InlineData("http://127.8.9.10:80/gm/", "http://127.8.9.10/gm")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000")]
    public void Https_and_loopback_http_are_taken(string url, string expected) =>
        Assert.Equal(expected, TrackerEndpoint.Check(url, out _));

    [Theory]
    [InlineData("http://gm.example.com", "plain http")]
    [InlineData("http://localhost:5000", "plain http")]
    [InlineData("http://10.0.0.1", "plain http")]
    [InlineData("http://128.0.0.1", "plain http")]
    [InlineData("ftp://gm.example.com", "https")]
    [InlineData("https://user:pass@gm.example.com", "user name")]
    [InlineData("https://gm.example.com/?key=1", "query")]
    [InlineData("https://gm.example.com/#top", "fragment")]
    [InlineData("gm.example.com", "absolute")]
    [InlineData("", "absolute")]
    public void Anything_else_is_refused_with_the_reason(string url, string reason)
    {
        Assert.Null(TrackerEndpoint.Check(url, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.DoesNotContain("pass", error, StringComparison.Ordinal);
    }
}
