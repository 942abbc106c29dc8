using Qo.Engine;

namespace Qo.TriageSim.Play;

/// <summary>The display quality a triage scene asks for.</summary>
public sealed record QualityProfile(
    bool ShadowsOnAllLights,
    string ShadowResolution,
    string ShadowProjection,
    float ShadowDistance,
    int AntiAliasing,
    int TextureMipLimit,
    int BoneWeights);

/// <summary>Applies the triage display quality when the scene that carries it is set up.</summary>
public sealed class QualitySettingManager : Behaviour
{
    public static readonly QualityProfile TRIAGE = new(true, "Medium", "CloseFit", 75f, 0, 0, 4);

    /// <summary>The quality in force; the renderer reads it.</summary>
    public static QualityProfile? Current { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => Apply();

    public static void Apply() => Current = TRIAGE;
}
