/*
 * Draws wounds, bandages, gauze and tourniquets on the close-up patient by setting numbered shader
 * slots on the face, body, cut-body and cloth materials. An injury at index i uses slot i + 1, and
 * its part code is looked up in fixed tables to find where a cut, bandage or tourniquet goes.
 * Wounds are set first; the treatments then change the flags and numbers of the same slot. Cutting
 * the clothes is a separate two-step state held in two flags, which placing a tourniquet also
 * advances.
 */
using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.TriageSim.Characters;

public sealed partial class TriageWoundManager
{
    /// <summary>
    /// Turns rows of one value and many part codes into a flat lookup. Keys are floats matched
    /// exactly, so a code must be the same float as the literal; a code listed twice would keep the
    /// later row's value without an error.
    /// </summary>
    private static Dictionary<float, T> Table<T>(params (T value, float[] parts)[] rows)
    {
        var map = new Dictionary<float, T>();
        foreach (var (value, parts) in rows)
            foreach (var p in parts) map[p] = value;
        return map;
    }

    /// <summary>
    /// The tables group the same code differently: 9.1 is foreArmL for a cut, elbowL for a bandage
    /// and armL for a tourniquet. A change to one does not carry over to the others.
    /// </summary>
    private static readonly Dictionary<float, Cut> s_CutPlaces = Table(
        (Cut.armL, [7.1f, 8.1f, 8.2f]),
        (Cut.armR, [7.2f, 8.3f, 8.4f]),
        (Cut.foreArmL, [9.1f, 10.1f, 10.2f, 11.1f, 12.1f, 12.3f, 12.5f]),
        (Cut.foreArmR, [9.2f, 10.3f, 10.4f, 11.2f, 12.2f, 12.4f, 12.6f]),
        (Cut.thighL, [14.1f, 14.2f]),
        (Cut.thighR, [14.3f, 14.4f]),
        (Cut.calfL, [15.1f, 15.2f, 16.1f, 16.2f, 17.1f, 18.1f]),
        (Cut.calfR, [15.3f, 15.4f, 16.3f, 16.4f, 17.2f, 18.2f]));

    private static readonly Dictionary<float, BandagePart> s_BandageParts = Table(
        (BandagePart.armL, [8.1f, 8.2f]),
        (BandagePart.armR, [8.3f, 8.4f]),
        (BandagePart.elbowL, [9.1f]),
        (BandagePart.elbowR, [9.2f]),
        (BandagePart.foreArmL, [10.1f, 10.2f, 11.1f, 12.1f, 12.3f, 12.5f]),
        (BandagePart.foreArmR, [10.3f, 10.4f, 11.2f, 12.2f, 12.4f, 12.6f]),
        (BandagePart.thighL, [14.1f, 14.2f]),
        (BandagePart.thighR, [14.3f, 14.4f]),
        (BandagePart.kneeL, [15.1f, 15.2f]),
        (BandagePart.kneeR, [15.3f, 15.4f]),
        (BandagePart.calfL, [16.1f, 16.2f, 17.1f, 18.1f]),
        (BandagePart.calfR, [16.3f, 16.4f, 17.2f, 18.2f]),
        (BandagePart.shoulderL, [7.1f]),
        (BandagePart.shoulderR, [7.2f]),
        (BandagePart.headSmall, [1.3f, 1.4f, 1.5f]),
        (BandagePart.headLarge, [1.6f, 1.7f, 1.8f, 1.9f]),
        (BandagePart.chest, [4.1f, 4.2f, 4.3f, 4.4f, 4.5f]),
        (BandagePart.waist, [5.1f, 5.2f, 5.3f, 5.4f, 5.5f, 5.6f, 5.7f]));

