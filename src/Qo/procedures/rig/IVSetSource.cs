using Qo.Engine.Bundles;

namespace Qo.Procedures.Rig;

// Where the procedure set's look-development scene finds its bundles when none has been downloaded: the rooms and rig
// ("iv_injection") and the figures ("triage"); the host registers generated ones.
public sealed class IVSetSource(Func<AssetBundle?> set, Func<AssetBundle?> figures)
{
    public AssetBundle? OpenSet() => set();

    public AssetBundle? OpenFigures() => figures();
}
