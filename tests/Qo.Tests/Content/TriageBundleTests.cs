/*
 * Covers the triage patient bundle from its bytes to patients dressed in a scene. The bytes are
 * built once and shared; a test either opens them from memory or writes them into the app's
 * persistent data folder, where the resource manager finds them when no asset source has been set.
 * What comes back is compared with the generated asset source, with the bundle's entry list or, by
 * reference, with the loaded asset lists. Loading is asynchronous to the test, which steps the app
 * until the manager's m_Init flag is set.
 */
using Qo.Content;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;

namespace Qo.Tests.Content;

/// <summary>
/// The resource manager is reached through a static call, so these tests must not overlap with
/// others that use the same static state; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TriageBundleTests
{
    /// <summary>
    /// Built apart from TestContent, which lets the publishing test compare two independent builds
    /// byte for byte.
    /// </summary>
    private static readonly Lazy<byte[]> s_Bytes = new(() => TriageBundle.Build().ToArray());

    /// <summary>
    /// Listed in the order the parts are expected as children of the close-up model.
    /// </summary>
    private static readonly string[] Parts = ["Face", "Body", "BodyCut", "Cloth", "EyesR", "EyesL", "Hair"];

    // What a patient model is made of, as text: every part with its mesh's size, blend shapes, bones and material properties.
    private static List<string> Shape(TriageAssetsList list)
    {
        var lines = new List<string> { "model " + list.modelName + " injury " + list.injuryFileName };
        // Writes the root's name and then its skinned meshes, inactive ones included, so a hidden
        // part that differs still shows up.
        void Renderers(string what, GameObject? root)
        {
            Assert.NotNull(root);
            lines.Add($"{what} {root!.name}");
            foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                lines.Add($"  {r.gameObject.name} active={r.gameObject.activeSelf} {Mesh(r.sharedMesh)} bones=[{string.Join(",", r.bones.Select(b => b?.name))}] root={r.rootBone?.name} {Material(r.sharedMaterial)}");
        }
        Renderers("closeup", list.patientModel);
        Renderers("map", list.simplePatientModel);
        foreach (var p in list.hairParts.Concat(list.clothParts))
            lines.Add($"part {p.gameObject.name} {Mesh(p.sharedMesh)} bones=[{string.Join(",", p.bones.Select(b => b?.name))}] {Material(p.sharedMaterial)}");
        foreach (var m in list.simpleMaterial.Concat(list.clothMaterials).Append(list.faceMaterial).Append(list.bodyMaterial).Append(list.hairMaterial).Append(list.bodyCutMateirlal))
            lines.Add("material " + Material(m));
        // A null texture gets a line of its own, so a texture present in only one of the two
        // sources appears as a difference at its position.
        foreach (var t in new[] { list.injuryTexture, list.CutTexture, list.CutClothTexture, list.SecondDegreeBurnTextureAlbedo, list.ThirdDegreeBurnTextureAlbedo, list.BurnClothTexture })
            lines.Add(t is null ? "texture none" : $"texture {t.Width}x{t.Height} repeat={t.Repeat} smooth={t.Smooth}");
        return lines;
    }

    /// <summary>
    /// Compares counts and names only: two meshes with equal counts but moved vertices give the
    /// same text.
    /// </summary>
    private static string Mesh(Mesh? m) => m is null ? "no mesh" :
        $"v={m.Vertices.Length} i={m.Indices.Length} shapes=[{string.Join(",", m.BlendShapes.Select(s => s.Name))}] bonenames={m.BoneNames.Length}";

    /// <summary>
    /// Keys are sorted because dictionary order may differ between the two sources. Float and
    /// colour values are left out, so the text shows which properties are set and not what they are
    /// set to; a texture key with a null value is dropped.
    /// </summary>
    private static string Material(Material? m) => m is null ? "no material" :
        $"{m.Shader} main={m.MainTexture?.Width}/{m.MainTexture?.Repeat} f=[{string.Join(",", m.Floats.Keys.Order(StringComparer.Ordinal))}] " +
        $"t=[{string.Join(",", m.Textures.Where(kv => kv.Value is not null).Select(kv => kv.Key).Order(StringComparer.Ordinal))}] c=[{string.Join(",", m.Colors.Keys.Order(StringComparer.Ordinal))}]";

    private static BundleTriageAssetSource FromMemory() => new(() => AssetBundle.LoadFromMemory(s_Bytes.Value, "triage"));

    [Fact]
    public void The_bundle_reads_back_into_the_same_patients_as_the_generated_source()
    {
        using var app = new QoTestApp();
        var generated = new GeneratedTriageAssets();
        var bundled = FromMemory();
        // Keyed by name so that the order of the generated source does not matter; the order read
        // from the bundle is asserted below.
        var expected = generated.LoadAssetLists().ToDictionary(l => l.modelName);
        var read = bundled.LoadAssetLists();

        Assert.Equal(["AdultFemale", "AdultMale"], read.Select(l => l.modelName));
        foreach (var list in read)
        {
            var want = expected[list.modelName];
            Assert.Equal(Shape(want), Shape(list));
            Assert.Equal(generated.LoadText(want.injuryFileName), bundled.LoadText(list.injuryFileName));
            // Where keeps the sibling order, so this checks the order of the parts as well as
            // their presence, and ignores other children.
            Assert.Equal(Parts, list.patientModel!.transform.Children.Select(c => c.name).Where(Parts.Contains));
            // Skinned parts are bound to the template's own bones, not to another copy's.
            foreach (var r in list.patientModel.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                Assert.All(r.bones, b => Assert.True(b is not null && b.IsChildOf(list.patientModel.transform), $"{r.gameObject.name}: bone outside its model"));
            Assert.NotNull(list.patientModel.GetComponent<Engine.Animation.Animator>());
            Assert.NotNull(list.simplePatientModel!.GetComponent<TriageTextureManager>()!.bodyMesh);
        }
        // Both models share the wound pictures; each paints its own skin.
        Assert.Same(read[0].injuryTexture, read[1].injuryTexture);
        Assert.NotSame(read[0].faceMaterial!.MainTexture, read[1].faceMaterial!.MainTexture);
        // Unknown names have to give null rather than an exception.
        Assert.Null(bundled.LoadText("no such table"));
        Assert.Null(bundled.LoadTemplate("no such template"));
        Assert.Equal("ParamedicManager", bundled.LoadTemplate("ParamedicManager")!.name);
    }

    [Fact]
    public void The_generator_publishes_the_bundle_in_the_version_record()
    {
        var content = Qo.TestKit.TestContent.Built;
        var record = content.Record.list.Single(f => f.name == TriageBundle.NAME);
        var file = content.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + TriageBundle.NAME];
        Assert.Equal(file.Length, record.size);
        Assert.True(file.AsSpan().SequenceEqual(s_Bytes.Value), "two builds of the bundle differ");
        // The lower limit catches a bundle that is nearly empty; the upper one, 16,777,216 bytes,
        // keeps the download from growing unnoticed.
        Assert.InRange(file.Length, 100_000, 16 * 1024 * 1024);
        // Every entry the asset lists name is in the bundle, under the kind it is loaded as.
        var bundle = AssetBundle.LoadFromMemory(file, "triage");
        foreach (var entry in bundle.Entries.Where(e => e.Name.StartsWith(QoBundleEntries.ASSET_LIST_FOLDER, StringComparison.Ordinal)))
        {
            var list = QoJson.Deserialize<TriageAssetsListEntry>(bundle.LoadText(entry.Name))!;
            // Single fails on a missing entry and on a duplicate, so a name must match exactly one
            // entry before its kind is compared.
            foreach (var name in new[] { list.patientModel, list.simplePatientModel, list.partsModel })
                Assert.Equal(BundleEntryKind.Template, bundle.Entries.Single(e => e.Name == name).Kind);
            foreach (var name in list.simpleMaterial.Concat(list.clothMaterials).Append(list.faceMaterial).Append(list.bodyMaterial).Append(list.hairMaterial).Append(list.bodyCutMateirlal))
                Assert.Equal(BundleEntryKind.Json, bundle.Entries.Single(e => e.Name == name).Kind);
            foreach (var name in new[] { list.injuryTexture, list.CutTexture, list.CutClothTexture, list.SecondDegreeBurnTextureAlbedo, list.ThirdDegreeBurnTextureAlbedo, list.BurnClothTexture })
                Assert.Equal(BundleEntryKind.Png, bundle.Entries.Single(e => e.Name == name).Kind);
            Assert.True(bundle.Contains(QoBundleEntries.Text(list.injuryFileName)), list.injuryFileName);
            foreach (var name in new[] { list.breath_1_long, list.breath_1_short, list.breath_2_long, list.breath_2_short, list.breath_4_long, list.breath_4_short }.SelectMany(n => n))
                Assert.Equal(BundleEntryKind.Wav, bundle.Entries.Single(e => e.Name == name).Kind);
            // An empty clip list passes the loop above without a check, so this asks for at least
            // one clip in a set.
            Assert.NotEmpty(list.breath_2_short);
        }
    }

    /// <summary>
    /// Puts the bundle where a download would leave it and loads it through the resource manager.
    /// The file has to be written before Init, which is given no source and must find it by itself.
    /// On return m_Init is true and the data can be read.
    /// </summary>
    private static QoResourceManager InitFromDownload(QoTestApp app)
    {
        File.WriteAllBytes(Path.Combine(app.App.Paths.PersistentDataPath, TriageBundle.NAME), s_Bytes.Value);
        var rm = QoUtil.GetResourceManager();
        var reports = new List<float>();
        rm.Init(reports.Add);
        app.WaitUntil(() => rm.m_Init, "the triage resources to load");
        // The progress values must arrive once each and in this order. No 1 is reported, so the
        // end of loading is read from m_Init.
        Assert.Equal([0f, 0.5f, 0.9f], reports);
        return rm;
    }

    [Fact]
    public void Init_without_a_source_loads_both_models_from_the_downloaded_bundle()
    {
        using var app = new QoTestApp();
        var rm = InitFromDownload(app);

        Assert.IsType<BundleTriageAssetSource>(rm.AssetSource);
        Assert.Equal(["AdultFemale", "AdultMale"], rm.m_Datas.Keys.Order(StringComparer.Ordinal));
        foreach (var model in new[] { "AdultMale", "AdultFemale" })
        {
            var table = rm.m_InjuryPosData[model];
            Assert.Equal(QoResourceManager.REGION_COUNT, table.Length);
            // A region without any injury slot would leave wounds there with no position data.
            Assert.All(table, slot => Assert.NotEmpty(slot));
            var list = rm.GetTriageAssetsList(model);
            // The index is one past the end and must come back to the first entry: with 4 hair
            // parts, index 4 gives part 0.
            Assert.Same(list.hairParts[0], rm.GetHairMesh(list.hairParts.Length, model));
            Assert.Same(list.clothMaterials[1], rm.GetClothMaterial(1, model));
            Assert.Same(list.faceMaterial, rm.GetFaceMaterial(model));
            Assert.NotEqual(System.Numerics.Vector2.Zero, rm.GetInjuryTileData(model, 4.1f));
            // The part code 4.1 means region 4, slot 1, both counted from one, so its data is at
            // table[3][0].
            Assert.Equal(table[3][0].offset, rm.GetInjuryOffsetData(model, 4.1f));
        }
        // The first argument chooses man or woman, and the last one the close-up (true) or the
        // simple map model (false).
        Assert.Equal("AdultMale", rm.GetPatientObject(true, 30, true)!.name);
        Assert.Equal("AdultFemaleSimple", rm.GetPatientObject(false, 30, false)!.name);
        Assert.Equal("ParamedicManager", rm.m_Paramedic!.name);
        // The carry team comes dressed: its manager with both paramedics' hands, the stretcher's lying point and an agent.
        var crew = rm.m_Paramedic.GetComponent<TriageSim.Play.ParamedicManager>()!;
        Assert.NotNull(crew.m_FrontLeftHands);
        Assert.NotNull(crew.m_BackRightHands);
        Assert.NotNull(crew.m_StretcherPoint);
        Assert.False(crew.m_NavMeshAgent!.enabled);
        Assert.All(new[] { crew.animatorParamedicFront, crew.animatorParamedicBack, crew.anmatorStretcher }, a => Assert.NotNull(a?.runtimeAnimatorController));
        // Breaths come from the bundle while voices are on (level 0).
        Assert.Equal(2, rm.GetBreathClip("AdultMale", 4, 50)!.Length);
    }

    /// <summary>
    /// Each row is the text of the AdultMale asset list, or null when no bundle file is to be
    /// written. The rows cover a missing template, a missing material, an entry of the wrong kind
    /// and text that cannot be parsed.
    /// </summary>
    public static TheoryData<string?> DamagedBundles => new()
    {
        null, // not downloaded
        """{"modelName":"AdultMale","patientModel":"Templates/Missing.json"}""",
        """{"modelName":"AdultMale","faceMaterial":"Materials/AdultMale/none.json"}""",
        """{"modelName":"AdultMale","injuryTexture":"AssetLists/AdultMale.json"}""", // not a picture
        "not json",
    };

    /// <summary>
    /// Even a failed load has to set m_Init, or code waiting for it would never go on. Afterwards
    /// the manager answers with empty or null results instead of a half-built patient.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void A_missing_or_damaged_bundle_ends_the_load_with_no_patients(string? assetList)
    {
        using var app = new QoTestApp();
        // The bundle holds nothing but this list, so the names in it lead nowhere, except for the
        // picture case, which points back at the list itself.
        if (assetList is not null)
            new BundleWriter(TriageBundle.NAME, 1).AddText(QoBundleEntries.AssetList("AdultMale"), BundleEntryKind.Bytes, assetList)
                .WriteTo(Path.Combine(app.App.Paths.PersistentDataPath, TriageBundle.NAME));
        var rm = QoUtil.GetResourceManager();
        rm.Init();
        app.WaitUntil(() => rm.m_Init, "the triage resources to load");
        Assert.Empty(rm.m_Datas);
        Assert.Null(rm.GetPatientObject(true, 30, true));
        Assert.Null(rm.m_Paramedic);
        // A failed load must leave no holder object behind. Destroyed ones are let through, since
        // they may still be listed.
        Assert.DoesNotContain(app.App.AllObjects(true), o => o.name == BundleTriageAssetSource.HOLDER_NAME && !o.IsDestroyed);
    }

    [Fact]
    public void A_close_up_made_from_the_bundle_takes_a_look_and_wounds()
    {
        using var app = new QoTestApp();
        var rm = InitFromDownload(app);
        var list = rm.GetTriageAssetsList("AdultFemale");
        // The look and the wounds go onto a copy, which leaves the template untouched for the
        // comparison at the end.
        var patient = EngineObject.Instantiate(rm.GetPatientObject(false, 40, true)!);
        var look = patient.GetComponent<TriageDetailTextureManager>()!;
        var wounds = patient.GetComponent<TriageWoundManager>()!;

        look.CharacterSet(70, 80, 1, 3, 1, 40, 60, "6B4A2F");
        wounds.Init();
        // The order decides the material slot: the burn at 4.1 goes to _InjuryTex1 and the wound
        // at 10.1 to _InjuryTex2, as the assertions below expect.
        wounds.SetInjuryDecal([new Injury { part = 4.1f, injury = 7, degree = 6 }, new Injury { part = 10.1f, injury = 1, degree = 2 }]);
        // Frames pass before the assertions so that work the components do in their updates is
        // finished.
        app.Frames(2);

        Assert.Same(list.clothParts[1].sharedMesh, look.clothMesh!.sharedMesh);
        Assert.Same(list.hairParts[1].sharedMesh, look.hairMesh!.sharedMesh);
        Assert.All(look.clothMesh.bones.Concat(look.hairMesh.bones), b => Assert.True(b is not null && b.IsChildOf(patient.transform), "a swapped part is bound to the copy's own bones"));
        Assert.Equal(80, look.bodyMesh!.GetBlendShapeWeight(0));
        // The body takes the 80 unchanged, while face shape 1 gets 70 less 11, that is 59.
        Assert.Equal(70 - 11, look.faceMesh!.GetBlendShapeWeight(1));
        Assert.Same(list.CutClothTexture, look.bodyMesh.material.GetTexture("_CutWoundTex"));
        Assert.Equal(1, wounds.materialBody!.GetFloat("_Damage01IsBurn"));
        Assert.Same(list.ThirdDegreeBurnTextureAlbedo, wounds.materialBody.GetTexture("_InjuryTex1"));
        Assert.Equal(rm.GetInjuryTileData("AdultFemale", 10.1f), wounds.materialBody.TextureScales["_InjuryTex2"]);
        // The template itself keeps its own look: the copy's materials are its own.
        Assert.NotSame(list.patientModel!.GetComponent<TriageDetailTextureManager>()!.bodyMesh!.sharedMaterial, look.bodyMesh.material);
        Assert.True(patient.activeInHierarchy, "a copy of the template is live at once");
    }

    [Fact]
    public void The_bundle_look_development_view_dresses_its_patients_from_the_download()
    {
        using var app = new QoTestApp();
        File.WriteAllBytes(Path.Combine(app.App.Paths.PersistentDataPath, TriageBundle.NAME), s_Bytes.Value);
        app.App.Scenes.LoadScene(LookDevScene.BUNDLE_SCENE_NAME);
        var dev = app.WaitFor<LookDevScene>();
        // The scene component exists before its patients do, so finding it is not enough and Ready
        // has to be awaited too.
        app.WaitUntil(() => dev.Ready, "the look-development patients to be built");

        Assert.IsType<BundleTriageAssetSource>(QoUtil.GetResourceManager().AssetSource);
        Assert.Equal(6, dev.CloseUps.Count);
        Assert.Equal(6, dev.MapPatients.Count);
        // Close-up 2 is the sample expected to carry a third-degree burn in its first injury slot.
        var burned = dev.CloseUps[2].GetComponent<TriageWoundManager>()!;
        Assert.Same(burned.m_AssetList!.ThirdDegreeBurnTextureAlbedo, burned.materialBody!.GetTexture("_InjuryTex1"));
    }
}
