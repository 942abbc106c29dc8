/*
 * Writes the generated art and subtitles into a folder as ordinary files, so they can be looked at
 * outside the client. Main checks the arguments, writes the images, then builds the content once
 * and takes both subtitles and optional videos from it. It returns 2 for wrong arguments and 0 at
 * the end; exceptions are not caught.
 */
using Qo.Content;
using Qo.Content.Drawing;
using Qo.Content.Ppe;

namespace Qo.ArtDump;

public static class Program
{
    private const string USAGE = "usage: Qo.ArtDump FOLDER [--videos]  (writes the PPE contact sheets, icons, tiles, patient textures and subtitles; --videos also encodes the order videos)";

    public static int Main(string[] args)
    {
        // The length is tested first, so args[0] exists. A leading dash is refused, so "--videos"
        // alone prints the usage and creates no folder.
        if (args.Length is < 1 or > 2 || args[0].StartsWith('-') || (args.Length == 2 && args[1] != "--videos"))
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        string folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        void Write(string name, byte[] png) => File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);

        foreach (var (name, png) in PpeArtSheets.Sheets()) Write(name, png);
        foreach (var name in Icons.Names)
        {
            Write("icon_" + name, Thumbnails.Icon(name).ToPng());
            Write("tile_" + name, Thumbnails.Tile(name).ToPng());
        }
        Write("patient_male", Thumbnails.Patient(true).ToPng());
        Write("wound_atlas", PngWriter.Encode(PatientTextures.WoundAtlas()));
        Write("burn_skin", PngWriter.Encode(PatientTextures.BurnSkin(2)));

        var content = ContentGenerator.Build();
        // Only the file name is kept, so subtitles from different content folders land side by
        // side.
        foreach (var (path, bytes) in content.Files.Where(f => f.Key.EndsWith(".srt", StringComparison.Ordinal)))
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(path)), bytes);
        int videos = args.Length == 2 ? ContentGenerator.WriteVideos(content, folder) : 0;
        Console.Out.WriteLine($"written to {folder}" + (videos > 0 ? $" ({videos} videos)" : ""));
        return 0;
    }
}
