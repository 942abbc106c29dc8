/*
 * Tests the arm check of the IV procedure, from choosing the injection site to opening the roller
 * clamp, against a real catheter rig and fakes for the play and the popup. Fixture builds the step
 * with its widgets, and the tests call the handlers directly where the learner would drag, press
 * or release. The path runs through m_IVSequenceIdx: tourniquet at 0, swab at 1, catheter and
 * stylet at 2, IV set at 3 and dressing at 4. The hold on the vein has its own sub-steps in
 * m_Hemostasis, which run alongside. Many changes follow only after a delay, so a test has to let
 * the app's time run before it looks.
 */
using Assets.Parlowen;
using Qo.Content.Iv;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Input;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;
using Qo.Procedures;
using Qo.Procedures.Rig;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Shell;
using static Qo.Procedures.IV_ArmCheck;

namespace Qo.Tests.Procedures;

/// <summary>
/// The step is reached through the static IIVArmCheckPlay.Current. Test classes in one xUnit
/// collection do not run in parallel, so no other class of this collection can change it meanwhile.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ArmCheckTests
{
    /// <summary>
    /// The bundle is built once, at first use, and its bytes are shared; every fixture loads its
    /// own rig from them.
    /// </summary>
    private static readonly Lazy<byte[]> s_Set = new(() => IvSetBundle.Build().ToArray());

    /// <summary>
    /// Plays the host of the step. It adds up the points taken off and keeps the sequences sent, in
    /// order. Infusions and Tools are null, so the step has to get through these tests without
    /// them.
    /// </summary>
    private sealed class FakePlay(CatheterManager rig, PatientData_IV patient) : IIVArmCheckPlay
    {
        public float Lost;
        public List<(string sequence, string status)> Sent { get; } = [];
        public CatheterManager? Rig => rig;
        public IV_ContentsData? Infusions => null;
        public IV_ContentsData? Tools => null;
        public PatientData_IV? Patient => patient;
        public void Deduct(float points) => Lost += points;
        public void SendSequence(string sequence, string status) => Sent.Add((sequence, status));
    }

    /// <summary>
    /// Records the popups in the order they were shown and keeps the latest button action. A null
    /// Button means that the popup has nothing to run and is only closed.
    /// </summary>
    private sealed class FakePopup : IIVArmCheckPopup
    {
        public List<ArmCheckPopup> Shown { get; } = [];
        public Action? Button;
        public string Body = "";
        public string Answer = "";
        public string DosiflowAnswer { set => Answer = value; }
        public void Show(ArmCheckPopup type, Action? onButton)
        {
            Shown.Add(type);
            Button = onButton;
        }
        public void SetBody(string text) => Body = text;

        // The learner presses the popup's button: its action runs, then it closes.
        public void Press()
        {
            // The action is taken out of the field before it runs. If it opens another popup, Show
            // stores a new Button, and clearing the field afterwards would lose it.
            var a = Button;
            Button = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Holds one running app with the rig, the patient and the step under test. It must be
    /// disposed, because the step's play is kept in a static property that outlives the app.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly QoTestApp App = new();
        public readonly IV_ArmCheck Step;
        public readonly CatheterManager Rig;
        public readonly PatientData_IV Patient;
        public readonly FakePlay Play;
        public readonly FakePopup Popup = new();
        public int Finished;

        /// <summary>
        /// partsDisabled has one code per site in the order left hand, left forearm, right hand,
        /// right forearm; without it all four are 0, which leaves every site usable. The rate is
        /// the ordered infusion rate, where 0 asks for a fully open dial.
        /// </summary>
        public Fixture(int[]? partsDisabled = null, int rate = 100)
        {
            ShippedTexts.Load();
            var cam = new GameObject("Main Camera").AddComponent<Engine.Scene3D.Camera>();
            cam.tag = "MainCamera";
            cam.gameObject.AddComponent<CameraControllerIV>();
            Rig = IVSet.BuildRig(AssetBundle.LoadFromMemory(s_Set.Value));
            Rig.patient = new GameObject("Patient");
            Rig.StartCatheterManager();
            Patient = new PatientData_IV
            {
                parts_disabled = partsDisabled ?? [0, 0, 0, 0],
                infusion_rate_required = rate,
                hemostasis_success = new bool[3],
                correct_part = new bool[5],
            };
            Play = new FakePlay(Rig, Patient);
            var canvas = QoUi.MainCanvas();
            var go = QoUi.Node("ArmCheck", canvas.transform);
            // The node stays inactive while its fields are filled, so the step does not start up
            // with half of them missing. It is activated at the end, and SetData comes after that.
            go.SetActive(false);
            Step = go.AddComponent<IV_ArmCheck>();
            Step.m_DataScript = Play;
            Step.m_ResultPopup = Popup;
            Step.m_Tools = QoUi.Node("Tools", go.transform);
            Step.m_Tools.SetActive(false);
            Step.m_BGPlay = new GameObject("BGPlay");
            Step.m_BGPlay.SetActive(false);
            Step.m_LeftHand = Prompt(go, "LH");
            Step.m_LeftForeArm = Prompt(go, "LA");
            Step.m_RightHand = Prompt(go, "RH");
            Step.m_RightForeArm = Prompt(go, "RA");
            Step.m_TextGuideTop = Guide(go, "Top");
            Step.m_TextGuideCenter = Guide(go, "Centre");
            Step.m_TextGuideDragItem = Guide(go, "Drag");
            var arc = QoUi.Node("Arc", go.transform).AddComponent<IV_ArcSlider>();
            // These limits are the allowed band for the catheter angle; its centre, 22.5, is where
            // a wrong angle is put.
            arc.m_AngleMin = 15;
            arc.m_AngleMax = 30;
            arc.m_Axis = QoUi.Node("Axis", arc.transform).transform;
            arc.gameObject.SetActive(false);
            Step.m_CatheterSlider = arc;
            Step.m_StyletSlider = SliderOf(go, "Stylet", 0.06f);
            Step.m_InjectionSlider = SliderOf(go, "Connect", 0.1f);
            // The connector starts apart at -0.5, the same value that a retry gives the rig's
            // forwardRubber, and is pushed towards 0.1.
            Step.m_InjectionSlider.minValue = -0.5f;
            Step.m_RollerClampSlider = SliderOf(go, "Clamp", 0.02f);
            Step.m_RemoveTourniquetCanvasGroup = Group(go, "RemoveTourniquet");
            Step.m_AddFilmDressingInfoCanvasGroup = Group(go, "WriteLabel");
            Step.m_GoDosiflowCanvasGroup = Group(go, "GoDosiflow");
            var hold = QoUi.Node("Hold", go.transform);
            Step.m_BtnHemostasis = hold.AddComponent<Image>();
            hold.SetActive(false);
            Step.m_DosiflowSlider = QoUi.Node("Dial", go.transform);
            Step.m_DosiflowSlider.SetActive(false);
            Step.m_DosiflowText = QoUi.Label(go.transform, "Reading", "", 40, Color.black);
            Step.m_ImgUpside = new GameObject("Up");
            Step.m_ImgDownside = new GameObject("Down");
            Step.m_ImgBothside = new GameObject("Both");
            // The order counts, because m_DragItems is also read by position through IV_SET_ICON;
            // the IV set is the fifth entry, index 4. The written label gets no icon here.
            foreach (var item in new[] { DragItems.Tourniquet, DragItems.Disinfect, DragItems.Catheter, DragItems.FilmDressing, DragItems.IVSet })
            {
                var icon = QoUi.Node(item.ToString(), Step.m_Tools.transform);
                icon.AddComponent<CanvasGroup>();
                icon.AddComponent<Image>();
                var d = icon.AddComponent<IV_DragItem>();
                d.m_DragItem = item;
                Step.m_DragItems.Add(d);
            }
            // Counts the calls, so a test can tell a step that finished once from one that
            // finished twice.
            Step.AddFinishAction(() => Finished++);
            go.SetActive(true);
            Step.SetData(null);
            App.Frames(1);
        }

        private static PPE_ClickAction Prompt(GameObject parent, string name) => QoUi.Node(name, parent.transform).AddComponent<PPE_ClickAction>();

        private static TextGuide Guide(GameObject parent, string name)
        {
            var go = QoUi.Node(name, parent.transform);
            var g = go.AddComponent<TextGuide>();
            g.m_CanvasGroup = go.AddComponent<CanvasGroup>();
            g.m_Text = QoUi.Label(go.transform, "Text", "", 30, Color.black);
            go.SetActive(false);
            return g;
        }

        private static Slider SliderOf(GameObject parent, string name, float max)
        {
            var go = QoUi.Node(name, parent.transform);
            var s = go.AddComponent<Slider>();
            s.maxValue = max;
            go.SetActive(false);
            return s;
        }

        private static CanvasGroup Group(GameObject parent, string name)
        {
            var go = QoUi.Node(name, parent.transform);
            go.SetActive(false);
            return go.AddComponent<CanvasGroup>();
        }

        public string Top => Step.m_TextGuideTop!.m_Text!.text;

        /// <summary>
        /// Both arms share the states named after the left one: a forearm gives LeftArmA and a hand
        /// LeftHandA, so the right hand also leads to LeftHandA.
        /// </summary>
        public void ChooseSite(Parts site = Parts.LA) => Step.CheckInjectionPossible(HandState.Normal, site is Parts.LA or Parts.RA ? IVInjectionState.LeftArmA : IVInjectionState.LeftHandA, site);

        // Site, tourniquet, swab and catheter taken; the angle set inside the band and the advance run to the hold.
        public void ToTheHold(float angle = 20)
        {
            ChooseSite();
            Assert.True(Step.DropItem(DragItems.Tourniquet));
            Assert.True(Step.DropItem(DragItems.Disinfect));
            // The swab takes about two seconds, and only then does the sequence move on to the
            // catheter. Dropped earlier, the catheter would be refused.
            App.Seconds(2.1f);
            Assert.True(Step.DropItem(DragItems.Catheter));
            App.Frames(2);
            Step.m_CatheterSlider!.m_Angle = angle;
            Step.DropCathterAngle();
            // The advance into the vein runs in two stages of roughly two seconds each, and the
            // hold popup opens only after both.
            App.Seconds(5f);
            Assert.Equal(ArmCheckPopup.Hemostasis, Popup.Shown[^1]);
            // Pressing the popup's button starts the hold; until then neither the hold button nor
            // the space bar is ready.
            Popup.Press();
        }

        public void Dispose()
        {
            // Without this, the next test could find the fake play of this one.
            IIVArmCheckPlay.Current = null;
            App.Dispose();
        }
    }

    [Fact]
    public void A_site_that_cannot_be_used_says_why_and_the_learner_chooses_again()
    {
        // The codes 1 to 4 are read per site and become Burned, BrokenBone, ArmSave and
        // Remain3Days, in the same order as the sites.
        using var f = new Fixture([1, 2, 3, 4]);
        var cases = new (HandState state, Parts part, string key)[]
        {
            (HandState.Burned, Parts.LH, "IV.Play.ArmCheck.Ment.Wrong.Burned"),
            (HandState.BrokenBone, Parts.LA, "IV.Play.ArmCheck.Ment.Wrong.BrokenBone"),
            (HandState.ArmSave, Parts.RH, "IV.Play.ArmCheck.Ment.Wrong.ArmSave"),
            (HandState.Remain3Days, Parts.RA, "IV.Play.ArmCheck.Ment.Wrong.ThreeDaysLeft"),
            (HandState.SideEffect, Parts.LA, "IV.Play.ArmCheck.Ment.Wrong.SideEffect"),
        };
        Assert.Equal([HandState.Burned, HandState.BrokenBone, HandState.ArmSave, HandState.Remain3Days],
            [f.Step.m_LeftHandState, f.Step.m_LeftForeArmState, f.Step.m_RightHandState, f.Step.m_RightForeArmState]);
        foreach (var (state, part, key) in cases)
        {
            // The state passed as the second argument is what the rig would change to. Since the
            // site is refused, the rig has to stay at ArmCheck and the site prompts have to remain
            // visible.
            f.Step.CheckInjectionPossible(state, IVInjectionState.LeftArmA, part);
            string site = ShippedTexts.Text(PART_KEYS[(int)part]);
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ShippedTexts.Text(key), site), f.Popup.Body);
            Assert.Equal(ArmCheckPopup.WrongInjectionParts, f.Popup.Shown[^1]);
            Assert.Null(f.Popup.Button);
            Assert.False(f.Step.m_Tools!.activeSelf);
            Assert.True(f.Step.m_LeftForeArm!.gameObject.activeSelf);
            Assert.Equal(IVInjectionState.ArmCheck, f.Rig.iVInjectionState);
        }
        // A code the record does not know opens the popup with the message left as it was.
        f.Step.CheckInjectionPossible((HandState)9, IVInjectionState.LeftArmA, Parts.LA);
        Assert.Contains(ShippedTexts.Text("IV.Parts.LeftArm"), f.Popup.Body);
        // Five refused cases and the unknown code make six popups, and none of them costs points.
        Assert.Equal(6, f.Popup.Shown.Count);
        Assert.Equal(0f, f.Play.Lost);

        f.ChooseSite(Parts.RH);
        Assert.True(f.Step.m_Tools!.activeSelf);
        Assert.All([f.Step.m_LeftHand, f.Step.m_LeftForeArm, f.Step.m_RightHand, f.Step.m_RightForeArm], p => Assert.False(p!.gameObject.activeSelf));
        Assert.Equal(IVInjectionState.LeftHandA, f.Rig.iVInjectionState);
        Assert.Equal(IVInjectionState.LeftHandA, f.Step.m_PrevState);
    }

    [Fact]
    public void Tools_are_taken_only_in_order_and_the_hint_comes_when_the_chances_run_out()
    {
        using var f = new Fixture();
        f.ChooseSite();
        // While the tourniquet is expected the fourth wrong drop brings the hint.
        for (int i = 1; i <= 4; i++)
        {
            Assert.False(f.Step.DropItem(DragItems.Catheter));
            Assert.Equal(ArmCheckPopup.WrongInjectionTools, f.Popup.Shown[^1]);
            Assert.Equal(i == 4, f.Popup.Button is not null);
        }
        f.Popup.Press();
        Assert.Equal(ShippedTexts.Text("IV.Play.DragTourniquet"), f.Top);
        Assert.Equal(0, f.Step.m_RemainChance);

        Assert.True(f.Step.DropItem(DragItems.Tourniquet));
        Assert.True(f.Rig.Tourniquet_Arm!.activeSelf);
        // A right drop moves the sequence on and fills the chances again, now with 3 instead of
        // the number the tourniquet step began with.
        Assert.Equal((1, 3, 3), (f.Step.m_IVSequenceIdx, f.Step.m_RemainChanceMax, f.Step.m_RemainChance));
        // Taking the tourniquet a second time is a wrong drop like any other. It uses the first
        // chance, the dressing the second and the catheter the third, so only the last popup
        // carries a button.
        Assert.False(f.Step.DropItem(DragItems.Tourniquet));
        Assert.False(f.Step.DropItem(DragItems.FilmDressing));
        Assert.Null(f.Popup.Button);
        Assert.False(f.Step.DropItem(DragItems.Catheter));
        f.Popup.Press();
        // The third wrong drop while the swab is expected shows the swab's hint after the popup's button.
        Assert.Equal(ShippedTexts.Text("IV.Play.DragDisinfect"), f.Top);

        Assert.True(f.Step.DropItem(DragItems.Disinfect));
        // The drop is accepted at once, but the index stays at 1 until the swabbing is over.
        Assert.Equal(1, f.Step.m_IVSequenceIdx);
        f.App.Seconds(2.1f);
        Assert.Equal(2, f.Step.m_IVSequenceIdx);
        Assert.True(f.Step.DropItem(DragItems.Catheter));
        // The catheter leaves the index at 2, because the angle, the advance and the stylet still
        // belong to it, and from here a single wrong drop uses up the chances.
        Assert.Equal((2, 1), (f.Step.m_IVSequenceIdx, f.Step.m_RemainChanceMax));
        Assert.True(f.Rig.Catheter!.activeSelf);
        Assert.Equal(IVInjectionState.CatheterAngleLeftArm, f.Rig.iVInjectionState);
        f.App.Frames(2);
        Assert.True(f.Step.m_CatheterSlider!.gameObject.activeSelf);
        // The label is never dropped; no chance is used for it.
        Assert.False(f.Step.DropItem(DragItems.WriteFilmDressing));
        Assert.Equal(1, f.Step.m_RemainChance);
        Assert.Equal(0f, f.Play.Lost);
    }

    /// <summary>
    /// The band runs from 15 to 30 with both ends included, so 14.9 and 31 are the near misses on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(30f, false)]
    [InlineData(22f, false)]
    [InlineData(14.9f, true)]
    [InlineData(31f, true)]
    public void An_angle_on_the_band_edge_is_right_and_a_wrong_one_is_set_to_the_centre(float angle, bool wrong)
    {
        using var f = new Fixture();
        f.ChooseSite();
        f.Step.DropItem(DragItems.Tourniquet);
        f.Step.DropItem(DragItems.Disinfect);
        f.App.Seconds(2.1f);
        f.Step.DropItem(DragItems.Catheter);
        f.App.Frames(2);
        // Before any drag the catheter already stands at the handle's angle, in view.
        Assert.Equal(CatheterAngleFor(f.Step.m_CatheterSlider!.m_Angle), f.Rig.catheterAngle);
        f.Step.m_CatheterSlider!.m_Angle = angle;
        // No drag takes place here, so the rig's angle is set by hand to match the slider's.
        f.Rig.catheterAngle = CatheterAngleFor(angle);
        f.Step.DropCathterAngle();
        Assert.False(f.Step.m_CatheterSlider.gameObject.activeSelf);
        if (wrong)
        {
            Assert.Equal(ArmCheckPopup.WrongAngle, f.Popup.Shown[^1]);
            // The centre of the band is (15 + 30) / 2 = 22.5, which the rig's conversion turns
            // into -22.5 * 1.1111 - 85, about -110.
            Assert.Equal(-22.5f * 1.1111f - 85f, f.Rig.catheterAngle, 3);
            // After a wrong angle the catheter waits at its start until the popup has been
            // answered; a right angle sets it going at once.
            Assert.Equal(IVSetNames.CATHETER_START, f.Rig.forwardCatheter);
            f.Popup.Press();
        }
        // The first stage pushes the catheter to its end position and moves the camera back to the
        // arm. The second lowers it to IN_VEIN_ANGLE, shows the blood and opens the hold popup.
        f.App.Seconds(2.2f);
        Assert.Equal(IVSetNames.CATHETER_END, f.Rig.forwardCatheter);
        Assert.Equal(IVInjectionState.LeftArmA, f.Rig.cameraControllerIV!.IVInjectionState);
        f.App.Seconds(2.2f);
        Assert.Equal(IN_VEIN_ANGLE, f.Rig.catheterAngle);
        Assert.Equal(1f, f.Rig.bloodZelco!.GetFloat("_Transparent"));
        Assert.Equal(Hemostasis.RemoveStylet, f.Step.m_Hemostasis);
        Assert.Equal(ArmCheckPopup.Hemostasis, f.Popup.Shown[^1]);
        // A wrong angle is corrected and explained but takes no points off.
        Assert.Equal(0f, f.Play.Lost);
    }

    [Fact]
    public void A_hold_kept_through_the_three_sub_steps_costs_nothing_and_marks_the_hold_right()
    {
        using var f = new Fixture();
        f.ToTheHold();
        Assert.True(f.Step.m_BtnHemostasis!.gameObject.activeSelf);

        f.Step.TouchHemostasis(true);
        Assert.True(f.Step.m_StyletSlider!.gameObject.activeSelf);
        // The slider's maximum is 0.06, so this is a stylet pulled all the way out.
        f.Step.m_StyletSlider.value = 0.06f;
        f.Step.DragStlyet();
        Assert.Equal((Hemostasis.RemoveTourniquet, STYLET_OUT), (f.Step.m_Hemostasis, f.Rig.forwardStylet));
        // The button for the tourniquet appears only after a delay of about a second and a half.
        f.App.Seconds(1.6f);
        Assert.True(f.Step.m_RemoveTourniquetCanvasGroup!.gameObject.activeSelf);
        f.Step.RemoveTourniquet();
        Assert.Equal((3, Hemostasis.CombineIVSet), (f.Step.m_IVSequenceIdx, f.Step.m_Hemostasis));
        Assert.False(f.Rig.Tourniquet_Arm!.activeSelf);
        Assert.True(f.Step.DropItem(DragItems.IVSet));
        Assert.True(f.Step.m_InjectionSlider!.gameObject.activeSelf);
        // 0.09 of at most 0.1 is already enough to count as connected.
        f.Step.m_InjectionSlider.value = 0.09f;
        f.Step.DragRubber();
        Assert.Equal(Hemostasis.End, f.Step.m_Hemostasis);
        Assert.Equal(IVInjectionState.LeftArmB, f.Rig.iVInjectionState);
        Assert.Equal(ShippedTexts.Text("IV.Play.ComplishInjection"), f.Top);
        // The dressing cannot go on while the hold button is still shown.
        Assert.False(f.Step.DropItem(DragItems.FilmDressing));
        // The sub-steps have reached End, so letting go is right at this point: no popup opens,
        // the hold button disappears and the sequence moves to the dressing at 4.
        f.Step.TouchHemostasis(false);
        Assert.Equal(4, f.Step.m_IVSequenceIdx);
        Assert.False(f.Step.m_BtnHemostasis.gameObject.activeSelf);
        // A second release without a press does nothing.
        f.Step.TouchHemostasis(false);
        Assert.Equal(4, f.Step.m_IVSequenceIdx);

        Assert.True(f.Step.DropItem(DragItems.FilmDressing));
        // Accepting the dressing settles the hold: one flag for each sub-step, the overall mark at
        // index 3 of correct_part and the sequence report, which says true only because all three
        // were kept.
        Assert.Equal([true, true, true], f.Patient.hemostasis_success!);
        Assert.True(f.Patient.correct_part![3]);
        Assert.Equal(0f, f.Play.Lost);
        Assert.Contains((AnalyticsManagerDefines.SEQ_IV_INJECTION_HEMOSTASIS, "true"), f.Play.Sent);
        Assert.True(f.Rig.Dressing_Arm!.activeSelf);
    }

    [Fact]
    public void Moving_the_hold_from_the_button_to_the_space_bar_keeps_it_and_letting_both_go_ends_it()
    {
        using var f = new Fixture();
        f.ToTheHold();
        // The button and the space bar are remembered separately, and the vein counts as held
        // while at least one of them is down. Overlapping them is what lets the learner change
        // from one to the other without a release.
        f.Step.HoldByButton(true);
        f.Step.HoldBySpace(true);
        // The pointer leaves the button for the stylet slider while the space bar holds.
        f.Step.HoldByButton(false);
        Assert.True(f.Step.m_IsHemostasisOn);
        Assert.DoesNotContain(ArmCheckPopup.DoNotStopHemoStasis, f.Popup.Shown);
        f.Step.m_StyletSlider!.value = 0.06f;
        f.Step.DragStlyet();
        Assert.Equal(Hemostasis.RemoveTourniquet, f.Step.m_Hemostasis);
        Assert.True(f.Step.m_HemoStylet);

        // The button is already up, so this release ends the hold. It falls in the tourniquet
        // sub-step and fails that flag, while the stylet flag earned before stays true.
        f.Step.HoldBySpace(false);
        Assert.Equal(ArmCheckPopup.DoNotStopHemoStasis, f.Popup.Shown[^1]);
        f.Popup.Press();
        Assert.False(f.Step.m_HemoTourniquet);
    }

    [Fact]
    public void Each_early_release_fails_its_sub_step_and_the_dressing_takes_the_points()
    {
        using var f = new Fixture();
        f.ToTheHold();
        f.Step.TouchHemostasis(true);
        // Letting go during the stylet sub-step fails it.
        f.Step.TouchHemostasis(false);
        Assert.Equal(ArmCheckPopup.DoNotStopHemoStasis, f.Popup.Shown[^1]);
        // Presses while the popup is open do nothing.
        f.Step.TouchHemostasis(true);
        Assert.False(f.Step.m_IsHemostasisOn);
        f.Popup.Press();
        // Answering the popup completes the failed sub-step for the learner: the stylet is out and
        // the tourniquet is next, but the patient's flag stays false.
        Assert.Equal((Hemostasis.RemoveTourniquet, STYLET_OUT, false), (f.Step.m_Hemostasis, f.Rig.forwardStylet, f.Patient.hemostasis_success![0]));
        Assert.Equal(ShippedTexts.Text("IV.Play.Hemostasis.NotYet"), f.Step.m_TextGuideCenter!.m_Text!.text);
        // The next press starts the tourniquet sub-step.
        f.Step.TouchHemostasis(true);
        f.App.Seconds(1.6f);
        Assert.True(f.Step.m_RemoveTourniquetCanvasGroup!.gameObject.activeSelf);
        f.Step.TouchHemostasis(false);
        f.Popup.Press();
        Assert.Equal((3, Hemostasis.CombineIVSet, false), (f.Step.m_IVSequenceIdx, f.Step.m_Hemostasis, f.Step.m_HemoTourniquet));
        // The IV set is expected now, but not while the vein is let go; no chance is used for that.
        int chances = f.Step.m_RemainChance;
        Assert.False(f.Step.DropItem(DragItems.IVSet));
        Assert.Equal(ShippedTexts.Text("IV.Play.Hemostasis.NotYet"), f.Top);
        Assert.Equal(chances, f.Step.m_RemainChance);
        // Released before the IV set was dropped: it counts as connected and the dressing is next.
        f.Step.TouchHemostasis(true);
        f.Step.TouchHemostasis(false);
        f.Popup.Press();
        // The third failure also ends the hold, so the connector is moved into place, the IV set's
        // icon is marked as used and the sequence stands at the dressing.
        Assert.Equal((Hemostasis.End, RUBBER_CONNECTED, 4), (f.Step.m_Hemostasis, f.Rig.forwardRubber, f.Step.m_IVSequenceIdx));
        Assert.True(f.Step.m_DragItems[IV_SET_ICON].IsAccepted);
        Assert.False(f.Step.m_BtnHemostasis!.gameObject.activeSelf);

        f.Patient.correct_part![3] = false;
        Assert.True(f.Step.DropItem(DragItems.FilmDressing));
        Assert.Equal([false, false, false], f.Patient.hemostasis_success!);
        Assert.False(f.Patient.correct_part[3]);
        // Three failed sub-steps cost the full 20 points, taken off when the dressing is accepted
        // and not at each release.
        Assert.Equal(20f, f.Play.Lost);
        Assert.Contains((AnalyticsManagerDefines.SEQ_IV_INJECTION_HEMOSTASIS, "false"), f.Play.Sent);
    }

    /// <summary>
    /// The values match thirds of 20 cut to whole points: 20 / 3 = 6.67 gives 6, 40 / 3 = 13.33
    /// gives 13 and three failures give 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 6f)]
    [InlineData(2, 13f)]
    [InlineData(3, 20f)]
    public void The_hold_deduction_grows_with_the_releases(int failures, float points) => Assert.Equal(points, HoldDeduction(failures));

    [Fact]
    public void The_space_bar_holds_like_the_button_and_wrong_drops_then_only_say_so()
    {
        using var f = new Fixture();
        f.ToTheHold();
        // The space bar is watched by a coroutine, which has to be running before the key is set;
        // the frames below let it notice the change.
        Assert.NotNull(f.Step.m_CoHemostasisKeyboard);
        f.App.App.Input.SetKey(Key.Space, true);
        f.App.Frames(2);
        Assert.True(f.Step.m_IsHemostasisOn);
        Assert.True(f.Step.m_StyletSlider!.gameObject.activeSelf);
        int popups = f.Popup.Shown.Count;
        int chances = f.Step.m_RemainChance;
        Assert.False(f.Step.DropItem(DragItems.IVSet));
        Assert.False(f.Step.DropItem(DragItems.FilmDressing));
        // While the vein is held, a wrong drop opens no popup and only changes the guide text. The
        // two drops together lower the chances by one.
        Assert.Equal(popups, f.Popup.Shown.Count);
        Assert.Equal(chances - 1, f.Step.m_RemainChance);
        // The order message belongs to the popup's sheet.
        Assert.Equal(LocalizationManager.Localize("IV.Play.Inject.Title.Wrong"), f.Top);
        f.App.App.Input.SetKey(Key.Space, false);
        f.App.Frames(2);
        Assert.Equal(ArmCheckPopup.DoNotStopHemoStasis, f.Popup.Shown[^1]);
        Assert.False(f.Step.m_IsHemostasisOn);
    }

    /// <summary>
    /// Each row gives the old angle, the drag, the new angle, the reading and its text. In the
    /// fourth the angle goes from 32 by 8 / 1.05 * 1.05 to 40, yet the reading 6 belongs to the
    /// segment of 32. The first and last rows stop at the ends, at 1 and 339, and the upper end
    /// reads OPEN with the number 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 1f, 1f, "1")]
    [InlineData(109.40625f, 0f, 109.40625f, 42f, "42")]
    [InlineData(111.21875f, 0f, 111.21875f, 44f, "44")]
    [InlineData(32f, 8f / 1.05f, 40f, 6f, "6")]
    [InlineData(305.5f, 0f, 305.5f, 250f, "250")]
    [InlineData(300f, 50f, 339f, 0f, "OPEN")]
    public void The_dial_reads_by_the_segment_of_its_old_angle(float z, float delta, float angle, float reading, string text)
    {
        var r = Turn(z, 1, delta);
        Assert.Equal((angle, reading, text), (r.Angle, r.Reading, r.Text), new ToleranceComparer());
        // At each end of the dial one arrow is left: a reading of 0, fully open, shows only Down,
        // and 1 shows only Up. Everything between shows the sign for both directions.
        Assert.Equal(reading == 0 ? (false, true, false) : reading == 1 ? (true, false, false) : (false, false, true), (r.Up, r.Down, r.Both));
    }

    /// <summary>
    /// Lets the angle differ by less than a thousandth, while the reading and the text must match
    /// exactly. The hash uses the text alone, because two angles that count as equal could
    /// otherwise hash differently.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float, string)>
    {
        public bool Equals((float, float, string) a, (float, float, string) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && a.Item2 == b.Item2 && a.Item3 == b.Item3;
        public int GetHashCode((float, float, string) obj) => obj.Item3.GetHashCode(StringComparison.Ordinal);
    }

    [Fact]
    public void The_label_shows_month_day_time_and_gauge()
    {
        // Hours and minutes are padded to two digits, month and day are not. An unknown gauge
        // leaves the second line empty but keeps the line break.
        Assert.Equal("5/3 09:05\n20G", DressingLabel(new DateTime(2026, 5, 3, 9, 5, 0), AngioCatheterType.Catheter20G));
        Assert.Equal("12/31 23:59\n18G", DressingLabel(new DateTime(2026, 12, 31, 23, 59, 0), AngioCatheterType.Catheter18G));
        Assert.Equal("1/1 00:00\n", DressingLabel(new DateTime(2027, 1, 1), (AngioCatheterType)9));
    }

    /// <summary>
    /// An order of 0 asks for the fully open dial, which a drag of 400 reaches and one of 60 does
    /// not. The answer shown after a mistake is then the words Full Drop, and for any other order
    /// the number itself.
    /// </summary>
    [Theory]
    [InlineData(0, 400f, 0, true, "")]
    [InlineData(0, 60f, 0, false, "Full Drop")]
    [InlineData(100, 60f, 0, false, "100")]
    public void The_rate_is_graded_once_and_a_wrong_one_states_the_order(int required, float drag, int unused, bool right, string answer)
    {
        _ = unused;
        using var f = new Fixture(rate: required);
        f.Step.ActiveDosiflow();
        Assert.Equal(IVInjectionState.InfusionRegulator, f.Rig.iVInjectionState);
        Assert.True(f.Rig.DosiFlow!.activeSelf);
        f.Step.DragDosiflow(drag);
        f.Step.BtnAnswerDosiflow();
        // The repeated answer must be ignored: the loss stays at 20 instead of 40, and just one
        // sequence is sent.
        f.Step.BtnAnswerDosiflow();
        Assert.Equal(right ? 0f : 20f, f.Play.Lost);
        Assert.Equal(right, f.Patient.correct_part![4]);
        Assert.Single(f.Play.Sent);
        // A fully open dial that was ordered is stored as 0; in the other cases the gauge's
        // reading is stored as a whole number.
        Assert.Equal(required == 0 && right ? 0 : (int)f.Step.m_Gauge, f.Patient.infusion_rate_selected);
        if (right)
        {
            Assert.Equal("OPEN", f.Step.m_DosiflowText!.text);
            Assert.True(f.Step.m_RollerClampSlider!.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal(answer, f.Popup.Answer);
            Assert.Equal(ArmCheckPopup.WrongDosiFlowSpeed, f.Popup.Shown[^1]);
            f.Popup.Press();
            Assert.True(f.Step.m_RollerClampSlider!.gameObject.activeSelf);
        }
        // Half of the clamp's 0.02 range is not open yet; the step finishes only at the maximum.
        f.Step.m_RollerClampSlider.value = 0.01f;
        f.Step.DragRollerClamp();
        Assert.Equal(0, f.Finished);
        f.Step.m_RollerClampSlider.value = 0.02f;
        f.Step.DragRollerClamp();
        Assert.Equal(1, f.Finished);
        Assert.False(f.Step.m_RollerClampSlider.gameObject.activeSelf);
        // The roller, the clamp's first child, follows the slider's value along its own z axis.
        Assert.Equal(0.02f, f.Rig.RollerClamp!.transform.GetChild(0).localPosition.Z, 4);
        // An opened clamp finishes once; shown again (a retry) it starts closed and opens the same way.
        f.Step.DragRollerClamp();
        Assert.Equal(1, f.Finished);
        f.Step.BtnActiveRollerClamp();
        Assert.True(f.Step.m_RollerClampSlider.interactable);
        Assert.Equal(0f, f.Step.m_RollerClampSlider.value);
    }

    [Fact]
    public void Writing_the_label_stamps_the_time_in_whole_milliseconds_and_puts_it_on_the_dressing()
    {
        using var f = new Fixture();
        f.ChooseSite(Parts.RH);
        f.Step.AddFilmDressingInfo();
        // A present-day time in seconds has ten digits, so a value above this limit can only be in
        // milliseconds.
        Assert.True(f.Patient.injected_time > 1_000_000_000_000);
        // The expected label is built from the stored time, so the dressing and the record have to
        // show the same moment. With a hand chosen as the site, only the hand's label is written
        // and the arm's stays empty.
        Assert.Equal(DressingLabel(QoUtil.FromUnixTime(f.Patient.injected_time), AngioCatheterType.Catheter20G), f.Rig.m_DressingInfoHand!.text);
        Assert.Equal("", f.Rig.m_DressingInfoArm!.text);
        f.App.Seconds(1.7f);
        Assert.True(f.Step.m_GoDosiflowCanvasGroup!.gameObject.activeSelf);
    }

    [Fact]
    public void A_retry_starts_the_step_afresh()
    {
        using var f = new Fixture();
        f.ToTheHold();
        // An early release fails the stylet sub-step first, so the retry has a failed flag, a
        // changed rig and an advanced sequence to put back.
        f.Step.TouchHemostasis(true);
        f.Step.TouchHemostasis(false);
        f.Popup.Press();
        f.Step.ClearPlayState();
        // StateCount means that no sub-step of the hold is active.
        Assert.Equal((0, CHANCES, CHANCES, Hemostasis.StateCount), (f.Step.m_IVSequenceIdx, f.Step.m_RemainChanceMax, f.Step.m_RemainChance, f.Step.m_Hemostasis));
        // The three flags start as true and are lost by an early release, so a retry has to set
        // them again or the old mistake would be charged a second time.
        Assert.True(f.Step.m_HemoStylet && f.Step.m_HemoTourniquet && f.Step.m_HemoIVSet);
        Assert.Equal((IVSetNames.CATHETER_START, 0f, -0.5f), (f.Rig.forwardCatheter, f.Rig.forwardStylet, f.Rig.forwardRubber));
        Assert.False(f.Rig.Catheter!.activeSelf);
        // The tourniquet is accepted only as the first tool, which confirms that the order starts
        // from the beginning.
        Assert.True(f.Step.DropItem(DragItems.Tourniquet));
    }
}
