using Qo.Engine.Bundles;

namespace Qo.Procedures.Rig;

// Where the procedure scenes find their bundles when none has been downloaded: the rooms and rig
// ("iv_injection"), the figures ("triage") and the catalogues; the host registers generated ones.
public sealed class IVSetSource(Func<AssetBundle?> set, Func<AssetBundle?> figures, Func<AssetBundle?>? assets = null)
{
    /// <summary>The catalogues ("iv_assets") for scenes opened without a download, such as look development.</summary>
    public AssetBundle? OpenAssets() => assets?.Invoke();

    public AssetBundle? OpenSet() => set();

    public AssetBundle? OpenFigures() => figures();

    /// <summary>The downloaded procedure set, else the registered one.</summary>
    public static AssetBundle? Set(IVSetSource? source) => Downloaded(IVSetNames.BUNDLE, QoBundleEntries.Template(IVSetNames.RIG)) ?? source?.OpenSet();

    /// <summary>The downloaded figures, else the registered ones.</summary>
    public static AssetBundle? Figures(IVSetSource? source) => Downloaded("triage", QoBundleEntries.Template(IVPatientModels.MALE)) ?? source?.OpenFigures();

    private static AssetBundle? Downloaded(string name, string entry)
    {
        var bundle = QoResourceBundle.Get(name);
        return bundle is not null && bundle.Contains(entry) ? bundle : null;
    }
}
