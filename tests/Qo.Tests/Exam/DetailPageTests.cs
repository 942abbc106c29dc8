/*
 * Drives the examination page through its click methods, as a learner would, and checks both what
 * is shown and what goes into the patient's record. The constructor starts the check scene and
 * waits for the first casualty; m_Check.Open switches casualties, and the Page and Data properties
 * then follow the new selection. Timed actions end only when the app's clock is stepped with
 * Seconds. xUnit creates a new instance for each test, so a test may change the sample records
 * freely.
 */
using Qo.Content;
using Qo.Engine;
using Qo.Model;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Exam;

// The examination page over the check scene's sample casualties, with the generated close-up models:
// 0 a man who cannot move, chest wound under his shirt, bleeding thigh under his trousers, forehead graze;
// 1 a woman who walks in with a sore wrist; 2 a man who breathes again once his airway is opened.
[Collection(Framework.StaticStateCollection.Name)]
public sealed class DetailPageTests : IDisposable
{
    private readonly QoTestApp m_App;
    private readonly ExamCheck m_Check;

    public DetailPageTests()
    {
        // Installed before the app starts so the generated content is available when the scene
        // loads.
        ContentServices.Install();
        m_App = new QoTestApp(ExamCheck.SCENE_NAME);
        m_Check = m_App.WaitFor<ExamCheck>();
        m_App.WaitUntil(() => m_Check.Ready, "the first sample patient on the page");
    }

