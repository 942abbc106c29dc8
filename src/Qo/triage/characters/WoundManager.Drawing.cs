/*
 * Turns the hand-set slots into shader values and draws the text legend. Update calls DrawSlot for
 * each shown slot in every frame; it sets the kind flags first, then the textures and numbers of
 * that kind. Burns, pictures, bandages and cloth cuts go through static helpers of
 * TriageWoundManager. Enum values are cast to that class's enums by number, so both sets must keep
 * the same numbering.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.TriageSim.Characters;

public sealed partial class WoundManager
{
    private void DrawSlot(int n, Slot slot)
    {
        foreach (var m in All())
        {
            m.SetFloat(N("_Damage0", n) + "IsInjury", slot.damageType == DamageType.Injury ? 1 : 0);
            m.SetFloat(N("_Damage0", n) + "IsCut", slot.damageType == DamageType.Cut ? 1 : 0);
            m.SetFloat(N("_Damage0", n) + "IsBurn", slot.damageType == DamageType.Burn ? 1 : 0);
        }
        switch (slot.damageType)
        {
            case DamageType.Burn:
                // Only degree 2 picks the second-degree texture; every other value, such as 3,
                // picks the third-degree one. The field holds the choice of the burn slot drawn
                // last.
                currentBurnTex = slot.degreeBurn == 2 ? SecondDegreeBurnTextureAlbedo : ThirdDegreeBurnTextureAlbedo;
                foreach (var m in new[] { materialFace, materialBody, materialBodyCut }.OfType<Material>())
                {
                    m.SetTexture(N("_InjuryTex", n), currentBurnTex);
                    TriageWoundManager.BurnShaderSetting(m, n, (TriageWoundManager.Burn)(int)slot.burnNum, slot.degreeBurn);
                }
                // The cloth is handled apart because it has a burn texture of its own; the shader
                // numbers are the same as for the skin.
                if (materialCloth is not null)
                {
                    materialCloth.SetTexture(N("_InjuryTex", n), BurnClothTexture);
                    TriageWoundManager.BurnShaderSetting(materialCloth, n, (TriageWoundManager.Burn)(int)slot.burnNum, slot.degreeBurn);
                }
                break;
            case DamageType.Cut:
                bool female = CharacterType == CharacterType.Female;
                foreach (var m in new[] { materialFace, materialBody, materialBodyCut }.OfType<Material>()) m.SetTexture(N("_InjuryTex", n), female ? CutFemaleTexture : CutMaleTexture);
                materialCloth?.SetTexture(N("_InjuryTex", n), female ? CutClothFemaleTexture : CutClothMaleTexture);
                foreach (var m in All())
                {
                    m.SetFloat(N("_Damage0", n), 1);
                    m.SetFloat(N("_InjuryNumber", n), (int)slot.cutNum);
                }
                materialBody?.SetFloat("_Outer", 1);
                materialBody?.SetFloat("_Inner", 0);
                materialBodyCut?.SetFloat("_Outer", 0);
                materialBodyCut?.SetFloat("_Inner", 1);
                // Written as 1 or 0 on every draw, so switching CutBandage off removes the bandage
                // on the next frame.
                materialBody?.SetFloat(N("_DamageCutBandage", n), slot.CutBandage ? 1 : 0);
                materialBodyCut?.SetFloat(N("_DamageCutBandage", n), slot.CutBandage ? 1 : 0);
                break;
            default:
                foreach (var m in All())
                {
                    // All picture slots share this one texture; injuryNum, offset and tile tell
                    // them apart.
                    m.SetTexture(N("_InjuryTex", n), injuryTexture);
                    TriageWoundManager.InjuryShaderSetting(m, n, slot.InjuryOffset, slot.InjuryTile, slot.injuryNum);
                }
                break;
        }
    }

    /// <summary>
    /// The two flags go in by reference so that the helper can update them. Each call may change
    /// the clothes, which is why Update calls this only when a switch turns on.
    /// </summary>
    private void ClothCut(TriageWoundManager.ClothCut cut) =>
        TriageWoundManager.CutClothes(ref clothTopCutted, ref clothBottomCutted, cut, clothMesh, materialBody, materialCloth);

    public void TourniquetSetting(int n, Tourniquet place, bool show)
    {
        Log.Info("Tourniquet : " + place);
        foreach (var m in new[] { materialBody, materialBodyCut }.OfType<Material>())
        {
            m.SetFloat(N("_Tourniquet", n), show ? 1 : 0);
            // Hiding leaves the old number in place, which does no harm as showing writes it
            // again.
            if (show) m.SetFloat(N("_TourniquetNum", n), (int)place);
        }
    }

    public void InjuryCureSetting(int n, BandagePart part)
    {
        Log.Info("Bandage : " + part);
        // The indexer throws if bandageDic has no entry for the part, so a new part needs a row in
        // the table first.
        TriageWoundManager.Bandage(n, (TriageWoundManager.BandagePart)(int)part, bandageDic[part], hairMesh, materialFace, materialBody);
    }

    /// <summary>The legend of the slot types.</summary>
    public void DrawScreen(DrawList list)
    {
        list.AddText("Injury:상처, Cut:절단, Burn:화상", new Vector2(10, 5), guiText, Color.white);
        // The row follows the slot number, so slot 2 stands at height 60 even when slot 1 is
        // hidden.
        for (int n = 1; n <= slots.Length; n++)
            if (slots[n - 1].damageShow)
                list.AddText($"Damage{n.ToString(CultureInfo.InvariantCulture)} : {slots[n - 1].damageType}", new Vector2(10, 30 * n), guiText, Color.white);
    }
}
