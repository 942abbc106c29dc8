/*
 * Checks CsvTable's parsing of rows, quotes and line ends, and its lookup of cells by row number
 * and header name.
 */
namespace Qo.Tests.Framework;

public class CsvTableTests
{
    /// <summary>
    /// The first expected row is the header. A line end closing the text adds no row, but a blank
    /// line in between gives a row with one empty cell. A quote inside an unquoted cell is plain
    /// text, and an unclosed one runs to the end of the text.
    /// </summary>
    public static TheoryData<string, string[][]> ParseCases => new()
    {
        { "Key,Korean,English\nA,가,a", [["Key", "Korean", "English"], ["A", "가", "a"]] },
        { "h1,h2\r\nx,y\r\n", [["h1", "h2"], ["x", "y"]] },
        { "h1,h2\rx,y\r", [["h1", "h2"], ["x", "y"]] },
        { "h\n\"a, b\"", [["h"], ["a, b"]] },
        { "h\n\"say \"\"hi\"\"\"", [["h"], ["say \"hi\""]] },
        { "h1,h2\n\"line1\r\nline2\",z", [["h1", "h2"], ["line1\r\nline2", "z"]] },
        { "a,,c\nd,e,", [["a", "", "c"], ["d", "e", ""]] },
        { "h\n\"\"", [["h"], [""]] },
        { "h\nab\"c", [["h"], ["ab\"c"]] },
        { "\uFEFFKey\nk", [["Key"], ["k"]] },
        { "h\n\nk", [["h"], [""], ["k"]] },
        { "h\n\"open, never closed\nnext", [["h"], ["open, never closed\nnext"]] },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void ParsesRowsAndCells(string text, string[][] expected)
    {
        var table = CsvTable.Parse(text);
        Assert.Equal(expected[0], table.Header);
        Assert.Equal(expected.Skip(1).Select(r => r.ToList()), table.Rows.Select(r => r.ToList()));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void NoTextIsAnEmptyTable(string? text)
    {
        var table = CsvTable.Parse(text);
        Assert.Empty(table.Header);
        Assert.Equal(0, table.RowCount);
        Assert.Null(table[0, "Key"]);
    }

    [Fact]
    public void CellsAreAddressedByRowAndColumnHeader()
    {
        // Row 0 is the first row after the header. Row B is one cell short, so its English cell is
        // reported as missing rather than empty, and header names are matched by case.
        var table = CsvTable.Parse("Key,Korean,English\nA,가,a\nB,나");
        Assert.Equal("a", table[0, "English"]);
        Assert.Equal("나", table[1, "Korean"]);
        Assert.False(table.TryGetCell(1, "English", out _));
        Assert.Null(table[0, "Japanese"]);
        Assert.Null(table[2, "Key"]);
        Assert.Null(table[-1, "Key"]);
        Assert.Equal(-1, table.ColumnIndex("key"));
    }
}
