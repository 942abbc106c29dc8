/*
 * Checks that the content generator gives repeatable output and that its text tables and quiz
 * sheets refuse bad input with a useful message. The repeatability test writes two full builds
 * into temporary folders and compares them byte for byte. The table and quiz tests pass CSV text
 * straight to TextTables.Read and QuizSheets.Check, so they need no files. Failures must be a
 * ContentException whose message names the file and the key, row or header at fault.
 */
using Qo.Content;

namespace Qo.Tests.Content;

public sealed class ContentGeneratorTests
{
    private const string HEADER = "Key,Korean,English\n";

    [Fact]
    public void Two_runs_write_the_same_bytes()
    {
        // Temp only makes up the paths; Generate creates the folders, and the finally block
        // removes them.
        string a = Temp(), b = Temp();
        try
        {
            var first = ContentGenerator.Generate(a);
            var second = ContentGenerator.Generate(b);
            Assert.Equal(first.ContentHash, second.ContentHash);
            // Relative paths make the two trees comparable, and sorting is needed because the file
            // system promises no order.
            var filesA = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order(StringComparer.Ordinal).ToList();
            var filesB = Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(filesA, filesB);
            // Keeps two empty folders from passing as equal.
            Assert.Contains(ContentIds.MANIFEST, filesA);
            // Walking one list is enough, as both were just found to hold the same paths.
            foreach (var f in filesA)
                Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), $"{f} differs between two runs");
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    /// <summary>
    /// The first case repeats a key of a.csv and must blame b.csv, where the second copy stands.
    /// The third has only spaces as Korean text, which counts as none.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        // Each case: second file's text, and the two parts the message must name.
        { HEADER + "Confirm,확인,OK\n", "b.csv", "\"Confirm\"" },
        { HEADER + "Other,다른,\n", "b.csv", "\"Other\" has no English" },
        { HEADER + "Other,  ,Other\n", "b.csv", "\"Other\" has no Korean" },
        { "Key,Korean\nOther,다른\n", "b.csv", "header" },
        { HEADER + ",고아,Orphan\n", "b.csv", "no key" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_text_table_fails_naming_its_file_and_key(string second, string file, string detail)
    {
        // The first table is valid by itself, so the failure can only come from the second.
        var e = Assert.Throws<ContentException>(() => TextTables.Read([("a.csv", HEADER + "Confirm,확인,OK\n"), (file, second)]));
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_given_twice_in_one_file_is_refused_too()
    {
        // Both rows are identical, so even a harmless repeat is an error.
        var e = Assert.Throws<ContentException>(() => TextTables.Read([("a.csv", HEADER + "Confirm,확인,OK\nConfirm,확인,OK\n")]));
        Assert.Contains("a.csv: key \"Confirm\" is given twice", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Markers_become_commas_and_line_breaks()
    {
        // The markers stand in for characters that would otherwise need quoting. The space after
        // the last Korean word is trimmed, and the quoted English comma stays inside its field.
        var t = TextTables.Read([("a.csv", HEADER + "K,가[comma] 나[newline]다 ,\"A, B\"\n")]);
        Assert.Equal("가, 나\n다", t.Text("Korean", "K"));
        Assert.Equal("A, B", t.Text("English", "K"));
    }

    /// <summary>
    /// Rows are counted with the header as row 1, so the first data row is reported as row 2.
    /// </summary>
    [Theory]
    [InlineData("answer,quiz.ko,quiz.en,comment.ko,comment.en\nYES,문,Q,해,C\n", "row 2 has answer \"YES\"")]
    [InlineData("answer,quiz.ko,quiz.en,comment.ko,comment.en\nTRUE,문,Q,해,\n", "row 2 has no text in column \"comment.en\"")]
    [InlineData("answer,quiz,comment\nTRUE,Q,C\n", "header")]
    public void A_broken_quiz_sheet_fails_naming_its_row(string csv, string detail)
    {
        var e = Assert.Throws<ContentException>(() => QuizSheets.Check("iv_injection.csv", csv));
        Assert.Contains("iv_injection.csv", e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns a fresh path without creating anything there.
    /// </summary>
    internal static string Temp() => Path.Combine(Path.GetTempPath(), "qo-content-" + Guid.NewGuid().ToString("N"));
}
