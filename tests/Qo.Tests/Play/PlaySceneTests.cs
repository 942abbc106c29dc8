/*
 * Plays the triage scene from start to finish on the test clock and checks what the play writes
 * into its scenario record. A test usually builds a record with Scenario, hands it to Open, which
 * signs in, fills the shared data, loads the scene and waits for the map, and then tags patients
 * through TagAndClose or the play's own methods. The play works on the same record object the test
 * holds, so tallies, stamps and histories are read straight from it. Sign-in, shared data and
 * content services are static state, which is why the class belongs to the static-state collection
 * and undoes its sign-in in Dispose.
 */
using Qo.Content;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Framework;
using Qo.TriageSim.Play;

namespace Qo.Tests.Play;

// Whole plays of "4_Play" on the test clock: the generated maps and patients, the play's own scene, taps through
// the play's operations, the record checked at the end.
[Collection(StaticStateCollection.Name)]
public sealed class PlaySceneTests : IDisposable
{
    /// <summary>
    /// Ties the participant built by Scenario to the user signed in by Open; the triage entries are
    /// expected to carry it back as practiced_by.
    /// </summary>
    private const string EMAIL = "learner@example.com";

    /// <summary>
    /// xUnit builds a new instance for each test, so the content services are installed before any
    /// test body runs.
    /// </summary>
    public PlaySceneTests() => ContentServices.Install();

    /// <summary>
    /// Set by Open only when it signs a user in, so a guest play leaves the email alone in Dispose
    /// too.
    /// </summary>
    private bool m_SignedIn;

    /// <summary>
    /// The email lives in a static instance that outlasts the app; left set, it would make a later
    /// guest play start as a signed-in learner.
    /// </summary>
    public void Dispose()
    {
        if (m_SignedIn) Me.Instance.Email = "";
    }

    /// <summary>
    /// Cuts the guest scenario down to its first patients and adds one participant. Take gives
    /// fewer patients when the scenario has fewer, while casualties_count takes the number as
    /// passed, so count must stay within the guest scenario's size. The global flag goes to the
    /// participant, where the play also writes it back.
    /// </summary>
    private static ScenarioData_Triage Scenario(string method, bool global, int count = 15)
    {
        var s = GuestScenario.Build();
        s.patients = [.. s.patients!.Take(count)];
        s.casualties_count = count;
        s.map_name = MapScenes.BUS_TRAFFIC;
        s.participants = [new Participant { user_email = EMAIL, nickname = "L", triage_method = method, global_sorting = global, level = 10 }];
        return s;
    }

    /// <summary>
    /// A null record opens a guest play: nobody is signed in and no scenario is stored. Everything
    /// is put in the shared data before LoadScene, because the scene has to find it when it starts.
    /// The play returned is already in the Map state, so a caller can open a patient's page at
    /// once.
    /// </summary>
    private global::Qo.TriageSim.Play.Play Open(QoTestApp app, ScenarioData_Triage? record, string type = "")
    {
        var shared = QoUtil.GetSharedData();
        if (record is not null)
        {
            Me.Instance.Email = EMAIL;
            m_SignedIn = true;
            shared.SetData(SharedData.GetScenarioKey<ScenarioData_Triage>(), record);
        }
        // Both selections are written on every call, so a choice made by an earlier play cannot
        // carry over into this one.
        shared.SetData(QoConfig.SELECTED_MAP, "");
        shared.SetData(QoConfig.SELECTED_TRIAGETYPE, type);
        // The tutorial is not part of these plays.
        Me.Instance.TriageTutorial = "true";
        app.App.Scenes.LoadScene(QoConfig.SCENE_PLAY);
        var play = app.WaitFor<global::Qo.TriageSim.Play.Play>();
        app.WaitUntil(() => play.m_CurrentState == global::Qo.TriageSim.Play.Play.State.Map, "the flight and the camera walk", 2000);
        return play;
    }

    /// <summary>
    /// Takes the same path as a learner: open the page, add a letter, go back. The state is checked
    /// first so that a refused page fails here and not later as a missing tag. Closing the page is
    /// the step that sends the patient to a tarp, so assertions on m_TargetTarp belong after this
    /// call.
    /// </summary>
    private static void TagAndClose(global::Qo.TriageSim.Play.Play play, Patient patient, string letter)
    {
        play.OpenDetailPage(patient);
        Assert.Equal(global::Qo.TriageSim.Play.Play.State.Detail, play.m_CurrentState);
        play.m_DetailPage!.AddTriage(letter);
        play.BackToMap();
    }

