/*
 * Checks the pupil sizes PupilReflexManager derives from a patient's size, shape and reaction, and
 * how they move as the pen light goes on, changes eye and goes off. The constructor wires a
 * manager by hand with two eye materials, eye anchors, a torch and simple size tables, then calls
 * InitPatient. Each test creates one or both eyes, switches the light, lets the app run and reads
 * the size from the materials. The flag true means the left-eye material, whose state the manager
 * keeps in its members named R or Right.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Model;
using Qo.Neuro.Pupil;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Neuro;

// The light reflex on the fixed step: one app frame is one physics step of 0.02 s.
[Collection(StaticStateCollection.Name)]
public sealed class PupilReflexManagerTests : IDisposable
{
    private const float STEP = 0.02f;
    /// <summary>
    /// Entry i holds i + 1, so a size of n mm reads entry n - 1 and the expected values can be
    /// worked out by hand.
    /// </summary>
    private static readonly float[] Millimetres = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>
    /// The field initialiser runs before the constructor's body, so the app exists when the first
    /// GameObject is made. xUnit builds a new instance for each test case, which gives each one a
    /// fresh app and rig.
    /// </summary>
    private readonly QoTestApp m_App = new(frameSeconds: STEP);
    private readonly PupilReflexManager m_Manager;
    private readonly Material m_LeftEye = new("PupilEye");
    private readonly Material m_RightEye = new("PupilEye");
    private readonly GameObject m_Glow;

    public PupilReflexManagerTests()
    {
        // The seed makes the random draws, such as the distortion of irregular pupils, the same on
        // each run.
        QoUtil.RandomSource = new Random(7);
        Time.fixedDeltaTime = STEP;
        var root = new GameObject("Pupil");
        m_Manager = root.AddComponent<PupilReflexManager>();
        m_Manager.LeftEye = m_LeftEye;
        m_Manager.RightEye = m_RightEye;
        m_Manager.LeftEyeT = Child(root, "EyeL", new Vector3(0.03f, 1.6f, 0.1f));
        m_Manager.RightEyeT = Child(root, "EyeR", new Vector3(-0.03f, 1.6f, 0.1f));
        var light = Child(root, PupilReflexManager.SPOT_LIGHT_NAME, Vector3.Zero);
        m_Manager.PenLight = light.gameObject.AddComponent<Light>();
        m_Glow = Child(light.gameObject, "Glow", Vector3.Zero).gameObject;
        m_Manager.PenLightGlow = m_Glow;
        m_Manager.RoundStep = Millimetres;
        m_Manager.OvoidStep = Millimetres;
        // A tenth larger than the other tables, so a size read from the wrong table shows:
        // irregular 4 starts from 4.4, not 4.
        m_Manager.IrregularStep = [.. Millimetres.Select(m => m * 1.1f)];
        m_Manager.IrisColor[0].SetKeys((0, Color.FromBytes(60, 40, 20)));
        m_Manager.IrisColor[1].SetKeys((0, Color.FromBytes(60, 40, 20)));
        // Called after the wiring, so that it meets a complete rig.
        m_Manager.InitPatient();
    }

    public void Dispose() => m_App.Dispose();

    /// <summary>
    /// The position is set after parenting and is relative to the parent.
    /// </summary>
    private static Transform Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// Values left out for the right eye are copied from the left: size 5 with rightSize 4 gives 5
    /// and 4. The shape is shared by both.
    /// </summary>
    private void Eyes(int size, Shape shape, ReactionType reaction, int? rightSize = null, ReactionType? rightReaction = null)
    {
        m_Manager.PupilRexflexPatientCreate(size, shape, reaction, true);
        m_Manager.PupilRexflexPatientCreate(rightSize ?? size, shape, rightReaction ?? reaction, false);
    }

    /// <summary>
    /// Reads what the eye shader is given, so a test also notices when the manager's own value does
    /// not reach the material.
    /// </summary>
    private static float Size(Material m) => m.GetFloat("_PupilSizeX");

    /// <summary>
    /// Round 4 contracts to the entry for 2 less 0.25, which is 1.75; round 7 to the entry for 5
    /// less 0.1, which is 4.9. Irregular pupils also rest below their table entry, by a factor that
    /// depends on the size: 4 rests at 4.4 * 0.91 = 4.004.
    /// </summary>
    [Theory]
    // shape, size, relaxed, contracted: two sizes below, minus 0.25 up to 4, as is at 5, minus 0.1 from 6.
    [InlineData(Shape.Round, 5, 5f, 3f)]
    [InlineData(Shape.Round, 4, 4f, 1.75f)]
    [InlineData(Shape.Round, 3, 3f, 0.75f)]
    [InlineData(Shape.Round, 7, 7f, 4.9f)]
    [InlineData(Shape.Ovoid, 8, 8f, 5.9f)]
    [InlineData(Shape.Irregular, 4, 4.4f * 0.91f, 2.2f - 0.25f)]
    [InlineData(Shape.Irregular, 6, 6.6f * 0.98f, 4.4f - 0.1f)]
    [InlineData(Shape.Irregular, 7, 7.7f * 0.925f, 5.5f - 0.1f)]
    [InlineData(Shape.Irregular, 8, 8.8f * 0.82f, 6.6f - 0.1f)]
    // Sizes beyond the tables are held to their ends; the smallest contract from the first entry.
    [InlineData(Shape.Round, 2, 2f, 0.75f)]
    [InlineData(Shape.Round, 1, 1f, 0.75f)]
    [InlineData(Shape.Round, 0, 1f, 0.75f)]
    [InlineData(Shape.Round, 14, 10f, 7.9f)]
    [InlineData(Shape.Irregular, 1, 1.1f * 0.91f, 0.85f)]
    public void An_eye_rests_and_contracts_at_its_table_sizes(Shape shape, int size, float relaxed, float contracted)
    {
        m_Manager.PupilRexflexPatientCreate(size, shape, ReactionType.Prompt, true);

        Assert.Equal(relaxed, m_Manager.RRelaxationSize, 4);
        Assert.Equal(relaxed, m_Manager.RPupil, 4);
        Assert.Equal(contracted, m_Manager.RContractionSize, 4);
        Assert.Equal(relaxed, Size(m_LeftEye), 4);
        // Exactly one shape flag may be 1. The property name is built from the enum name, so
        // renaming a Shape member breaks this check.
        foreach (var s in new[] { "_Round", "_Pinpoint", "_Fulldilated", "_Ovoid", "_Irregular" })
            Assert.Equal(s == "_" + shape ? 1f : 0f, m_LeftEye.GetFloat(s));
        // The record's left eye (isRight true) shapes the left-eye material only.
        Assert.False(m_RightEye.HasProperty("_Round"));
    }

    [Fact]
    public void An_irregular_pupil_is_distorted_as_its_size_says()
    {
        // Signs and some amounts are left open by the checks, so each size is drawn twenty times
        // to test the bounds and not one lucky value.
        for (int i = 0; i < 20; i++)
        {
            m_Manager.PupilRexflexPatientCreate(6, Shape.Irregular, ReactionType.Prompt, true);
            Assert.Equal(1f, MathF.Abs(m_LeftEye.GetFloat("_PupilDistotionX")));
            Assert.Equal(3.25f, MathF.Abs(m_LeftEye.GetFloat("_PupilDistotionY")));
            m_Manager.PupilRexflexPatientCreate(8, Shape.Irregular, ReactionType.Prompt, true);
            float x = m_LeftEye.GetFloat("_PupilDistotionX"), y = m_LeftEye.GetFloat("_PupilDistotionY");
            Assert.Equal(5f, MathF.Abs(x));
            // The vertical shift is zero or opposes the horizontal one: with x at 5, y may lie
            // from -2 to 0.
            Assert.True(y == 0 || MathF.Sign(y) == -MathF.Sign(x), $"x {x}, y {y}");
            Assert.InRange(MathF.Abs(y), 0, 2);
            m_Manager.PupilRexflexPatientCreate(4, Shape.Irregular, ReactionType.Prompt, true);
            Assert.Equal(0f, m_LeftEye.GetFloat("_PupilDistotionX"));
            Assert.InRange(m_LeftEye.GetFloat("_PupilDistotionY"), -3, 3);
        }
    }

    [Fact]
    public void Light_on_one_eye_constricts_both_quickly_and_darkness_lets_them_widen_slower()
    {
        // Different sizes show that each eye heads for its own target, 5 to 3 and 4 to 1.75,
        // although only one is lit.
        Eyes(5, Shape.Round, ReactionType.Prompt, rightSize: 4);
        m_Manager.ActivePenLight(true);
        m_App.Seconds(1f);

        // Consensual: the unlit eye constricts with the lit one.
        Assert.InRange(Size(m_LeftEye), 3f, 3.3f);
        Assert.InRange(Size(m_RightEye), 1.75f, 2.0f);
        Assert.True(m_Manager.RightContraction && m_Manager.LeftContraction);

        m_Manager.DeactivePenLight();
        m_App.Seconds(1f);
        // After the same second, the way back is less than two-thirds done.
        Assert.InRange(Size(m_LeftEye), 3.3f, 4.3f);
        m_App.Seconds(3f);
        Assert.Equal(5f, Size(m_LeftEye), 1);
        Assert.Equal(4f, Size(m_RightEye), 1);
    }

    [Fact]
    public void A_sluggish_pupil_constricts_more_slowly_than_a_prompt_one_and_a_fixed_one_not_at_all()
    {
        m_Manager.PupilRexflexPatientCreate(5, Shape.Round, ReactionType.Prompt, true);
        m_Manager.PupilRexflexPatientCreate(5, Shape.Round, ReactionType.Sluggish, false);
        // One light drives both eyes, so the two reactions are compared under the same stimulus
        // and for the same time.
        m_Manager.ActivePenLight(false);
        m_App.Seconds(0.6f);
        float prompt = Size(m_LeftEye), sluggish = Size(m_RightEye);
        // Compares the distance covered: if the prompt pupil has shrunk by 1.8, the sluggish one
        // must have shrunk by less than 0.9.
        Assert.True(5 - sluggish < (5 - prompt) / 2, $"prompt {prompt}, sluggish {sluggish}");
        m_App.Seconds(4f);
        Assert.Equal(3f, Size(m_RightEye), 1);

        m_Manager.DeactivePenLight();
        // Five seconds of darkness let both pupils widen again before the fixed pair is set up.
        m_App.Seconds(5f);
        Eyes(7, Shape.Round, ReactionType.Fixed);
        m_Manager.ActivePenLight(true);
        // Each step is compared exactly, so even a brief twitch during the two seconds fails the
        // test.
        for (int i = 0; i < 100; i++)
        {
            m_App.Frames(1);
            Assert.Equal(7f, Size(m_LeftEye));
            Assert.Equal(7f, Size(m_RightEye));
        }
    }

    [Theory]
    [InlineData(Shape.Round, 1.02f, 0.3f)]
    [InlineData(Shape.Ovoid, 1.1f, 0.65f)]
    [InlineData(Shape.Irregular, 1f, 0.4f)]
    public void A_hippus_pupil_swings_under_the_light_every_two_seconds(Shape shape, float wide, float narrow)
    {
        Eyes(5, shape, ReactionType.Hippus);
        // Taken from the manager, because an irregular pupil does not rest at its plain table
        // size. A round 5 swings between 5.1 and 1.5.
        float r = m_Manager.RRelaxationSize;
        m_Manager.ActivePenLight(true);
        var samples = new List<(float time, float size)>();
        // 200 steps are four seconds, two whole swings: enough to meet both extremes and to
        // compare the second swing with the first.
        for (int i = 0; i < 200; i++)
        {
            m_App.Frames(1);
            samples.Add((Time.time, Size(m_LeftEye)));
        }
        Assert.Equal(r * wide, samples.Max(s => s.size), 1);
        Assert.Equal(r * narrow, samples.Min(s => s.size), 1);
        // A period of two seconds: the size repeats 100 steps later.
        for (int i = 0; i < 100; i++) Assert.Equal(samples[i].size, samples[i + 100].size, 3);
    }

    [Fact]
    public void Moving_the_light_to_the_other_eye_keeps_the_contraction_going()
    {
        Eyes(6, Shape.Round, ReactionType.Prompt);
        m_Manager.ActivePenLight(true);
        // Stops partway through the contraction, so there is still movement left to continue after
        // the switch.
        m_App.Seconds(0.3f);
        float before = m_Manager.RDilateTime;
        float size = Size(m_LeftEye);
        // The light changes eye without being switched off in between. A restarted movement would
        // show as a time below the one noted before.
        m_Manager.ActivePenLight(false);
        m_App.Frames(1);

        Assert.True(m_Manager.RDilateTime > before, "the movement's time went on");
        Assert.True(Size(m_LeftEye) < size);
    }

    [Fact]
    public void The_pen_light_shines_from_beside_the_lit_eye_and_goes_out_at_once()
    {
        Eyes(5, Shape.Round, ReactionType.Prompt);
        m_Manager.ActivePenLight(true);
        // Switching on takes effect only with the next step, whereas switching off, checked at the
        // end, needs no frame.
        Assert.False(m_Manager.PenLight!.enabled);
        m_App.Frames(1);

        var light = m_Manager.PenLight;
        Assert.True(light.enabled);
        Assert.True(m_Glow.activeSelf);
        // From the left eye at (0.03, 1.6, 0.1) this is (0.43, 1.2, 0.25). For the right eye only
        // the z offset changes sign, which gives (0.37, 1.2, -0.05).
        Assert.Equal(m_Manager.LeftEyeT!.position + new Vector3(0.4f, -0.4f, 0.15f), light.transform.position);
        Assert.True(m_Manager.IsRightEyeLightON && !m_Manager.IsLeftEyetLightON);
        Assert.Equal(1f, m_LeftEye.GetFloat(PupilReflexManager.PEN_LIGHT_PROPERTY));

        m_Manager.ActivePenLight(false);
        m_App.Frames(1);
        Assert.Equal(m_Manager.RightEyeT!.position + new Vector3(0.4f, -0.4f, -0.15f), light.transform.position);

        m_Manager.DeactivePenLight();
        Assert.False(light.enabled);
        Assert.False(m_Glow.activeSelf);
        Assert.Equal(PupilLight.Off, m_Manager.PupilLight);
    }

    [Fact]
    public void A_new_patient_rests_at_its_sizes_with_the_light_off_and_one_iris_colour_in_both_eyes()
    {
        // Starts from contracted pupils under a burning light, so anything carried over to the
        // next patient would show.
        Eyes(5, Shape.Round, ReactionType.Prompt);
        m_Manager.ActivePenLight(true);
        m_App.Seconds(1f);

        // This palette now offers two colours, so eyes that drew theirs separately could end up
        // different.
        m_Manager.IrisColor[1].SetKeys((0, Color.FromBytes(100, 70, 40)), (1, Color.FromBytes(90, 80, 50)));
        m_Manager.InitPatient();
        Eyes(3, Shape.Ovoid, ReactionType.Sluggish);
        m_App.Seconds(1f);

        // Exact equality after a second of running shows that neither the old contraction nor the
        // old light is still at work.
        Assert.Equal(3f, Size(m_LeftEye));
        Assert.Equal(3f, Size(m_RightEye));
        Assert.False(m_Manager.PenLight!.enabled);
        Assert.Equal(m_LeftEye.GetColor("_Color"), m_RightEye.GetColor("_Color"));
    }

    [Fact]
    public void Unknown_shapes_and_reactions_from_the_server_draw_a_round_prompt_pupil()
    {
        // C# lets any integer be cast to an enum, so undefined values reach the manager just as
        // they would from a record. They have to fall back and not leave the eye without a shape.
        m_Manager.PupilRexflexPatientCreate(5, (Shape)7, (ReactionType)9, true);

        Assert.Equal(PupilShapeType.Round, m_Manager.RightPupilShape);
        Assert.Equal(PupilReactionType.Prompt, m_Manager.RightpupilReaction);
        Assert.Equal(1f, m_LeftEye.GetFloat("_Round"));
    }
}
