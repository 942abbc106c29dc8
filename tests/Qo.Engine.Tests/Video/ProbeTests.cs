/*
 * Checks the decoder's text handling without starting a process: reading frame rates, reading the
 * probe's JSON, and choosing which addresses become decoder input. Bad rates and addresses are
 * answered with false or null, while a bad probe throws with a reason.
 */
using Qo.Engine.Video;

namespace Qo.Engine.Tests.Video;

public class ProbeTests
{
    /// <summary>
    /// A fraction is divided out: 30000/1001 gives 29.97003.
    /// </summary>
    [Theory]
    [InlineData("30000/1001", 29.97003)]
    [InlineData("10/1", 10.0)]
    [InlineData("25", 25.0)]
    [InlineData("12.5", 12.5)]
    public void FrameRatesAreFractionsOrNumbers(string text, double fps)
    {
        Assert.True(FfmpegVideoDecoder.TryParseRate(text, out double parsed));
        Assert.Equal(fps, parsed, 4);
    }

    [Theory]
    [InlineData("0/0")]
    [InlineData("30/0")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1/2/3")]
    [InlineData("x/1")]
    public void UnusableFrameRatesAreRefused(string? text) => Assert.False(FfmpegVideoDecoder.TryParseRate(text, out _));

    /// <summary>
    /// The average rate 0/0 is unusable, so r_frame_rate is taken and handed back as its original
    /// text. The format has no duration, so the stream's 12.5 is used. A frame needs four bytes a
    /// pixel, here 3,686,400.
    /// </summary>
    [Fact]
    public void ProbeGivesSizeRateAndLengthFallingBackToTheStream()
    {
        var (info, rate) = FfmpegVideoDecoder.ParseProbe("""
            {"streams":[{"width":1280,"height":720,"avg_frame_rate":"0/0","r_frame_rate":"30000/1001","duration":"12.5"}],"format":{}}
            """);
        Assert.Equal((1280, 720, 12.5), (info.Width, info.Height, info.Duration));
        Assert.Equal("30000/1001", rate);
        Assert.Equal(1280 * 720 * 4, info.FrameBytes);
    }

    [Theory]
    [InlineData("""{"streams":[],"format":{"duration":"1.0"}}""", "no video stream")]
    [InlineData("""{"streams":[{"width":0,"height":0}]}""", "no picture size")]
    [InlineData("not json", "could not be probed")]
    public void AProbeWithoutAPictureFails(string json, string reason)
    {
        var e = Assert.Throws<VideoDecodeException>(() => FfmpegVideoDecoder.ParseProbe(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Null means refused. Web addresses pass unchanged, query included. The others name no
    /// existing file, and some would mean something else to ffmpeg: "-i" is an option, and
    /// "concat:" and "pipe:" select protocols.
    /// </summary>
    [Theory]
    [InlineData("http://host/v.mp4?token=a", "http://host/v.mp4?token=a")]
    [InlineData("https://host/v.mp4", "https://host/v.mp4")]
    [InlineData("concat:/etc/passwd|/x", null)]
    [InlineData("-i", null)]
    [InlineData("pipe:0", null)]
    [InlineData("ftp://host/v.mp4", null)]
    [InlineData("relative/v.mp4", null)]
    [InlineData("", null)]
    public void OnlyWebAddressesAndExistingFilesReachTheDecoder(string address, string? input) =>
        Assert.Equal(input, FfmpegVideoDecoder.ToInput(address));
}