    /// <summary>
    /// The second value names the half of the clothes to open so that the tourniquet's place is
    /// uncovered.
    /// </summary>
    private static readonly Dictionary<float, (Tourniquet place, ClothCut half)> s_Tourniquets = Table(
        ((Tourniquet.armL, ClothCut.clothTop), [8.1f, 8.2f, 9.1f, 10.1f, 10.2f]),
        ((Tourniquet.armR, ClothCut.clothTop), [8.3f, 8.4f, 9.2f, 10.3f, 10.4f]),
        ((Tourniquet.foreArmL, ClothCut.clothTop), [11.1f, 12.1f, 12.3f, 12.5f]),
        ((Tourniquet.foreArmR, ClothCut.clothTop), [11.2f, 12.2f, 12.4f, 12.6f]),
        ((Tourniquet.thighTopL, ClothCut.clothBottom), [14.1f, 14.2f]),
        ((Tourniquet.thighTopR, ClothCut.clothBottom), [14.3f, 14.4f]),
        ((Tourniquet.thighBottomL, ClothCut.clothBottom), [15.1f, 15.2f, 16.1f, 16.2f]),
        ((Tourniquet.thighBottomR, ClothCut.clothBottom), [15.3f, 15.4f, 16.3f, 16.4f]),
        ((Tourniquet.calfL, ClothCut.clothBottom), [17.1f, 18.1f, 18.3f]),
        ((Tourniquet.calfR, ClothCut.clothBottom), [17.2f, 18.2f, 18.4f]));

    /// <summary>
    /// Gives null for a part with no row, such as 4.1, so the caller can tell that no cut place
    /// exists.
    /// </summary>
    private static Cut? CutPlace(float part) => s_CutPlaces.TryGetValue(part, out var c) ? c : null;

    public void InjurySetting(int n, Vector2 offset, Vector2 tile, int picture)
    {
        var atlas = m_AssetList?.injuryTexture;
        foreach (var m in Skin())
        {
            m.SetTexture(Slot("_InjuryTex", n), atlas);
            InjuryShaderSetting(m, n, offset, tile, picture);
        }
        // The cloth repeats the skin's settings by hand because its picture number differs:
        // ClothInjurySetting translates it instead of writing it straight through.
        if (materialCloth is not { } cloth) return;
        cloth.SetTexture(Slot("_InjuryTex", n), atlas);
        cloth.SetFloat(Slot("_Damage0", n), 1);
        cloth.SetFloat(Slot("_DamageBandage0", n), 0);
        cloth.SetTextureOffset(Slot("_InjuryTex", n), offset);
        cloth.SetTextureScale(Slot("_InjuryTex", n), tile);
        ClothInjurySetting(n, picture);
    }

    /// <summary>
    /// Clears the slot's bandage flag as it turns the wound on, so a slot that Bandage had covered
    /// shows the wound again.
    /// </summary>
    public static void InjuryShaderSetting(Material m, int n, Vector2 offset, Vector2 tile, int picture)
    {
        m.SetFloat(Slot("_Damage0", n), 1);
        m.SetFloat(Slot("_DamageBandage0", n), 0);
        m.SetTextureOffset(Slot("_InjuryTex", n), offset);
        m.SetTextureScale(Slot("_InjuryTex", n), tile);
        m.SetFloat(Slot("_InjuryNumber", n), picture);
    }

    public void ClothInjurySetting(int n, int picture)
    {
        // Several skin pictures share one cloth picture: 1, 3 and 7 become 15, and 30 becomes 20.
        // A picture with no case, such as 18, gives null and leaves the cloth's number as it was.
        int? number = picture switch
        {
            1 or 3 or 7 => 15,
            2 or 4 or 8 => 16,
            9 or 11 => 17,
            10 or 12 or 13 or 14 => 18,
            >= 22 and <= 25 => 19,
            26 or (>= 28 and <= 33) => 20,
            5 or 6 or 27 or 34 or 35 => 21,
            _ => null,
        };
        if (number is { } v) materialCloth?.SetFloat(Slot("_InjuryNumber", n), v);
    }

