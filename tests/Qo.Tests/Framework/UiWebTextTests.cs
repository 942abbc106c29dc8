/*
 * Covers the conversion of HTML into a title and plain text, and the check that decides which
 * addresses reach the system browser. The browser tests replace the static
 * SystemBrowser.StartProcess with a recorder, so they can inspect the start request without
 * starting a process. That delegate is shared by the whole run, so their class joins the
 * static-state collection and replaces it again in Dispose.
 */
using System.Diagnostics;

namespace Qo.Tests.Framework;

public class UiWebTextTests
{
    [Fact]
    public void PageTextKeepsReadableContentAndDropsMarkupScriptsAndStyles()
    {
        const string html = """
            <!DOCTYPE html><html><head><title>이용 약관 &amp; Terms</title>
            <style>body { color: red; }</style><script>alert('x < y');</script></head>
            <body><h1>Terms&nbsp;of   use</h1><!-- hidden <b>note</b> -->
            <p>First <b>bo</b>ld line.<br>Second line.</p><p></p><p>Third &lt;tag&gt;</p>
            <ul><li>One</li><li>Two</li></ul></body></html>
            """;

        var (title, text) = WebPageText.FromHtml(html);

        Assert.Equal("이용 약관 & Terms", title);
        // Blocks are separated by a blank line, while br and list items give a single line break;
        // the empty paragraph adds nothing. Runs of spaces shrink to one, and the escaped
        // &lt;tag&gt; survives as text because it is not markup.
        Assert.Equal("Terms of use\n\nFirst bold line.\nSecond line.\n\nThird <tag>\n\nOne\nTwo", text);
        Assert.DoesNotContain("alert", text);
        Assert.DoesNotContain("color", text);
        Assert.DoesNotContain("note", text);
    }

    /// <summary>
    /// An unfinished tag is dropped together with the space before it, and a script that is never
    /// closed swallows the rest of the page.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("plain words", "plain words")]
    [InlineData("cut <b", "cut")]
    [InlineData("<script>never closed", "")]
    public void PageTextCopesWithEmptyAndBrokenPages(string? html, string expected) =>
        Assert.Equal(expected, WebPageText.FromHtml(html).text);
}

[Collection(StaticStateCollection.Name)]
public sealed class UiSystemBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> m_Started = [];

    public UiSystemBrowserTests() => SystemBrowser.StartProcess = info =>
    {
        m_Started.Add(info);
        return true;
    };

    /// <summary>
    /// Leaves a delegate that throws, so a later test that opens the browser unexpectedly fails
    /// instead of starting one.
    /// </summary>
    public void Dispose() => SystemBrowser.StartProcess = info => throw new InvalidOperationException("no browser in tests");

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/a")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("/relative/page.html")]
    [InlineData("example.org")]
    [InlineData("")]
    [InlineData(null)]
    public void NonWebAddressesAreRefusedWithoutStartingAnything(string? address)
    {
        Assert.False(SystemBrowser.IsWebAddress(address));
        Assert.False(SystemBrowser.Open(address));
        Assert.Empty(m_Started);
    }

    [Fact]
    public void WebAddressGoesToTheOpenerAsOneArgumentWithoutAShell()
    {
        // The outer spaces are trimmed and the inner ones become %20. The address travels as one
        // ArgumentList entry with no shell in between, so the part after the semicolon stays in
        // the address and is not run as a command.
        Assert.True(SystemBrowser.Open(" https://example.org/a b?q=1;rm -rf ~ "));

        var info = Assert.Single(m_Started);
        Assert.Equal(SystemBrowser.OPENER, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(["https://example.org/a%20b?q=1;rm%20-rf%20~"], info.ArgumentList);
    }
}
