/*
 * Fills one BundleWriter with pictures, meshes and model templates, and returns it for the caller
 * to finish. Build adds the pictures first, then for each model creates the node tree, which
 * stores its meshes on the way, fills in the materials and adds the template as JSON. Besides the
 * rooms and the cannulation rig it packs a draw arm and a tube rig made by BdDrawSet. Entries
 * refer to one another by name only, so texture, mesh and material names must agree across these
 * steps.
 */
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using N = Qo.Procedures.Rig.IVSetNames;

namespace Qo.Content.Iv;

// The bundle "iv_injection": the procedure's rooms and its cannulation rig as model templates over their meshes and
// pictures, made from code so the same sources always give the same bytes.
public static class IvSetBundle
{
    /// <summary>
    /// Taken from the procedure's own constants, so that the name written here and the one used
    /// there cannot drift apart.
    /// </summary>
    public const string NAME = N.BUNDLE;

    /// <summary>
    /// These paths are used only here, as entry names and again in the materials below. The
    /// dressing pictures take their names from the procedure's constants instead.
    /// </summary>
    private const string SKIN = "Iv/arm_skin.png";
    private const string VEINS = "Iv/arm_veins.png";
    private const string DIAL = "Iv/dial.png";
    private const string FLOOR_ROOM = "Iv/floor_room.png";
    private const string FLOOR_STATION = "Iv/floor_station.png";

    /// <summary>Where the rates are printed on the regulator's scale (the dial angle at which each is reached) and the open stop.</summary>
    public static readonly (float angle, int rate)[] DIAL_MARKS =
    [
        (32.5f, 5), (46.5f, 10), (68f, 20), (88.5f, 30), (108.5f, 42), (123f, 50), (149f, 62), (168.5f, 75), (182f, 83),
        (211f, 104), (230.5f, 125), (254.5f, 150), (266f, 167), (286f, 200), (305.5f, 250), (325f, 300),
    ];

    /// <summary>
    /// Lies 14 degrees past the last mark, 300 at 325. The marks are unevenly spaced, so no single
    /// factor turns an angle into a rate.
    /// </summary>
    public const float OPEN_ANGLE = 339f;

