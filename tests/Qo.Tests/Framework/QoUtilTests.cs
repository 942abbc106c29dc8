/*
 * Checks the QoUtil helpers that turn one value into another: number parts, sheet splitting, play
 * time, Base64, URL escaping and colours. The first class uses plain inputs and expected outputs,
 * and one of its tests changes the thread's culture and puts it back. The second class covers
 * random numbers and colours; it replaces the static RandomSource with seeded generators, so
 * results repeat, and restores the saved one afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Qo.Engine;

namespace Qo.Tests.Framework;

public class QoUtilTests
{
    /// <summary>
    /// Leading zeros and the sign drop out: 0.05 gives 5, -3.2 gives 2, and 12.25 gives 25. The
    /// whole number 5 gives itself, while 1e10 and NaN give 0.
    /// </summary>
    public static TheoryData<float, int> FlagCases => new()
    {
        { 12.3f, 3 },
        { 5f, 5 },
        { 1.1f, 1 },
        { 18.4f, 4 },
        { 0.05f, 5 },
        { 12.25f, 25 },
        { -3.2f, 2 },
        { 1e10f, 0 },
        { float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void FlagIsTheDigitsAfterThePointInAnyCulture(float number, int expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 12.3 as "12,3", so a helper that formatted with the current culture
            // would find no point to split at.
            foreach (var culture in new[] { CultureInfo.InvariantCulture, new CultureInfo("de-DE"), new CultureInfo("ko-KR") })
            {
                CultureInfo.CurrentCulture = culture;
                Assert.Equal(expected, QoUtil.GetFlag(number));
                Assert.Equal(expected, QoUtil.GetDecimalPoint(number));
            }
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later tests
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Quotes stay part of the cell, doubled ones included, so the caller has to strip them. A
    /// comma at the end of the line yields a last, empty cell.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("a,\"b,c\",d", new[] { "a", "\"b,c\"", "d" })]
    [InlineData("\"x \"\"y\"\", z\",", new[] { "\"x \"\"y\"\", z\"", "" })]
    public void SplitExpressionKeepsQuotedCommas(string line, string[] cells) =>
        Assert.Equal(cells, Regex.Split(line, QoUtil.SPLIT_RE));

    /// <summary>
    /// Both two-character endings, \r\n and \n\r, count as one; splitting them in two would put
    /// empty lines into the result.
    /// </summary>
    [Fact]
    public void LineExpressionSplitsEveryLineEnding() =>
        Assert.Equal(["a", "b", "c", "d", "e"], Regex.Split("a\r\nb\n\rc\nd\re", QoUtil.LINE_SPLIT_RE));

    /// <summary>
    /// In milliseconds, and beyond the range of an int, so the arithmetic must stay in long.
    /// </summary>
    private const long Start = 1_767_225_600_000;

    /// <summary>
    /// Arguments are milliseconds, the result whole seconds. In the second case 60 s less two
    /// closed pauses of 10 s is 40, and the third pause, without a resume, takes nothing off; a
    /// surplus resume is ignored too. Pauses come off before the division: 18,007,250 - 3,600,500 =
    /// 14,406,750 gives 14,406, where rounding each part first would give 14,407. A negative span
    /// is cut toward zero, -1.5 to -1.
    /// </summary>
    [Theory]
    [InlineData(0, 65_999, null, null, 65)]
    [InlineData(Start, Start + 60_000, new long[] { Start + 10_000, Start + 30_000, Start + 50_000 }, new long[] { Start + 20_000, Start + 40_000 }, 40)]
    [InlineData(Start, Start + 60_000, new long[] { Start + 10_000 }, new long[] { Start + 20_000, Start + 40_000 }, 50)]
    [InlineData(Start, Start + 17_999_999, new long[0], new long[0], 17_999)]
    [InlineData(Start, Start + 5 * 3_600_000 + 7_250, new long[] { Start + 1_000 }, new long[] { Start + 3_601_500 }, 14_406)]
    [InlineData(Start, Start - 1_500, null, null, -1)]
    public void PlayTimeIsWholeSecondsWithoutPausedIntervals(long start, long now, long[]? pause, long[]? resume, long expected) =>
        Assert.Equal(expected, QoUtil.GetElapsedTime(start, now, pause, resume));

    [Theory]
    [InlineData("123", 123)]
    [InlineData("007", 7)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void StrToIntReadsDecimalDigits(string? text, int expected) => Assert.Equal(expected, QoUtil.StrToInt(text));

    [Theory]
    [InlineData("abc", "YWJj")]
    [InlineData("비밀번호 p@ss", "67mE67CA67KI7Zi4IHBAc3M=")]
    public void Base64OfUtf8Bytes(string text, string encoded)
    {
        Assert.Equal(encoded, QoUtil.ToBase64Encoded(text));
        Assert.Equal(text, QoUtil.ToBase64Decoded(encoded));
    }

    /// <summary>
    /// The usual UTF-8 encoder swaps a lone surrogate for a replacement character, which would make
    /// different passwords encode alike. The helper must throw instead.
    /// </summary>
    [Fact]
    public void APasswordWithoutAnExactUtf8FormFailsInsteadOfBeingSentChanged()
    {
        // Lone surrogates, built in code: test-case serialisation would replace them.
        foreach (string text in new[] { "pw" + (char)0xD800, (char)0xDC00 + "abc" })
            Assert.Throws<System.Text.EncoderFallbackException>(() => QoUtil.ToBase64Encoded(text));
    }

    /// <summary>
    /// Text that does not decode comes back unchanged, and null becomes empty. "YWJ" fails because
    /// its length is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("not base64!", "not base64!")]
    [InlineData("YWJ", "YWJ")]
    public void Base64DecodeGivesBackWhatIsNotBase64(string? text, string expected) =>
        Assert.Equal(expected, QoUtil.ToBase64Decoded(text));

    [Fact]
    public void Base64EncodeOfNothingIsEmpty()
    {
        Assert.Equal("", QoUtil.ToBase64Encoded(null));
        Assert.Equal("", QoUtil.ToBase64Encoded(""));
    }

    /// <summary>
    /// Meant for a single value, not a whole address, since "/" is escaped as well. A space becomes
    /// %20 and not "+", and 한 becomes its three UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("a b&c=d/한+?#", "a%20b%26c%3Dd%2F%ED%95%9C%2B%3F%23")]
    [InlineData(null, "")]
    public void UrlEncodeEscapesReservedAndNonAsciiCharacters(string? text, string expected) =>
        Assert.Equal(expected, QoUtil.URLEncode(text));

    /// <summary>
    /// Six digits give an opaque colour, eight carry alpha at the end (80 is 128), and three are
    /// doubled, f to ff. A leading "#" is not accepted and gives transparent black like other
    /// unreadable text.
    /// </summary>
    [Theory]
    [InlineData("ff0000", 255, 0, 0, 255)]
    [InlineData("2AB03780", 42, 176, 55, 128)]
    [InlineData("fff", 255, 255, 255, 255)]
    [InlineData("zz", 0, 0, 0, 0)]
    [InlineData("#fff", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData(null, 0, 0, 0, 0)]
    public void HexToColorOrTransparentBlack(string? text, int r, int g, int b, int a)
    {
        Color c = QoUtil.HexToColor(text);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }
}

/// <summary>
/// RandomSource is static, so these tests share a collection with others that touch static state;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class QoUtilRandomTests : IDisposable
{
    private readonly Random m_Saved = QoUtil.RandomSource;

    public void Dispose()
    {
        QoUtil.RandomSource = m_Saved;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The upper bound is exclusive, so 5 out of [10, 15) must use up the whole range. The last
    /// case has a width of 2^32 - 1, which does not fit in an int, and a count of 0 accepts even an
    /// empty range.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 15)]
    [InlineData(3, -2, 2)]
    [InlineData(1, 7, 8)]
    [InlineData(0, 4, 4)]
    [InlineData(3, int.MinValue, int.MaxValue)]
    public void RandomIntsAreDistinctAndInsideTheRange(int count, int min, int max)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            QoUtil.RandomSource = new Random(seed);
            int[] drawn = QoUtil.GetRandomInt(count, min, max);
            Assert.Equal(count, drawn.Length);
            Assert.Equal(count, drawn.Distinct().Count());
            Assert.All(drawn, n => Assert.True(n >= min && n < max, $"{n} outside [{min}, {max})"));
        }
    }

    /// <summary>
    /// Guards the order of the result, not only its content: a helper that returned sorted numbers
    /// would nearly always put 10 first. The fixed seed keeps the outcome the same on each run.
    /// </summary>
    [Fact]
    public void EveryValueCanComeFirst()
    {
        QoUtil.RandomSource = new Random(3);
        var first = Enumerable.Range(0, 300).Select(_ => QoUtil.GetRandomInt(5, 10, 15)[0]).ToHashSet();
        Assert.Equal([10, 11, 12, 13, 14], first.Order());
    }

    /// <summary>
    /// Too many for the range, an empty range, reversed bounds and a negative count are refused.
    /// Assert.Throws accepts ArgumentException itself, not a class derived from it.
    /// </summary>
    [Theory]
    [InlineData(6, 10, 15)]
    [InlineData(1, 5, 5)]
    [InlineData(1, 5, 2)]
    [InlineData(-1, 0, 3)]
    public void RandomIntsRefuseACountTheRangeCannotHold(int count, int min, int max) =>
        Assert.Throws<ArgumentException>(() => QoUtil.GetRandomInt(count, min, max));

    [Fact]
    public void PastelColorsStayInsideTheirValueAndSaturationBands()
    {
        QoUtil.RandomSource = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            Color c = QoUtil.GetRandomPastelColor();
            float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
            // Value and saturation as in the HSV model. The saturation limit depends on the value:
            // at 0.7 it is 0.5, at 0.45 it is 0.9. The small margins absorb float rounding.
            float v = max, s = (max - min) / max;
            Assert.InRange(v, 0.4f - 1e-5f, 0.8f + 1e-5f);
            Assert.InRange(s, 0.2f - 1e-4f, (v > 0.5f ? 0.5f : 0.9f) + 1e-4f);
            Assert.Equal(1f, c.a);
        }
    }
}