    public void CutSetting(int n, Cut place, bool bandage)
    {
        // A cut is drawn on body and cloth only, so the slot is switched off on the face.
        materialFace?.SetFloat(Slot("_Damage0", n), 0);
        materialBody?.SetTexture(Slot("_InjuryTex", n), m_AssetList?.CutTexture);
        materialBodyCut?.SetTexture(Slot("_InjuryTex", n), m_AssetList?.CutTexture);
        materialCloth?.SetTexture(Slot("_InjuryTex", n), m_AssetList?.CutClothTexture);
        foreach (var m in new[] { materialCloth, materialBody, materialBodyCut }.OfType<Material>())
        {
            m.SetFloat(Slot("_Damage0", n), 1);
            // The enum's numeric value goes to the shader as it is, so renumbering Cut would move
            // the wounds: thighR is sent as 4.
            m.SetFloat(Slot("_InjuryNumber", n), (int)place);
        }
        // The two body meshes get opposite flags, the body _Outer and the cut body _Inner.
        materialBody?.SetFloat("_Outer", 1);
        materialBody?.SetFloat("_Inner", 0);
        materialBodyCut?.SetFloat("_Outer", 0);
        materialBodyCut?.SetFloat("_Inner", 1);
        materialBody?.SetFloat(Slot("_DamageCutBandage", n), bandage ? 1 : 0);
        materialBodyCut?.SetFloat(Slot("_DamageCutBandage", n), bandage ? 1 : 0);
    }

    public void BurnSetting(int n, Burn area, int degreeBurn)
    {
        // Only 2 selects the second-degree texture; any other value takes the third-degree one.
        // The clothes use one burn texture for both.
        var skin = degreeBurn == 2 ? m_AssetList?.SecondDegreeBurnTextureAlbedo : m_AssetList?.ThirdDegreeBurnTextureAlbedo;
        foreach (var m in Skin())
        {
            m.SetTexture(Slot("_InjuryTex", n), skin);
            BurnShaderSetting(m, n, area, degreeBurn);
        }
        if (materialCloth is not { } cloth) return;
        cloth.SetTexture(Slot("_InjuryTex", n), m_AssetList?.BurnClothTexture);
        BurnShaderSetting(cloth, n, area, degreeBurn);
    }

    public static void BurnShaderSetting(Material m, int n, Burn area, int degreeBurn)
    {
        m.SetFloat(Slot("_Damage0", n), 1);
        // Unit scale and zero offset undo any tile and offset that InjurySetting left in this
        // slot.
        m.SetTextureScale(Slot("_InjuryTex", n), Vector2.One);
        m.SetTextureOffset(Slot("_InjuryTex", n), Vector2.Zero);
        m.SetFloat(Slot("_InjuryNumber", n), (int)area);
        // This property carries no slot number, so the last burn set on a material decides it for
        // that material's other slots as well.
        m.SetFloat("_UVCombine", degreeBurn == 2 ? 0 : 1);
    }

    /// <summary>
    /// Expects 0 for the bottom half or 1 for the top; the cast itself checks no range.
    /// </summary>
    public void CutCloth(int cut) => ClothCutSetting((ClothCut)cut);

    /// <summary>Opens one half of the clothes; any further cut takes them off.</summary>
    public void ClothCutSetting(ClothCut cut) => CutClothes(ref clothTopCutted, ref clothBottomCutted, cut, clothMesh, materialBody, materialCloth);

    /// <summary>
    /// The flags come in by reference, so the caller keeps the state between calls. The first cut
    /// opens one half and sets its flag. With either flag set, the next call hides the cloth mesh
    /// and marks the body undressed, whichever half it names; bottom then top therefore ends with
    /// only bottomCut true.
    /// </summary>
    internal static void CutClothes(ref bool topCut, ref bool bottomCut, ClothCut cut, Engine.Scene3D.SkinnedMeshRenderer? clothMesh, Material? body, Material? cloth)
    {
        if (topCut || bottomCut)
        {
            Show(clothMesh, false);
            body?.SetFloat("_Dressed", 0);
            cloth?.SetFloat("_Dressed", 1);
            return;
        }
        bool bottom = cut == ClothCut.clothBottom;
        if (bottom) bottomCut = true;
        else topCut = true;
        body?.SetFloat("_Damage", 1);
        body?.SetFloat("_Dressed", 1);
        body?.SetFloat("_NumBodyHide", bottom ? 10 : 11);
        cloth?.SetFloat("_Dressed", 1);
        cloth?.SetFloat("_NumCloth", bottom ? 8 : 9);
    }

