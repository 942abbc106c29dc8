using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Procedures;

/// <summary>The blood tube the filling step shows and fills, with its syringe and blood stream; its copies are the
/// mixing tubes. The liquid wobbles after the tube moves and settles again.</summary>
public sealed partial class BloodCultureTubes : Behaviour
{
    public const string FILL = "_FillAmount";
    public const string WOBBLE_X = "_WobbleX";
    public const string WOBBLE_Z = "_WobbleZ";
    public const string TRANSPARENT = "_Transparent";
    public const string BASE_HEX = "C3BBBD";
    public const float INSTANCE_TRANSPARENT = 0.4518f;
    public const float SST_GEL = 0.474f;

    public Material? matBlood;
    public float fillAmount;
    public GameObject? smallBlood, smallTube, largeBlood, largeTube;
    public GameObject? barcode;
    public GameObject? m_Syringe;
    public Transform? m_SyringeInjection;
    public SkinnedMeshRenderer? m_SyringeBlood;
    public BloodStream? m_BloodParticle;
    public bool IsSmall;
    public Material? matTube;
    public Material? m_SmallMatCap, m_LargeMatCap;
    public Color TubeColor_Sodiumcitrate_Blue = new(0.15f, 0.88f, 1f);
    public Color TubeColor_Plaintube_Red = new(0.86f, 0.13f, 0.04f);
    public Color TubeColor_SST_Yellow = new(1f, 0.9f, 0.48f);
    public Color TubeColor_Heparintube_Green = new(0.6f, 0.94f, 0.65f);
    public Color TubeColor_EDTA_Lavender = new(0.68f, 0.42f, 1f);
    public Color TubeColor_NaFtube_Grey = new(0.86f, 0.86f, 0.86f);
    public float MaxWobble = 0.05f;
    public float WobbleSpeed = 1.2f;
    public float Recovery = 1f;
    public Vector3 lastPos, velocity, lastRot, angularVelocity;
    public float wobbleAmountX, wobbleAmountZ, wobbleAmountToAddX, wobbleAmountToAddZ, pulse, time = 0.5f;
    public SkinnedMeshRenderer? m_LargeBlood;
    public MeshRenderer? m_tube;
    public MeshRenderer? m_SmallBlood;
    public Color m_ColorBase;

    // The cap renderers of both models: a mesh draws with one material, so each cap is its own part of the glass.
    public MeshRenderer? m_SmallCap, m_LargeCap;
    // Where the syringe's needle stands over each model (through its stopper).
    public Vector3 m_SyringeOverSmall, m_SyringeOverLarge;

    /// <summary>The cap colour of a tube type, or null for a type that leaves the colour.</summary>
    public Color? CapColour(TubeType type) => type switch
    {
        TubeType.Citrate => TubeColor_Sodiumcitrate_Blue,
        TubeType.Plain => TubeColor_Plaintube_Red,
        TubeType.SST => TubeColor_SST_Yellow,
        TubeType.Heparin => TubeColor_Heparintube_Green,
        TubeType.EDTA => TubeColor_EDTA_Lavender,
        TubeType.Fluorid => TubeColor_NaFtube_Grey,
        _ => null,
    };

    private SkinnedMeshRenderer? LargeLiquid => m_LargeBlood ?? largeBlood?.GetComponent<SkinnedMeshRenderer>();

    private static Material? Second(Renderer? r) => r is not null && r.sharedMaterials is { Length: > 1 } m ? m[1] : null;

    public void SetActiveTube(bool isLarge)
    {
        var liquid = LargeLiquid;
        liquid?.SetBlendShapeWeight(0, 0);
        Second(liquid)?.SetFloat(TRANSPARENT, 0);
        largeBlood?.SetActive(isLarge);
        largeTube?.SetActive(isLarge);
        smallBlood?.SetActive(!isLarge);
        smallTube?.SetActive(!isLarge);
        IsSmall = !isLarge;
        PlaceSyringe(isLarge);
    }

    private void PlaceSyringe(bool isLarge)
    {
        var at = isLarge ? m_SyringeOverLarge : m_SyringeOverSmall;
        if (m_Syringe != null) m_Syringe.transform.localPosition = at;
        if (m_BloodParticle != null) m_BloodParticle.transform.localPosition = at;
    }