    /// <summary>
    /// Slots begin at index 1, as in the tarp lists, whose entry 0 is the parent of the slots. The
    /// active check keeps out patients that are still hidden.
    /// </summary>
    private static bool OnSpawn(StartMode mode, Patient p) => p.gameObject.activeInHierarchy && mode.m_SpawnZones.Skip(1).Contains(p.transform.parent!);

    /// <summary>
    /// Seven casualties give two full groups and a remainder, 3, 3 and 1. Each pass waits for a
    /// group, tags all of it and only then waits for the next; the loop ends when no patient is
    /// without a letter.
    /// </summary>
    [Fact]
    public void A_START_play_lets_casualties_in_three_at_a_time_and_sends_each_to_its_tarp()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_START, global: false, count: 7);
        var play = Open(app, record);
        var mode = play.m_StartMode!;

        Assert.True(record.start_time > 0);
        Assert.True(record.playing_state);
        Assert.False(play.m_CheckButtons!.activeSelf);
        var groups = new List<int>();
        while (play.MapPatients.Any(p => p.GetLastTriage().Length == 0))
        {
            app.WaitUntil(() => play.MapPatients.Any(p => OnSpawn(mode, p)), "the next group on the spawn slots", 3000);
            // The group fades in before the learner reaches it.
            app.Seconds(2);
            // The list fixes the group before any tagging, so the count, the hidden check and the
            // loop all see the same patients even though tagging takes them off the spawn slots.
            var group = play.MapPatients.Where(p => OnSpawn(mode, p)).ToList();
            groups.Add(group.Count);
            // Hidden patients cannot be tapped: the others are still under the hidden object.
            Assert.All(play.MapPatients.Where(p => p.GetLastTriage().Length == 0 && !group.Contains(p)), p => Assert.False(p.gameObject.activeInHierarchy));
            foreach (var p in group)
            {
                // Each patient gets the START letter from its own answer key, which lets the
                // expected tallies below be counted from the record alone.
                TagAndClose(play, p, p.m_Data!.triage.start!);
                // The play is complete after the last tag, and that patient gets no tarp, so the
                // tarp checks must not run for it.
                if (play.m_CompletePopup!.activeSelf) break;
                Assert.NotNull(p.m_TargetTarp);
                // Entry 0 of the letter's zone is the tarp itself; the patient's target is one of
                // the slots beneath it.
                Assert.Same(mode.Zone(p.GetLastTriage())![0], p.m_TargetTarp!.parent);
                if (p.m_Data.can.walk) Assert.True(p.m_isWalking, "a walker walks to the green tarp");
                else Assert.True(p.m_isTakingState, "a stretcher crew carries a patient who cannot walk");
            }
        }
        Assert.Equal([3, 3, 1], groups);
        Assert.True(play.m_CompletePopup!.activeSelf);
        // The last patient's close shows the complete popup and leaves that patient where it was tagged.
        var last = play.m_CurrnetPatient!;
        Assert.Null(last.m_TargetTarp);

        var c = record.patients_triage_count!;
        // A letter that none of the seven patients has is missing from the dictionary, and
        // GetValueOrDefault turns it into the 0 the tally should show.
        var expected = record.patients!.GroupBy(p => p.triage.start).ToDictionary(g => g.Key!, g => g.Count());
        Assert.Equal((expected.GetValueOrDefault("R"), expected.GetValueOrDefault("Y"), expected.GetValueOrDefault("G"), expected.GetValueOrDefault("B")), (c.red, c.yellow, c.green, c.black));
        // Both sides are sorted because patients are tagged in group order, which need not be the
        // record's order. An id entered twice would still fail the comparison.
        Assert.Equal(record.patients!.Select(p => p.id).Order(), record.checked_patients!.Order());
        Assert.All(record.patients!, p =>
        {
            var t = Assert.Single(p.triage_history!);
            Assert.Equal((QoConfig.TRIAGE_START, EMAIL), (t.method, t.practiced_by));
        });
        Assert.Equal("07 / 07", play.m_PatientCount!.text);

        // Walkers arrive at their slots and stop walking; the crews lay the others on theirs and go.
        app.Seconds(40);
        // The target check leaves out the last patient, who was never sent anywhere.
        Assert.All(play.MapPatients.Where(p => p.m_Data!.can.walk && p.m_TargetTarp is not null), p => Assert.False(p.m_isWalking));
        Assert.All(play.MapPatients.Where(p => !p.m_Data!.can.walk && p.m_TargetTarp is not null), p =>
        {
            Assert.False(p.m_isTakingState);
            Assert.Equal(p.m_TargetTarp!.position, p.transform.position);
        });
        // No stretcher crew may stay alive in the scene once its patient has been laid down.
        Assert.Empty(app.App.Live<TriageSim.Play.ParamedicManager>().ToArray());
    }

    /// <summary>
    /// Follows one SALT play through the move command, the response command and a patient who is
    /// tagged, retagged and undone, checking the tally and the tarp slot after each change.
    /// </summary>
    [Fact]
    public void A_global_play_runs_both_commands_and_moves_a_retriaged_patient_between_tarps()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_SALT, global: false);
        // The chosen play type marks the play global even when the server's record does not.
        var play = Open(app, record, "SALT + Global Sorting");
        Assert.True(record.participants![0].global_sorting);
        Assert.True(play.m_IsGlobal);
        Assert.True(play.m_GrayCountUI!.activeSelf);
        // The bar names the protocol as the home tile does, in the learner's language.
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize("Menu.Triage.PlayType.GlobalSortingSALT"), play.m_SelctTriageText!.text);
        Assert.NotEqual("", play.m_SelctTriageText.text);
        Assert.Equal(15, play.MapPatients.Count(p => p.gameObject.activeInHierarchy));

        // SALT: no page before both commands.
        var someone = play.MapPatients[0];
        play.OpenDetailPage(someone);
        Assert.Equal(global::Qo.TriageSim.Play.Play.State.Map, play.m_CurrentState);
        Assert.False(play.m_Background!.activeSelf);

        play.CheckMove();
        // Only patients who can walk obey the move command. They head for slots on the green tarp
        // before anyone has been tagged; the others get no target.
        var walkers = play.MapPatients.Where(p => p.m_Data!.can.walk).ToList();
        Assert.All(walkers, p => Assert.True(p.m_isWalking && p.m_TargetTarp!.parent == play.m_StartMode!.m_GreenZones[0]));
        Assert.All(play.MapPatients.Except(walkers), p => Assert.Null(p.m_TargetTarp));
        Assert.False(play.m_MoveBtn!.activeSelf);
        play.CheckResponse();
        // The sign appears only for a living patient with a motor score above 5: a score of 6
        // shows it, a score of 5 does not, and a dead patient shows none whatever the score.
        Assert.All(play.MapPatients, p => Assert.Equal(p.m_Data!.response.motor > 5 && !p.m_Data.IsDie(), p.m_ResponseUI!.activeSelf));
        app.Seconds(3.5f);
        Assert.All(play.MapPatients, p => Assert.False(p.m_ResponseUI!.activeSelf));

        var mode = play.m_StartMode!;
        // Walkers already hold green slots after the move command, so patients who cannot walk are
        // used; their first target then comes from their tag.
        var yellow = play.MapPatients.Where(p => !p.m_Data!.can.walk).Take(2).ToList();
        TagAndClose(play, yellow[0], "Y");
        var yellowSlot = yellow[0].m_TargetTarp!;
        // Slot 1 is the first place on a tarp, since entry 0 is the tarp.
        Assert.Same(mode.m_YellowZones[1], yellowSlot);
        // Re-opening and closing without a change moves nothing.
        play.OpenDetailPage(yellow[0]);
        play.BackToMap();
        Assert.Same(yellowSlot, yellow[0].m_TargetTarp);
        // A second tag moves the tally and the patient: the yellow slot is free again for the next yellow patient.
        TagAndClose(play, yellow[0], "R");
        Assert.Same(mode.m_RedZones[1], yellow[0].m_TargetTarp);
        Assert.Equal((0, 1), (record.patients_triage_count!.yellow, record.patients_triage_count.red));
        TagAndClose(play, yellow[1], "Y");
        Assert.Same(yellowSlot, yellow[1].m_TargetTarp);
        // Two tags are the most a patient takes.
        play.OpenDetailPage(yellow[0]);
        play.m_DetailPage!.AddTriage("B");
        Assert.Equal(2, yellow[0].m_Data!.triage_history!.Count);
        // Undoing the second tag gives the count back to the first letter.
        play.m_DetailPage.DeleteTriage(1);
        // The index counts from zero, so 1 removes the R and leaves the Y. With the other
        // patient's Y that makes two yellow and no red.
        Assert.Equal((2, 0), (record.patients_triage_count.yellow, record.patients_triage_count.red));
        play.BackToMap();
        // The other patient took yellow slot 1 in the meantime, so this one gets slot 2 and not
        // its old place.
        Assert.Same(mode.m_YellowZones[2], yellow[0].m_TargetTarp);
    }

    /// <summary>
    /// Covers a pause from the detail page and one caused by the app going to the background, with
    /// the stamp lists compared by count after each step.
    /// </summary>
    [Fact]
    public void Pauses_stamp_the_record_and_going_to_the_background_saves_it_even_while_paused()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_START, global: true, count: 4);
        var play = Open(app, record);
        var shared = QoUtil.GetSharedData();
        play.OpenDetailPage(play.MapPatients[0]);

        play.SetPause(true);
        // A second pause while already paused must not add a stamp, or pauses and resumes would no
        // longer pair up.
        play.SetPause(true);
        Assert.Equal((1, 0), (record.pause!.Count, record.resume!.Count));
        Assert.True(play.m_PausePopup!.activeSelf);
        // With the key deleted first, any text found afterwards can only come from this move to
        // the background.
        shared.DeletePlayerPrefabKey(QoConfig.SAVED_SCENARIO);
        app.App.SetPaused(true);
        Assert.False(string.IsNullOrEmpty(shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO)));
        // Coming back to the foreground does not end the pause; only SetPause(false) does.
        app.App.SetPaused(false);
        Assert.Equal(global::Qo.TriageSim.Play.Play.State.Pause, play.m_CurrentState);
        play.SetPause(false);
        // The play goes back to what the pause interrupted: the page is still open.
        Assert.Equal(global::Qo.TriageSim.Play.Play.State.Detail, play.m_CurrentState);
        Assert.Equal((1, 1), (record.pause.Count, record.resume.Count));
        play.BackToMap();

        // Going to the background from the map stamps a pause, opens the popup and saves.
        shared.DeletePlayerPrefabKey(QoConfig.SAVED_SCENARIO);
        app.App.SetPaused(true);
        Assert.Equal(2, record.pause.Count);
        Assert.True(play.m_PausePopup.activeSelf);
        // The saved text is read back to show that it already holds the pause just stamped, so the
        // stamp comes before the save.
        var saved = QoJson.Deserialize<ScenarioData_Triage>(shared.GetPlayerPrefabString(QoConfig.SAVED_SCENARIO))!;
        Assert.Equal(record.start_time, saved.start_time);
        Assert.Equal(2, saved.pause!.Count);
    }

    /// <summary>
    /// Starts from a record that looks interrupted and inconsistent, and checks that opening it
    /// repairs the lists from the patients' own tags.
    /// </summary>
    [Fact]
    public void A_resumed_play_keeps_its_start_rebuilds_its_tallies_and_puts_tagged_patients_on_their_tarps()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_START, global: false, count: 5);
        record.start_time = 1_000;
        // Three pauses stand against one resume. Opening drops the last pause and adds a resume,
        // which leaves two of each.
        record.pause = [2_000, 3_000, 4_000];
        record.resume = [2_500];
        var green = record.patients!.First(p => p.triage.start == "G");
        var red = record.patients!.First(p => p.triage.start == "R");
        // Only the last entry counts: Y followed by G makes this patient green, so the rebuilt
        // yellow tally is 0.
        green.triage_history = [new Triage { value = "Y" }, new Triage { value = "G" }];
        red.triage_history = [new Triage { value = "R" }];
        // Stored tallies that disagree with the patients' tags are not added to.
        record.patients_triage_count = new PatientTriageCount { yellow = 4, green = 3, red = 2 };
        // The list holds one id twice and one that no patient has, and lacks the red patient.
        // After opening, it holds each tagged patient once.
        record.checked_patients = [green.id, green.id, 999];

        var play = Open(app, record);
        Assert.Equal(1_000, record.start_time);
        Assert.Equal([2_000, 3_000], record.pause);
        Assert.Equal(2, record.resume.Count);
        var c = record.patients_triage_count;
        Assert.Equal((0, 1, 1), (c.yellow, c.green, c.red));
        // Only the actual list is sorted, so the expectation relies on the green patient having
        // the lower id.
        Assert.Equal([green.id, red.id], record.checked_patients!.Order());
        var mode = play.m_StartMode!;
        var onTarps = play.MapPatients.Where(p => p.m_TargetTarp is not null).ToList();
        Assert.Equal(2, onTarps.Count);
        // Patients tagged earlier stand on their slots at once, without walking or being carried
        // there again.
        Assert.All(onTarps, p => Assert.Equal(p.m_TargetTarp!.position, p.transform.position));
        // Five patients less the two tagged leave three, just enough for one full group.
        Assert.Equal(3, play.MapPatients.Count(p => OnSpawn(mode, p)));
    }

    /// <summary>
    /// With no stored record the play builds its own, so the test reads it from m_ScenarioData.
    /// </summary>
    [Fact]
    public void A_guest_play_is_global_with_START_and_a_test_participant()
    {
        using var app = new QoTestApp();
        var play = Open(app, null);
        var record = play.m_ScenarioData!;
        var guest = Assert.Single(record.participants!);
        Assert.Equal((true, QoConfig.TRIAGE_START, 10, "TEST"), (guest.global_sorting, guest.triage_method, guest.level, guest.nickname));
        Assert.True(play.m_IsGlobal);
        Assert.Equal(GuestScenario.Build().patients!.Count, play.MapPatients.Count);
    }

    /// <summary>
    /// ClearProgress changes the record in place and needs no scene, so no app is started here.
    /// </summary>
    [Fact]
    public void Restarting_clears_answers_and_stamps_but_keeps_the_reviews()
    {
        var record = Scenario(QoConfig.TRIAGE_START, global: false, count: 2);
        record.start_time = 5;
        record.pause = [6];
        record.resume = [7];
        record.checked_patients = [1];
        record.patients_triage_count = new PatientTriageCount { red = 1, green = 2, gray = 1 };
        var p = record.patients![0];
        p.triage_history = [new Triage { value = "R" }];
        p.triage_review = [new Triage { value = "Y" }];
        p.aid_history = [new AidData { aid_id = "aLAa" }];
        p.cloth_cut = [true, true];
        p.check_level = 3;
        p.found_time = 9;

        global::Qo.TriageSim.Play.Play.ClearProgress(record);

        Assert.Equal((0L, 0, 0, 0), (record.start_time, record.pause.Count, record.resume.Count, record.checked_patients.Count));
        Assert.Equal((0, 0, 0), (record.patients_triage_count.red, record.patients_triage_count.green, record.patients_triage_count.gray));
        Assert.Empty(p.triage_history);
        Assert.Empty(p.aid_history);
        Assert.Single(p.triage_review);
        // The flags go back to false but the array keeps its length of two.
        Assert.Equal([false, false], p.cloth_cut);
        // The level returns to -1, not 0, because 0 is what a patient has once its page has been
        // opened.
        Assert.Equal((-1, 0L), (p.check_level, p.found_time));
    }

    /// <summary>
    /// The page must share the map patient's data object; with a copy, tags and times would not
    /// reach the record.
    /// </summary>
    [Fact]
    public void A_tapped_patient_opens_the_examination_page_on_its_own_record_and_the_page_writes_through_the_map_patient()
    {
        using var app = new QoTestApp();
        var record = Scenario(QoConfig.TRIAGE_START, global: true, count: 4);
        var play = Open(app, record);
        var patient = play.MapPatients[0];
        play.OpenDetailPage(patient);
        var page = play.m_DetailPage!;
        Assert.True(page.gameObject.activeInHierarchy);
        Assert.True(page.m_Stage!.activeSelf);
        Assert.Same(patient.m_Data, page.m_TempPatient!.m_Data);
        Assert.Equal(0, patient.m_Data!.check_level);
        page.AddTriage("Y");
        Assert.Equal(1, record.patients_triage_count!.yellow);
        // The time on the page is counted in seconds, so 3.2 seconds before closing must land
        // between 3 and 4.
        app.Seconds(3.2f);
        play.BackToMap();
        Assert.False(page.m_Stage.activeSelf);
        Assert.InRange(patient.m_Data.turnaround_time, 3f, 4f);
        Assert.NotEqual(0, patient.m_Data.found_time);
    }
}
