namespace Qo.Engine.Scene3D;

/// <summary>The kinds of light a scene can hold.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis.</summary>
    Directional,
    /// <summary>Rays from the light's position in every direction.</summary>
    Point,
}

/// <summary>A light of a 3D scene: kind, colour, intensity and the shadow settings a scene sets on it.</summary>
/// <remarks>The desktop renderer keeps its own key light from the camera's side, so a light here is the scene's record of
/// how it is meant to be lit.</remarks>
public sealed class Light : Behaviour
{
    /// <summary>The kind of light.</summary>
    public LightType type { get; set; } = LightType.Directional;
    /// <summary>Light colour.</summary>
    public Color color { get; set; } = Color.white;
    /// <summary>Brightness; 1 is the renderer's usual lighting.</summary>
    public float intensity { get; set; } = 1f;
    /// <summary>Depth offset of shadow tests.</summary>
    public float shadowBias { get; set; } = 0.05f;
    /// <summary>Offset of shadow tests along the surface normal.</summary>
    public float shadowNormalBias { get; set; } = 0.4f;
    /// <summary>Near plane of the shadow view.</summary>
    public float shadowNearPlane { get; set; } = 0.2f;
}
