namespace Qo.Engine.Scene3D;

/// <summary>The kinds of light a scene can hold.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis.</summary>
    Directional,
    /// <summary>Rays from the light's position in every direction.</summary>
    Point,
    /// <summary>A cone from the light's position along its forward axis.</summary>
    Spot,
}

/// <summary>A light of a 3D scene: kind, colour, intensity, reach and the shadow settings a scene sets on it; switched on and off through <see cref="Behaviour.enabled"/>.</summary>
/// <remarks>The desktop renderer keeps its own key light from the camera's side, so a light here is the scene's record of
/// how it is meant to be lit, which the application may show in its own way (a glowing lamp, a reaction of the lit object).</remarks>
public sealed class Light : Behaviour
{
    /// <summary>The kind of light.</summary>
    public LightType type { get; set; } = LightType.Directional;
    /// <summary>Light colour.</summary>
    public Color color { get; set; } = Color.white;
    /// <summary>Brightness; 1 is the renderer's usual lighting.</summary>
    public float intensity { get; set; } = 1f;
    /// <summary>How far a point or spot light reaches, in world units.</summary>
    public float range { get; set; } = 10f;
    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float spotAngle { get; set; } = 30f;
    /// <summary>Depth offset of shadow tests.</summary>
    public float shadowBias { get; set; } = 0.05f;
    /// <summary>Offset of shadow tests along the surface normal.</summary>
    public float shadowNormalBias { get; set; } = 0.4f;
    /// <summary>Near plane of the shadow view.</summary>
    public float shadowNearPlane { get; set; } = 0.2f;
}
