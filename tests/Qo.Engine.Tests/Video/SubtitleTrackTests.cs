/*
 * Checks subtitle reading from the smallest piece up: a single time, a timing line, then whole
 * text parsed into cues and looked up by time. Malformed input is never an error here: the Try
 * methods return false, and Parse leaves out what it cannot use.
 */
using Qo.Engine.Video;

namespace Qo.Engine.Tests.Video;

public class SubtitleTrackTests
{
    /// <summary>
    /// Digits after the comma or point are a decimal fraction, so "02:03,5" is 2 * 60 + 3 + 0.5 =
    /// 123.5. Hours may be left out or run past two digits.
    /// </summary>
    [Theory]
    [InlineData("00:00:01,000", 1.0)]
    [InlineData("00:00:01.250", 1.25)]
    [InlineData("01:02:03,004", 3723.004)]
    [InlineData("00:59:59,999", 3599.999)]
    [InlineData("02:03,5", 123.5)]
    [InlineData("100:00:00,000", 360000.0)]
    [InlineData("00:00:07", 7.0)]
    public void TimesAreReadAsSeconds(string text, double seconds)
    {
        Assert.True(SubtitleTrack.TryParseTime(text, out double parsed));
        Assert.Equal(seconds, parsed, 6);
    }

    /// <summary>
    /// Minutes and seconds must stay below 60, and a time needs two or three parts with digits in
    /// each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("00:61:00,000")]
    [InlineData("00:00:60,000")]
    [InlineData("aa:00:01,000")]
    [InlineData("-1:00:01,000")]
    [InlineData("00:00:,500")]
    [InlineData("1:2:3:4")]
    public void MalformedTimesAreRefused(string text) => Assert.False(SubtitleTrack.TryParseTime(text, out _));

    /// <summary>
    /// Spaces around the arrow are optional, and whatever follows the end time, such as
    /// coordinates, is ignored.
    /// </summary>
    [Theory]
    [InlineData("00:00:01,000 --> 00:00:02,500", 1.0, 2.5)]
    [InlineData("00:00:01,000-->00:00:02,500", 1.0, 2.5)]
    [InlineData("00:00:01,000 --> 00:00:02,500 X1:40 X2:600 Y1:20 Y2:50", 1.0, 2.5)]
    public void TimingLinesGiveStartAndEnd(string line, double start, double end)
    {
        Assert.True(SubtitleTrack.TryParseTiming(line, out double s, out double e));
        Assert.Equal((start, end), (s, e));
    }

    [Fact]
    public void ATimingLineEndingBeforeItStartsIsRefused() =>
        Assert.False(SubtitleTrack.TryParseTiming("00:00:05,000 --> 00:00:01,000", out _, out _));

    [Fact]
    public void BlocksGiveCuesAndTheTextAtATime()
    {
        // Mixes a byte order mark, both line endings, trailing spaces, a block without a timing
        // and one without an index. Only the block without a timing is dropped, which leaves three
        // cues.
        const string srt = "\uFEFF1\r\n00:00:00,500 --> 00:00:01,500\r\nFirst line\r\n<u>second</u> line  \r\n\r\n"
            + "2\r\nnot a timing\r\nskipped\r\n\r\n"
            + "00:00:02,000 --> 00:00:03,000\r\nNo index\r\n\r\n\r\n"
            + "4\n00:00:02,500 --> 00:00:04,000\nOverlapping\n";
        var track = SubtitleTrack.Parse(srt);

        Assert.Equal(3, track.Cues.Count);
        Assert.Equal("First line\n<u>second</u> line", track.Cues[0].Text);
        // A cue includes its start and excludes its end: the first one shows at 0.5 and is gone at
        // 1.5.
        Assert.Equal("", track.TextAt(0.499));
        Assert.Equal("First line\n<u>second</u> line", track.TextAt(0.5));
        Assert.Equal("", track.TextAt(1.5));
        Assert.Equal("No index", track.TextAt(2.2));
        // Both later cues cover 2.7 (2 to 3 and 2.5 to 4), and the one that started last is shown.
        Assert.Equal("Overlapping", track.TextAt(2.7));
        Assert.Equal("Overlapping", track.TextAt(3.5));
        Assert.Equal("", track.TextAt(4.0));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage\nwithout timings")]
    public void TextWithoutCuesShowsNothing(string? srt)
    {
        var track = SubtitleTrack.Parse(srt);
        Assert.Empty(track.Cues);
        Assert.Equal("", track.TextAt(1));
    }
}
