/*
 * Assembles a BundleWriter with the templates, meshes, pictures, materials and texts of the triage
 * figures and of the other models built beside them. Build runs Write on a private thread under a
 * HeadlessHost and returns the filled writer. Write goes through the asset lists first, then the
 * GCS, motor, pupil, crew and procedure models, using one Entries object or its writer throughout.
 * Entries remembers which texture or mesh already has an entry, so a later model refers to the
 * stored one. It also gathers texture sampling as a side effect, which is why that table is
 * written last.
 */
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Hosting;
using Qo.Engine.Rendering;
using Qo.Model;
using Qo.TriageSim.Characters;

namespace Qo.Content;

// The bundle "triage": per patient model its close-up, map and swap-part templates with their meshes, materials and
// pictures, its injury position table and an asset list naming all of them; and the carry-team template.
public static class TriageBundle
{
    /// <summary>
    /// Goes into the writer as the bundle's name and starts the error messages raised in Write.
    /// </summary>
    public const string NAME = "triage";
    public const string PARAMEDIC = "ParamedicManager";

    // The figures are built as engine objects, which need an app of their own; a thread of its own keeps the
    // caller's app (a test's, the server's none) untouched.
    public static BundleWriter Build(int version = 1)
    {
        // Both locals are set on the worker thread and read only after Join, so they need no lock.
        BundleWriter? writer = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                // The host must exist before GeneratedTriageAssets creates engine objects, and it
                // is disposed once Write has returned.
                using var host = new HeadlessHost();
                writer = Write(version, new GeneratedTriageAssets());
            }
            catch (Exception e)
            {
                // An exception left uncaught on this thread would end the process, so it is
                // carried over to the caller's thread.
                failure = e;
            }
        }) { Name = "triage bundle" };
        thread.Start();
        thread.Join();
        // Rethrows with the stack trace from the worker thread. Past this line Write has returned
        // normally, so writer is set.
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return writer!;
    }

    /// <summary>
    /// One instance serves the whole bundle; a second one would lose the record of what is already
    /// stored.
    /// </summary>
    private sealed class Entries(BundleWriter writer)
    {
        /// <summary>
        /// Keyed by object identity, not by name: two different pictures may share a name, and each
        /// needs its own entry.
        /// </summary>
        private readonly Dictionary<Texture, string> m_Textures = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Mesh, string> m_Meshes = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Filled by Texture, one item per stored picture. The ordinal order keeps the serialized
        /// table independent of culture and of the order of adding.
        /// </summary>
        public SortedDictionary<string, TriageAssetsListEntry.Sampling> Sampling { get; } = new(StringComparer.Ordinal);

        public BundleWriter Writer { get; } = writer;

        /// <summary>
        /// Returns the picture's entry name, storing it on first sight; null gives an empty string,
        /// so an optional picture needs no check by the caller.
        /// </summary>
        public string Texture(Texture? texture, string model)
        {
            if (texture is null) return "";
            if (m_Textures.TryGetValue(texture, out var entry)) return entry;
            entry = QoBundleEntries.Texture(texture.Name);
            // Each model paints its own skin under the same picture name; the second one is told apart by its model.
            if (Writer.Contains(entry)) entry = QoBundleEntries.Texture(model + "_" + texture.Name);
            // A texture that already carries PNG data is stored as it is; otherwise its pixels are
            // encoded here.
            Writer.Add(entry, BundleEntryKind.Png, texture.Png ?? PngWriter.Encode(texture));
            Sampling[entry] = new TriageAssetsListEntry.Sampling { repeat = texture.Repeat, smooth = texture.Smooth };
            return m_Textures[texture] = entry;
        }

        /// <summary>
        /// Works like Texture, but numbers clashing names until one is free: a second "Hair" mesh
        /// of the same model becomes "Hair_1", a third "Hair_2".
        /// </summary>
        public string Mesh(Mesh mesh, string model)
        {
            if (m_Meshes.TryGetValue(mesh, out var entry)) return entry;
            entry = QoBundleEntries.Mesh(model, mesh.Name);
            for (int n = 1; Writer.Contains(entry); n++) entry = QoBundleEntries.Mesh(model, mesh.Name + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Writer.Add(entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh));
            return m_Meshes[mesh] = entry;
        }

        /// <summary>
        /// The entry is named by the root object alone; model only goes into the names of meshes
        /// and clashing pictures.
        /// </summary>
        public string Model(GameObject root, string model)
        {
            string entry = QoBundleEntries.Template(root.name);
            // Describe calls back into Mesh and Texture, so what the template refers to is stored
            // before the template itself.
            var description = ModelTemplate.Describe(root, m => Mesh(m, model), t => Texture(t, model));
            Writer.AddText(entry, BundleEntryKind.Template, description.ToJson());
            return entry;
        }

        /// <summary>
        /// Materials are not remembered as textures are: each call adds an entry, so name must
        /// differ within a model, hence numbered names such as "cloth0" and "cloth1".
        /// </summary>
        public string Material(Material? material, string model, string name)
        {
            if (material is null) return "";
            string entry = QoBundleEntries.Material(model, name);
            Writer.AddText(entry, BundleEntryKind.Json, TriageAssetsListEntry.MaterialJson(MaterialDescription.Of(material, t => Texture(t, model))));
            return entry;
        }
    }

    private static BundleWriter Write(int version, GeneratedTriageAssets source)
    {
        var e = new Entries(new BundleWriter(NAME, version));
        var lists = source.LoadAssetLists();
        foreach (var list in lists)
        {
            string model = list.modelName;
            // Collects the distinct parents of the hair and cloth parts. The list stores parts by
            // name only, so a single template has to contain them all; two parents, no parts or a
            // part without a parent stop the build.
            var parts = list.hairParts.Concat(list.clothParts).Select(p => p.transform.parent?.gameObject).Distinct().ToArray();
            if (parts.Length != 1 || parts[0] is null) throw new ContentException($"{NAME}: the swap parts of {model} do not share one holder");
            var entry = new TriageAssetsListEntry
            {
                modelName = model,
                patientModel = e.Model(list.patientModel ?? throw new ContentException($"{NAME}: {model} has no close-up model"), model),
                simplePatientModel = e.Model(list.simplePatientModel ?? throw new ContentException($"{NAME}: {model} has no map model"), model),
                partsModel = e.Model(parts[0]!, model),
                injuryFileName = list.injuryFileName,
                simpleMaterial = [.. list.simpleMaterial.Select((m, i) => e.Material(m, model, "simple" + I(i)))],
                faceMaterial = e.Material(list.faceMaterial, model, "face"),
                bodyMaterial = e.Material(list.bodyMaterial, model, "body"),
                hairMaterial = e.Material(list.hairMaterial, model, "hair"),
                bodyCutMateirlal = e.Material(list.bodyCutMateirlal, model, "bodycut"),
                injuryTexture = e.Texture(list.injuryTexture, model),
                CutTexture = e.Texture(list.CutTexture, model),
                CutClothTexture = e.Texture(list.CutClothTexture, model),
                SecondDegreeBurnTextureAlbedo = e.Texture(list.SecondDegreeBurnTextureAlbedo, model),
                ThirdDegreeBurnTextureAlbedo = e.Texture(list.ThirdDegreeBurnTextureAlbedo, model),
                BurnClothTexture = e.Texture(list.BurnClothTexture, model),
                hairParts = [.. list.hairParts.Select(p => p.gameObject.name)],
                clothParts = [.. list.clothParts.Select(p => p.gameObject.name)],
                clothMaterials = [.. list.clothMaterials.Select((m, i) => e.Material(m, model, "cloth" + I(i)))],
                breath_1_long = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_1_long)),
                breath_1_short = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_1_short)),
                breath_2_long = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_2_long)),
                breath_2_short = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_2_short)),
                breath_4_long = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_4_long)),
                breath_4_short = TriageSounds.BreathEntries(nameof(TriageAssetsListEntry.breath_4_short)),
            };
            // A missing table fails the build here, so an asset list is not written with an
            // injuryFileName that has no entry.
            string table = source.LoadText(list.injuryFileName) ?? throw new ContentException($"{NAME}: {model} has no injury table \"{list.injuryFileName}\"");
            e.Writer.AddText(QoBundleEntries.Text(list.injuryFileName), BundleEntryKind.Bytes, table);
            e.Writer.AddText(QoBundleEntries.AssetList(model), BundleEntryKind.Json, QoJson.Serialize(entry));
        }
        // These figures use their own names as model, which matters only for meshes and pictures
        // not yet stored.
        foreach (var model in Neuro.GcsModels.Build(source, lists)) e.Model(model, model.name);
        Qo.Neuro.GCSVoices.AddTo(e.Writer);
        foreach (var figure in MotorFigures.Build(source)) e.Model(figure, figure.name);
        // Gives both pupil patients a common parent; the holder itself is not written.
        var pupilHolder = new GameObject("PupilModels");
        foreach (var pupil in PupilModels.Build(source, pupilHolder.transform)) e.Model(pupil, pupil.name);
        e.Writer.AddText(Qo.Neuro.Pupil.PupilPatientModels.TABLES_ENTRY, BundleEntryKind.Json, QoJson.Serialize(PupilModels.Tables()));
        // Both models breathe with the same sounds, stored once.
        TriageSounds.AddBreaths(e.Writer);
        ParamedicCrewModel.Write(e.Writer);
        // The procedure patients share the figures' meshes and pictures.
        foreach (var patient in Iv.IvPatients.Build(source.LoadAssetLists(), Holder(source))) e.Model(patient, patient.name.Contains("Female", StringComparison.Ordinal) ? "AdultFemale" : "AdultMale");
        e.Model(AidProps.Needle(), AidProps.NIDDLE);
        // Has to follow the last e.Model call, since each may still add pictures to Sampling.
        e.Writer.AddText(QoBundleEntries.TEXTURE_SAMPLING, BundleEntryKind.Json, QoJson.Serialize(e.Sampling));
        return e.Writer;
    }

    /// <summary>
    /// Takes the parent of the first list's close-up figure and throws if either the figure or the
    /// parent is missing.
    /// </summary>
    private static Transform Holder(GeneratedTriageAssets source) =>
        source.LoadAssetLists()[0].patientModel?.transform.parent ?? throw new ContentException($"{NAME}: the figures have no holder");

    /// <summary>
    /// Invariant digits keep entry names the same under any culture.
    /// </summary>
    private static string I(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
