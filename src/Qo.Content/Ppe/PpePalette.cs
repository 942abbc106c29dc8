/*
 * Holds the shared colours that the figure, the icons and the small game pictures read, so one
 * edit here recolours a piece wherever its field is used. The fields are set once and stay fixed;
 * a caller that wants transparency passes an opacity along with the fill.
 */
using Qo.Content.Drawing;

namespace Qo.Content.Ppe;

// The colours of every PPE picture: one skin, one set of scrubs, and one colour per kind of equipment, so that
// a piece looks the same on the figure, on its tool icon, in the waste bin and in the videos.
internal static class PpePalette
{
    public static readonly Rgba Skin = Rgba.Hex("#F2C7A0");
    public static readonly Rgba SkinShade = Rgba.Hex("#DDA67C");
    public static readonly Rgba Hair = Rgba.Hex("#3A2A24");
    public static readonly Rgba Lips = Rgba.Hex("#C9776B");
    public static readonly Rgba Eye = Rgba.Hex("#2B2F3A");
    /// <summary>
    /// The sleeve of the bare-handed picture in PpePictures.Hand writes this value as a literal, so
    /// change both together.
    /// </summary>
    public static readonly Rgba Scrubs = Rgba.Hex("#3FA6A0");
    public static readonly Rgba ScrubsShade = Rgba.Hex("#2F8882");
    public static readonly Rgba Shoes = Rgba.Hex("#4A5363");

    /// <summary>
    /// Each glove colour and its shade must stay distinct: the waste picture swaps the two to set
    /// one peeled glove off from the other.
    /// </summary>
    public static readonly Rgba InnerGlove = Rgba.Hex("#8B7CF6");
    public static readonly Rgba InnerGloveShade = Rgba.Hex("#6D5AE0");
    public static readonly Rgba OuterGlove = Rgba.Hex("#2F80ED");
    public static readonly Rgba OuterGloveShade = Rgba.Hex("#1F63C4");
    public static readonly Rgba Gown = Rgba.Hex("#F7D774");
    public static readonly Rgba GownShade = Rgba.Hex("#E0B84A");
    public static readonly Rgba GownTie = Rgba.Hex("#C99A2E");
    public static readonly Rgba Apron = Rgba.Hex("#DCEBFA");
    public static readonly Rgba ApronEdge = Rgba.Hex("#9CC0E6");
    public static readonly Rgba Mask = Rgba.Hex("#FBFCFD");
    /// <summary>
    /// Also colours the ear loops of the surgical mask icon.
    /// </summary>
    public static readonly Rgba MaskShade = Rgba.Hex("#D5DEE8");
    public static readonly Rgba SurgicalMask = Rgba.Hex("#8FC8EE");
    public static readonly Rgba SurgicalMaskShade = Rgba.Hex("#62A9DA");
    public static readonly Rgba Strap = Rgba.Hex("#7C8A9A");
    public static readonly Rgba N95 = Rgba.Hex("#F4F1E8");
    public static readonly Rgba N95Shade = Rgba.Hex("#D8D1BF");
    public static readonly Rgba N95Strap = Rgba.Hex("#2F6DB5");
    public static readonly Rgba Metal = Rgba.Hex("#A7B1BC");
    /// <summary>
    /// Also colours the headband of the face shield icon.
    /// </summary>
    public static readonly Rgba GoggleFrame = Rgba.Hex("#2E3A4B");
    public static readonly Rgba Lens = Rgba.Hex("#B8E0F7");
    public static readonly Rgba Shield = Rgba.Hex("#CFE9FA");
    public static readonly Rgba Haircap = Rgba.Hex("#8EC3EC");
    public static readonly Rgba HaircapShade = Rgba.Hex("#6AA6D6");
    public static readonly Rgba Coverall = Rgba.Hex("#F6F8FB");
    /// <summary>
    /// Serves as a neutral crease colour too, on the disinfectant wipe icon and the tissue, so a
    /// change reaches beyond the coverall.
    /// </summary>
    public static readonly Rgba CoverallShade = Rgba.Hex("#D3DCE6");
    public static readonly Rgba Zipper = Rgba.Hex("#7B8794");
    public static readonly Rgba ShoeCover = Rgba.Hex("#BFD9F2");
    public static readonly Rgba ShoeCoverShade = Rgba.Hex("#93BCE3");
    public static readonly Rgba Sanitizer = Rgba.Hex("#7FD1E8");
    public static readonly Rgba Wipe = Rgba.Hex("#47B881");
    /// <summary>
    /// The outer colour of the particle's radial gradient; its lighter centre is a literal in
    /// PpePictures.Virus.
    /// </summary>
    public static readonly Rgba Virus = Rgba.Hex("#5BBE4E");
    public static readonly Rgba VirusDark = Rgba.Hex("#2E7D32");
    public static readonly Rgba Bin = Rgba.Hex("#F2C230");
    public static readonly Rgba BinDark = Rgba.Hex("#C8961A");
    public static readonly Rgba Hazard = Rgba.Hex("#D92D20");
    public static readonly Rgba Ink = Rgba.Hex("#1D2939");
    public static readonly Rgba Wall = Rgba.Hex("#E4E9F0");
    public static readonly Rgba Door = Rgba.Hex("#C9B79C");
    public static readonly Rgba Safe = Rgba.Hex("#12B76A");
    /// <summary>
    /// Used for glints at partial opacity and also as solid white, for labels and the tissue sheet,
    /// so tinting it would colour those surfaces.
    /// </summary>
    public static readonly Rgba Highlight = Rgba.Hex("#FFFFFF");
}
