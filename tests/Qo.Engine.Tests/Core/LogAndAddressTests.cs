/*
 * Checks how exceptions are written to the log and which strings pass as web addresses. Describe
 * joins an exception to its inner causes, so a general message does not hide the underlying one.
 */
using Qo.TestKit;

namespace Qo.Engine.Tests.Core;

public sealed class LogAndAddressTests
{
    [Fact]
    public void AnExceptionLineKeepsItsCauses()
    {
        var cause = new IOException("connection reset by peer");
        var e = new HttpRequestException("An error occurred while sending the request.", cause);
        using var log = new LogLines();
        Log.Exception(e, "exchange");
        Assert.Contains(log.Lines, l => l.Contains("exchange", StringComparison.Ordinal) && l.Contains("connection reset by peer", StringComparison.Ordinal));
        // The outer exception comes first and an arrow leads to its cause, with type names given
        // without their namespaces.
        Assert.Equal("HttpRequestException: An error occurred while sending the request. <- IOException: connection reset by peer", Log.Describe(e));
    }

    [Fact]
    public void AnAggregateNamesEveryCause()
    {
        // An aggregate holds its causes side by side, so following a single inner exception would
        // lose the second one.
        var e = new AggregateException(new TimeoutException("slow"), new IOException("gone"));
        string text = Log.Describe(e);
        Assert.Contains("TimeoutException: slow", text, StringComparison.Ordinal);
        Assert.Contains("IOException: gone", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// To pass, an address needs the http or https scheme in either letter case and a host;
    /// surrounding spaces are tolerated. A string that merely begins with "http" fails, and null
    /// gives false without throwing.
    /// </summary>
    [Theory]
    [InlineData("http://host/a", true)]
    [InlineData("HTTPS://host:8443/a?b=c", true)]
    [InlineData("  https://host/  ", true)]
    [InlineData("ftp://host/a", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("myhttp-mirror", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesWithAHostPass(string? address, bool web) => Assert.Equal(web, WebAddress.Is(address));
}
