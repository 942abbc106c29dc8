/*
 * Yields named PNG images lazily, so each is drawn as the caller enumerates. First comes a dressed
 * picture per figure, then the tool icons, a mixed sheet of waste items and other pictures, and
 * for each record a grid of row thumbnails followed by sample video frames. Records find their
 * figure through modelPrefab. Canvases encode themselves, while Bitmap sheets and video frames
 * pass as RGB bytes through the Png helpers.
 */
using Qo.Content.Drawing;

namespace Qo.Content.Ppe;

// Contact sheets of the PPE pictures, for reviewing the art at a glance.
internal static class PpeArtSheets
{
    public static IEnumerable<(string name, byte[] png)> Sheets()
    {
        var figures = PpeSources.Figures().ToDictionary(f => f.name, f => f.figure, StringComparer.Ordinal);
        foreach (var (name, figure) in figures)
        {
            var c = new Canvas(PpeFigure.WIDTH, PpeFigure.HEIGHT);
            c.Background(Paints.Solid(Rgba.Hex("#EEF2F7")));
            var pen = new Pen(c, 0, 0, 1);
            // Layers paint in array order, later ones over earlier ones. "Open" and "NeckTied" are
            // dropped wherever they occur in a name, the rest only on an exact match, so a longer
            // name containing "Mask" still gets drawn.
            foreach (var layer in figure.spriteLayers.Where(l => !l.Contains("Open", StringComparison.Ordinal) && !l.Contains("NeckTied", StringComparison.Ordinal)
                         && l != "Mask" && l != "N95" && l != "ShoeCovers" && l != "HandsClean" && l != "Anteroom"))
                PpeFigure.Draw(pen, layer);
            yield return (name, c.ToPng());
        }
        var icons = new Canvas(PpeIcons.ICON_SIZE * 7, PpeIcons.ICON_SIZE * 2 + PpeIcons.WASTE_SIZE * 2);
        icons.Background(Paints.Solid(Rgba.Hex("#FFFFFF")));
        // Seven icons to a row: index 9 lands in column 2 of row 1, set 8 pixels in from its
        // cell's corner.
        for (int i = 0; i < PpeIcons.Tools.Count; i++)
            PpeIcons.Draw(new Pen(icons, i % 7 * PpeIcons.ICON_SIZE + 8, i / 7 * PpeIcons.ICON_SIZE + 8, 1.44f), PpeIcons.Tools[i]);
        yield return ("icons", icons.ToPng());
        var misc = new Bitmap(1200, 760);
        misc.Draw(Bitmap.Of(new Canvas(1200, 760).Background(Paints.Solid(Rgba.White))), 0, 0, 1);
        int k = 0;
        // Arguments are evaluated left to right, so x and y both use k before it is raised: the
        // item at k = 7 goes to (200, 200). Two rows of six fit above the pictures placed at y =
        // 400.
        foreach (var w in PpeIcons.Waste) misc.Draw(Bitmap.Of(PpeIcons.WasteItem(w)), k % 6 * 200, k++ / 6 * 200, 1);
        misc.Draw(Bitmap.Of(PpePictures.HandRub("OuterGloves")), 0, 400, 1);
        misc.Draw(Bitmap.Of(PpePictures.Virus()), 500, 400, 1);
        misc.Draw(Bitmap.Of(PpePictures.Tissue()), 640, 400, 1);
        misc.Draw(Bitmap.Of(PpePictures.WasteBin()), 820, 400, 1);
        yield return ("misc", Png(misc));
        foreach (var (name, _, data) in PpeSources.Records())
        {
            var figure = figures[data.modelPrefab];
            var beats = PpeBeats.Of(data, figure);
            var rows = new Bitmap(PpeRowThumbnails.WIDTH * 5, PpeRowThumbnails.HEIGHT * 3);
            int r = 0;
            // Beats with Row -1, such as unscored wearing actions, get no cell; the grid has room
            // for fifteen.
            foreach (var b in beats.Where(b => b.Row >= 0))
                rows.Draw(Bitmap.Of(PpeRowThumbnails.Row(b, figure.spriteLayers)), r % 5 * PpeRowThumbnails.WIDTH, r++ / 5 * PpeRowThumbnails.HEIGHT, 1);
            yield return ("rows_" + name, Png(rows));
            // Takes the second plan, so every record must yield at least two.
            var plan = PpeVideoPlans.Of(data, figure)[1].plan;
            var frames = new PpeVideoFrames(plan);
            foreach (int f in new[] { 10, 40, frames.Count - 1 })
            {
                yield return ($"frame_{name}_{f}", Png(frames.Frame(f), PpeVideoPlan.WIDTH, PpeVideoPlan.HEIGHT));
            }
        }
    }

    private static byte[] Png(Bitmap b) => Png(b.ToRgb(), b.Width, b.Height);

    private static byte[] Png(byte[] rgb, int width, int height)
    {
        // Three bytes per pixel become four, with alpha fixed at 255: 6 bytes in give 8 out.
        var rgba = new byte[rgb.Length / 3 * 4];
        for (int i = 0, o = 0; i < rgb.Length; i += 3, o += 4)
        {
            rgba[o] = rgb[i];
            rgba[o + 1] = rgb[i + 1];
            rgba[o + 2] = rgb[i + 2];
            rgba[o + 3] = 255;
        }
        return PngEncoder.Encode(width, height, rgba);
    }
}
