/*
 * Builds the GCS scene in code when the scene registry runs the factory that Register hands it.
 * Build creates the GCS component first, because the ward and panel builders store objects in its
 * fields or take it as an argument. BuildWard makes the 3D side; the 2D side hangs from the canvas
 * root, with a stage node inset to leave room for the bar and panels. The camera rectangle and the
 * stage node repeat the same insets, so a change to one must be made in the other.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.TriageSim.Play;

namespace Qo.Neuro;

// The scene "6_GCS", built in code: the ward (bed, patient and nurse places, camera) and the screen around it,
// with the stimuli on the left, the scoring panel on the right and the popups, wired to GCS.
public static partial class GCSScreens
{
    public const float BAR_HEIGHT = 112f;
    public const float SIDE = 40f;
    public const float STIMULUS_HEIGHT = 168f;
    public const float ANSWER_WIDTH = 720f;
    /// <summary>
    /// Height of the mattress's upper face. Mattress, pillow and patient are placed from it, so
    /// raising it moves them but leaves the bed frame where it is.
    /// </summary>
    public const float BED_TOP = 0.62f;
    private const float CANVAS_WIDTH = 1920f, CANVAS_HEIGHT = 1080f;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    public static readonly NeuroUi.Choice[] EyeChoices =
        [.. Enumerable.Range(1, 4).Select(i => Choice(i, "GCS.Eye." + I(i)))];

    /// <summary>
    /// The extra T choice carries the value "0", outside the scored range of 1 to 5, so it stays
    /// distinct from the numbered answers.
    /// </summary>
    public static readonly NeuroUi.Choice[] VerbalChoices =
        [.. Enumerable.Range(1, 5).Select(i => Choice(i, "GCS.Verbal." + I(i))), new("0", "T", "GCS.Verbal.T")];

    public static readonly NeuroUi.Choice[] MotorChoices =
        [.. Enumerable.Range(1, 6).Select(i => Choice(i, "GCS.Motor." + I(i)))];

    private static string I(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The number serves as both value and label: for eye score 2 these are "2" and "2", with the
    /// caption key "GCS.Eye.2".
    /// </summary>
    private static NeuroUi.Choice Choice(int value, string caption) => new(I(value), I(value), caption);

    public static void Register(App app) => app.Scenes.Register(QoConfig.SCENE_GCS, _ => Build());

    public static GCS Build()
    {
        var gcs = new GameObject("GCS").AddComponent<GCS>();
        BuildWard(gcs);
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var stage = QoUi.Node("Stage", root);
        // The insets run left, bottom, right, top. On the right, for example, 40 + 720 plus the
        // gap keeps the stage clear of the scoring panel.
        QoUi.Stretch(stage, SIDE, SIDE + STIMULUS_HEIGHT + QoStyle.Space2, SIDE + ANSWER_WIDTH + QoStyle.Space3, BAR_HEIGHT + QoStyle.Space2);
        BuildTopBar(root, gcs);
        BuildStimuli(root, gcs);
        BuildAnswers(root, gcs);
        gcs.m_TalkUI = TalkUI.Create(stage.transform);
        gcs.m_AnswerPopup = NeuroUi.AnswerFeedback(stage.transform);
        BuildToast(stage.transform, gcs);
        gcs.m_StartPopup = BuildStartPopup(root, gcs);
        gcs.m_Tutorial = BuildTutorial(root, gcs);
        gcs.m_ResultPopup = NeuroUi.ResultPopup(root);
        return gcs;
    }

    // ---- the ward

    private static void BuildWard(GCS gcs)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.05f;
        cam.backgroundColor = Color.FromBytes(222, 230, 236);
        // The ward is seen in the stage between the stimuli below and the scoring panel on the right.
        float left = SIDE / CANVAS_WIDTH, right = (SIDE + ANSWER_WIDTH + QoStyle.Space3) / CANVAS_WIDTH;
        float bottom = (SIDE + STIMULUS_HEIGHT + QoStyle.Space2) / CANVAS_HEIGHT, top = (BAR_HEIGHT + QoStyle.Space2) / CANVAS_HEIGHT;
        // The rectangle is in fractions of the screen, so the canvas units are divided by 1920 or
        // 1080 first; the left inset is 40 / 1920, about 0.021. The top inset serves as y, which
        // is therefore counted from the upper edge.
        cam.rect = new RectF(left, top, 1 - left - right, 1 - bottom - top);
        cam.depth = 1;
        // Around the stage the screen shows the page colour.
        var page = new GameObject("Page Camera").AddComponent<Camera>();
        // An empty mask means this camera draws no objects, only its background colour.
        page.cullingMask = 0;
        page.backgroundColor = QoStyle.Page;
        cam.transform.position = new Vector3(0.15f, 2.2f, 3.0f);
        cam.transform.LookAt(new Vector3(-0.12f, 0.92f, -0.25f));
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        // The slab is 0.02 thick and centred at -0.01, which puts its upper face at exactly y = 0,
        // the level the nurse stands on.
        floor.mesh = Box("Floor", new Vector3(8, 0.02f, 8), new Vector3(0, -0.01f, 0));
        floor.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(196, 204, 206) };
        var wall = new GameObject("Wall").AddComponent<MeshRenderer>();
        wall.mesh = Box("Wall", new Vector3(8, 3, 0.05f), new Vector3(0, 1.5f, -1.6f));
        wall.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(232, 238, 240) };
        var bed = new GameObject("Bed");
        Part(bed.transform, "Frame", Box("Frame", new Vector3(2.05f, 0.42f, 0.9f), new Vector3(0, 0.26f, 0)), Color.FromBytes(150, 160, 170));
        // Half the 0.16 thickness is taken off BED_TOP so the upper face lands on it. The
        // underside is then at 0.46, just inside the frame, whose top is at 0.47, so no gap shows.
        Part(bed.transform, "Mattress", Box("Mattress", new Vector3(2.0f, 0.16f, 0.86f), new Vector3(0, BED_TOP - 0.08f, 0)), Color.FromBytes(244, 246, 248));
        Part(bed.transform, "Pillow", Box("Pillow", new Vector3(0.34f, 0.1f, 0.6f), new Vector3(-0.82f, BED_TOP + 0.04f, 0)), Color.white);
        var patients = new GameObject("PatientParent");
        // The patient lies with the head to the left of the view and the right side towards it.
        patients.transform.position = new Vector3(0.08f, BED_TOP - 0.03f, 0);
        // A quarter turn about Y carries local -Z to world -X, the end where the pillow lies, so a
        // body modelled with its head towards -Z rests on it.
        patients.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        gcs.m_PatientParent = patients.transform;
        // The nurse stands behind the bed by the patient's head and shoulder, facing the view.
        var nurse = new GameObject("NurseParent");
        nurse.transform.position = new Vector3(-0.42f, 0, -0.56f);
        gcs.m_NurseParent = nurse.transform;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Color color)
    {
        // The position is baked into the mesh vertices and the object itself stays at its parent's
        // origin, so a part is moved by changing the centre given to Box.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material("Lit") { Color = color };
    }

    // A closed box of a size around a centre, with flat faces.
    internal static Mesh Box(string name, Vector3 size, Vector3 centre)
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var idx = new List<ushort>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero; the top and bottom faces therefore use X instead of Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = verts.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Corners are formed on a cube of half-size 1 and scaled per axis. For the +X
                // face, u is Y and v is Z, so corner (-1, -1) becomes centre + (h.X, -h.Y, -h.Z).
                verts.Add(centre + (n + u * a + v * c) * h);
                normals.Add(n);
            }
            // Two triangles per face, both wound so that u x v points along the outward normal.
            // Faces share no vertices, which keeps the normals flat and gives 24 vertices and 36
            // indices.
            idx.AddRange([.. new[] { b, b + 1, b + 2, b, b + 2, b + 3 }.Select(i => (ushort)i)]);
        }
        var mesh = new Mesh { Name = name, Vertices = [.. verts], Normals = [.. normals], Uv = [.. verts.Select(_ => Vector2.Zero)], Indices = [.. idx] };
        mesh.Closed = true;
        return mesh;
    }

    // ---- shared pieces

    private static Text Label(Transform parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false)
    {
        var text = QoUi.Label(parent, name, "", size, color, anchor, bold);
        // An empty key adds no LocalizedText, which leaves the label blank for code to fill in.
        if (key.Length > 0) text.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return text;
    }

    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look)
    {
        var button = QoUi.Button(parent, name, "", look);
        button.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return button;
    }

    private static GameObject Blocker(Transform parent, string name)
    {
        var block = QoUi.Node(name, parent);
        // Opting out of layout lets the overlay cover its whole parent instead of taking a slot
        // among the siblings. It takes raycasts while active and starts hidden, so the caller must
        // switch it on.
        block.AddComponent<LayoutElement>().ignoreLayout = true;
        QoUi.Stretch(block);
        QoUi.AddImage(block, new Color(1, 1, 1, 0.35f), QoStyle.RadiusCard, raycast: true);
        block.SetActive(false);
        return block;
    }
}
