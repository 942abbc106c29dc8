/*
 * Checks colour parsing from hex notation: a short digit is doubled (f becomes ff, 255), a missing
 * alpha means 255, and 80 in the last pair gives 128. Failed parses return false and a clear
 * colour.
 */
namespace Qo.Engine.Tests;

public class ColorTests
{
    [Theory]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("#2AB037", 42, 176, 55, 255)]
    public void ParsesHtmlNotation(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fff")]
    [InlineData("#ggg")]
    [InlineData("#12345")]
    public void RejectsBadNotationAsTransparentBlack(string text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        Assert.Equal(Color.clear, c);
    }
}