    public void BandageSetting(int i)
    {
        // The unsigned comparison rejects negative indexes as well, since -1 becomes a huge
        // number.
        if (m_Injury is not { Length: > 0 } injuries || (uint)i >= (uint)injuries.Length) return;
        var entry = injuries[i];
        int n = i + 1;
        // Injury 18 is bandaged through the flag that CutSetting also writes, so its wound stays
        // on. Others get the bandage for their part, or gauze when the part has no row, as with
        // 18.3.
        if (entry.injury == 18)
        {
            materialBody?.SetFloat(Slot("_DamageCutBandage", n), 1);
            materialBodyCut?.SetFloat(Slot("_DamageCutBandage", n), 1);
        }
        else if (s_BandageParts.TryGetValue(entry.part, out var part)) InjuryCureSetting(n, part);
        else SetGauze(i);
    }

    /// <summary>
    /// The pair from bandageDic supplies _BandageAlpha as its X and _BandagePos as its Y.
    /// </summary>
    public void InjuryCureSetting(int n, BandagePart part) => Bandage(n, part, bandageDic[part], hairMesh, materialFace, materialBody);

    internal static void Bandage(int n, BandagePart part, Vector2 xy, Engine.Scene3D.SkinnedMeshRenderer? hair, Material? face, Material? body)
    {
        // Hair is hidden under the two head bandages and shown for other parts.
        Show(hair, part is not (BandagePart.headSmall or BandagePart.headLarge));
        foreach (var m in new[] { face, body }.OfType<Material>())
        {
            // The wound goes off as the bandage comes on, so the slot shows one in place of the
            // other.
            m.SetFloat(Slot("_Damage0", n), 0);
            m.SetFloat(Slot("_DamageBandage0", n), 1);
            m.SetFloat(Slot("_BandageAlpha", n), xy.X);
            m.SetFloat(Slot("_BandagePos", n), xy.Y);
        }
    }

    public void SetGauze(int i)
    {
        int n = i + 1;
        // The body is chosen if its wound flag is on for this slot, otherwise the face, so the
        // wound must have been set beforehand. The flag stays on and only the picture number
        // changes.
        var target = materialBody is { } body && body.GetFloat(Slot("_Damage0", n)) > 0 ? body : materialFace;
        target?.SetFloat(Slot("_InjuryNumber", n), 62);
    }

    public void TourniquetSetting(int i, bool show)
    {
        if (m_Injury is not { Length: > 0 } injuries || (uint)i >= (uint)injuries.Length) return;
        // A part without a tourniquet place, such as 4.1, leaves here before the clothes are
        // touched.
        if (!s_Tourniquets.TryGetValue(injuries[i].part, out var where)) return;
        int n = i + 1;
        // This counts as a cut like any other: the first opens the half over the limb, but if a
        // half is already open the clothes come off.
        ClothCutSetting(where.half);
        foreach (var m in new[] { materialBody, materialBodyCut }.OfType<Material>())
        {
            m.SetFloat(Slot("_Tourniquet", n), show ? 1 : 0);
            // The place is written only when showing; hiding just clears the flag. Part 14.3 sends
            // thighTopR, which is 2.
            if (show) m.SetFloat(Slot("_TourniquetNum", n), (int)where.place);
        }
    }

    /// <summary>
    /// The neck wound has its own unnumbered flag, so it takes up no injury slot.
    /// </summary>
    public void SetNeckInjury(bool show) => materialBody?.SetFloat("_Carotid", show ? 1 : 0);

    public void BodyCutShow(bool show) => Show(bodyCutMesh, show);
}
