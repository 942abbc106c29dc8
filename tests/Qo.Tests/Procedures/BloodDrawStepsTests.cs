/*
 * Plays the draw step and the tube-filling step of the blood-draw scene, first on their own and
 * then in the loaded scene. Fixture builds both steps with a play object and recorded analytics,
 * and DrawPlayer performs the learner's actions in the order the draw accepts them. The draw runs
 * from tourniquet to plaster; the filling then takes the tubes, mixes them and grades the play.
 * Time is moved on by running the test app, so waits, the timer and the pours pass on its clock.
 * The play object is held in a static field, which has to be cleared after a test.
 */
using Assets.Parlowen;
using Qo.Content.Iv;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Procedures.Rig;
using Qo.Model;
using Qo.Procedures;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.Tests.Ppe;
using Qo.Tests.Server;
using Qo.Tests.Shell;
using Xunit.Abstractions;
using static Qo.Procedures.BD_DrawChances;
using Popup = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Tests.Procedures;

// The draw and the tube filling as the scene builds them, on the generated arm and tube rig, with a play object
// holding a case; popups are answered as the learner would press them.
[Collection(StaticStateCollection.Name)]
public sealed class BloodDrawStepsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both bundles are kept as bytes and shared with the play tests below; a test loads its own
    /// AssetBundle from them.
    /// </summary>
    internal static readonly Lazy<byte[]> s_Set = new(() => IvSetBundle.Build().ToArray());
    internal static readonly Lazy<byte[]> s_Assets = new(() => IvAssetsBundle.Build().ToArray());

    // The learner's hand on the draw step: the popups answered, the waits passed on the step's clock.
    internal sealed class DrawPlayer(QoTestApp App, BD_DoBloodDraw Draw)
    {
        private BD_StepResultPopup DrawPopup => Draw.m_ResultPopup!;

        // The learner presses the popup's right button; it must be open with the given content.
        public void Press(BD_StepResultPopup popup, Popup type)
        {
            Assert.True(popup.IsShown, $"the {type} popup is open");
            Assert.Equal(type, popup.CurrentType);
            popup.RightClick();
            App.Frames(1);
        }

        // Tourniquet on (and the timer popup closed on a first run), swab, needle in, the guide popup closed.
        public void ToThePlunger()
        {
            Assert.True(Draw.DropItem(DragItems.Tourniquet));
            // The timer popup belongs to a timed run. After a time-out the draw is repeated
            // without it, and pressing it would fail the test.
            if (!Draw.m_IsTimeOverOnce) Press(DrawPopup, Popup.CreateBDTimer);
            Assert.True(Draw.DropItem(DragItems.Disinfect));
            // The extra 0.05 seconds carry the clock past the end of the wait, so the next item is
            // not dropped too early.
            App.Seconds(BD_DoBloodDraw.COTTON_WAIT + 0.05f);
            Assert.True(Draw.DropItem(DragItems.Syringe));
            App.Seconds(BD_DoBloodDraw.SYRINGE_WAIT + 0.05f);
            Assert.Equal(BD_Sequence.SyringeBloodDraw, Draw.m_Sequence);
            Press(DrawPopup, Popup.ShowBloodDrawGuide);
        }

        // Tourniquet on, the timer's popup closed and the two minutes let run out.
        public void TimeOut()
        {
            Assert.True(Draw.DropItem(DragItems.Tourniquet));
            Press(DrawPopup, Popup.CreateBDTimer);
            App.Seconds(BD_DrawTimer.MAX + 0.1f);
            Press(DrawPopup, Popup.ShowFailBDOutOfTime);
        }

        /// <summary>
        /// The pointer stands still here, which the plunger accepts. 200 calls fill the syringe and
        /// call 201 moves the draw on to the tourniquet, hence the loop's inclusive bound.
        /// </summary>
        public void FillSyringe()
        {
            for (int i = 0; i <= 200; i++) Draw.DragSyringeBlood();
            Assert.Equal(BD_Sequence.DetachTourniquet, Draw.m_Sequence);
        }

        // From the tourniquet coming off to the step's end and the move to the filling.
        public void FinishDraw()
        {
            // The order is fixed: tourniquet off, swab pressed on, plaster, then two popups, with
            // the clock moved on before each of them.
            Draw.BtnRemoveTourniquet();
            Assert.True(Draw.DropItem(DragItems.Disinfect));
            App.Seconds(BD_DoBloodDraw.PRESS_WAIT + 0.05f);
            Assert.True(Draw.DropItem(DragItems.Bandage));
            App.Seconds(BD_DoBloodDraw.POPUP_WAIT + 0.05f);
            // This popup is also the one expected at the end of the untimed run after a time-out.
            Press(DrawPopup, Popup.ShowSuccessBDInTime);
            App.Seconds(BD_DoBloodDraw.POPUP_WAIT + 0.05f);
            Press(DrawPopup, Popup.ShowMixTubeGuide);
        }

        /// <summary>
        /// Static and given its app and step, so that Fixture and the play test can share it. It is
        /// for a tube that is next in order: DropItem must return true, and the delay and the pour
        /// are then run out so that the next drop is accepted.
        /// </summary>
        public static void Fill(QoTestApp app, BD_MixBlood mix, TubeType type)
        {
            Assert.True(mix.DropItem(type), $"{type} is taken");
            app.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        }
    }

    /// <summary>
    /// Holds both steps on one canvas with one play object. A test makes its own Fixture and
    /// disposes it, since the play object is also reachable through a static field.
    /// </summary>
    internal sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the app exists before any scene
        /// object is made.
        /// </summary>
        public readonly QoTestApp App = new();
        public readonly BDCreateObjectManager Play;
        public readonly BD_DoBloodDraw Draw;
        public readonly BD_MixBlood Mix;
        public readonly ProgressIconManager Bar;
        public readonly RecordingAnalytics Analytics = new();
        /// <summary>
        /// Counts the calls of the draw's finish action, so a step that finished twice would show
        /// up as 2.
        /// </summary>
        public int DrawFinished;

        public Fixture(int[]? tubes = null)
        {
            // The texts come before the steps, because the hint test compares labels with the
            // shipped wording.
            ShippedTexts.Load();
            // One recorder takes the place of both analytics services, so the tests can read back
            // what was sent.
            AnalyticsManager.Instance.EventService = Analytics;
            AnalyticsManager.Instance.EngineAnalytics = Analytics;
            CameraControllerBD.CreateMain();
            var canvas = QoUi.MainCanvas();
            var set = AssetBundle.LoadFromMemory(s_Set.Value);
            Draw = BD_Scene.BuildDraw(canvas.transform, set);
            Mix = BD_Scene.BuildMix(canvas.transform, set);
            Play = new GameObject("Play").AddComponent<BDCreateObjectManager>();
            // With no tubes given, the case asks for 1, 2 and 4. The five flags start false, so a
            // true one was set by the step under test.
            var patient = new PatientData_IV { blood_container_required = tubes ?? [1, 2, 4], correct_part = new bool[5] };
            Play.m_PatientData = patient;
            Play.m_ScenarioData = new ScenarioData_IV { patients = [patient] };
            Play.m_Tubes = BD_ContentsLoader.Load(AssetBundle.LoadFromMemory(s_Assets.Value), BD_ContentData_Tools.TUBES, ItemType.Tubes)!;
            // A tube number is also its index in the catalogue: number 4 adds itemList[4].
            foreach (int t in patient.blood_container_required) Play.m_Tubes.selectToolData.Add(Play.m_Tubes.itemList[t]);
            Bar = new GameObject("Bar").AddComponent<ProgressIconManager>();
            // Twenty icons leave the bar room to move; a full timed draw takes seven of them.
            for (int i = 0; i < 20; i++) Bar.m_ProgressIcons.Add(new GameObject("icon").AddComponent<ProgressIcon>());
            Play.m_ProgressManager = Bar;
            // SetUp is not called here, so the static play object is set by hand.
            BDCreateObjectManager.m_AwakeObjects = Play;
            Draw.AddFinishAction(() => DrawFinished++);
            App.Frames(1);
        }

        public PatientData_IV Patient => Play.m_PatientData!;
        public BD_StepResultPopup DrawPopup => Draw.m_ResultPopup!;
        public BD_StepResultPopup MixPopup => Mix.m_ResultPopup!;
        public string TimerText => Draw.m_Timer!.text;
        public bool TimerShown => Draw.m_Timer!.transform.parent!.gameObject.activeSelf;

        /// <summary>
        /// The step is made active before it gets its data, and one frame is run so that it has
        /// started when the test goes on.
        /// </summary>
        public void StartDraw()
        {
            Draw.gameObject.SetActive(true);
            Draw.SetData(null);
            App.Frames(1);
        }

        public void Press(BD_StepResultPopup popup, Popup type) => Player.Press(popup, type);

        public void ToThePlunger() => Player.ToThePlunger();

        public void FillSyringe() => Player.FillSyringe();

        public void FinishDraw() => Player.FinishDraw();

        /// <summary>
        /// A new player on each read does no harm, as it keeps no state besides the app and the
        /// step.
        /// </summary>
        public DrawPlayer Player => new(App, Draw);

        /// <summary>
        /// Picks the draw's events that carry a true or false result and leaves out those sent with
        /// another status. The time is cast to a nullable double, so an event without one gives
        /// null instead of 0: a time-out reads as (FALSE, null).
        /// </summary>
        public List<(string correct, double? time)> TimeAttacks() =>
            [.. Analytics.ServiceEvents.Where(e => e.Name == BDCreateObjectManager.GAME && e.Parameters.Any(p => p.Name == AnalyticsManagerDefines.KEY_SEQUENCE && p.Text == AnalyticsManagerDefines.SEQ_BLOOD_DRAW_DO_BD))
                .Select(e => (e.Parameters.Single(p => p.Name == AnalyticsManagerDefines.KEY_CORRECT).Text, e.Parameters.Where(p => p.Name == AnalyticsManagerDefines.KEY_TIMEATTACK).Select(p => (double?)p.Real).FirstOrDefault()))
                .Where(e => e.Item1 is AnalyticsManagerDefines.TRUE or AnalyticsManagerDefines.FALSE)];

        public void StartMix()
        {
            Mix.gameObject.SetActive(true);
            Mix.SetData(null);
            App.Frames(1);
        }

        /// <summary>
        /// Single makes the lookup fail if the case has no handle for the type or more than one.
        /// </summary>
        public BD_DragItem Handle(TubeType type) => Mix.m_DragItems.Single(e => e.m_BD_DragItem!.m_TubeType == type).m_BD_DragItem!;

        public void Fill(TubeType type) => DrawPlayer.Fill(App, Mix, type);

        public IV_ArcSlider Slider => Mix.m_ImgArcArrow!.GetComponent<IV_ArcSlider>()!;

        /// <summary>
        /// Sets the angle and reports the move directly, so the gauge can be tested with exact
        /// angles and no pointer.
        /// </summary>
        public void Turn(float angle)
        {
            Slider.m_Angle = angle;
            Mix.DragMixTube(Slider);
        }

        /// <summary>
        /// The static play object is dropped before the app that owns its scene objects goes away.
        /// </summary>
        public void Dispose()
        {
            BDCreateObjectManager.m_AwakeObjects = null;
            App.Dispose();
        }
    }

    [Fact]
    public void The_timer_reads_2_00_until_the_tourniquet_is_on_then_counts_and_stands_still_while_a_popup_is_open()
    {
        using var f = new Fixture();
        f.StartDraw();
        Assert.Equal("2:00", f.TimerText);
        Assert.False(f.TimerShown);
        Assert.True(f.Draw.DropItem(DragItems.Tourniquet));
        // Three seconds pass with the timer popup still open, and none of them may count.
        f.App.Seconds(3);
        Assert.Equal("2:00", f.TimerText);
        f.Press(f.DrawPopup, Popup.CreateBDTimer);
        Assert.True(f.TimerShown);
        // Press runs one frame after closing the popup. That takes the time just under two
        // minutes, and the label rounds down to 1:59.
        Assert.Equal("1:59", f.TimerText);
        f.App.Seconds(0.9f);
        Assert.Equal("1:59", f.TimerText);

        // A wrong item stops the clock until its popup is closed.
        Assert.False(f.Draw.DropItem(DragItems.Bandage));
        // Ten seconds behind the wrong-item popup would bring the label to about 1:49 if the clock
        // were still running.
        f.App.Seconds(10);
        Assert.Equal("1:59", f.TimerText);
        f.Press(f.DrawPopup, Popup.WrongDragItem);
        f.App.Seconds(1);
        // About 0.9 seconds went by before the wrong drop and one more passes here, so the time
        // left falls just below 1:59.
        Assert.Equal("1:58", f.TimerText);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE, f.Play.m_Score);
    }

    [Fact]
    public void Tourniquet_off_with_a_second_left_costs_nothing_and_counts_as_in_time()
    {
        using var f = new Fixture();
        int before = f.Bar.m_CurrIdx;
        f.StartDraw();
        f.ToThePlunger();
        f.FillSyringe();
        // Set after the plunger, so that FinishDraw takes the tourniquet off with a second still
        // on the clock.
        f.Draw.m_TimerProc = 1f;
        f.FinishDraw();

        Assert.Equal(1, f.DrawFinished);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE, f.Play.m_Score);
        Assert.True(f.Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.BloodDrawTime]);
        // Single also proves that one result was sent, not one per popup. The time reported is the
        // time left, which is why it lies just under 1.
        var (correct, time) = Assert.Single(f.TimeAttacks());
        Assert.Equal(AnalyticsManagerDefines.TRUE, correct);
        Assert.InRange(time!.Value, 0.9, 1.0);
        // Shown, swab, needle, plunger, tourniquet off, pressing and plaster.
        Assert.Equal(7, f.Bar.m_CurrIdx - before);
        Assert.False(f.Draw.m_ObjSyringe!.activeSelf);
        Assert.True(f.Draw.m_ObjBandage!.activeSelf);
    }

    [Fact]
    public void The_first_time_out_costs_20_and_restarts_the_draw_untimed_with_the_bar_standing_still()
    {
        using var f = new Fixture();
        f.StartDraw();
        Assert.True(f.Draw.DropItem(DragItems.Tourniquet));
        f.Press(f.DrawPopup, Popup.CreateBDTimer);
        // The clock runs out with only the tourniquet on, so the rest of the draw is still to be
        // done.
        f.App.Seconds(BD_DrawTimer.MAX + 0.1f);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE - 20, f.Play.m_Score);
        // A time-out sends a false result without a time.
        Assert.Equal([(AnalyticsManagerDefines.FALSE, null)], f.TimeAttacks());
        f.Press(f.DrawPopup, Popup.ShowFailBDOutOfTime);

        // Read after the time-out and compared at the end: the repeated draw goes through all its
        // stages, yet the bar must not move again.
        int bar = f.Bar.m_CurrIdx;
        Assert.Equal(BD_Sequence.AttachTourniquet, f.Draw.m_Sequence);
        Assert.False(f.Draw.m_ObjTourniquet!.activeSelf);
        // The items used before the time-out are offered again, so the draw can be repeated from
        // its first stage.
        Assert.True(f.Draw.m_DragItems.All(s => s.activeSelf));
        f.ToThePlunger();
        Assert.False(f.TimerShown);
        f.FillSyringe();
        // More than a full timer passes with the tourniquet still on. If the repeated run were
        // timed, it would cost points again here.
        f.App.Seconds(BD_DrawTimer.MAX + 5);
        f.FinishDraw();

        Assert.Equal(bar, f.Bar.m_CurrIdx);
        Assert.False(f.TimerShown);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE - 20, f.Play.m_Score);
        // Finishing the repeated draw does not win the time flag back, and no second result is
        // sent.
        Assert.False(f.Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.BloodDrawTime]);
        Assert.Single(f.TimeAttacks());
        Assert.Equal(1, f.DrawFinished);

        // A retry from the pause menu is a fresh play: timed again.
        f.Draw.ClearPlayState();
        f.StartDraw();
        Assert.True(f.Draw.DropItem(DragItems.Tourniquet));
        // The timer popup is back, which shows that ClearPlayState also forgot the earlier
        // time-out.
        f.Press(f.DrawPopup, Popup.CreateBDTimer);
        Assert.True(f.TimerShown);
    }

    public static TheoryData<string, string> HintStages => new()
    {
        // Stage, then per wrong drop whether the hint shows (H) or not (-).
        { "tourniquet", "--HH" },
        { "swab", "-HH" },
        { "needle", "-HH" },
        { "pressing", "HH" },
    };

    /// <summary>
    /// Brings the draw to the wanted stage, then drops wrong items and writes one character for
    /// each. With "-HH" the first drop shows no hint and the next two do.
    /// </summary>
    [Theory]
    [MemberData(nameof(HintStages))]
    public void Wrong_drops_show_the_stage_hint_once_the_chances_are_spent_and_cost_nothing(string stage, string pattern)
    {
        using var f = new Fixture();
        f.StartDraw();
        var label = f.Draw.m_TextGuideCenter!;
        // The label and key expected at the first stage; each block below moves the draw on by one
        // stage and replaces the key.
        string key = "DT.DoBloodDraw.Guide.Tourniquet";
        if (stage != "tourniquet")
        {
            Assert.True(f.Draw.DropItem(DragItems.Tourniquet));
            f.Press(f.DrawPopup, Popup.CreateBDTimer);
            key = "DT.DoBloodDraw.Guide.Disinfect";
        }
        // Pressing lies beyond the needle stage, so it passes through this block as well.
        if (stage is "needle" or "pressing")
        {
            Assert.True(f.Draw.DropItem(DragItems.Disinfect));
            f.App.Seconds(BD_DoBloodDraw.COTTON_WAIT + 0.05f);
            key = "DT.DoBloodDraw.Guide.Syringe";
        }
        if (stage == "pressing")
        {
            Assert.True(f.Draw.DropItem(DragItems.Syringe));
            f.App.Seconds(BD_DoBloodDraw.SYRINGE_WAIT + 0.05f);
            f.Press(f.DrawPopup, Popup.ShowBloodDrawGuide);
            f.FillSyringe();
            f.Draw.BtnRemoveTourniquet();
            // The hint for pressing is shown in the top label, not the centre one.
            label = f.Draw.m_TextGuideTop!;
            key = "DT.DoBloodDraw.Guide.DisinfectAgain";
        }
        // A guide may already be showing when the stage begins. It is hidden so that only a wrong
        // drop can bring it up.
        label.gameObject.SetActive(false);
        var shown = "";
        foreach (var _ in pattern)
        {
            // The bandage is the wrong item unless the draw is waiting for it; then the tourniquet
            // is used.
            Assert.False(f.Draw.DropItem(DragItems.Bandage == f.Draw.m_CurrDragOrder ? DragItems.Tourniquet : DragItems.Bandage));
            f.Press(f.DrawPopup, Popup.WrongDragItem);
            // An active label with some other text counts as no hint.
            shown += label.gameObject.activeSelf && label.m_Text!.text == ShippedTexts.Text(key) ? "H" : "-";
            // Hidden again, so the next drop has to show the hint itself.
            label.gameObject.SetActive(false);
        }
        Assert.Equal(pattern, shown);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE, f.Play.m_Score);
    }

    [Fact]
    public void The_plunger_draws_only_on_rightward_or_still_moves_and_a_full_syringe_moves_on_at_the_next_move()
    {
        using var f = new Fixture();
        f.StartDraw();
        f.ToThePlunger();
        var input = f.App.App.Input;
        input.SetPointer(0, new System.Numerics.Vector2(900, 400), true);
        // The press is given two frames before the first move, so the moves below are measured
        // from 900.
        f.App.Frames(2);
        for (int i = 1; i <= 30; i++)
        {
            // Goes from 900 down to 600 in steps of 10; these thirty leftward moves must draw
            // nothing.
            input.SetPointer(0, new System.Numerics.Vector2(900 - i * 10, 400), true);
            f.App.Frames(1);
            f.Draw.DragSyringeBlood();
        }
        Assert.Equal(0, f.Draw.m_SyringeValue);
        Assert.Equal(0, f.Draw.m_ObjSyringeBlood!.GetBlendShapeWeight(0));

        // Every other event moves right, the ones between stand still.
        for (int i = 0; i < 200; i++)
        {
            // Whole-number division gives each position twice: i = 0 and 1 stay at 600, i = 2 and
            // 3 at 604. The leftward moves ended at 600, so the first event here is a still one.
            input.SetPointer(0, new System.Numerics.Vector2(600 + i / 2 * 4, 400), true);
            f.App.Frames(1);
            f.Draw.DragSyringeBlood();
        }
        Assert.Equal(BD_DoBloodDraw.SYRINGE_FULL, f.Draw.m_SyringeValue);
        Assert.Equal(100, f.Draw.m_ObjSyringeBlood.GetBlendShapeWeight(0));
        Assert.Equal(-0.0355f, f.Draw.m_SyringeInjection!.localPosition.Z, 5);
        // The 200th event fills the syringe but leaves the stage as it is; the call below ends it.
        Assert.Equal(BD_Sequence.SyringeBloodDraw, f.Draw.m_Sequence);
        f.Draw.DragSyringeBlood();
        Assert.Equal(BD_Sequence.DetachTourniquet, f.Draw.m_Sequence);
        Assert.True(f.Draw.m_BtnRemoveTourniquet!.activeSelf);
        Assert.False(f.Draw.m_SyringeBloodSlider!.gameObject.activeSelf);
    }

    [Fact]
    public void Tubes_dropped_in_the_order_of_draw_fill_one_by_one_and_a_drop_during_a_filling_is_not_recorded()
    {
        using var f = new Fixture([1, 2, 4]);
        f.StartMix();
        int bar = f.Bar.m_CurrIdx;
        Assert.Equal(3, f.Mix.m_DragItems.Count);
        Assert.True(f.Mix.DropItem(TubeType.Citrate));
        // Two seconds fall in the middle of the citrate pour, so the next drop comes too early.
        f.App.Seconds(2);
        Assert.False(f.Mix.DropItem(TubeType.SST));
        Assert.Equal([1, 0, 0], f.Patient.blood_container_order!);
        // The early drop is turned away without a popup and without a place in the order, so it is
        // not treated as a wrong tube.
        Assert.False(f.MixPopup.IsShown);
        // Half way through the pour the citrate tube shows on the rig, partly filled.
        var rig = f.Mix.m_BloodCultureTubes!;
        Assert.True(rig.smallTube!.activeSelf);
        float fill = rig.matBlood!.GetFloat(BloodCultureTubes.FILL);
        Assert.InRange(fill, 0.48f, 0.528f);
        // With the two seconds above this makes 4.1, enough to finish the pour and free the step
        // for the next tube.
        f.App.Seconds(2.1f);
        Assert.True(f.Mix.DropItem(TubeType.SST));
        f.App.Seconds(2);
        Assert.True(rig.largeTube!.activeSelf);
        f.App.Seconds(2.1f);
        f.Fill(TubeType.EDTA);

        Assert.Equal([1, 2, 4], f.Patient.blood_container_order!);
        Assert.True(f.Mix.m_BtnMixBlood!.activeSelf);
        // The bar moves once for the whole set of tubes, not once per tube.
        Assert.Equal(1, f.Bar.m_CurrIdx - bar);
        f.Mix.ClickBtnMixBlood();
        // The second click must change nothing: there are still three mixing copies and one true
        // result below.
        f.Mix.ClickBtnMixBlood();
        Assert.True(f.Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.TubeOrder]);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE, f.Play.m_Score);
        Assert.Equal(3, f.Mix.m_Tubes.Count);
        // Single also demands that each recorded event carries exactly one status.
        var statuses = f.Analytics.ServiceEvents.Select(e => e.Parameters.Single(p => p.Name == AnalyticsManagerDefines.KEY_CORRECT).Text);
        Assert.Equal([AnalyticsManagerDefines.SETDATA, AnalyticsManagerDefines.TRUE], statuses);
    }

    [Fact]
    public void A_wrong_second_tube_costs_20_once_names_the_right_one_and_has_it_filled_after_the_popup()
    {
        using var f = new Fixture([1, 2, 4]);
        f.StartMix();
        f.Fill(TubeType.Citrate);
        // The case wants 1, 2, 4, so tube 2 is due when tube 4 is dropped.
        Assert.False(f.Mix.DropItem(TubeType.EDTA));
        Assert.Equal(BDCreateObjectManager.FULL_SCORE - 20, f.Play.m_Score);
        Assert.Equal(Popup.WrongMixOrder, f.MixPopup.CurrentType);
        var sst = f.Play.m_Tubes!.itemList[(int)TubeType.SST];
        // The popup names the tube that was due, written in that tube's own colour.
        Assert.Equal($"<color=#{sst.GetColorRGBHex()}>{sst.toolName}</color>", f.MixPopup.m_ItemName);
        // The step takes the right tube by itself and leaves the dropped one free for its own
        // turn.
        Assert.True(f.Handle(TubeType.SST).IsUsed);
        Assert.False(f.Handle(TubeType.EDTA).IsUsed);
        // The order keeps what the learner dropped, 4 in second place, and not the tube that is
        // filled instead.
        Assert.Equal([1, 4, 0], f.Patient.blood_container_order!);

        f.Press(f.MixPopup, Popup.WrongMixOrder);
        // Closing the popup starts the pour of the right tube, and the step waits until it is
        // done.
        Assert.True(f.Mix.m_IsWaitPlz);
        f.App.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        Assert.Equal(2, f.Mix.m_MixSequenceIdx);
        // A later wrong drop costs nothing.
        Assert.False(f.Mix.DropItem(TubeType.Citrate));
        f.Press(f.MixPopup, Popup.WrongMixOrder);
        f.App.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        Assert.Equal(BDCreateObjectManager.FULL_SCORE - 20, f.Play.m_Score);
        // The set is complete in spite of two wrong drops, because the right tube was filled each
        // time.
        Assert.True(f.Mix.m_BtnMixBlood!.activeSelf);
        f.Mix.ClickBtnMixBlood();
        Assert.False(f.Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.TubeOrder]);
        Assert.Equal([1, 4, 1], f.Patient.blood_container_order!);
    }

    /// <summary>
    /// Angles to turn to, then the gauge expected at 0.075 per degree. The third row travels 90 +
    /// 180 + 180 + 90 = 540 degrees, which gives 40.5.
    /// </summary>
    public static TheoryData<float[], float> Travels => new()
    {
        // The first move is measured from 90 degrees; back and forth both count.
        { [0f], 90 * 0.075f },
        { [0f, 180f], 270 * 0.075f },
        { [0f, 180f, 0f, 90f], 540 * 0.075f },
        { [90f, 90f], 0f },
    };

    [Theory]
    [MemberData(nameof(Travels))]
    public void The_mixing_gauge_counts_slider_travel_both_ways(float[] angles, float gauge)
    {
        using var f = new Fixture([4]);
        f.StartMix();
        f.Fill(TubeType.EDTA);
        f.Mix.ClickBtnMixBlood();
        foreach (float a in angles) f.Turn(a);
        Assert.Equal(gauge, f.Mix.mixProcess, 3);
        // The rotation follows the last angle alone, not the travel: ending at 180 gives -90.
        Assert.Equal(new System.Numerics.Vector3(0, 90 - angles[^1], 0), f.Mix.newRot);
    }

    [Fact]
    public void A_full_gauge_ends_the_mixing_at_the_next_move_with_the_grade_and_its_button_completes_the_play()
    {
        using var f = new Fixture([1, 4]);
        // Completing the play leads to the home scene, so an empty one is registered for it.
        App.Current.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        f.StartMix();
        f.Fill(TubeType.Citrate);
        f.Fill(TubeType.EDTA);
        f.Mix.ClickBtnMixBlood();
        // Taken before the mixing, so the same material can be checked for its tint afterwards.
        var glass = f.Mix.m_TubeScripts[0].m_tube!.sharedMaterial!;
        // The first move covers 90 degrees and the other seven 180 each: 1350 degrees give 101.25.
        // After seven moves the gauge is still at 87.75, so the last one is needed.
        for (int i = 0; i < 8; i++) f.Turn(i % 2 == 0 ? 0 : 180);
        Assert.True(f.Mix.mixProcess >= 100);
        // Passing 100 does not end the mixing by itself; the popup waits for one more move.
        Assert.False(f.MixPopup.IsShown);
        Assert.Equal(Color.red.r, glass.Color.r, 3);
        f.Turn(30);
        Assert.True(f.Slider.m_AllStop);
        // The end of the mixing turns the copies upright again, whatever the last angle was.
        Assert.All(f.Mix.m_Tubes, t => Assert.Equal(System.Numerics.Quaternion.Identity, t.localRotation));
        Assert.Equal(Popup.PERFECT, f.MixPopup.CurrentType);
        f.MixPopup.RightClick();
        Assert.Equal(1, f.Play.m_ScenarioData!.casualties_count);
        // No points were lost, which is also why the grade is PERFECT.
        Assert.Equal(0, f.Patient.failed_score);
    }

    [Fact]
    public void Mixing_copies_take_their_own_cap_colour_and_tint_from_the_base_to_red()
    {
        // One small tube and one large one, so both shapes of the copy are covered.
        using var f = new Fixture([1, 2]);
        f.StartMix();
        f.Fill(TubeType.Citrate);
        f.Fill(TubeType.SST);
        f.Mix.ClickBtnMixBlood();
        var (citrate, sst) = (f.Mix.m_TubeScripts[0], f.Mix.m_TubeScripts[1]);
        Assert.True(citrate.smallTube!.activeSelf && !citrate.largeTube!.activeSelf);
        Assert.True(sst.largeTube!.activeSelf);
        Assert.Equal(citrate.TubeColor_Sodiumcitrate_Blue, citrate.m_SmallCap!.sharedMaterial!.Color);
        Assert.Equal(sst.TubeColor_SST_Yellow, sst.m_LargeCap!.sharedMaterial!.Color);
        Assert.Equal(100, sst.m_LargeBlood!.GetBlendShapeWeight(0));
        Assert.True(sst.barcode!.activeSelf);

        // Percentages outside 0 to 100 are held at the ends: 250 tints like 100 and -5 like 0.
        var cases = new (float percent, string hex)[] { (0, "C3BBBD"), (100, "FF0000"), (250, "FF0000"), (-5, "C3BBBD") };
        foreach (var (percent, hex) in cases)
        {
            citrate.SetTubeColorToRed(percent);
            Assert.Equal(hex, BD_ToolData.Hex(citrate.m_tube!.sharedMaterial!.Color));
        }
    }

    [Fact]
    public void The_wobble_rises_when_the_tube_moves_and_settles_when_it_rests()
    {
        using var f = new Fixture();
        var rig = f.Mix.m_BloodCultureTubes!;
        // The rig's parent is switched on by hand, as no tube is being filled in this test.
        rig.gameObject.transform.parent!.gameObject.SetActive(true);
        // A few frames at rest come first, so the wobble measured below comes from the shift
        // alone.
        f.App.Frames(5);
        rig.transform.position += new System.Numerics.Vector3(0.05f, 0, 0);
        f.App.Seconds(0.3f);
        Assert.NotEqual(0f, rig.wobbleAmountToAddX);
        f.App.Seconds(12);
        // The wobble dies away instead of stopping at once, so the value is compared with a small
        // margin around 0.
        Assert.InRange(MathF.Abs(rig.matBlood!.GetFloat(BloodCultureTubes.WOBBLE_X)), 0f, 1e-4f);
    }

    [Fact]
    public void The_close_ups_hold_a_wide_screen_width_on_a_4_3_screen_and_a_room_view_stops_the_resize()
    {
        using var f = new Fixture();
        var controller = CameraControllerBD.Find()!;
        var cam = controller.cameraMain!;
        float screen = (float)f.App.App.ScreenWidth / f.App.App.ScreenHeight;
        // The width is chosen so that the picture is 4:3 on whatever screen the app has: on a 16:9
        // screen it is 0.75 of the width.
        cam.rect = new RectF(0, 0, 4f / 3f / screen, 1);
        controller.ChangeCameraState(IVInjectionState.InfusionRegulator);
        f.App.Frames(2);
        Assert.Equal(0.2f, cam.orthographicSize, 4);
        Assert.True(cam.orthographic);

        controller.ChangeCameraState(IVInjectionState.CatheterAngleLeftArm);
        // The room view follows the close-up with no frame between them, so a resize that was just
        // started has to be stopped.
        controller.ChangeCameraState(IVInjectionState.PatientsRoom);
        f.App.Frames(2);
        Assert.Null(controller.m_CoResizeOrtho);
        Assert.False(cam.orthographic);
        Assert.Equal(CameraControllerBD.FIELD_OF_VIEW, cam.fieldOfView);
        // A resize still running would overwrite this value within the two frames below.
        cam.orthographicSize = 1f;
        f.App.Frames(2);
        Assert.Equal(1f, cam.orthographicSize);
    }

    [Fact]
    public void Steady_frames_of_the_timed_draw_and_of_the_mixing_allocate_nothing()
    {
        using var f = new Fixture([1, 2]);
        f.StartDraw();
        f.ToThePlunger();
        // The tourniquet is still on after the plunger, so the timer keeps running in the frames
        // measured.
        f.FillSyringe();
        // Past the hint's fade and the popup's close.
        f.App.Seconds(4);
        // The timer's label is new text once a second; the frames measured lie between two changes.
        f.Draw.m_TimerProc = MathF.Floor(f.Draw.m_TimerProc) + 0.999f;
        long draw = AllocatedOver(f.App, 45);

        // The draw is switched off so that the second figure covers the mixing alone.
        f.Draw.gameObject.SetActive(false);
        f.StartMix();
        f.Fill(TubeType.Citrate);
        f.Fill(TubeType.SST);
        f.Mix.ClickBtnMixBlood();
        // One move and thirty frames come before the measurement, so work done at the first turn
        // is not counted.
        f.Turn(10);
        f.App.Frames(30);
        long mix = AllocatedOver(f.App, 100);
        output.WriteLine($"draw {draw} bytes, mixing {mix} bytes over 100 frames");
        Assert.Equal((0L, 0L), (draw, mix));
    }

    // Drawn frames first fill the draw collection's caches; only the frames after them are measured.
    private static long AllocatedOver(QoTestApp app, int frames)
    {
        for (int i = 0; i < 10; i++)
        {
            app.Host.Step();
            app.Host.Draw();
        }
        // Counts what this thread allocates, in bytes; allocations on other threads do not appear
        // in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            app.Host.Step();
            app.Host.Draw();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

// Steps 4 and 5 of the scene the loader opens for a stand-in case: a time-out, a tube out of order, the grade and the
// way home with the record the upload carries.
public sealed class BloodDrawStepsPlayTests : HomeTestBase
{
    /// <summary>
    /// The texts and both bundles are in place before a test loads the scene, and an empty home
    /// scene is registered for the end of the play.
    /// </summary>
    public BloodDrawStepsPlayTests(DevServerFixture dev) : base(dev)
    {
        foreach (string sheet in new[] { "common.csv", "ppe_screens.csv", "iv.csv", "blood.csv" })
            LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", sheet))));
        QoResourceBundle.AddBundle(IV_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(BloodDrawStepsTests.s_Assets.Value));
        QoResourceBundle.AddBundle(IVSetNames.BUNDLE, AssetBundle.LoadFromMemory(BloodDrawStepsTests.s_Set.Value));
        App.Scenes.Register(QoConfig.SCENE_HOME, _ => { });
        UseRealOverlays();
    }

    /// <summary>
    /// Bundles and the play object outlive the scene in static state, so they are removed before
    /// the base class restores its own part.
    /// </summary>
    protected override void Restore()
    {
        QoResourceBundle.DestroyBundle(IV_ContentsData.BUNDLE);
        QoResourceBundle.DestroyBundle(IVSetNames.BUNDLE);
        BDCreateObjectManager.m_AwakeObjects = null;
        base.Restore();
    }

    [Fact]
    public void A_timed_out_draw_and_a_wrong_tube_end_in_PASS_and_the_record_carries_the_order_the_flags_and_the_lost_points()
    {
        NewLearner();
        Shared.m_IsDBQuizPlayed = true;
        Loading.LoadScene(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, "bd-002");
        Test.WaitForScene(QoConfig.SCENE_BLOOD_DRAW, 1800);
        var play = Test.Find<BDCreateObjectManager>();
        var runner = play.m_Runner!;
        Test.WaitUntil(() => runner.m_CurrentStep == 0 && runner.m_Steps[0].gameObject.activeInHierarchy, "the card step");
        var patient = play.m_PatientData!;
        // The drops below rely on this order: tube 4 in second place is only wrong because 2 is
        // due.
        Assert.Equal([1, 2, 4], patient.blood_container_required!);
        // As the tube step leaves the catalogue for the filling.
        foreach (int t in patient.blood_container_required!) play.m_Tubes!.selectToolData.Add(play.m_Tubes.itemList[t]);

        // The draw is found by its type, so the test does not depend on how many steps come before
        // it; the filling must follow it directly.
        int drawAt = runner.m_Steps.FindIndex(s => s is BD_DoBloodDraw);
        var draw = (BD_DoBloodDraw)runner.m_Steps[drawAt];
        var mix = Assert.IsType<BD_MixBlood>(runner.m_Steps[drawAt + 1]);
        // Goes straight to the draw, leaving out the steps in between. That is why the offered
        // tubes were added by hand above.
        runner.ShowNextStep(drawAt);
        Test.Frames(1);
        Assert.Equal(IVInjectionState.CatheterAngleLeftArm, CameraControllerBD.Find()!.m_IVInjectionState);
        var hand = new BloodDrawStepsTests.DrawPlayer(Test, draw);
        // The first 20 points are lost here, and the draw is then repeated untimed.
        hand.TimeOut();
        hand.ToThePlunger();
        hand.FillSyringe();
        hand.FinishDraw();

        // The runner has to move on by itself when the draw finishes; the test does not call it
        // again.
        Test.WaitUntil(() => runner.m_CurrentStep == drawAt + 1 && mix.gameObject.activeInHierarchy, "the filling step");
        Assert.False(draw.gameObject.activeInHierarchy);
        BloodDrawStepsTests.DrawPlayer.Fill(Test, mix, TubeType.Citrate);
        // The other 20 points go here. Once the popup is closed tube 2 is poured, and tube 4 can
        // then be filled in its turn.
        Assert.False(mix.DropItem(TubeType.EDTA));
        hand.Press(mix.m_ResultPopup!, Popup.WrongMixOrder);
        Test.Seconds(BD_TubeFilling.POUR_DELAY + BD_TubeFilling.POUR_TIME + 0.05f);
        BloodDrawStepsTests.DrawPlayer.Fill(Test, mix, TubeType.EDTA);
        mix.ClickBtnMixBlood();
        var slider = mix.m_ImgArcArrow!.GetComponent<IV_ArcSlider>()!;
        // Eight moves fill the gauge and the ninth ends the mixing. The limit of ten makes a gauge
        // that never ends fail below instead of looping forever.
        for (int i = 0; i < 10 && !slider.m_AllStop; i++)
        {
            slider.m_Angle = i % 2 == 0 ? 0 : 180;
            mix.DragMixTube(slider);
        }
        Assert.True(slider.m_AllStop);
        Assert.Equal(Popup.PASS, mix.m_ResultPopup!.CurrentType);
        mix.m_ResultPopup.RightClick();

        // Read back from the shared data and not from the play object, since this is the record
        // the upload carries.
        var record = Shared.GetScenarioData<ScenarioData_IV>()!;
        var sent = record.patients!.Single();
        // Second place holds the tube wrongly dropped there and third place the same tube in its
        // proper turn, hence 4 twice.
        Assert.Equal([1, 4, 4], sent.blood_container_order!);
        Assert.False(sent.correct_part![(int)BDCreateObjectManager.CorrectParts.BloodDrawTime]);
        Assert.False(sent.correct_part[(int)BDCreateObjectManager.CorrectParts.TubeOrder]);
        // 20 for the time-out and 20 for the wrong tube; the repeated draw added nothing.
        Assert.Equal(40, sent.failed_score);
        Assert.Equal(1, record.casualties_count);
        Assert.NotEqual(0, record.end_time);
        Assert.Contains("COMPLETE", Analytics.Sequences(BDCreateObjectManager.GAME));
    }
}
