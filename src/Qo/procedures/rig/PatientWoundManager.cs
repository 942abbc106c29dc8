using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;

namespace Qo.Procedures.Rig;

/// <summary>Shows up to three dressings on a fractured patient model through the skin material's bandage slots.</summary>
/// <remarks>A slot without a code shows no dressing; slots are drawn in order every frame and each sets the hair's
/// visibility, so the last slot showing a head dressing or not decides it.</remarks>
public sealed class PatientWoundManager : Behaviour
{
    public const int SLOT_COUNT = 3;

    public GameObject? cha;
    public Material? MatPatientSkinBandage;
    public Dictionary<BandagePart, Vector2> bandageDic = TriageWoundManager.BandageTable.ToDictionary(kv => (BandagePart)(int)kv.Key, kv => kv.Value);
    public SkinnedMeshRenderer? hairMesh;
    public Material? materialFace, materialBody;
    public BandagePart? numBandage1, numBandage2, numBandage3;

    private bool m_Activated;

    private static string Slot(string stem, int n) => stem + n.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (m_Activated) return;
        m_Activated = true;
        if (cha == null || MatPatientSkinBandage is null) return;
        foreach (var child in cha.transform.Children)
            if (child.name is "Body" or "Face" && child.GetComponent<SkinnedMeshRenderer>() is { } smr) smr.sharedMaterial = MatPatientSkinBandage;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        ShowSlot(1, numBandage1);
        ShowSlot(2, numBandage2);
        ShowSlot(3, numBandage3);
    }

    /// <summary>Shows the code of a slot (1 to 3), or no dressing there for none.</summary>
    public void ShowSlot(int n, BandagePart? part)
    {
        if (part is not { } p || !bandageDic.TryGetValue(p, out var pair))
        {
            foreach (var m in Materials()) m.SetFloat(Slot("_DamageBandage0", n), 0);
            return;
        }
        hairMesh?.gameObject.SetActive(p is not (BandagePart.headSmall or BandagePart.headLarge));
        foreach (var m in Materials())
        {
            m.SetFloat(Slot("_Damage0", n), 0);
            m.SetFloat(Slot("_DamageBandage0", n), 1);
            m.SetFloat(Slot("_BandageAlpha", n), pair.X);
            m.SetFloat(Slot("_BandagePos", n), pair.Y);
        }
    }

    /// <summary>Shows slot 2 or 1 again from its stored code for <paramref name="num"/> 2 or 1, any other number slot 3.</summary>
    public void Bandage(int num, int bandagepart)
    {
        _ = bandagepart;
        switch (num)
        {
            case 2: ShowSlot(2, numBandage2); break;
            case 1: ShowSlot(1, numBandage1); break;
            default: ShowSlot(3, numBandage3); break;
        }
    }

    private IEnumerable<Material> Materials()
    {
        if (materialFace is not null) yield return materialFace;
        if (materialBody is not null && !ReferenceEquals(materialBody, materialFace)) yield return materialBody;
    }
}
