/*
 * Plays the triage tutorial from its welcome to the start of the real game and checks the state
 * each step leaves behind. Scenario builds a five-patient record, and Open seeds the player and
 * the shared data with it, loads the play scene and returns once the map is up. From there a test
 * moves on through TapThrough, HoldPulse or direct calls of StartTriageCallback, and reads
 * m_CurrentTuto to see where the tutorial stands. The player record is static, so the tests share
 * one collection and Dispose blanks what they set on it.
 */
using Assets.Parlowen;
using Qo.Content;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Play;
using PlayScene = Qo.TriageSim.Play.Play;

namespace Qo.Tests.Play;

// The first-play tutorial on the test clock: every step is tapped through the tutorial's own highlight, as a
// learner would, and the play that follows is checked for what the tutorial must not leave behind.
[Collection(StaticStateCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Goes into both the scenario's participant and Me.Instance.Email, so the signed-in player is
    /// the one whose triage method and global flag the scenario carries.
    /// </summary>
    private const string EMAIL = "first@example.com";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the content services are installed before
    /// any scenario or app is built.
    /// </summary>
    public TutorialTests() => ContentServices.Install();

    /// <summary>
    /// Me.Instance outlives the test. The email set by Open and the flag that a finished tutorial
    /// stores are blanked here, so neither reaches the next test.
    /// </summary>
    public void Dispose()
    {
        Me.Instance.Email = "";
        Me.Instance.TriageTutorial = "";
    }

    /// <summary>
    /// Cuts the guest scenario to its first five patients and keeps casualties_count in step with
    /// the list. The guest scenario must hold at least five, since Take(5) gives fewer without
    /// complaint. Callers pair TRIAGE_SALT with global true and TRIAGE_START with global false.
    /// </summary>
    private static ScenarioData_Triage Scenario(string method, bool global)
    {
        var s = GuestScenario.Build();
        s.patients = [.. s.patients!.Take(5)];
        s.casualties_count = 5;
        s.map_name = MapScenes.BUS_TRAFFIC;
        s.participants = [new Participant { user_email = EMAIL, nickname = "F", triage_method = method, global_sorting = global, level = 10 }];
        return s;
    }

    /// <summary>
    /// Puts the record, the email and the tutorial flag in place before LoadScene, because the play
    /// decides at its start whether the tutorial runs. An empty flag means not yet done;
    /// TUTORIAL_DONE keeps the tutorial away.
    /// </summary>
    private static (PlayScene play, TutorialStartTriage tutorial) Open(QoTestApp app, ScenarioData_Triage record, string flag = "")
    {
        var shared = QoUtil.GetSharedData();
        Me.Instance.Email = EMAIL;
        Me.Instance.TriageTutorial = flag;
        shared.SetData(SharedData.GetScenarioKey<ScenarioData_Triage>(), record);
        // Blanked so that no map or triage type chosen in an earlier test reaches this play.
        shared.SetData(QoConfig.SELECTED_MAP, "");
        shared.SetData(QoConfig.SELECTED_TRIAGETYPE, "");
        app.App.Scenes.LoadScene(QoConfig.SCENE_PLAY);
        var play = app.WaitFor<PlayScene>();
        app.WaitUntil(() => play.m_CurrentState == PlayScene.State.Map, "the flight and the camera walk", 2000);
        // The component is fetched even when its object is inactive, as it is for a learner who
        // has finished the tutorial.
        return (play, play.m_StartTutorial!.GetComponent<TutorialStartTriage>()!);
    }

    /// <summary>
    /// Tests activeInHierarchy, so an item that is switched on under a hidden parent does not count
    /// as shown.
    /// </summary>
    private static TutorialItem Shown(TutorialStartTriage t, int step)
    {
        var item = t.m_TutorialList[step]!;
        Assert.True(item.gameObject.activeInHierarchy, $"the item of step {step} is shown");
        return item;
    }

    // Taps the item of the current step once its second has passed; the tutorial must then be at `next`.
    private static void TapThrough(QoTestApp app, TutorialStartTriage t, int next, bool early = false)
    {
        // Kept from before the tap, because the tap changes m_CurrentTuto and the checks below
        // still speak of the old step.
        int step = t.m_CurrentTuto;
        var item = Shown(t, step);
        if (early)
        {
            // BUTTON_DELAY has not yet passed for this item, so the tap must leave the step where
            // it is.
            app.Tap(item);
            Assert.Equal(step, t.m_CurrentTuto);
        }
        // The extra tenth of a second keeps the tap clear of the exact moment the delay ends.
        app.Seconds(TutorialItem.BUTTON_DELAY + 0.1f);
        app.Tap(item);
        Assert.Equal(next, t.m_CurrentTuto);
        Assert.False(item.gameObject.activeSelf, $"the item of step {step} is hidden once tapped");
    }

    /// <summary>
    /// Calls the button's own press and release handlers with the clock run in between, so the hold
    /// lasts about the given seconds. Sites are numbered 0 to 2.
    /// </summary>
    private static void HoldPulse(QoTestApp app, DetailUI page, int site, float seconds)
    {
        page.m_PulseBtns[site].onPress!();
        app.Seconds(seconds);
        page.m_PulseBtns[site].onRelease!();
    }

    /// <summary>
    /// A hidden popup reads as "", so one comparison checks both whether it shows and what it says,
    /// and old text in a closed popup is not mistaken for a message.
    /// </summary>
    private static string Toast(TutorialStartTriage t) => t.m_ToastPopup!.activeSelf ? t.m_ToastText!.text : "";

    /// <summary>
    /// A global play visits the steps 0 to 19 without a gap. The number given to TapThrough is the
    /// step expected after the tap; the waits between taps let toasts, menus and camera moves run
    /// their course.
    /// </summary>
    [Fact]
    public void A_first_global_play_runs_every_step_on_the_tutorial_patient_and_then_starts_the_game_clean()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_SALT, global: true);
        var (play, t) = Open(app, record);
        var page = play.m_DetailPage!;
        Assert.True(play.m_IsTutorial && page.m_IsTutorial);
        // The first slot is filled according to the kind of play: welcome item 0 for a global
        // play, item 1 for a START play.
        Assert.Same(t.m_FistTutorialItems[0], t.m_TutorialList[0]);
        Assert.Equal(play.m_MapSetting!.m_TutorialZoomIn, t.m_ZoomCameraPos);
        // A map patient's tap opens nothing while the tutorial runs.
        play.MapPatients[0].m_MouseDown = true;
        play.MapPatients[0].OnPointerUp(new Engine.Ui.PointerEventData());
        Assert.Equal(PlayScene.State.Map, play.m_CurrentState);

        TapThrough(app, t, 1);
        TapThrough(app, t, 2, early: true);
        Assert.True(play.m_GreenMove);
        Assert.Equal(t.m_FullCameraPos, play.m_MainCamera!.transform.position);
        // The toast comes with a delay: nothing right after the tap, the text at 3.1 s, and
        // nothing again 4 s later.
        Assert.Equal("", Toast(t));
        app.Seconds(3.1f);
        Assert.Equal(LocalizationManager.Localize("Tutorial.2.2"), Toast(t));
        app.Seconds(4f);
        Assert.Equal("", Toast(t));
        TapThrough(app, t, 3);
        Assert.True(play.m_ResponseCheck);
        // The camera is at its full view since step 2; it must be back at the zoomed position
        // before the tutorial patient is looked for.
        app.Seconds(7.1f);
        Assert.Equal(t.m_ZoomCameraPos, play.m_MainCamera.transform.position);
        var tutoPatient = t.m_TutoSimplePatient!;
        Assert.Equal(TutorialStartTriage.PATIENT_OBJECT, tutoPatient.name);
        Assert.Equal(TutorialPatient.ID, tutoPatient.m_Data!.id);
        Assert.Equal(LocalizationManager.Localize("Tutorial.4.1"), Toast(t));
        // The check above would also pass if both sides held the raw key, so this one makes sure a
        // real text was found.
        Assert.DoesNotContain("Tutorial.", Toast(t), StringComparison.Ordinal);

        TapThrough(app, t, 4);
        Assert.Equal(PlayScene.State.Detail, play.m_CurrentState);
        // The detail page has a patient object of its own but shares the data object with the map
        // patient, so aid and tags given on the page can be read through tutoPatient further down.
        Assert.Same(tutoPatient.m_Data, page.m_TempPatient!.m_Data);
        app.Seconds(0.6f);
        TapThrough(app, t, 5, early: true);
        TapThrough(app, t, 6);
        Assert.Equal(LocalizationManager.Localize("Tutorial.7.1"), Toast(t));
        TapThrough(app, t, 7);
        Assert.True(page.m_MenuSTART[0].isOn);
        // The menu opened by this step closes without a tap within about two seconds.
        app.Seconds(2.1f);
        Assert.False(page.m_MenuSTART[0].isOn);
        TapThrough(app, t, 8);
        Assert.True(page.m_MenuSTART[1].isOn);
        app.Seconds(1.1f);
        Assert.Equal(t.m_PopupCenterPos, t.m_ToastPopup!.rectTransform!.anchoredPosition);
        TapThrough(app, t, 9);
        app.Seconds(3.1f);
        Assert.Same(page.m_TempPatient, t.m_TutoPatient);
        // The wound lies under the clothing: its spot stays hidden until the cut.
        Assert.False(t.m_TargetCollider!.gameObject.activeInHierarchy);
        TapThrough(app, t, 10);
        Assert.Contains(tutoPatient.m_Data.aid_history!, a => a.aid_id == "aLAa");
        Assert.False(page.m_MenuSTART[1].isOn);
        app.Seconds(0.6f);
        TapThrough(app, t, 11);
        Assert.True(page.m_MenuSTART[2].isOn);
        // Disabled while the learner presses the pulse sites and checked to be enabled again once
        // step 12 begins.
        Assert.False(t.m_Tutorial2!.enabled);
        // The pulse step is the learner's own: its highlight takes no tap.
        app.Tap(Shown(t, 11));
        Assert.Equal(11, t.m_CurrentTuto);
        // The holds add up to 1 + 0.6 + 0.6 = 2.2 s. After two sites the total is 1.6 s and a site
        // is missing, so the step stays at 11; the third site meets both conditions.
        HoldPulse(app, page, 0, 1f);
        HoldPulse(app, page, 1, 0.6f);
        Assert.Equal(11, t.m_CurrentTuto);
        HoldPulse(app, page, 2, 0.6f);
        Assert.Equal(12, t.m_CurrentTuto);
        Assert.False(page.m_MenuSTART[2].isOn);
        Assert.True(t.m_Tutorial2.enabled);
        TapThrough(app, t, 13);
        app.Seconds(0.6f);
        TapThrough(app, t, 14);
        app.Seconds(3.1f);
        // The talk item answers at once.
        var talk = Shown(t, 14);
        app.Tap(talk);
        Assert.Equal(15, t.m_CurrentTuto);

        // The cut: nothing moves on until the wound comes into view.
        Assert.True(page.m_ClothToggle!.isOn);
        app.Seconds(2f);
        Assert.False(t.m_TutorialList[15]!.gameObject.activeSelf);
        // Cuts one piece after another until the wound's spot is in view, without relying on which
        // piece covers it. If none does, the loop ends with the last piece and the assertion below
        // fails.
        for (int piece = 0; piece < page.m_ClothBtns.Length && !t.m_TargetCollider!.gameObject.activeInHierarchy; piece++)
        {
            page.ClickScissorsBtn(piece);
            app.Frames(2);
        }
        Assert.True(t.m_TargetCollider!.gameObject.activeInHierarchy);
        Shown(t, 15);
        Assert.Equal(LocalizationManager.Localize("Tutorial.14.1"), Toast(t));
        TapThrough(app, t, 16);
        TapThrough(app, t, 17);
        app.Seconds(0.6f);
        TapThrough(app, t, 18);
        Assert.Equal("R", tutoPatient.GetLastTriage());
        // Its tag stays out of the scenario's tallies and checked list.
        Assert.Equal(0, record.patients_triage_count!.red);
        Assert.Empty(record.checked_patients!);
        app.Seconds(0.6f);
        TapThrough(app, t, 19);
        // The finished flag is stored on reaching step 19, while m_IsTutorial stays true until the
        // closing popup is answered.
        Assert.Equal(PlayScene.TUTORIAL_DONE, Me.Instance.TriageTutorial);
        Assert.Equal(PlayScene.State.Map, play.m_CurrentState);
        Assert.True(play.m_IsTutorial);

        // Read before the popup is answered, because ending the tutorial moves start_time forward
        // and the later check compares the two.
        long before = record.start_time;
        app.Seconds(1f);
        app.Find<AlertPopup>().OnClickYes();
        Assert.False(play.m_IsTutorial || page.m_IsTutorial);
        Assert.False(t.m_Tutorial1!.activeSelf);
        // Gives the removal of the tutorial patient two frames to take effect before it is
        // checked.
        app.Frames(2);
        Assert.False(Engine.EngineObject.IsAlive(tutoPatient));
        Assert.False(page.m_HidePatients.ContainsKey(TutorialPatient.ID));
        Assert.Equal(PlayScene.State.CameraMove, play.m_CurrentState);
        // The tutorial's minutes are not play time, and its end answers no pause.
        Assert.True(record.start_time > before);
        Assert.InRange(QoUtil.GetElapsedTime(record), 0, 2);
        Assert.Empty(record.resume ?? []);
        Assert.DoesNotContain(record.patients!, p => p.id == TutorialPatient.ID);
        app.WaitUntil(() => play.m_CurrentState == PlayScene.State.Map, "the real game", 200);
        // The real game takes taps and starts no second tutorial.
        play.OpenDetailPage(play.MapPatients[0]);
        Assert.Equal(PlayScene.State.Detail, play.m_CurrentState);
        Assert.False(t.m_Tutorial1.activeSelf);
    }

    /// <summary>
    /// The welcome leads from step 0 straight to 3: steps 1 and 2 carry the global commands, so
    /// their flags stay false and their items stay hidden.
    /// </summary>
    [Fact]
    public void A_START_play_goes_from_the_welcome_straight_to_the_patient_without_the_global_commands()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_START, global: false);
        var (play, t) = Open(app, record);
        Assert.Same(t.m_FistTutorialItems[1], t.m_TutorialList[0]);
        TapThrough(app, t, 3);
        Assert.False(play.m_GreenMove || play.m_ResponseCheck);
        Assert.False(t.m_TutorialList[1]!.gameObject.activeSelf);
        Assert.NotNull(t.m_TutoSimplePatient);
        TapThrough(app, t, 4);
        Assert.Equal(PlayScene.State.Detail, play.m_CurrentState);
    }

    /// <summary>
    /// The rows separate the two conditions. 0.8 + 0.8 + 0.3 = 1.9 s has all sites but too little
    /// time, 1.5 + 1.5 = 3 s has the time but lacks a site, and 0.8 + 0.8 + 0.6 = 2.2 s has both.
    /// </summary>
    [Theory]
    // seconds each site is held (0 = never pressed), and whether step 12 follows
    [InlineData(0.8f, 0.8f, 0.3f, false)]
    [InlineData(1.5f, 1.5f, 0f, false)]
    [InlineData(0.8f, 0.8f, 0.6f, true)]
    public void The_pulse_practice_needs_all_three_sites_and_more_than_two_seconds_of_pressing(float a, float b, float c, bool advances)
    {
        using var app = new QoTestApp();
        var (play, t) = Open(app, Scenario(QoConfig.TRIAGE_START, global: false));
        var page = play.m_DetailPage!;
        // Numbers 2 and 3 are left out because a START play goes from the welcome to step 3 at
        // once, so 4 comes next.
        foreach (int step in new[] { 1, 4 }) t.StartTriageCallback(step);
        app.Seconds(0.6f);
        // The callback takes the number of the step to enter, so this stops at 10, one short of
        // the pulse step.
        for (int step = 5; step <= 10; step++) t.StartTriageCallback(step);
        // Pressing before the pulse step counts for nothing.
        HoldPulse(app, page, 0, 3f);
        t.StartTriageCallback(11);
        // If the early 3 s were counted, the row with 1.9 s would pass the limit and advance.
        Assert.False(t.m_PulseClick[0]);
        float[] holds = [a, b, c];
        for (int site = 0; site < holds.Length; site++)
            if (holds[site] > 0) HoldPulse(app, page, site, holds[site]);
        Assert.Equal(advances ? 12 : 11, t.m_CurrentTuto);
    }

    /// <summary>
    /// The last step reached in a full play is 19, so 20 is the first number past the end; 0 is
    /// where the tutorial already stands. The checks follow each call, so a number that moved
    /// anything is caught at once.
    /// </summary>
    [Fact]
    public void Step_numbers_without_an_entry_do_nothing()
    {
        using var app = new QoTestApp();
        var (_, t) = Open(app, Scenario(QoConfig.TRIAGE_START, global: false));
        foreach (int n in new[] { 0, -1, 20, 99 })
        {
            t.StartTriageCallback(n);
            Assert.Equal(0, t.m_CurrentTuto);
            Assert.True(t.m_TutorialList[0]!.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_learner_who_finished_it_gets_no_tutorial_and_the_pause_menu_replays_it_in_a_global_play_only(bool global)
    {
        using var app = new QoTestApp();
        var record = Scenario(global ? QoConfig.TRIAGE_SALT : QoConfig.TRIAGE_START, global);
        var (play, t) = Open(app, record, flag: PlayScene.TUTORIAL_DONE);
        Assert.False(play.m_IsTutorial);
        Assert.False(t.gameObject.activeSelf);
        // Gives one patient a tag, so that it shows whether the restart clears earlier triage or
        // leaves it alone.
        record.patients![0].triage_history = [new Triage { value = "G" }];
        play.TutorialRestart();
        app.Find<AlertPopup>().OnClickYes();
        if (!global)
        {
            // Only a global play has a tutorial to replay: the answer is a notice and nothing changes.
            Assert.Equal(PlayScene.TUTORIAL_DONE, Me.Instance.TriageTutorial);
            Assert.Single(record.patients[0].triage_history!);
            return;
        }
        // The blank flag is what lets the reloaded scene start the tutorial again.
        Assert.Equal("", Me.Instance.TriageTutorial);
        Assert.Empty(record.patients[0].triage_history!);
        // The predicate rules out the old play, which would otherwise satisfy the wait before the
        // reload has produced a new one.
        var again = app.WaitFor<PlayScene>(p => p != play, 3000);
        app.WaitUntil(() => again.m_IsTutorial, "the replayed tutorial", 3000);
        Assert.True(again.m_StartTutorial!.activeSelf);
    }
}