    // The gel tube: the liquid starts above the gel, which shows under it.
    public void SetActiveSSTTube()
    {
        var liquid = LargeLiquid;
        liquid?.SetBlendShapeWeight(0, 100);
        Second(liquid)?.SetFloat(TRANSPARENT, SST_GEL);
        largeBlood?.SetActive(true);
        largeTube?.SetActive(true);
        smallBlood?.SetActive(false);
        smallTube?.SetActive(false);
        IsSmall = false;
        PlaceSyringe(true);
    }

    /// <summary>Makes this copy a mixing tube of a type: label on, the model shown, its glass tinted from the base colour.</summary>
    public void SetInstanceTube(bool isLarge, TubeType type)
    {
        barcode?.SetActive(true);
        m_ColorBase = QoUtil.HexToColor(BASE_HEX);
        largeBlood?.SetActive(isLarge);
        largeTube?.SetActive(isLarge);
        smallBlood?.SetActive(!isLarge);
        smallTube?.SetActive(!isLarge);
        Renderer? liquid;
        if (isLarge)
        {
            m_LargeBlood = largeBlood?.GetComponent<SkinnedMeshRenderer>();
            liquid = m_LargeBlood;
        }
        else
        {
            m_SmallBlood = smallBlood?.GetComponent<MeshRenderer>();
            liquid = m_SmallBlood;
        }
        m_tube = (isLarge ? largeTube : smallTube)?.GetComponent<MeshRenderer>();
        if (liquid != null)
        {
            // Each copy wobbles by itself, so each has its own liquid material.
            var own = liquid.material;
            own.SetFloat(TRANSPARENT, INSTANCE_TRANSPARENT);
            matBlood = own;
        }
        if (m_tube != null) _ = m_tube.material;
        var cap = isLarge ? m_LargeCap : m_SmallCap;
        if (cap != null && CapColour(type) is { } colour) cap.material.Color = colour;
        if (type == TubeType.SST) LargeLiquid?.SetBlendShapeWeight(0, 100);
    }

    /// <summary>The glass's tint for a mixing gauge in percent: the base colour at 0, pure red from 100 on.</summary>
    public void SetTubeColorToRed(float percent)
    {
        if (m_tube?.sharedMaterial is not { } glass) return;
        var tint = Tint(m_ColorBase, percent);
        glass.Color = tint with { a = glass.Color.a };
    }

    public static Color Tint(Color from, float percent) => Color.Lerp(from, Color.red, Math.Clamp(percent / 100f, 0f, 1f));

    protected override void FixedUpdate() => Wobble(Time.fixedDeltaTime);

    /// <summary>One physics step of the liquid's wobble.</summary>
    public void Wobble(float dt)
    {
        if (dt <= 0) return;
        time += dt;
        wobbleAmountToAddX = Towards0(wobbleAmountToAddX, dt * Recovery);
        wobbleAmountToAddZ = Towards0(wobbleAmountToAddZ, dt * Recovery);
        pulse = 2 * MathF.PI * WobbleSpeed;
        float wave = MathF.Sin(pulse * time);
        wobbleAmountX = wobbleAmountToAddX * wave;
        wobbleAmountZ = wobbleAmountToAddZ * wave;
        matBlood?.SetFloat(WOBBLE_X, wobbleAmountX);
        matBlood?.SetFloat(WOBBLE_Z, wobbleAmountZ);
        var position = transform.position;
        var rotation = transform.eulerAngles;
        velocity = (lastPos - position) / dt;
        angularVelocity = rotation - lastRot;
        wobbleAmountToAddX += Math.Clamp((velocity.X + angularVelocity.Z * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);
        wobbleAmountToAddZ += Math.Clamp((velocity.Z + angularVelocity.X * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);
        lastPos = position;
        lastRot = rotation;
    }

    // Moves towards 0 by the given fraction of the way.
    private static float Towards0(float value, float fraction) => value + (0 - value) * Math.Clamp(fraction, 0f, 1f);
}
