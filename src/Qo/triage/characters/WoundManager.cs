/*
 * Lets someone set wounds by hand on a character and see them at once, since Update writes the
 * fields to the materials in every frame. OnValidate finds the materials and meshes, and Start
 * clears shader values and switches. Update then applies the clothing switches and the carotid
 * mark, hands each shown slot to DrawSlot, and shows the cut-body mesh only while a shown slot is
 * a cut.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Characters;

/// <summary>Authoring rig: the wound model of a close-up character with three hand-set slots and an on-screen legend.</summary>
public sealed partial class WoundManager : Behaviour, IScreenDrawer
{
    /// <summary>
    /// Copies the shared table and casts its keys by number, so both BandagePart enums must number
    /// their parts alike.
    /// </summary>
    public Dictionary<BandagePart, Vector2> bandageDic = TriageWoundManager.BandageTable.ToDictionary(kv => (BandagePart)(int)kv.Key, kv => kv.Value);
    public CharacterType CharacterType;
    public GameObject? cha;
    public SkinnedMeshRenderer? clothMesh, bodyCutMesh, hairMesh;
    public Material? materialCloth, materialFace, materialBody, materialBodyCut;
    public bool clothTopCutted, clothBottomCutted, Carotid;
    /// <summary>
    /// Index 0 is shader slot 1; Update and the legend both add one to the index.
    /// </summary>
    public Slot[] slots = [new(), new(), new()];
    public Texture? injuryTexture, CutMaleTexture, CutFemaleTexture, CutClothMaleTexture, CutClothFemaleTexture;
    public Texture? SecondDegreeBurnTextureAlbedo, ThirdDegreeBurnTextureAlbedo, BurnClothTexture, currentBurnTex;
    public bool cutClothTop, cutClothBottom, hideCloth;
    public bool Tourniquet1Show, Tourniquet2Show, Tourniquet3Show;
    public Tourniquet Tourniquet1Num, Tourniquet2Num, Tourniquet3Num;
    public float guiText = 20;

    /// <summary>
    /// The switch values of the previous frame. When cutClothTop turns on, this is still false and
    /// the cut runs; on the next frame it is true and the cut is skipped. Turning the switch off
    /// arms it again.
    /// </summary>
    private bool m_TopCutDone, m_BottomCutDone;

    /// <summary>One hand-set decal slot.</summary>
    public sealed class Slot
    {
        public bool damageShow;
        public DamageType damageType;
        public int injuryNum;
        public Vector2 InjuryTile = Vector2.One, InjuryOffset;
        public bool damageBandage;
        public BandagePart numBandage;
        public Cut cutNum;
        public bool CutBandage;
        public Burn burnNum;
        /// <summary>
        /// Starts at 2, the one value for which DrawSlot picks the second-degree texture.
        /// </summary>
        public int degreeBurn = 2;
    }

    private static string N(string stem, int n) => stem + n.ToString(CultureInfo.InvariantCulture);

    private IEnumerable<Material> All() => new[] { materialCloth, materialFace, materialBody, materialBodyCut }.OfType<Material>();

    public void OnValidate()
    {
        // Every type other than Female uses the male folder, giving names such as
        // "AdultMaleSkinFace".
        string folder = CharacterType == CharacterType.Female ? "Materials/Stats/AdultFemale/AdultFemale" : "Materials/Stats/AdultMale/AdultMale";
        // Loads only what is still null, so a material assigned by hand stays.
        materialFace ??= MaterialLibrary.Load(folder + "SkinFace");
        materialBody ??= MaterialLibrary.Load(folder + "SkinBody");
        materialBodyCut ??= MaterialLibrary.Load(folder + "SkinWounds");
        if (cha is null) return;
        var children = cha.transform.Children;
        // Each mesh is found by the child's name. If the child or its renderer is missing, the
        // earlier reference is kept.
        bodyCutMesh = children.FirstOrDefault(c => c.name == "BodyCut")?.GetComponent<SkinnedMeshRenderer>() ?? bodyCutMesh;
        clothMesh = children.FirstOrDefault(c => c.name == "Cloth")?.GetComponent<SkinnedMeshRenderer>() ?? clothMesh;
        hairMesh = children.FirstOrDefault(c => c.name == "Hair")?.GetComponent<SkinnedMeshRenderer>() ?? hairMesh;
        // The two materials travel in opposite directions: the cut body receives the loaded one,
        // while the cloth's is read from its renderer.
        if (bodyCutMesh is not null) bodyCutMesh.sharedMaterial = materialBodyCut;
        if (clothMesh is not null) materialCloth = clothMesh.sharedMaterial;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        for (int n = 1; n <= 2; n++)
        {
            foreach (var m in All())
            {
                m.SetFloat(N("_DamageCut", n), 0);
                m.SetFloat(N("_DamageCutBandage", n), 0);
                m.SetFloat(N("_Damage0", n), 0);
            }
            foreach (var m in new[] { materialFace, materialBody, materialBodyCut }.OfType<Material>())
            {
                m.SetFloat(N("_DamageBandage0", n), 0);
                m.SetFloat(N("_Tourniquet", n), 0);
            }
        }
        materialBody?.SetFloat("_Dressed", 1);
        materialBody?.SetFloat("_NumBodyHide", 12);
        materialCloth?.SetFloat("_Dressed", 0);
        // Switches ticked before the start are dropped, so the first Update finds the clothes
        // uncut and shown.
        cutClothTop = cutClothBottom = hideCloth = Carotid = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The body's "_Dressed" value and the cloth object are changed together, so the body is
        // never marked dressed while the clothes are hidden.
        materialBody?.SetFloat("_Dressed", hideCloth ? 0 : 1);
        clothMesh?.gameObject.SetActive(!hideCloth);
        // A cut runs once when its switch is turned on; running it every frame would take the clothes off on the next one.
        if (cutClothTop && !m_TopCutDone) ClothCut(TriageWoundManager.ClothCut.clothTop);
        if (cutClothBottom && !m_BottomCutDone) ClothCut(TriageWoundManager.ClothCut.clothBottom);
        (m_TopCutDone, m_BottomCutDone) = (cutClothTop, cutClothBottom);
        materialBody?.SetFloat("_Carotid", Carotid ? 1 : 0);
        bool anyCut = false;
        for (int n = 1; n <= slots.Length; n++)
        {
            var slot = slots[n - 1];
            if (!slot.damageShow)
            {
                // A hidden slot only has its main value set to 0; its textures and numbers stay
                // until DrawSlot writes them again.
                foreach (var m in All()) m.SetFloat(N("_Damage0", n), 0);
                continue;
            }
            DrawSlot(n, slot);
            anyCut |= slot.damageType == DamageType.Cut;
        }
        bodyCutMesh?.gameObject.SetActive(anyCut);
    }
}