    public void Dispose()
    {
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    private DetailUI Page => m_Check.m_DetailUI!;

    /// <summary>
    /// Evaluated at each use, so after Open it gives the newly selected patient's record, while a
    /// record kept in a local stays with the earlier patient.
    /// </summary>
    private PatientData_Triage Data => Page.m_SelectedPatient!.Data;

    private bool[] Enabled => [.. Page.m_MenuSTART.Select(t => t.interactable)];

    /// <summary>
    /// Steps just past the end of the intervention clip, with 0.2 s to spare; tests call it before
    /// reading aid_history.
    /// </summary>
    private void Finish() => m_App.Seconds(IntervationClips.Length + 0.2f);

    /// <summary>
    /// check_level holds the furthest check made: -1 for none, 0 for walking, 2 for pulse. A level
    /// opens the toggles up to the one after it, so -1 leaves one enabled, 0 leaves two and 2
    /// leaves four.
    /// </summary>
    [Fact]
    public void The_checks_open_in_START_order_and_a_global_page_raises_a_fresh_patient_to_walking_checked()
    {
        Assert.Equal(-1, Data.check_level);
        Assert.Equal([true, false, false, false], Enabled);
        Page.ClickMoveToggle(true);
        Assert.Equal([true, true, false, false], Enabled);
        Assert.True(Page.m_ToastPopup!.gameObject.activeSelf, "a patient who cannot walk is told so");
        Page.ClickBreathToggle(true);
        Page.ClickPulseToggle(true);
        Assert.Equal([true, true, true, true], Enabled);
        // Repeating an earlier check must not lower the level.
        Page.ClickMoveToggle(true);
        Assert.Equal(2, Data.check_level);

        Page.m_IsGlobalSorting = true;
        m_Check.Open(1);
        Assert.Equal(0, Data.check_level);
        Assert.Equal([true, true, false, false], Enabled);
    }

    [Fact]
    public void Two_tag_slots_fill_in_order_and_only_the_newest_can_be_deleted()
    {
        Page.AddTriage("Y");
        Page.AddTriage("R");
        // Both slots are taken, so this third tag is dropped without an error.
        Page.AddTriage("G");
        Assert.Equal(["Y", "R"], Data.triage_history!.Select(t => t.value));
        Assert.All(Page.m_TriageTags, t => Assert.True(t.gameObject.activeSelf));
        Assert.False(Page.m_TriageDeleteBtns[0].gameObject.activeSelf);
        Assert.True(Page.m_TriageDeleteBtns[1].gameObject.activeSelf);
        Assert.Equal(QoConfig.GetTriageColor("R"), Page.m_TriageOutTags!.color);

        // Deleting the newest tag hands the delete button back to the one before it, so tags come
        // off in reverse order.
        Page.DeleteTriage(1);
        Assert.Equal(["Y"], Data.triage_history!.Select(t => t.value));
        Assert.True(Page.m_TriageDeleteBtns[0].gameObject.activeSelf);
        Page.DeleteTriage(0);
        Assert.Empty(Data.triage_history!);
        Assert.False(Page.m_TriageOutTags.gameObject.activeSelf);
        Assert.True(Page.m_TagOffBack!.activeSelf);
    }

    /// <summary>
    /// Code n belongs to menu index n - 1. The first casualty has three injuries, so code 3 closes
    /// index 2 on its third use, while a single use of code 4 leaves index 3 open. Code 1 is not
    /// counted against the wounds and closes index 0 at once; -1 is passed as its injury because it
    /// belongs to none.
    /// </summary>
    [Fact]
    public void Bleeding_items_count_their_own_codes_up_to_the_number_of_injuries_and_the_others_close_after_one_use()
    {
        bool[] Menu() => [.. Page.m_IntervationMenus.Select(m => m.interactable)];
        Assert.All(Menu(), Assert.True);
        var patient = Page.m_SelectedPatient!;
        patient.AddIntervation(3, 0);
        patient.AddIntervation(3, 1);
        patient.AddIntervation(1, -1);
        // The interventions went straight to the patient and not through the page, so the menu has
        // to be refreshed by hand.
        Page.UpdateIntervationMenu();
        Assert.Equal([false, true, true, true, true, true, true], Menu());
        patient.AddIntervation(3, 2);
        patient.AddIntervation(4, 0);
        Page.UpdateIntervationMenu();
        Assert.Equal([false, true, false, true, true, true, true], Menu());
        Assert.True(Page.m_IntervationDeams[2].activeSelf);

        // With no injuries the limit is 0, so both bleeding items are closed from the start.
        m_Check.m_Patients[1].injury = [];
        m_Check.Open(1);
        Assert.False(Page.m_IntervationMenus[2].interactable);
        Assert.False(Page.m_IntervationMenus[3].interactable);
    }

    [Fact]
    public void A_wound_under_uncut_clothing_cannot_be_tapped_until_the_piece_over_it_is_cut()
    {
        var model = Page.m_TempPatient!;
        bool Active(int injury) => model.m_InjuryColliders[injury]!.gameObject.activeSelf;
        Assert.False(Active(0), "the chest wound is under the shirt");
        Assert.False(Active(1), "the thigh wound is under the trousers");
        Assert.True(Active(2), "the forehead is bare");
        // The 2 stands for the two covered wounds: of the model's colliders just one, the
        // forehead's, may be active.
        Assert.Equal(3, model.m_Colliders.Count(c => c.gameObject.activeSelf) + 2);

        // Piece 1 is the shirt and piece 0 the trousers. The clothing toggle stays visible as long
        // as one of them is uncut.
        Page.ClickScissorsBtn(1);
        Assert.True(Data.cloth_cut![1]);
        Assert.True(Active(0));
        Assert.False(Active(1));
        Assert.True(Page.m_ClothToggle!.gameObject.activeSelf, "the trousers are still uncut");
        Page.ClickScissorsBtn(0);
        Assert.True(Active(1));
        Assert.False(Page.m_ClothToggle.gameObject.activeSelf);
    }

    [Fact]
    public void A_bleeding_control_is_done_on_the_wound_the_learner_taps_and_records_nothing_without_one()
    {
        // Choosing the item alone must not start anything: the clock runs for a full clip, and the
        // history is still null because no wound was tapped.
        Page.ClickIntervation(DetailUI.ITEM_BANDAGE);
        Finish();
        Assert.Null(Data.aid_history);

        Page.ClickInjuryBtn(1);
        Assert.True(Data.injury_check![1]);
        Assert.True(Page.m_IntervationPopup!.gameObject.activeSelf);
        Finish();
        Assert.Equal(["aLB2a"], Data.aid_history!.Select(a => a.aid_id));
        Assert.Equal(-1, Page.m_SelectedInjuryNum);
        Assert.True(Page.m_InjurySpots[1].gameObject.activeSelf);

        // The finished aid reset the selected injury to -1, so this second aid has no wound to go
        // to and the history stays at one entry.
        Page.AddIntervation(4);
        Assert.Single(Data.aid_history!);
    }

    [Fact]
    public void The_chest_needle_goes_into_the_socket_on_the_wounded_side()
    {
        Page.ClickIntervation(DetailUI.ITEM_CHEST);
        Assert.True(Page.m_ChestBtnUI!.activeSelf);
        Page.ClickChestBtn(0);
        Finish();
        Assert.Equal(["aLC"], Data.aid_history!.Select(a => a.aid_id));
        var model = Page.m_TempPatient!;
        Assert.NotNull(model.m_Niddle);
        // Button 0 must lead to socket 0; the needle hangs under the socket's transform, so it
        // moves with the model.
        Assert.Same(model.m_ChestSockets[0], model.m_Niddle!.transform.parent);
        Assert.False(Page.m_IntervationMenus[DetailUI.ITEM_CHEST].interactable);
    }

    [Fact]
    public void Opening_the_airway_of_a_patient_who_can_be_revived_brings_back_pulse_and_loud_breathing()
    {
        m_Check.Open(2);
        Assert.True(Data.IsDie());
        // Only the pulse points that are switched on are looked at; before the airway is opened
        // they must stand still.
        Assert.All(Page.m_PulseBtns.Where(p => p.m_IsBtnOn), p => Assert.Equal(0, p.m_Speed));
        Page.ClickBreathIntervation(0);
        Finish();
        Assert.Equal(["aLAa"], Data.aid_history!.Select(a => a.aid_id));
        Assert.False(Data.IsDie());
        Assert.Contains(Page.m_PulseBtns, p => p.m_Speed > 0);
        Assert.Equal(QoConfig.BREATH_VOL_UP, Page.m_TempPatient!.m_Audio!.volume);
    }

    [Fact]
    public void A_patient_is_set_up_once_per_scene_and_the_page_clock_carries_on_from_where_it_stopped()
    {
        var record = m_Check.m_Patients[1];
        record.patient_weight = 80;
        m_Check.Open(1);
        var first = Page.m_TempPatient;
        long found = record.found_time;
        Assert.NotEqual(0, found);
        // The 75.2 s spent here are stored as turnaround_time when the page moves to another
        // patient. The 3 s on patient 0 do not count, so the clock shows 01:15 on return.
        m_App.Seconds(75.2f);
        m_Check.Open(0);
        Assert.Equal(75, record.turnaround_time, 0);
        m_App.Seconds(3);
        m_Check.Open(1);
        Assert.Same(first, Page.m_TempPatient);
        Assert.Equal(80, record.patient_weight);
        // A weight of 80 gives 40 on body blend shape 0, and opening the patient again must not
        // change it.
        Assert.Equal(40, first!.m_TextureManager!.bodyMesh!.GetBlendShapeWeight(0));
        Assert.Equal(found, record.found_time);
        Assert.Equal("01:15", Page.m_TopTimer!.text);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(DetailUI.PLACEHOLDER_NAME), record.patient_name);
    }

