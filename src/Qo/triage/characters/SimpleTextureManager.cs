/*
 * Dresses a one-material model from values set on the component. OnValidate finds the renderer and
 * loads the materials for the character type. Start and each Update then run Apply, which picks a
 * material, puts a clone on the renderer when needed, and writes the cloth number, wound slots and
 * cut flags to it.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Characters;

/// <summary>Authoring rig for the one-material map model: cloth material, style and three hand-set decal slots.</summary>
public sealed class SimpleTextureManager : Behaviour
{
    public CharacterType CharacterType;
    public SkinnedMeshRenderer? ChaMesh;
    public Material[] materials = [];
    public int clothsType;
    public Material? material;
    public int ClothNum;
    public bool damage1, damage2, damage3;
    public Vector2 InjuryTile1 = Vector2.One, InjuryOffset1, InjuryTile2 = Vector2.One, InjuryOffset2, InjuryTile3 = Vector2.One, InjuryOffset3;
    public bool clothTopCutted, clothBottomCutted;

    public void OnValidate()
    {
        // A renderer assigned by hand is kept, as the search runs only while the field is null.
        ChaMesh ??= GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (CharacterType is CharacterType.Male or CharacterType.Female)
            materials = MaterialLibrary.LoadAll(CharacterType == CharacterType.Male ? "Materials/Stats/LowAdultMale/" : "Materials/Stats/LowAdultFemale/");
    }

    /// <inheritdoc />
    protected override void Start() => Apply();

    /// <inheritdoc />
    protected override void Update() => Apply();

    private void Apply()
    {
        // An index outside the array, negative ones included through the uint cast, leaves the
        // last chosen material in place.
        if ((uint)clothsType < (uint)materials.Length) material = materials[clothsType];
        if (ChaMesh is null || material is null) return;
        // A match in name and shader keeps the current material, so no new clone is made for it.
        if (ChaMesh.sharedMaterial?.name != material.name || ChaMesh.sharedMaterial?.Shader != material.Shader) ChaMesh.material = material.Clone();
        var body = ChaMesh.material;
        body.SetFloat("_ClothTypeNum", Math.Clamp(ClothNum, 0, 15));
        var slots = new[] { (damage1, InjuryTile1, InjuryOffset1), (damage2, InjuryTile2, InjuryOffset2), (damage3, InjuryTile3, InjuryOffset3) };
        for (int n = 1; n <= slots.Length; n++)
        {
            var (on, tile, offset) = slots[n - 1];
            string digit = n.ToString(CultureInfo.InvariantCulture);
            if (!on)
            {
                // Only the flag is cleared; the slot's texture, offset and scale stay on the
                // material.
                body.SetFloat("_Damage0" + digit, 0);
                continue;
            }
            // Slots 2 and 3 borrow the picture of slot 1, so the material must carry _InjuryTex1.
            body.SetTexture("_InjuryTex" + digit, body.GetTexture("_InjuryTex1"));
            body.SetFloat("_Damage0" + digit, 1);
            body.SetTextureOffset("_InjuryTex" + digit, offset);
            body.SetTextureScale("_InjuryTex" + digit, tile);
        }
        body.SetInt("_TopClothHide", clothTopCutted ? 1 : 0);
        body.SetInt("_BottomClothHide", clothBottomCutted ? 1 : 0);
    }

    /// <summary>
    /// Age 30 gives 0.914, age 45 about 1.001, and age 99 falls back to 0.916.
    /// </summary>
    public static float HeightSet(int age) => TextureManager.HeightSet(age);
}
