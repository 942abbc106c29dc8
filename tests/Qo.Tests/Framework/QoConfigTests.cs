/*
 * Pins two lookup tables of QoConfig: the colour for a triage tag and the list of GCS score
 * combinations. Both are checked by value, so an edit to either table that breaks its rules or
 * changes a pinned entry fails here.
 */
using Qo.Engine;

namespace Qo.Tests.Framework;

public class QoConfigTests
{
    /// <summary>
    /// Tags are matched by exact case: "R" is red, while "r", like any of the other unknown, empty
    /// or null tags here, falls back to grey 151.
    /// </summary>
    [Theory]
    [InlineData("R", 239, 63, 51)]
    [InlineData("Y", 247, 181, 0)]
    [InlineData("G", 42, 176, 55)]
    [InlineData("B", 0, 0, 0)]
    [InlineData("GR", 151, 151, 151)]
    [InlineData("", 151, 151, 151)]
    [InlineData("r", 151, 151, 151)]
    [InlineData(null, 151, 151, 151)]
    public void TriageColorOfTag(string? tag, int r, int g, int b)
    {
        Color c = QoConfig.GetTriageColor(tag);
        Assert.Equal((r, g, b, 255), (c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>
    /// Each row is the total followed by its three parts. The part ranges allow 4 × 5 × 6 = 120
    /// combinations, of which the table lists 89. Equal totals may follow each other, but a smaller
    /// one may not.
    /// </summary>
    [Fact]
    public void GcsTableHoldsEightyNineDistinctCombinationsInOrderOfTotal()
    {
        var t = QoConfig.GCS_DATA;
        Assert.Equal(89, t.GetLength(0));
        Assert.Equal(4, t.GetLength(1));
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < t.GetLength(0); i++)
        {
            var (total, e, v, m) = (t[i, 0], t[i, 1], t[i, 2], t[i, 3]);
            Assert.Equal(total, e + v + m);
            Assert.InRange(e, 1, 4);
            Assert.InRange(v, 1, 5);
            Assert.InRange(m, 1, 6);
            Assert.True(seen.Add((e, v, m)), $"row {i} repeats {e}{v}{m}");
            if (i > 0) Assert.True(total >= t[i - 1, 0], $"row {i} is out of order");
        }
        Assert.Equal((3, 1, 1, 1), (t[0, 0], t[0, 1], t[0, 2], t[0, 3]));
        // A row from the middle catches a shift that the first and last rows would miss.
        Assert.Equal((10, 3, 2, 5), (t[54, 0], t[54, 1], t[54, 2], t[54, 3]));
        Assert.Equal((15, 4, 5, 6), (t[88, 0], t[88, 1], t[88, 2], t[88, 3]));
    }
}
