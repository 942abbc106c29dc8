using Qo.Content.Ppe;

namespace Qo.Tests.Content;

// Writes contact sheets of the PPE pictures to the folder in QO_PPE_ART_DUMP, for looking at them.
public sealed class PpeArtDump
{
    [Fact]
    public void Dump()
    {
        string? folder = Environment.GetEnvironmentVariable("QO_PPE_ART_DUMP");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var (name, png) in PpeArtSheets.Sheets()) File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
        var content = Qo.TestKit.TestContent.Built;
        foreach (var (path, bytes) in content.Files.Where(f => f.Key.EndsWith(".srt", StringComparison.Ordinal)))
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(path)), bytes);
        if (Environment.GetEnvironmentVariable("QO_PPE_VIDEO_DUMP") == "1") Qo.Content.ContentGenerator.WriteVideos(content, folder);
    }
}
