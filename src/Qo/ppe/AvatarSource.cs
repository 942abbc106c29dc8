using Qo.Engine.Bundles;

namespace Qo.PPE;

// Where the avatar's look-development scene finds the avatar when the downloaded "ppe" bundle does not hold it
// (the host registers the generated one).
public sealed class AvatarSource(Func<AssetBundle?> open)
{
    public AssetBundle? Open() => open();
}
