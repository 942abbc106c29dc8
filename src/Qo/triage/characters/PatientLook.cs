using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>The colour ramps and formulas shared by the patient appearance builders of the triage, neurological and procedure trainers.</summary>
public static class PatientLook
{
    public static Gradient SkinAsian() => new Gradient().SetKeys((0f, Color.white), (0.5f, new Color(0.89f, 0.79f, 0.66f)), (1f, new Color(0.71f, 0.58f, 0.54f)));
    public static Gradient HairMain() => new Gradient().SetKeys((0f, new Color(0.25f, 0.2f, 0.2f)), (0.3f, new Color(0.5f, 0.37f, 0.27f)), (0.6f, new Color(0.65f, 0.35f, 0.3f)), (1f, new Color(0.66f, 0.51f, 0.25f)));
    public static Gradient HairSpec1() => new Gradient().SetKeys((0f, new Color(0.52f, 0.49f, 0.48f)), (0.3f, new Color(0.84f, 0.53f, 0.35f)), (0.6f, new Color(1f, 0.38f, 0.36f)), (1f, new Color(0.75f, 0.38f, 0.15f)));
    public static Gradient HairSpec2() => new Gradient().SetKeys((0f, new Color(0.8f, 0.76f, 0.74f)), (0.3f, new Color(0.94f, 0.72f, 0.6f)), (0.6f, new Color(0.85f, 0.43f, 0.35f)), (1f, new Color(0.75f, 0.46f, 0.27f)));
    public static Gradient HairAgeMain() => new Gradient().SetKeys((0f, Color.black), (1f, new Color(0.85f, 0.85f, 0.85f)));
    public static Gradient HairAgeSpec() => new Gradient().SetKeys((0f, Color.black), (1f, Color.white));

    /// <summary>Skin: the ramp at the tone times 1.3 (unclamped), faded toward a grey by age x 0.006.</summary>
    public static Color SkinColor(Gradient skin, float tone, float age, float grey)
    {
        var c = skin.Evaluate(tone);
        c = new Color(c.r * 1.3f, c.g * 1.3f, c.b * 1.3f, c.a * 1.3f);
        // The multiplied colour may exceed 1 in a channel; the blend clamps only its fraction, so that stays.
        return Color.Lerp(c, new Color(grey, grey, grey, 1), age * 0.006f);
    }

    /// <summary>A hair colour: the tone's colour faded toward the age ramp at t = age x 0.008, by t.</summary>
    public static Color HairColor(Gradient hair, Gradient ageRamp, float tone, float age)
    {
        float t = age * 0.008f;
        return Color.Lerp(hair.Evaluate(tone), ageRamp.Evaluate(t), t);
    }

    /// <summary>The target takes the first skinned mesh of the template and its bones, each re-found by name under the model.</summary>
    /// <remarks>Bones are matched in hierarchy order, the model itself first, inactive parts included; a name the model lacks leaves that bone empty.</remarks>
    public static void UpdateMeshRenderer(Transform model, SkinnedMeshRenderer? target, Component? template)
    {
        if (target is null || template is null) return;
        var source = template.GetComponent<SkinnedMeshRenderer>() ?? template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (source is null) return;
        target.sharedMesh = source.sharedMesh;
        var all = new List<Transform>();
        Collect(model, all);
        target.bones = [.. source.bones.Select(b => b is null ? null : all.Find(t => t.name == b.name))];
    }

    /// <summary>Same as the component form, for a template object.</summary>
    public static void UpdateMeshRenderer(Transform model, SkinnedMeshRenderer? target, GameObject? template) =>
        UpdateMeshRenderer(model, target, template?.transform);

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }
}