    public static BundleWriter Build(int version = 1)
    {
        var w = new BundleWriter(NAME, version);
        w.Add(SKIN, BundleEntryKind.Png, IvPictures.ArmSkin());
        w.Add(VEINS, BundleEntryKind.Png, IvPictures.RaisedVeins());
        w.Add(N.TEX_DRESSING, BundleEntryKind.Png, IvPictures.Dressing(false));
        w.Add(N.TEX_DRESSING_WRITTEN, BundleEntryKind.Png, IvPictures.Dressing(true));
        w.Add(DIAL, BundleEntryKind.Png, IvPictures.DialFace(DIAL_MARKS, OPEN_ANGLE));
        w.Add(FLOOR_ROOM, BundleEntryKind.Png, IvPictures.Floor(Drawing.Rgba.Hex("#d9dcd3"), Drawing.Rgba.Hex("#b9beb4")));
        w.Add(FLOOR_STATION, BundleEntryKind.Png, IvPictures.Floor(Drawing.Rgba.Hex("#cfd6da"), Drawing.Rgba.Hex("#aab3b8")));

        // Stores a mesh and returns its entry name for a renderer to hold. A taken name gets _1,
        // _2 and so on until one is free, so a second "Linen" in one model would be stored as
        // "Linen_1" instead of clashing. The suffix goes on the entry only; mesh.Name stays as it
        // was.
        string Mesh(string model, Mesh mesh)
        {
            string entry = QoBundleEntries.Mesh(model, mesh.Name);
            for (int n = 1; w.Contains(entry); n++) entry = QoBundleEntries.Mesh(model, mesh.Name + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.Add(entry, BundleEntryKind.Mesh, MeshCodec.Encode(mesh));
            return entry;
        }

        var room = new ModelTemplate { Name = N.PATIENT_ROOM, Root = IvRooms.PatientRoom(w, (name, m) => Mesh(N.PATIENT_ROOM, Named(m, name))) };
        // The keys must equal the material names that IvRooms gives its nodes.
        room.Materials["Props"] = Lit(Color.white);
        room.Materials["Floor"] = Lit(Color.white, FLOOR_ROOM);
        Add(w, room);

        var station = new ModelTemplate { Name = N.NURSE_STATION, Root = IvRooms.NurseStation(w) };
        station.Materials["Props"] = Lit(Color.white);
        station.Materials["Floor"] = Lit(Color.white, FLOOR_STATION);
        Add(w, station);

        var rig = new ModelTemplate { Name = N.RIG };
        IvRig.Write(w, rig, (name, m) => Mesh(N.RIG, Named(m, name)));
        // The vein picture is bound as a second texture with its blend strength stored as 0.
        rig.Materials[N.MAT_ARM] = Lit(Color.white, SKIN, new() { ["_BlendTex"] = VEINS }, new() { ["_BlendStrength"] = 0 });
        rig.Materials["Nail"] = Lit(Color.white);
        rig.Materials["Props"] = Lit(Color.white);
        rig.Materials["Glove"] = Lit(Color.white);
        // Colour and alpha come from the procedure's constants, so a change there reaches the
        // bundle too.
        rig.Materials[N.MAT_HUB] = Lit(N.GaugeColours[1].WithAlpha(Qo.Procedures.Rig.IVSet.HUB_ALPHA));
        rig.Materials["Cannula"] = Lit(new Color(0.93f, 0.95f, 0.97f, 0.7f));
        rig.Materials["Steel"] = Lit(new Color(0.78f, 0.80f, 0.84f));
        rig.Materials["Clear"] = Lit(new Color(0.88f, 0.94f, 1f, 0.42f));
        // The two blood materials hold equal values under separate names, so one can be changed
        // without the other.
        rig.Materials[N.MAT_BLOOD_ZELCO] = Lit(new Color(0.56f, 0.03f, 0.06f), floats: new() { ["_Transparent"] = 0 });
        rig.Materials[N.MAT_BLOOD_STYLET] = Lit(new Color(0.56f, 0.03f, 0.06f), floats: new() { ["_Transparent"] = 0 });
        rig.Materials["Connector"] = Lit(Color.white);
        rig.Materials[N.MAT_DRESSING] = Lit(Color.white, N.TEX_DRESSING);
        rig.Materials["DialFace"] = Lit(Color.white, DIAL);
        Add(w, rig);

        var drawArm = new ModelTemplate { Name = Qo.Procedures.Rig.BDSetNames.DRAW_ARM };
        BdDrawSet.WriteArm(drawArm, (name, m) => Mesh(drawArm.Name, Named(m, name)));
        var tubes = new ModelTemplate { Name = Qo.Procedures.Rig.BDSetNames.TUBE_RIG };
        BdDrawSet.WriteTubes(tubes, (name, m) => Mesh(tubes.Name, Named(m, name)));
        // The lambda is needed because Lit's optional parameters do not fit a two-argument
        // delegate. This must run before both Add calls, which write the materials out.
        BdDrawSet.Materials(drawArm, tubes, (c, floats) => Lit(c, floats: floats));
        Add(w, drawArm);
        Add(w, tubes);
        return w;
    }

    /// <summary>
    /// Renames the mesh it is given and returns that same object, so the entry name is formed from
    /// the new name.
    /// </summary>
    private static Mesh Named(Mesh m, string name)
    {
        m.Name = name;
        return m;
    }

    /// <summary>
    /// Serialises the template at once, so nodes or materials set after this call do not reach the
    /// bundle.
    /// </summary>
    private static void Add(BundleWriter w, ModelTemplate t) => w.AddText(QoBundleEntries.Template(t.Name), BundleEntryKind.Template, t.ToJson());

    /// <summary>
    /// Textures and float settings that are left out stay null in the description.
    /// </summary>
    private static MaterialDescription Lit(Color c, string? texture = null, Dictionary<string, string>? textures = null, Dictionary<string, float>? floats = null) => new()
    {
        Shader = "Lit",
        Color = [c.r, c.g, c.b, c.a],
        MainTexture = texture,
        Textures = textures,
        Floats = floats,
    };
}