    [Fact]
    public void An_immobile_patient_turns_only_a_little_until_a_colleague_rolls_them_over()
    {
        var turn = Page.m_HorizonRot!;
        // Forty drags go far beyond the limit. The Y part of the rotation is the sine of half the
        // angle, so 0.27 to 0.32 means about 31 to 37 degrees.
        for (int i = 0; i < 40; i++) Page.Turn(new System.Numerics.Vector2(-10, 0));
        Assert.InRange(turn.localRotation.Y, 0.27f, 0.32f);
        Assert.True(Page.m_ColleaguePopup!.gameObject.activeSelf);
        Page.ClickCallColleague();
        Assert.True(Page.m_SelectedPatient!.IsCallColleague);
        m_App.Seconds(1.5f + 0.35f);
        Assert.Equal(180, MathUtil.ToEulerDegrees(turn.localRotation).Y, 0);
        Assert.False(Page.m_ColleaguePopup.gameObject.activeSelf);
        // After the roll the limit is gone: 200 units turn the patient 50 degrees on from 180, a
        // quarter of a degree a unit. At that rate the forty drags above would have given 100
        // degrees.
        Page.Turn(new System.Numerics.Vector2(-200, 0));
        Assert.Equal(230, MathUtil.ToEulerDegrees(turn.localRotation).Y, 0);
    }

