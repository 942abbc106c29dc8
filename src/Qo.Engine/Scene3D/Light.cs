namespace Qo.Engine.Scene3D;

/// <summary>The shape of the light a <see cref="Light"/> casts.</summary>
public enum LightType
{
    /// <summary>A cone from the light's position along its forward direction.</summary>
    Spot,
    /// <summary>Parallel light along the forward direction.</summary>
    Directional,
    /// <summary>Light in every direction from the position.</summary>
    Point,
}

/// <summary>A light source placed by its transform; switched on and off through <see cref="Behaviour.enabled"/>.</summary>
/// <remarks>The renderers light every view with a key light of their own; a light component is the scene's record of a
/// source that the application shows in its own way (a glowing lamp, a reaction of the lit object).</remarks>
public sealed class Light : Behaviour
{
    /// <summary>The shape of the light.</summary>
    public LightType type { get; set; } = LightType.Spot;

    /// <summary>The light's colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Brightness multiplier.</summary>
    public float intensity { get; set; } = 1;

    /// <summary>How far the light reaches, in world units.</summary>
    public float range { get; set; } = 10;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float spotAngle { get; set; } = 30;
}
