/*
 * Builds the hand-made patient data that the resource manager and wound tests run on, with no real
 * asset files. AddMale fills one asset list and puts it in Lists, and Manager then hands this
 * source to the shared resource manager and runs its load, so AddMale has to come first. CloseUp
 * is independent of both: it builds the scene model whose parts a wound manager is wired to. All
 * meshes come from ShapedMesh, so swap parts and model parts carry the same blend shapes.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Characters;

/// <summary>A tiny close-up model (named parts with two blend shapes each) and an asset source over hand-made lists.</summary>
internal sealed class PatientFixture : ITriageAssetSource
{
    /// <summary>
    /// Two rows share key 1 and one has key 4, so the table has two runs. The row keyed 4 is
    /// therefore found as region 2, not region 4.
    /// </summary>
    public const string InjuryCsv = "region,name,tx,ty,ox,oy\n1,a,1,1,0.1,0.2\n1,b,2,2,0.3,0.4\n4,c,3,3,0.5,0.6\n";

    public List<TriageAssetsList> Lists { get; } = [];
    /// <summary>
    /// The key has to equal the injuryFileName set in AddMale; a name without an entry loads as
    /// null.
    /// </summary>
    public Dictionary<string, string> Texts { get; } = new() { ["male_injury"] = InjuryCsv };

    public IReadOnlyList<TriageAssetsList> LoadAssetLists() => Lists;
    public string? LoadText(string name) => Texts.GetValueOrDefault(name);
    /// <summary>
    /// No template exists here, which is why the manager's tests expect null for patient objects.
    /// </summary>
    public GameObject? LoadTemplate(string name) => null;

    public static Mesh ShapedMesh(string name)
    {
        // One triangle; each blend shape below has three zero deltas, one for each vertex.
        var mesh = new Mesh { Name = name, Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 2] };
        mesh.BlendShapes.Add(new BlendShape("weight", new Vector3[3], []));
        mesh.BlendShapes.Add(new BlendShape("age", new Vector3[3], []));
        return mesh;
    }

    private static Texture Solid(string name) => new(name, 1, 1, [255, 255, 255, 255]);

    public static Material Named(string name, string marker)
    {
        var m = new Material(name);
        // Stores only the length of the marker, so "f" and "b" both give 1 and "bc" gives 2. Tell
        // materials apart by name or reference.
        m.SetFloat("_Marker", marker.Length);
        return m;
    }

    /// <summary>A swap part: a skinned mesh bound to bones "Head" and "Neck" of its own little skeleton.</summary>
    public static SkinnedMeshRenderer SwapPart(string name, params string[] boneNames)
    {
        var obj = new GameObject(name);
        // The bones are named by the caller and hang side by side under the part. HairB asks for
        // "Jaw", a bone the CloseUp skeleton does not have.
        var bones = boneNames.Select(b => { var t = new GameObject(b).transform; t.SetParent(obj.transform); return t; }).ToArray();
        var smr = obj.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = ShapedMesh(name);
        smr.bones = bones;
        obj.SetActive(false);
        return smr;
    }

    public TriageAssetsList AddMale()
    {
        var list = new TriageAssetsList
        {
            modelName = "AdultMale",
            injuryFileName = "male_injury",
            faceMaterial = Named("face", "f"),
            bodyMaterial = Named("body", "b"),
            bodyCutMateirlal = Named("bodycut", "bc"),
            hairMaterial = Named("hair", "h"),
            simpleMaterial = [Named("simple0", "s"), Named("simple1", "ss")],
            clothMaterials = [Named("cloth0", "c"), Named("cloth1", "cc")],
            hairParts = [SwapPart("HairA", "Head", "Neck"), SwapPart("HairB", "Head", "Jaw")],
            clothParts = [SwapPart("Shirt", "Spine"), SwapPart("Coat", "Spine")],
            injuryTexture = Solid("red"),
            CutTexture = Solid("blue"),
            CutClothTexture = Solid("green"),
            SecondDegreeBurnTextureAlbedo = Solid("gray"),
            ThirdDegreeBurnTextureAlbedo = Solid("black"),
            BurnClothTexture = Solid("white"),
        };
        // Only the second cloth material has its own cut texture, so the list holds one material
        // with it and one without.
        list.clothMaterials[1].SetTexture("_CutWoundTex", Solid("red"));
        // The stored list is the returned instance, so a test can still fill in fields before it
        // calls Manager.
        Lists.Add(list);
        return list;
    }

    /// <summary>Creates the resource manager over this source and runs its load.</summary>
    public QoResourceManager Manager(Action<int> frames)
    {
        // The source must be in place before Init, and the frames run before the manager is
        // returned, so callers find the load finished.
        var rm = QoUtil.GetResourceManager();
        rm.AssetSource = this;
        rm.Init();
        frames(3);
        return rm;
    }

    /// <summary>A close-up model with the parts of the models' contract under a skeleton holding "Head" and "Neck".</summary>
    public static (GameObject model, Dictionary<string, SkinnedMeshRenderer> parts) CloseUp()
    {
        var model = new GameObject("AdultMaleDetail");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(model.transform);
        foreach (var bone in new[] { "Spine", "Neck", "Head" })
        {
            var t = new GameObject(bone).transform;
            // Spine, Neck and Head are all direct children of Hips, not a chain.
            t.SetParent(hips);
        }
        var parts = new Dictionary<string, SkinnedMeshRenderer>();
        foreach (var partName in new[] { "Face", "Body", "BodyCut", "Cloth", "EyesR", "EyesL", "Hair" })
        {
            var obj = new GameObject(partName);
            obj.transform.SetParent(model.transform);
            var smr = obj.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = ShapedMesh(partName);
            // A separate material for each part, so writing to one part cannot show up on another.
            smr.sharedMaterial = new Material("original " + partName);
            parts[partName] = smr;
        }
        return (model, parts);
    }
}
