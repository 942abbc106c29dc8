/*
 * Covers the choices made before a frame reaches the screen. FrameChanges compares a draw list
 * with the one last remembered, and DesktopHost.DrawDue turns that verdict and two elapsed times
 * into a decision to draw. For the 3D part, DrawOrder.Sort arranges the meshes and
 * PatientShader.VariantKey reads a material to pick its variant. The comparison tests follow one
 * order: Remember what was drawn, then Compare what comes next.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Desktop.Tests;

public sealed class FrameDrawingTests
{
    /// <summary>
    /// Shared by the tests and altered for good by MarkChanged, so each test that uses it first
    /// remembers a frame holding it in its present state.
    /// </summary>
    private static readonly Texture Picture = new("picture", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// Each call builds a new list of the same screen size, so two equal pages are different
    /// objects and only a comparison by value can find them the same.
    /// </summary>
    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList { ScreenWidth = 1280, ScreenHeight = 720 };
        foreach (var c in commands) list.Add(c);
        return list;
    }

    private static RectCommand Rect(float y) => new(new RectF(10, y, 90, 90), Color.white, 40);

    /// <summary>
    /// Each row differs in one respect from the page the test remembers, a rectangle at y 10
    /// followed by a text. A camera makes the frame Live whatever else it holds. The lists are
    /// built by functions, so each is created when the test asks for it.
    /// </summary>
    public static TheoryData<string, Func<DrawList>, string> Changes => new()
    {
        { "the same page again", () => List(Rect(10), new TextCommand("안녕", Vector2.One, 20, Color.black)), "None" },
        { "a shape that floated", () => List(Rect(11), new TextCommand("안녕", Vector2.One, 20, Color.black)), "Picture" },
        { "other text", () => List(Rect(10), new TextCommand("안녕!", Vector2.One, 20, Color.black)), "Picture" },
        { "one command more", () => List(Rect(10), new TextCommand("안녕", Vector2.One, 20, Color.black), Rect(50)), "Picture" },
        { "a camera", () => List(new Begin3DCommand(default, null, default), new End3DCommand()), "Live" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_compared_with_the_last_drawn_by_value(string _, Func<DrawList> next, string expected)
    {
        var changes = new FrameChanges();
        // Nothing has been remembered yet, so the first frame has to count as changed.
        Assert.Equal(FrameChange.Picture, changes.Compare(List(Rect(10)), 0));
        changes.Remember(List(Rect(10), new TextCommand("안녕", Vector2.One, 20, Color.black)), 0);

        Assert.Equal(expected, changes.Compare(next(), 0).ToString());
    }

    [Fact]
    public void New_glyphs_a_resized_window_and_a_texture_changed_in_place_all_count()
    {
        var changes = new FrameChanges();
        var image = new ImageCommand(new RectF(0, 0, 100, 100), Picture, new RectF(0, 0, 1, 1), Color.white);
        // The number kept beside the list must match as well: below, 4 against the remembered 3
        // gives Picture although the lists are equal.
        changes.Remember(List(image, Rect(10)), 3);

        Assert.Equal(FrameChange.None, changes.Compare(List(image, Rect(10)), 3));
        Assert.Equal(FrameChange.Picture, changes.Compare(List(image, Rect(10)), 4));
        var wider = List(image, Rect(10));
        wider.ScreenWidth = 1400;
        Assert.Equal(FrameChange.Picture, changes.Compare(wider, 3));
        // A video frame: the same command, new pixels; live even while something else on the page moved too.
        Picture.MarkChanged();
        Assert.Equal(FrameChange.Live, changes.Compare(List(image, Rect(10)), 3));
        // Compare does not replace the remembered frame, so the new pixels still count on this
        // second call, and Live outranks the moved rectangle.
        Assert.Equal(FrameChange.Live, changes.Compare(List(image, Rect(12)), 3));
    }

    [Fact]
    public void One_list_refilled_every_frame_is_still_compared_with_what_was_drawn()
    {
        // As the host collects: the same list, reset and filled again, its commands reused in place.
        var list = new DrawList { ScreenWidth = 1280, ScreenHeight = 720 };
        // Refilling overwrites the commands of the previous frame. Remember therefore has to keep
        // the values themselves; if it kept only the list, the list would be compared with itself
        // and no change would show.
        void Collect(float y, string text)
        {
            list.Reset();
            list.AddImage(new RectF(0, 0, 100, 100), Picture, new RectF(0, 0, 1, 1), Color.white);
            list.AddRect(new RectF(10, y, 90, 90), Color.white, 40);
            list.AddText(text, Vector2.One, 20, Color.black);
        }
        var changes = new FrameChanges();
        Collect(10, "안녕");
        changes.Remember(list, 0);

        Collect(10, "안녕");
        Assert.Equal(FrameChange.None, changes.Compare(list, 0));
        Collect(11, "안녕");
        Assert.Equal(FrameChange.Picture, changes.Compare(list, 0));
        changes.Remember(list, 0);
        Collect(11, "안녕!");
        Assert.Equal(FrameChange.Picture, changes.Compare(list, 0));
        // Back to the page remembered at y 11, not the one compared last, so the answer is None.
        Collect(11, "안녕");
        Assert.Equal(FrameChange.None, changes.Compare(list, 0));
        Picture.MarkChanged();
        Assert.Equal(FrameChange.Live, changes.Compare(list, 0));

        // The window's idle test runs every frame: once warm, comparing and keeping a frame allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The calls above have done the warming up. Switching y between 10 and 11 makes the
        // rectangle differ on each pass, so the path for changed frames is measured too, and the
        // counter covers this thread alone.
        for (int i = 0; i < 100; i++)
        {
            Collect(10 + i % 2, "안녕");
            changes.Compare(list, 0);
            changes.Remember(list, 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Live is due at once. None waits even right after input: 0.1 s is too soon, 0.5 s is enough.
    /// Picture is due at once when input came 0.2 s ago; after 5 s without input it is held back at
    /// 0.05 s and let through at 0.09 s.
    /// </summary>
    [Theory]
    [InlineData("Live", 0.001, 60.0, true)]
    [InlineData("None", 0.1, 0.0, false)]
    [InlineData("None", 0.5, 60.0, true)]
    [InlineData("Picture", 0.001, 0.2, true)]
    [InlineData("Picture", 0.02, 5.0, false)]
    [InlineData("Picture", 0.05, 5.0, false)]
    [InlineData("Picture", 0.09, 5.0, true)]
    public void Frames_are_drawn_when_live_when_the_learner_is_busy_and_calm_decoration_at_a_lower_rate(string change, double sinceDrawn, double sinceInput, bool due) =>
        Assert.Equal(due, DesktopHost.DrawDue(Enum.Parse<FrameChange>(change), sinceDrawn, sinceInput));

    private static Material Patient(int kind, float fade = 1f)
    {
        var m = new Material(PatientShader.NAME);
        m.SetFloat("_PartKind", kind);
        m.SetFloat("_AlphaFade", fade);
        return m;
    }

    /// <summary>
    /// The sort below looks from the origin, so the size of z is the mesh's distance.
    /// </summary>
    private static MeshCommand At(string name, float z, Material material) =>
        new(new Mesh { Name = name }, material, Matrix4x4.CreateTranslation(0, 0, z));

    [Fact]
    public void Opaque_meshes_go_nearest_first_and_blended_ones_after_in_their_own_order()
    {
        // The kind is set as an int here and as a float in Patient, and both must be understood.
        // Read as 0, this overlay would sort among the opaque meshes.
        var overlay = new Material(PatientShader.NAME);
        overlay.SetInt("_PartKind", 4);
        var glass = new Material { Color = Color.white.WithAlpha(0.5f) };
        DrawCommand[] commands =
        [
            new Begin3DCommand(default, null, default),
            At("far skin", -10, Patient(0)),
            At("fading", -1, Patient(5, 0.4f)),
            At("cut overlay", -10, overlay),
            At("near map figure", -2, Patient(5)),
            At("floor", -5, new Material()),
            At("glass", -3, glass),
            At("tie with floor", -5, Patient(1)),
        ];

        // Sorting starts at 1 to pass over the Begin3DCommand. Opaque distances run 2, 5, 5, 10,
        // and the tie keeps the order of submission. Fading, cut overlay and glass follow as
        // submitted, although glass at 3 is nearer than the overlay at 10. Kind 5 appears in both
        // groups, because a fade of 0.4 makes it blended.
        var order = DrawOrder.Sort(commands, 1, commands.Length, new Vector3(0, 0, 0), []);

        Assert.Equal(["near map figure", "floor", "tie with floor", "far skin", "fading", "cut overlay", "glass"], order.Select(m => m.Mesh.Name));
    }

    /// <summary>
    /// The tuple holds kind, three wound slots, then gauze, strap, carotid, undressing and outline.
    /// A slot is 0 when empty, 1 for a cut, 2 for a burn and 3 when neither flag is set. A wound at
    /// 0.4 counts as off, while a tourniquet at 0.5 counts as on. The kind filters the rest: 4
    /// keeps cuts only, 2 drops wounds, and 1 ignores dressings. Undressing needs _Dressed together
    /// with a high enough _NumCloth: 9 passes, 7 does not.
    /// </summary>
    public static TheoryData<string, Action<Material>, (int, int, int, int, bool, bool, bool, bool, bool)> Variants => new()
    {
        { "plain skin", m => { }, (0, 0, 0, 0, false, false, false, false, false) },
        { "kinds past the known ones draw alike", m => m.SetFloat("_PartKind", 9), (PatientShader.OTHER_KIND, 0, 0, 0, false, false, false, false, false) },
        { "a cut, a burn and a decal", m => { m.SetFloat("_Damage01", 1); m.SetFloat("_Damage01IsCut", 1); m.SetInt("_Damage02", 1); m.SetFloat("_Damage02IsBurn", 1); m.SetFloat("_Damage03", 1); }, (0, 1, 2, 3, false, false, false, false, false) },
        { "a slot switched off keeps its wound out", m => { m.SetFloat("_Damage01", 0.4f); m.SetFloat("_Damage01IsCut", 1); }, (0, 0, 0, 0, false, false, false, false, false) },
        { "the cut overlay draws cuts only", m => { m.SetFloat("_PartKind", 4); m.SetFloat("_Damage01", 1); m.SetFloat("_Damage02", 1); m.SetFloat("_Damage02IsCut", 1); }, (4, 0, 1, 0, false, false, false, false, false) },
        { "hair and eyes carry no wounds", m => { m.SetFloat("_PartKind", 2); m.SetFloat("_Damage01", 1); }, (2, 0, 0, 0, false, false, false, false, false) },
        { "dressings and a marked carotid on skin", m => { m.SetFloat("_DamageBandage03", 1); m.SetFloat("_Tourniquet2", 0.5f); m.SetFloat("_Carotid", 1); }, (0, 0, 0, 0, true, true, true, false, false) },
        { "dressings mean nothing on clothes", m => { m.SetFloat("_PartKind", 1); m.SetFloat("_DamageBandage01", 1); }, (1, 0, 0, 0, false, false, false, false, false) },
        { "clothes taken off", m => { m.SetFloat("_PartKind", 1); m.SetFloat("_Dressed", 1); m.SetInt("_NumCloth", 9); }, (1, 0, 0, 0, false, false, false, true, false) },
        { "clothes worn", m => { m.SetFloat("_PartKind", 1); m.SetFloat("_Dressed", 1); m.SetInt("_NumCloth", 7); }, (1, 0, 0, 0, false, false, false, false, false) },
        { "an outlined map figure", m => { m.SetFloat("_PartKind", 5); m.SetFloat("_UseOutline", 1); }, (5, 0, 0, 0, false, false, false, false, true) },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_patient_material_picks_the_variant_of_what_it_shows(string _, Action<Material> setUp, (int, int, int, int, bool, bool, bool, bool, bool) expected)
    {
        // The material starts with no properties set, so whatever a row leaves out must read as
        // switched off.
        var m = new Material(PatientShader.NAME);
        setUp(m);
        var k = PatientShader.VariantKey.Of(m);
        Assert.Equal(expected, (k.Kind, k.Slot1, k.Slot2, k.Slot3, k.Gauze, k.Strap, k.Carotid, k.Undressing, k.Outline));
    }
}
