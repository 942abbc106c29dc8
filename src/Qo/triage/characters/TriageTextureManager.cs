using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.TriageSim.Characters;

/// <summary>The map model's look: body material by cloth part, size by age, weight blend, cloth style, wound decals and the fade-in.</summary>
public class TriageTextureManager : Behaviour
{
    public bool m_IsDetail;
    public string m_ModelName = "AdultMale";
    public int Age, Weight, Cloth, ClothType;
    public SkinnedMeshRenderer? bodyMesh;
    public Texture[] clothTextureBlend = [];

    private Routine? m_Fade;

    /// <summary>The map look: only age, weight, cloth part and cloth style are read here.</summary>
    public virtual void CharacterSet(int _age, int _weight, int _clothPart, int _cloth, int _hair, int _toneSkin, int _toneHair, string? _hairColor)
    {
        m_IsDetail = false;
        var rm = QoUtil.GetResourceManager();
        if (bodyMesh is null) return;
        var source = rm.GetSimpleClothMaterial(_clothPart, m_ModelName);
        var body = source?.Clone() ?? new Material();
        bodyMesh.material = body;
        float size = MapSize(_age) * (0.98f + QoUtil.RandomSource.NextSingle() * 0.04f);
        transform.localScale = new Vector3(size);
        body.SetFloat("_BlendStrength", MapWeightBlend(_weight));
        Cloth = _cloth;
        ClothType = _clothPart;
        body.SetFloat("_ClothTypeNum", Math.Clamp(_cloth, 0, 15));
        Age = _age;
        Weight = _weight;
        if (gameObject.GetComponent<IMouseOverMaterial>() is { } highlight) highlight.SetMouseOverMaterial(body);
    }

    /// <summary>The map model's uniform size for an age, before the random factor.</summary>
    public static float MapSize(int age) => age <= 44
        ? MathF.Min(1f, (age - 11) * 0.014f + 0.8f)
        : (54 - Math.Abs(45 - age)) * 0.00158f + 0.916f;

    /// <summary>The map body's weight blend: 0 at weight 50, 1 at 0 and 100.</summary>
    public static float MapWeightBlend(int weight) => Math.Abs(weight - 50) * 0.02f;

    /// <summary>One decal per injury of the record in slots 1..3; a fourth injury finds no slot.</summary>
    public void SetInjuryDecalSimple(Injury[]? injuries)
    {
        var rm = QoUtil.GetResourceManager();
        var list = injuries ?? [];
        for (int i = 0; i < list.Length; i++)
            InjurySetting(i + 1, rm.GetInjuryOffsetData(m_ModelName, list[i].part), rm.GetInjuryTileData(m_ModelName, list[i].part));
    }

    public void InjurySetting(int n, Vector2 offset, Vector2 tile)
    {
        if (bodyMesh is null) return;
        string slot = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var m = bodyMesh.material;
        m.SetFloat("_Damage0" + slot, 1);
        m.SetTextureOffset("_InjuryTex" + slot, offset);
        m.SetTextureScale("_InjuryTex" + slot, tile);
    }

    /// <summary>Shows the model and fades it in over 1.5 s, the outline coming on at 1.6 s; a second call restarts the fade.</summary>
    public void ShowFadeIn()
    {
        if (bodyMesh is null) return;
        var m = bodyMesh.material;
        m.SetFloat("_UseOutline", 0);
        m.SetFloat("_AlphaFade", 0);
        gameObject.SetActive(true);
        if (m_Fade is not null) StopCoroutine(m_Fade);
        m_Fade = StartCoroutine(FadeIn(m));
    }

    private IEnumerator FadeIn(Material m)
    {
        for (int k = 1; k <= 15; k++)
        {
            yield return new WaitForSeconds(0.1f);
            m.SetFloat("_AlphaFade", k / 15f);
        }
        yield return new WaitForSeconds(0.1f);
        m.SetFloat("_AlphaFade", 1);
        m.SetFloat("_UseOutline", 1);
        m_Fade = null;
    }
}

/// <summary>The map model's pointer highlight takes the body material it outlines.</summary>
public interface IMouseOverMaterial
{
    void SetMouseOverMaterial(Material material);
}
