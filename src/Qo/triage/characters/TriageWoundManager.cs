/*
 * Draws a patient's wounds by writing numbered shader properties on the cloth, face, body and
 * cut-body materials. Init has to run first: it fetches those materials, zeroes the three slots,
 * puts the clothes back on and looks up the asset list. SetInjuryDecal then walks the injury
 * record, gives the entry at index i the slot i + 1, and sends it down the burn, cut or picture
 * path. DamageTypeSetting marks the slot's kind, and a final step shows the cut-body mesh only if
 * some cut found a place.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.TriageSim.Characters;

/// <summary>Draws a close-up patient's injuries and treatments (bandage, gauze, tourniquet, cut clothes, carotid mark) through shader properties.</summary>
public sealed partial class TriageWoundManager : Behaviour
{
    public enum DamageType { Injury = 0, Cut = 1, Burn = 2 }
    public enum Cut { armR = 0, foreArmR = 1, armL = 2, foreArmL = 3, thighR = 4, calfR = 5, thighL = 6, calfL = 7 }
    public enum Burn { headF = 0, chestF = 1, chestB = 2, ArmLF = 3, ArmRF = 4, ArmLB = 5, ArmRB = 6, LegLF = 7, LegRF = 8, LegLB = 9, LegRB = 10, WholeBody = 11 }
    public enum ClothCut { clothBottom = 0, clothTop = 1 }
    public enum Tourniquet { armR = 0, foreArmR = 1, thighTopR = 2, thighBottomR = 3, calfR = 4, armL = 5, foreArmL = 6, thighTopL = 7, thighBottomL = 8, calfL = 9 }
    public enum BandagePart
    {
        armR = 0, elbowR = 1, foreArmR = 2, thighR = 3, kneeR = 4, calfR = 5, shoulderR = 6,
        armL = 7, elbowL = 8, foreArmL = 9, thighL = 10, kneeL = 11, calfL = 12, shoulderL = 13,
        headSmall = 14, headLarge = 15, chest = 16, waist = 17,
    }

    /// <summary>
    /// Slots are numbered from 1 to 3, because the number is part of the shader property name; Init
    /// relies on this bound to clear them.
    /// </summary>
    public const int SLOT_COUNT = 3;

    /// <summary>The bandage table: x goes to "_BandageAlpha"[n], y to "_BandagePos"[n].</summary>
    public static IReadOnlyDictionary<BandagePart, Vector2> BandageTable { get; } = new Dictionary<BandagePart, Vector2>
    {
        [BandagePart.armR] = new(0, 0), [BandagePart.elbowR] = new(1, 1), [BandagePart.foreArmR] = new(2, 0),
        [BandagePart.armL] = new(3, 0), [BandagePart.elbowL] = new(4, 1), [BandagePart.foreArmL] = new(5, 0),
        [BandagePart.thighR] = new(6, 0), [BandagePart.kneeR] = new(7, 1), [BandagePart.calfR] = new(8, 0),
        [BandagePart.thighL] = new(9, 0), [BandagePart.kneeL] = new(10, 1), [BandagePart.calfL] = new(11, 0),
        [BandagePart.chest] = new(12, 1), [BandagePart.waist] = new(13, 0), [BandagePart.headSmall] = new(14, 0),
        [BandagePart.headLarge] = new(15, 1), [BandagePart.shoulderL] = new(16, 2), [BandagePart.shoulderR] = new(17, 3),
    };

    /// <summary>
    /// A copy for this instance, so changing an entry here leaves the shared BandageTable as it is.
    /// </summary>
    public Dictionary<BandagePart, Vector2> bandageDic = new(BandageTable);

    public SkinnedMeshRenderer? clothMesh, bodyMesh, bodyCutMesh, hairMesh, faceMesh;
    public Material? materialCloth, materialFace, materialBody, materialBodyCut;
    public bool clothTopCutted, clothBottomCutted;
    public Injury[]? m_Injury;
    public string m_ObjName = "AdultMale";
    public bool Carotid;
    public TriageAssetsList? m_AssetList;

    /// <summary>
    /// Builds a property name from stem and slot, so "_Damage0" with 2 gives "_Damage02". The
    /// invariant culture keeps the name the same under any system language.
    /// </summary>
    private static string Slot(string stem, int n) => stem + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The materials without the cloth. OfType drops null entries, so a model that lacks a face or
    /// cut-body mesh needs no checks in the loops.
    /// </summary>
    private IEnumerable<Material> Skin() => new[] { materialFace, materialBody, materialBodyCut }.OfType<Material>();

    private IEnumerable<Material> All() => new[] { materialCloth, materialFace, materialBody, materialBodyCut }.OfType<Material>();

    private static void Show(SkinnedMeshRenderer? part, bool show) => part?.gameObject.SetActive(show);

    /// <summary>Takes the material instances and resets every slot and the clothes; call after the appearance has set the materials.</summary>
    public void Init()
    {
        // A missing mesh leaves its material null, and the later writes then skip it.
        materialCloth = clothMesh?.material;
        materialFace = faceMesh?.material;
        materialBody = bodyMesh?.material;
        materialBodyCut = bodyCutMesh?.material;
        for (int n = 1; n <= SLOT_COUNT; n++)
        {
            foreach (var m in All())
            {
                m.SetFloat(Slot("_DamageCut", n), 0);
                m.SetFloat(Slot("_DamageCutBandage", n), 0);
                m.SetFloat(Slot("_Damage0", n), 0);
            }
            foreach (var m in Skin())
            {
                m.SetFloat(Slot("_DamageBandage0", n), 0);
                m.SetFloat(Slot("_Tourniquet", n), 0);
            }
        }
        materialBody?.SetFloat("_Dressed", 1);
        materialBody?.SetFloat("_NumBodyHide", 12);
        materialCloth?.SetFloat("_Dressed", 0);
        // The body takes over the cloth's wound texture; without a cloth material it keeps the one
        // it has.
        if (materialCloth is not null) materialBody?.SetTexture("_CutWoundTex", materialCloth.GetTexture("_CutWoundTex"));
        // Body and cut body get opposite values, one marked outer and the other inner.
        materialBody?.SetFloat("_Outer", 1);
        materialBody?.SetFloat("_Inner", 0);
        materialBodyCut?.SetFloat("_Outer", 0);
        materialBodyCut?.SetFloat("_Inner", 1);
        clothTopCutted = clothBottomCutted = false;
        Show(clothMesh, true);
        Show(bodyCutMesh, false);
        // The list is looked up by m_ObjName, so the name must be set before Init is called.
        m_AssetList = QoUtil.GetResourceManager().GetTriageAssetsList(m_ObjName);
        Carotid = false;
    }

    /// <summary>
    /// Writes all three flags each time, so a slot that changes kind does not keep its old one. Cut
    /// on slot 2 sets "_Damage02IsCut" to 1 and the Injury and Burn flags to 0.
    /// </summary>
    public void DamageTypeSetting(DamageType type, int n)
    {
        foreach (var m in All())
        {
            m.SetFloat(Slot("_Damage0", n) + "IsInjury", type == DamageType.Injury ? 1 : 0);
            m.SetFloat(Slot("_Damage0", n) + "IsCut", type == DamageType.Cut ? 1 : 0);
            m.SetFloat(Slot("_Damage0", n) + "IsBurn", type == DamageType.Burn ? 1 : 0);
        }
    }

    /// <summary>Draws every injury of the record, one decal slot each; injuries beyond the third have no slot.</summary>
    public void SetInjuryDecal(Injury[]? injuries)
    {
        m_Injury = injuries;
        bool anyCut = false;
        // A null record counts as an empty one: no slot is written and the cut-body mesh is
        // hidden. Slots drawn earlier are not cleared here; Init does that.
        var list = injuries ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            int n = i + 1;
            if (entry.injury == 7)
            {
                DamageTypeSetting(DamageType.Burn, n);
                int region = (int)MathF.Floor(entry.part);
                // Only a burn of degree 3 or more outside these regions takes the burn path, where
                // degree 6 is passed on as 3. Part 4.3 is region 4 and qualifies; part 6.1 is
                // region 6 and falls through to the picture path, where the Burn flag is replaced
                // by Injury.
                if (region is not (2 or 3 or 6 or 7 or 11 or 12 or 17 or 18) && entry.degree >= 3)
                {
                    BurnSetting(n, QoResourceManager.GetBurnInjuryIdx(entry.part), entry.degree / 2);
                    continue;
                }
            }
            else if (entry.injury == 18)
            {
                // A cut on a part that CutPlace cannot map writes nothing to its slot and does not
                // count towards anyCut.
                if (CutPlace(entry.part) is { } place)
                {
                    DamageTypeSetting(DamageType.Cut, n);
                    CutSetting(n, place, false);
                    anyCut = true;
                }
                // Cuts end here whether placed or not, so they never reach the picture path below.
                continue;
            }
            DamageTypeSetting(DamageType.Injury, n);
            int picture = QoResourceManager.GetInjuryTextureIdx(entry);
            // A negative index means there is no picture; the slot keeps its Injury flags but gets
            // no decal.
            if (picture < 0) continue;
            var rm = QoUtil.GetResourceManager();
            InjurySetting(n, rm.GetInjuryOffsetData(m_ObjName, entry.part), rm.GetInjuryTileData(m_ObjName, entry.part), picture);
        }
        Show(bodyCutMesh, anyCut);
    }
}
