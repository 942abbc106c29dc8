/*
 * Exports the drawn PPE sheets, icons, tiles, patient textures and subtitle files as loose files
 * for viewing. The single test asserts nothing, so it passes whenever drawing and writing throw no
 * exception, and it does no work at all when the folder variable is unset. Videos take a second
 * variable set to 1, since they are written by a separate generator step.
 */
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
        foreach (var name in Qo.Content.Drawing.Icons.Names)
        {
            File.WriteAllBytes(Path.Combine(folder, "icon_" + name + ".png"), Qo.Content.Drawing.Thumbnails.Icon(name).ToPng());
            File.WriteAllBytes(Path.Combine(folder, "tile_" + name + ".png"), Qo.Content.Drawing.Thumbnails.Tile(name).ToPng());
        }
        File.WriteAllBytes(Path.Combine(folder, "patient_male.png"), Qo.Content.Drawing.Thumbnails.Patient(true).ToPng());
        File.WriteAllBytes(Path.Combine(folder, "wound_atlas.png"), Qo.Content.PngWriter.Encode(Qo.Content.PatientTextures.WoundAtlas()));
        File.WriteAllBytes(Path.Combine(folder, "burn_skin.png"), Qo.Content.PngWriter.Encode(Qo.Content.PatientTextures.BurnSkin(2)));
        var content = Qo.TestKit.TestContent.Built;
        // GetFileName drops the folder part of the key, so two subtitle files of the same name in
        // different folders would overwrite each other here.
        foreach (var (path, bytes) in content.Files.Where(f => f.Key.EndsWith(".srt", StringComparison.Ordinal)))
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(path)), bytes);
        if (Environment.GetEnvironmentVariable("QO_PPE_VIDEO_DUMP") == "1") Qo.Content.ContentGenerator.WriteVideos(content, folder);
    }
}
