/*
 * Builds the male and female patient models once and hands them out as TriageAssetsList objects,
 * with an injury table for each as text. LoadAssetLists starts the work and keeps the result;
 * LoadText calls it first, because Build is what fills m_Texts. A model's meshes come first, then
 * its materials, then the objects that combine the two, and last the table. For the table, DecalAt
 * finds a skin vertex through SurfacePoint and measures the texture scale there with MetresPerUv.
 * LoadTemplate stands apart and makes the needle or the carry team anew when called.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Bundles;
using Qo.TriageSim.Characters;
using Qo.TriageSim.Play;
using static Qo.QoConfig;

namespace Qo.Content;

/// <summary>The "triage" bundle's patient models made in code: both asset lists, their injury tables and pictures.</summary>
/// <remarks>Everything is built on first use into an inactive holder object that survives scene changes; templates under it
/// stay active themselves, so an instance made from one is live at once.</remarks>
public sealed class GeneratedTriageAssets : ITriageAssetSource
{
    public const string SHADER = "Patient";
    public const string HOLDER_NAME = "GeneratedTriageAssets";

    /// <summary>Material kinds the patient shader tells apart ("_PartKind").</summary>
    public static class PartKind
    {
        public const int Skin = 0, Cloth = 1, Hair = 2, Eye = 3, BodyCut = 4, Map = 5;
    }

    /// <summary>
    /// Null until the first successful build; later calls return this same list, so callers share
    /// its materials and models.
    /// </summary>
    private List<TriageAssetsList>? m_Lists;
    private readonly Dictionary<string, string> m_Texts = new(StringComparer.Ordinal);

    /// <summary>The figure's meshes by model name, once built.</summary>
    public Dictionary<string, HumanoidMeshes> Meshes { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The field is set only after Build returns, so a build that throws leaves it null and the
    /// next call starts over.
    /// </summary>
    public IReadOnlyList<TriageAssetsList> LoadAssetLists() => m_Lists ??= Build();

    public string? LoadText(string name)
    {
        // The texts exist only after a build, so asking for one may trigger the full construction
        // of both models. An unknown name then gives null.
        LoadAssetLists();
        return m_Texts.GetValueOrDefault(name);
    }

    // The carry team and the chest needle are templates of their own; each is made as the bundle holds it.
    public GameObject? LoadTemplate(string name)
    {
        if (name == AidProps.NIDDLE)
        {
            // A new needle is made on each call, switched off and kept through scene changes. It
            // has no holder above it, so unlike the patient templates it must be inactive itself.
            var prop = AidProps.Needle();
            prop.SetActive(false);
            EngineObject.DontDestroyOnLoad(prop);
            return prop;
        }
        if (name != ParamedicCrew.TEMPLATE) return null;
        // The crew is written to bundle bytes in memory and read back through
        // BundleTriageAssetSource, so it takes the same loading path as a crew from a stored
        // bundle. The round trip is repeated on each call.
        var writer = new BundleWriter(TriageBundle.NAME, 1);
        ParamedicCrewModel.Write(writer);
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray(), "generated carry team");
        return new BundleTriageAssetSource(() => bundle).LoadTemplate(name);
    }

    private List<TriageAssetsList> Build()
    {
        var holder = new GameObject(HOLDER_NAME);
        EngineObject.DontDestroyOnLoad(holder);
        // Switched off before the models are parented to it, which keeps them out of the running
        // scene while their own active flag stays set.
        holder.SetActive(false);
        // Made once and passed to both builds. The skin picture is not among these because it
        // depends on the builder of one sex.
        var shared = new SharedPictures();
        return [Build("AdultMale", HumanoidSex.Male, holder.transform, shared), Build("AdultFemale", HumanoidSex.Female, holder.transform, shared)];
    }

    private sealed class SharedPictures
    {
        public readonly Texture Atlas = PatientTextures.WoundAtlas();
        public readonly Texture Cut = PatientTextures.CutSkin();
        public readonly Texture CutCloth = PatientTextures.CutCloth();
        public readonly Texture Burn2 = PatientTextures.BurnSkin(2);
        public readonly Texture Burn3 = PatientTextures.BurnSkin(3);
        public readonly Texture BurnCloth = PatientTextures.BurnCloth();
        public readonly Texture Eye = PatientTextures.Eye();
        public readonly Texture Hair = PatientTextures.HairStrands();
    }

    public static Material PatientMaterial(string name, int kind, Texture? main)
    {
        var m = new Material(SHADER) { MainTexture = main };
        m.SetFloat("_PartKind", kind);
        m.SetColor("_Color", new Color(1.05f, 0.86f, 0.74f));
        m.SetFloat("_AlphaFade", 1);
        _ = name;
        return m;
    }

    private TriageAssetsList Build(string modelName, HumanoidSex sex, Transform holder, SharedPictures pics)
    {
        // Kept beyond Build() because SkinDetail needs the same builder to paint a skin that fits
        // these meshes.
        var builder = new HumanoidBuilder(sex);
        var meshes = builder.Build();
        Meshes[modelName] = meshes;
        var skin = PatientTextures.SkinDetail(builder);
        var face = PatientMaterial("face", PartKind.Skin, skin);
        var body = PatientMaterial("body", PartKind.Skin, skin);
        body.SetFloat("_Female", sex == HumanoidSex.Female ? 1 : 0);
        var bodyCut = PatientMaterial("bodycut", PartKind.BodyCut, skin);
        var hair = PatientMaterial("hair", PartKind.Hair, pics.Hair);
        var eye = PatientMaterial("eye", PartKind.Eye, pics.Eye);
        // The position in this array is also the _ClothCover value, and the cloth parts below are
        // paired with it by index. There must be a material for each cloth mesh, or that pairing
        // runs past the end.
        var clothMaterials = Enumerable.Range(0, HumanoidBuilder.CLOTH_TYPES).Select(i =>
        {
            var m = PatientMaterial("cloth" + i, PartKind.Cloth, null);
            m.SetFloat("_ClothCover", i);
            m.SetTexture("_CutWoundTex", pics.CutCloth);
            return m;
        }).ToArray();
        // The map model is a single mesh without separate clothes, so its clothing is picked by
        // swapping the material: one per cloth type, again with the index as _ClothCover. The
        // three injury slots start on the same atlas.
        var simple = Enumerable.Range(0, HumanoidBuilder.CLOTH_TYPES).Select(i =>
        {
            var m = PatientMaterial("simple" + i, PartKind.Map, skin);
            m.SetFloat("_ClothCover", i);
            m.SetTexture("_InjuryTex1", pics.Atlas);
            m.SetTexture("_InjuryTex2", pics.Atlas);
            m.SetTexture("_InjuryTex3", pics.Atlas);
            m.SetFloat("_UseOutline", 1);
            return m;
        }).ToArray();

        var detail = DetailModel(modelName, meshes, holder, face, body, bodyCut, clothMaterials[0], hair, eye);
        var map = MapModel(modelName + "Simple", meshes, holder, simple[0]);
        detail.AddComponent<Animator>().runtimeAnimatorController = PatientAnimations.Controller(meshes.Skeleton);
        map.AddComponent<Animator>().runtimeAnimatorController = PatientAnimations.Controller(meshes.Skeleton, moving: false);
        // Hair and cloth variants hang under an object of their own and share one skeleton
        // instance, separate from the bones of the two models.
        var parts = new GameObject(modelName + "Parts");
        parts.transform.SetParent(holder, false);
        var partBones = meshes.Skeleton.Instantiate(parts.transform);
        var hairParts = meshes.Hair.Select(m => Part(m.Name, m, parts.transform, partBones, hair)).ToArray();
        var clothParts = meshes.Cloth.Select((m, i) => Part(m.Name, m, parts.transform, partBones, clothMaterials[i])).ToArray();

        // This name links the list to its table: a caller passes injuryFileName, such as
        // AdultMale_injury, to LoadText.
        string injuryFile = modelName + "_injury";
        m_Texts[injuryFile] = InjuryTable(meshes);
        return new TriageAssetsList
        {
            modelName = modelName,
            patientModel = detail,
            simplePatientModel = map,
            injuryFileName = injuryFile,
            simpleMaterial = simple,
            faceMaterial = face,
            bodyMaterial = body,
            hairMaterial = hair,
            bodyCutMateirlal = bodyCut,
            injuryTexture = pics.Atlas,
            CutTexture = pics.Cut,
            CutClothTexture = pics.CutCloth,
            SecondDegreeBurnTextureAlbedo = pics.Burn2,
            ThirdDegreeBurnTextureAlbedo = pics.Burn3,
            BurnClothTexture = pics.BurnCloth,
            hairParts = hairParts,
            clothParts = clothParts,
            clothMaterials = clothMaterials,
            breath_1_long = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_1_long)),
            breath_1_short = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_1_short)),
            breath_2_long = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_2_long)),
            breath_2_short = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_2_short)),
            breath_4_long = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_4_long)),
            breath_4_short = TriageSounds.BreathClips(nameof(TriageAssetsList.breath_4_short)),
        };
    }

    internal static SkinnedMeshRenderer Part(string name, Mesh mesh, Transform parent, Transform[] bones, Material? material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        // Copied so that renderers made from one skeleton do not share an array. The order must
        // match the bone indices in the mesh weights, and the array must not be empty, since the
        // first bone becomes the root.
        r.bones = [.. bones];
        r.rootBone = bones[0];
        r.sharedMaterial = material;
        return r;
    }

    private static GameObject DetailModel(string name, HumanoidMeshes m, Transform holder, Material face, Material body, Material bodyCut, Material cloth, Material hair, Material eye)
    {
        var root = new GameObject(name);
        root.transform.SetParent(holder, false);
        var bones = m.Skeleton.Instantiate(root.transform);
        var look = root.AddComponent<TriageDetailTextureManager>();
        var wounds = root.AddComponent<TriageWoundManager>();
        look.m_ModelName = name;
        wounds.m_ObjName = name;
        // The two components get the same renderers, so a change one makes to a mesh or material
        // is seen by the other. The eyes go to the texture manager alone.
        look.faceMesh = wounds.faceMesh = Part("Face", m.Face, root.transform, bones, face);
        look.bodyMesh = wounds.bodyMesh = Part("Body", m.Body, root.transform, bones, body);
        look.bodyCutMesh = wounds.bodyCutMesh = Part("BodyCut", m.BodyCut, root.transform, bones, bodyCut);
        look.clothMesh = wounds.clothMesh = Part("Cloth", m.Cloth[0], root.transform, bones, cloth);
        look.eyesRMesh = Part("EyesR", m.EyesR, root.transform, bones, eye);
        look.eyesLMesh = Part("EyesL", m.EyesL, root.transform, bones, eye);
        look.hairMesh = wounds.hairMesh = Part("Hair", m.Hair[0], root.transform, bones, hair);
        // The cut body starts hidden, leaving the whole body visible. It is switched off through
        // the field, so the renderer must have been assigned before.
        look.bodyCutMesh.gameObject.SetActive(false);
        return root;
    }

    private static GameObject MapModel(string name, HumanoidMeshes m, Transform holder, Material material)
    {
        var root = new GameObject(name);
        root.transform.SetParent(holder, false);
        var bones = m.Skeleton.Instantiate(root.transform);
        var look = root.AddComponent<TriageTextureManager>();
        // Takes the suffix off again, so AdultMaleSimple is known as AdultMale, the name its
        // detail model and list carry.
        look.m_ModelName = name.Replace("Simple", "", StringComparison.Ordinal);
        look.bodyMesh = Part("Body", m.Map, root.transform, bones, material);
        return root;
    }

    /// <summary>The injury position table: per region and flag, the decal tiling and offset that centre a picture on that spot.</summary>
    /// <remarks>The spot is where a ray from the region's joint, towards the front or the back as the body chart places it, meets the skin.</remarks>
    public static string InjuryTable(HumanoidMeshes m)
    {
        var sb = new StringBuilder("region,part,tile_x,tile_y,offset_x,offset_y\n");
        var skin = new[] { m.Body, m.Face };
        for (int region = 1; region <= INJURY_COLLIDER_IDX.Count && region <= 18; region++)
        {
            for (int flag = 1; flag <= INJURY_COLLIDER_IDX[region - 1].Length; flag++)
            {
                // Region and flag become one number: region 3 with flag 2 gives 32 / 10 = 3.2. The
                // division is done in double and then rounded, which gives the same float as the
                // literal 3.2f. It holds for flags 1 to 9; a flag of 10 would carry into the
                // region.
                float part = (float)((region * 10 + flag) / 10.0);
                var (tile, offset) = DecalAt(m, skin, region, part);
                // The invariant culture keeps the decimal point; a decimal comma would add columns
                // to the row.
                sb.Append(CultureInfo.InvariantCulture, $"{region},{part.ToString("0.0", CultureInfo.InvariantCulture)},{tile.X:0.###},{tile.Y:0.###},{offset.X:0.####},{offset.Y:0.####}\n");
            }
        }
        return sb.ToString();
    }

    private static (Vector2 tile, Vector2 offset) DecalAt(HumanoidMeshes m, Mesh[] skin, int region, float part)
    {
        var (best, bestIndex) = SurfacePoint(m, skin, region, part);
        // Without a skin vertex ahead of the joint the row gets plain tiling and no shift, so the
        // table still has a line for the spot.
        if (best is null) return (Vector2.One, Vector2.Zero);
        // Width of the picture on the skin in metres, by region. Dividing the metres per UV unit
        // by it tells how often the picture would repeat over the UV space.
        float size = region is 4 or 5 ? 0.15f : region <= 3 ? 0.07f : 0.09f;
        var scale = MetresPerUv(best, bestIndex);
        var tile = new Vector2(scale.X / size, scale.Y / size);
        var uv = best.Uv[bestIndex];
        // Solves uv * tile + offset = 0.5, which puts the picture's middle on the spot. With 0.6 m
        // per unit and a size of 0.15 the tile is 4; at u = 0.25 the offset is 0.5 - 1 = -0.5, and
        // 0.25 * 4 - 0.5 = 0.5.
        return (tile, new Vector2(0.5f, 0.5f) - uv * tile);
    }

    /// <summary>The skin vertex where an injury spot sits, or none.</summary>
    private static (Mesh? mesh, int index) SurfacePoint(HumanoidMeshes m, Mesh[] skin, int region, float part)
    {
        var joint = GetJoint(part);
        var origin = JointPosition(m.Skeleton, joint);
        bool back = false;
        // A part without a chart entry keeps the joint as its origin and looks to the front. In an
        // entry, dir[0] equal to 1 means the back, dir[1] scales the sideways shift and dir[2] is
        // an index into the chart positions, ignored when out of range.
        if (ANATOMY_MALE_DIR.TryGetValue(part, out var dir))
        {
            back = dir[0] == 1;
            if (region <= 6 && dir[2] >= 0 && dir[2] < ANATOMY_MALE_POS.Length)
            {
                // Chart units to metres: about 0.0063 over the head, 0.0056 over the trunk.
                var chart = ANATOMY_MALE_POS[dir[2]];
                float k = m.Skeleton.Height;
                // Regions 1 and 2 take both X and Y from the chart, measured down from the head
                // top: chart Y 140 lies 10 * 0.0063 = 0.063 below it, times the height factor.
                // Regions 3 to 6 only move sideways from their joint.
                if (region <= 2)
                {
                    origin.X = dir[1] * chart.X * 0.0038f * k;
                    origin.Y = m.Skeleton[JOINT.HeadTop].Y - (150 - chart.Y) * 0.0063f * k;
                }
                else origin.X += dir[1] * chart.X * 0.0056f * k;
            }
        }
        var ray = back ? -Vector3.UnitZ : Vector3.UnitZ;
        // From a little behind the joint, so end joints (the toe tips) still find skin ahead.
        origin -= ray * 0.1f;
        Mesh? best = null;
        int bestIndex = -1;
        float bestScore = float.MaxValue;
        foreach (var mesh in skin)
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                // Splits the way to the vertex into t, the distance along the ray, and off, the
                // distance from it. Vertices with t at or below zero lie behind the start and are
                // skipped.
                var d = mesh.Vertices[i] - origin;
                float t = Vector3.Dot(d, ray);
                if (t <= 0) continue;
                float off = (d - ray * t).Length();
                // Distance ahead earns a small bonus, so the outer skin beats surface buried
                // nearer the joint. A vertex 0.01 off at 0.30 ahead scores -0.005 and wins over
                // one 0.005 off at 0.10 ahead, which scores 0. On a tie the first found stays, and
                // the body is searched before the face.
                float score = off - t * 0.05f;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = mesh;
                    bestIndex = i;
                }
            }
        return (best, bestIndex);
    }

    private static Vector3 JointPosition(HumanoidSkeleton s, JOINT joint)
    {
        // Values below JOINT_END are real joints and are read directly. Others are resolved by
        // their enum name, read as two joints with an underscore between them, to the midpoint of
        // the two; a name that does not fit falls back to the hips.
        if ((int)joint < (int)JOINT.JOINT_END && joint >= 0) return s[joint];
        var names = joint.ToString().Split('_');
        if (names.Length != 2 || !Enum.TryParse<JOINT>(names[0], out var a)) return s[JOINT.Hips];
        if (!Enum.TryParse<JOINT>(names[1], out var b))
        {
            // The second half may leave out the side, which is then taken from the first: after
            // LeftUpLeg, Leg would be tried as LeftLeg. If that fails too, the first joint alone
            // is used.
            string side = names[0].StartsWith("Left", StringComparison.Ordinal) ? "Left" : "Right";
            if (!Enum.TryParse(side + names[1], out b)) return s[a];
        }
        return (s[a] + s[b]) / 2;
    }

    /// <summary>How many metres one unit of u and of v spans at a vertex, from a triangle that uses it.</summary>
    private static Vector2 MetresPerUv(Mesh mesh, int vertex)
    {
        // The largest triangle at the vertex: tube ends close in slivers that say nothing about the surface.
        var idx = mesh.Indices;
        // Stays at one metre per unit when no triangle at the vertex is usable, so the caller
        // still gets a finite tiling.
        var best = Vector2.One;
        float bestArea = 1e-9f;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (idx[i] != vertex && idx[i + 1] != vertex && idx[i + 2] != vertex) continue;
            var p0 = mesh.Vertices[idx[i]];
            var e1 = mesh.Vertices[idx[i + 1]] - p0;
            var e2 = mesh.Vertices[idx[i + 2]] - p0;
            var d1 = mesh.Uv[idx[i + 1]] - mesh.Uv[idx[i]];
            var d2 = mesh.Uv[idx[i + 2]] - mesh.Uv[idx[i]];
            float det = d1.X * d2.Y - d2.X * d1.Y;
            float area = Vector3.Cross(e1, e2).Length();
            // A det near zero means the triangle has no area in UV space, and dividing by it would
            // blow up. The area here is double the true one, which does not matter for comparing.
            if (MathF.Abs(det) < 1e-10f || area <= bestArea) continue;
            // Inverts the UV edges to get the movement in space per unit of u and v. With d1 =
            // (0.1, 0), d2 = (0, 0.2) and edges 0.05 and 0.06 long, det is 0.02 and the lengths
            // come out as 0.5 and 0.3 metres.
            var dpdu = (e1 * d2.Y - e2 * d1.Y) / det;
            var dpdv = (e2 * d1.X - e1 * d2.X) / det;
            bestArea = area;
            best = new Vector2(dpdu.Length(), dpdv.Length());
        }
        return best;
    }
}
