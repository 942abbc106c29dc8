using Qo.Engine.Bundles;
using Qo.TriageSim.Characters;

namespace Qo.Content;

/// <summary>Puts the generated content behind the application's asset interfaces for every app configured afterwards.</summary>
public static class ContentServices
{
    private static int s_Installed;

    // The avatar alone, as the "ppe" bundle carries it, for scenes opened before any bundle is downloaded.
    private static readonly Lazy<byte[]> s_Avatar = new(() =>
    {
        var w = new BundleWriter(Qo.PPE.PPE_ContentsData.BUNDLE, 1);
        foreach (var (name, kind, bytes) in Ppe.PpeAvatar.Entries()) w.Add(name, kind, bytes);
        return w.ToArray();
    });

    private static readonly Lazy<byte[]> s_Triage = new(() => TriageBundle.Build().ToArray());

    private static readonly Lazy<byte[]> s_Maps = new(() => Maps.MapsBundle.Build().ToArray());

    private static readonly Lazy<byte[]> s_IvSet = new(() => Iv.IvSetBundle.Build().ToArray());

    private static readonly Lazy<byte[]> s_IvAssets = new(() => Iv.IvAssetsBundle.Build().ToArray());

    /// <summary>Adds the registration once per process; each configured app gets its own generated source.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_Installed, 1) != 0) return;
        QoComposition.AddRegistration(app =>
        {
            app.SetService<ITriageAssetSource>(new GeneratedTriageAssets());
            app.SetService(new Qo.TriageSim.Play.MapBundleSource(() => AssetBundle.LoadFromMemory(s_Maps.Value, "generated maps")));
            app.SetService(new Qo.PPE.AvatarSource(() => AssetBundle.LoadFromMemory(s_Avatar.Value, "generated avatar")));
            app.SetService(new Qo.Neuro.MotorFigureSource(() => AssetBundle.LoadFromMemory(s_Triage.Value, "generated triage")));
            app.SetService(new Qo.Procedures.Rig.IVSetSource(
                () => AssetBundle.LoadFromMemory(s_IvSet.Value, "generated procedure set"),
                () => AssetBundle.LoadFromMemory(s_Triage.Value, "generated figures"),
                () => AssetBundle.LoadFromMemory(s_IvAssets.Value, "generated catalogues")));
        });
    }
}
