using Qo.TriageSim.Characters;

namespace Qo.Content;

/// <summary>Puts the generated content behind the application's asset interfaces for every app configured afterwards.</summary>
public static class ContentServices
{
    private static int s_Installed;

    /// <summary>Adds the registration once per process; each configured app gets its own generated source.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_Installed, 1) != 0) return;
        QoComposition.AddRegistration(app => app.SetService<ITriageAssetSource>(new GeneratedTriageAssets()));
    }
}
