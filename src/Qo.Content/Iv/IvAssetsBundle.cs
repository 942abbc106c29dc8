/*
 * Builds the asset bundle of the IV and blood-draw trainers. Entries names, validates and
 * serialises the catalogues, collects a drawing function per picture name, then renders them in
 * parallel. The result is computed once and kept, and Build copies it into a new writer under the
 * version asked for.
 */
using System.Globalization;
using System.Text;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Procedures;

namespace Qo.Content.Iv;

// The bundle "iv_assets": the two IV catalogues under their asset names and every picture they name as
// "{name}.png".
internal static class IvAssetsBundle
{
    public const string NAME = IV_ContentsData.BUNDLE;
    public const string PNG = ".png";

    /// <summary>
    /// Lazy also keeps a failure: if Entries throws, later calls to Build get the same exception
    /// without a retry.
    /// </summary>
    private static readonly Lazy<List<(string name, BundleEntryKind kind, byte[] bytes)>> s_Entries = new(Entries);

    public static BundleWriter Build(int version = 1)
    {
        var w = new BundleWriter(NAME, version);
        foreach (var (name, kind, bytes) in s_Entries.Value) w.Add(name, kind, bytes);
        return w;
    }

    private static List<(string name, BundleEntryKind kind, byte[] bytes)> Entries()
    {
        var w = new List<(string, BundleEntryKind, byte[])>();
        foreach (var (name, data) in new[] { (IvCatalogues.TOOL_CATALOGUE, IvCatalogues.ToolCatalogue()), (IvCatalogues.FLUID_CATALOGUE, IvCatalogues.InfusionCatalogue()) })
        {
            // The name is set before validation and serialising, because the catalogue methods
            // leave it unset.
            data.name = name;
            var errors = IV_ContentsValidator.Validate(data);
            if (errors.Count > 0) throw new ContentException(string.Join("; ", errors));
            w.Add((name, BundleEntryKind.Json, Encoding.UTF8.GetBytes(QoJson.Serialize(data))));
        }
        // Ordinal sorting makes the entry order independent of culture and of the order of
        // registration. Keys carry no extension, and a repeated key would replace the earlier
        // picture.
        var pictures = new SortedDictionary<string, Func<byte[]>>(StringComparer.Ordinal);
        BloodDraw(w, pictures);
        foreach (var (tool, _) in IvCatalogues.Tools)
        {
            // The tray's catheter entry uses the 20G gauge picture, so no icon of its own is
            // stored.
            if (tool != "Catheter") pictures[IvCatalogues.ICON + tool] = () => IvIcons.Tool(tool).ToPng();
        }
        foreach (string gauge in IV_ContentsData.CATHETER_GAUGES) pictures[IvCatalogues.CATHETER + gauge] = () => IvIcons.Catheter(gauge).ToPng();
        for (int i = 0; i < IvCatalogues.Fluids.Count; i++)
        {
            // These locals are new in each pass, so every delayed drawing keeps its own; the loop
            // counter is shared and is therefore read only for the key.
            var (_, size, look) = IvCatalogues.Fluids[i];
            string label = size switch { IV_FluidSize.m_100ml => "100", IV_FluidSize.m_250ml => "250", _ => "1000" };
            pictures[IvCatalogues.FLUID + i.ToString(CultureInfo.InvariantCulture)] = () => IvIcons.Fluid(look, label).ToPng();
        }
        foreach (string p in IvCatalogues.PreparePictures) pictures[IvCatalogues.PREPARE + p] = () => IvIcons.Prepare(p).ToPng();
        // AsOrdered keeps the sorted order despite parallel drawing. An exception in a drawing
        // arrives wrapped in an AggregateException.
        w.AddRange(pictures.ToArray().AsParallel().AsOrdered().Select(p => (p.Key + PNG, BundleEntryKind.Png, p.Value())));
        return w;
    }

    // The blood-draw catalogues and their pictures share the bundle with the IV ones.
    private static void BloodDraw(List<(string name, BundleEntryKind kind, byte[] bytes)> w, SortedDictionary<string, Func<byte[]>> pictures)
    {
        foreach (var (name, kind, data) in new[]
        {
            (BD_ContentData_Tools.TOOLS, ItemType.Tools, BdCatalogues.ToolCatalogue()),
            (BD_ContentData_Tools.TUBES, ItemType.Tubes, BdCatalogues.TubeCatalogue()),
        })
        {
            data.name = name;
            var errors = BD_ContentsValidator.Validate(data, kind);
            if (errors.Count > 0) throw new ContentException(string.Join("; ", errors));
            w.Add((name, BundleEntryKind.Json, Encoding.UTF8.GetBytes(QoJson.Serialize(data))));
        }
        // Drawing is only registered here; it runs later with the IV pictures.
        foreach (var (tool, _) in BdCatalogues.Tools) pictures[BdCatalogues.ICON + tool] = () => BdIcons.Tool(tool).ToPng();
        foreach (var (_, tube, cap) in BdCatalogues.Tubes) pictures[BdCatalogues.TUBE + tube] = () => BdIcons.Tube(cap).ToPng();
    }
}