    [Fact]
    public void Asking_a_question_counts_as_the_talk_check_and_ends_with_the_bubbles_hidden()
    {
        // Goes straight from -1 to level 3, so a question counts even when the earlier checks were
        // not made.
        Page.ShowTalk(1);
        Assert.Equal(3, Data.check_level);
        Assert.True(Page.m_TalkUI!.gameObject.activeSelf);
        Assert.NotEqual("", Page.m_TalkUI.m_YourTalk!.text);
        // No click closes the talk; it has to hide its bubbles and switch its toggle off by itself
        // within this time.
        m_App.Seconds(4f);
        Assert.False(Page.m_TalkUI.gameObject.activeSelf);
        Assert.False(Page.m_TalkToggle!.isOn);
    }

    [Fact]
    public void A_patient_who_has_stopped_breathing_gives_one_breath_and_then_silence()
    {
        var record = m_Check.m_Patients[1];
        record.diagnosis.respiration_rate = 0;
        m_Check.Open(1);
        var model = Page.m_TempPatient!;
        // The generated models carry no breath sounds; one is handed in, and the routine restarts with the model.
        var breath = new Qo.Engine.Audio.AudioClip("breath", [], 1f);
        model.m_FixBreath = breath;
        model.gameObject.SetActive(false);
        model.gameObject.SetActive(true);
        m_App.Seconds(5);
        Assert.Same(breath, model.m_Audio!.clip);
        // The sound routine has to end, not merely wait for a next breath that a rate of 0 never
        // brings; the animation stands still too.
        Assert.True(model.m_BreathSounds is { IsDone: true });
        Assert.Equal(0, model.m_AnimSpeed);
    }

    [Fact]
    public void Names_from_the_server_are_shown_as_typed_and_odd_injury_codes_have_no_collider()
    {
        var record = m_Check.m_Patients[1];
        record.patient_name = "<b>Park</b> [guest]";
        // The first three codes fall outside the table: 4.9 by its slot, 22.1 and 0.5 by their
        // region, so their colliders are null. 11.2 is valid and maps to region index 10, slot
        // index 1.
        record.injury = [new Injury { part = 4.9f, injury = 4, degree = 2 }, new Injury { part = 22.1f, injury = 2, degree = 3 }, new Injury { part = 0.5f, injury = 1, degree = 1 }, new Injury { part = 11.2f, injury = 4, degree = 2 }];
        record.aid_history = [new AidData { aid_id = "aLB3a" }, new AidData { aid_id = "aLB9b" }];
        m_Check.Open(1);
        Assert.Equal("<b>Park</b> [guest]", Page.m_PatientName!.text);
        // With rich text off, the angle brackets are drawn as characters instead of being read as
        // markup.
        Assert.False(Page.m_PatientName.supportRichText);
        Assert.All(Page.m_TempPatient!.m_InjuryColliders.Take(3), Assert.Null);
        Page.ClickInjuryBtn(3);
        // There is no clothing piece 7 and no tag slot 4; both calls must return without an
        // exception.
        Page.ClickScissorsBtn(7);
        Page.DeleteTriage(4);
        Assert.Equal(QoConfig.INJURY_COLLIDER_IDX[10][1], Array.IndexOf(Page.m_TempPatient.m_Colliders, Page.m_TempPatient.m_InjuryColliders[3]));
    }
}
