/*
 * Plays the blood-draw procedure through its panels, from the patient card over tools, tubes and
 * identification towards the draw, and checks what the choices leave in the score, the patient
 * record, the step icons and the analytics. The tests open a case and then walk the steps with
 * helpers inherited from BdPlay, in step order, because a later panel appears only once the
 * earlier one is finished. Play, Patient and Progress describe the same running play, so an
 * assertion holds only for the point in the walk where it stands. Points are taken from a score
 * that starts at 100 and that a retry restores.
 */
using Assets.Parlowen;
using Qo.Procedures;
using Qo.Procedures.Rig;
using Qo.Tests.Server;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Tests.Procedures;

// The blood draw from the patient card to the draw, on the stand-in's case: the records, the score, the step
// icons, the 3D rooms and the events a learner's choices leave behind.
public sealed class BdPlayTests(DevServerFixture dev) : BdPlay(dev)
{
    /// <summary>
    /// Flattens the game's analytics events, in the order they are listed, to "SEQUENCE" or
    /// "SEQUENCE:status". An event without the correct parameter, such as START, yields the bare
    /// sequence, so a whole play can be compared as a list of strings.
    /// </summary>
    private List<string> Events() =>
        [.. Analytics.ServiceEvents.Where(e => e.Name == BDCreateObjectManager.GAME).Select(e =>
        {
            // Single makes the test fail on an event with no sequence or with two, while the
            // status below is optional and falls back to null.
            string seq = e.Parameters.Single(p => p.Name == AnalyticsManagerDefines.KEY_SEQUENCE).Text;
            var correct = e.Parameters.Where(p => p.Name == AnalyticsManagerDefines.KEY_CORRECT).Select(p => p.Text).FirstOrDefault();
            return correct == null ? seq : seq + ":" + correct;
        })];

    [Fact]
    public void A_right_play_to_the_draw_records_every_answer_in_the_3D_rooms_and_advances_the_step_icons()
    {
        Open(Case("bd-004"));
        WaitForStep(0);
        Assert.True(Progress.gameObject.activeInHierarchy);
        Assert.Equal(BD_Scene.PROGRESS_ICONS, Progress.m_ProgressIcons.Count);
        Assert.True(Progress.m_ProgressIcons[0].IsCurrent);
        Assert.Equal("Patient card", Progress.m_ProgressIcons[0].m_Text!.text);
        var camera = Play.m_MainCamera!;
        Assert.Equal(IVInjectionState.TreatmentRoom, camera.m_IVInjectionState);
        Assert.True(Play.m_NurseRoom!.gameObject.activeInHierarchy && Play.m_PatientRoom!.gameObject.activeInHierarchy);
        Assert.NotNull(Play.m_PatientModel);
        Assert.True(Play.m_PatientModel!.activeInHierarchy);
        Assert.Contains(Patient.gender ? "Male" : "Female", Play.m_PatientModel.name, StringComparison.Ordinal);
        Assert.Same(Play.m_Stage, Play.m_Nurse!.transform.parent);

        // The helper presses on from the patient card to the tool step, so the icon index moves
        // from 0 to 1.
        var tools = ToTools();
        Assert.Equal(1, Progress.m_CurrIdx);
        Assert.True(Play.m_ObjChartPopup!.activeSelf && Play.m_ObjPausePopup!.activeSelf);
        var ident = ToIdentification();
        // The record holds item numbers in ascending order, not in the order of the clicks, hence
        // the sorted expectation here and for the tubes.
        Assert.Equal([.. Patient.items_required!.Order()], Patient.items_selected!);
        Assert.Equal([.. Patient.blood_container_required!.Order()], Patient.blood_container_selected!);
        // The patient card, the tools and the tubes are done, so the index stands at 3 and the
        // camera and nurse have moved into the patient's room.
        Assert.Equal(3, Progress.m_CurrIdx);
        Assert.Equal(IVInjectionState.PatientsRoom, camera.m_IVInjectionState);
        Assert.Equal(BDCreateObjectManager.NURSE_IN_ROOM, Play.m_Nurse.transform.localPosition);

        Identify(ident, rightNumber: true, openQuestion: true);
        // The hand rub advanced the icons once, whatever else the step showed.
        Assert.Equal(4, Progress.m_CurrIdx);
        // A single index can light several icons: at 4 both icon 4 and icon 6 are current, while 7
        // still waits.
        Assert.True(Progress.m_ProgressIcons[4].IsCurrent && Progress.m_ProgressIcons[6].IsCurrent && !Progress.m_ProgressIcons[7].IsCurrent);
        Assert.True(Patient.id_check && Patient.open_ended_question);
        // Tools, tubes and the patient check are right so far; the last two flags belong to parts
        // not played yet and stay false.
        Assert.Equal([true, true, true, false, false], Patient.correct_part!);
        Assert.Equal(100f, Play.m_Score);
        // The next step announces its data before the previous one reports its finish, so
        // TUBES:SET_DATA stands ahead of TOOLS:FINISH. CHECK_PATIENT:true appears twice, once for
        // the number and once for the open question.
        List<string> events =
            ["START", "TOOLS:SET_DATA", "TOOLS:true", "TUBES:SET_DATA", "TOOLS:FINISH", "TUBES:true", "CHECK_PATIENT:SET_DATA",
             "CHECK_PATIENT:true", "CHECK_PATIENT:true"];
        // The draw step is shown by the finish action, before the identification step reports its finish.
        if (ToDraw(ident)) events.AddRange(["DO_BLOOD_DRAW:SET_DATA", "CHECK_PATIENT:FINISH"]);
        // Only the leading events are compared, so anything sent after the expected stretch does
        // not break the test.
        Assert.Equal(events, Events().Take(events.Count));
        Assert.All(Analytics.Scores(BDCreateObjectManager.GAME), s => Assert.Equal(100, s));
        // The panel works on the play's own catalogue object, not on a copy, so what the panel
        // does to the lists is seen by the play.
        Assert.Same(tools.m_Data, Play.m_Tools);
    }

    [Fact]
    public void Wrong_choices_cost_20_once_each_and_name_what_was_missing_or_extra()
    {
        Open(Case("bd-004"));
        var tools = ToTools();
        var required = tools.m_Data!.selectToolData;
        var left = required[0];
        var extra = tools.m_Data.noneSelectToolData[0];
        // One required tool is left out and one distractor is put in, so the count equals the
        // required count. The missing tool decides the result, and the popup does not mention the
        // extra one.
        Choose(tools, t => (t != left && required.Contains(t)) || t == extra);
        Assert.Equal(P.ToolFailNotEnough, Confirm(tools));
        Assert.Equal("Missing: " + LocalizationManager.Localize(left.localizeKey), tools.m_ResultPopup!.m_BottmText!.text);
        // A second press of the confirm changes nothing.
        Press(Child<QoButton>(tools, "CheckButton"));
        // 100 less 20 for the failed tool choice; the second press neither charges again nor
        // changes the result.
        Assert.Equal(80f, Play.m_Score);
        Assert.False(Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.SelectTools]);
        Press(tools.m_ResultPopup.m_RightBtn!);
        WaitForStep(2);

        var tubes = Step<BD_SelectTubeUI>(2);
        var extraTube = tubes.m_Data!.noneSelectToolData[0];
        // With the full required set plus one extra tube nothing is missing, so the surplus
        // decides and the popup names the extra tube.
        Choose(tubes, t => tubes.m_Data.selectToolData.Contains(t) || t == extraTube);
        Assert.Equal(P.TubeFailNoNeed, Confirm(tubes));
        Assert.Equal("Not needed: " + extraTube.toolName, tubes.m_ResultPopup!.m_BottmText!.text);
        // 80 after the tools, less 20 for the tubes.
        Assert.Equal(60f, Play.m_Score);
        // The wrong tube is recorded with the required ones, again in ascending order.
        Assert.Equal([.. Patient.blood_container_required!.Append(extraTube.itemIndex).Order()], Patient.blood_container_selected!);
        // A failed choice leads to the amount question as well; its wrong answer costs nothing.
        Press(tubes.m_ResultPopup.m_RightBtn!);
        AnswerAmount(tubes, right: false);
        Test.WaitUntil(() => tubes.m_BloodDrawAmountPopup!.activeInHierarchy, "the blood amounts", 600);
        Assert.Equal(60f, Play.m_Score);
        Assert.Equal(["TOOLS:LESS", "TUBES:OVER"], Events().Where(e => e.EndsWith("LESS", StringComparison.Ordinal) || e.EndsWith("OVER", StringComparison.Ordinal)));
    }

    [Fact]
    public void Confirming_nothing_lists_every_required_entry_and_records_an_empty_choice()
    {
        Open(Case("bd-004"));
        var tools = ToTools();
        // Confirming without a selection is graded as missing tools, the same result as a partial
        // choice.
        Assert.Equal(P.ToolFailNotEnough, Confirm(tools));
        var names = tools.m_Data!.selectToolData.Select(t => LocalizationManager.Localize(t.localizeKey));
        // The names are joined in the order of selectToolData, so this text also pins the order of
        // the required list.
        Assert.Equal("Missing: " + string.Join(", ", names), tools.m_ResultPopup!.m_BottmText!.text);
        Assert.Empty(Patient.items_selected!);
        Assert.Equal(80f, Play.m_Score);
    }

    [Theory]
    [InlineData(true, true, 100f)]
    [InlineData(false, true, 90f)]
    [InlineData(true, false, 90f)]
    [InlineData(false, false, 80f)]
    public void Identification_costs_10_per_wrong_answer_and_flags_the_patient_checked_only_when_both_are_right(bool number, bool open, float score)
    {
        Open(Case("bd-004"));
        var ident = ToIdentification();
        Identify(ident, number, open);
        // The two answers are charged separately: 100 with both right, 90 with one wrong, 80 with
        // both wrong.
        Assert.Equal(score, Play.m_Score);
        Assert.Equal(number, Patient.id_check);
        Assert.Equal(open, Patient.open_ended_question);
        // The two answers keep their own flags, but the part counts as correct only if both are
        // right.
        Assert.Equal(number && open, Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.CheckPatient]);
        // The confirmation shows the patient's own number whatever was answered.
        Assert.Contains(Patient.id.ToString(System.Globalization.CultureInfo.InvariantCulture), ident.m_ResultPopup!.m_BottmText!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pause_menus_retry_starts_the_play_again_clean_and_lists_each_entry_once()
    {
        Open(Case("bd-004"));
        var tools = ToTools();
        Assert.Equal(P.ToolFailNotEnough, Confirm(tools));
        // Moving on after a failed confirm leaves a reduced score, a false tool flag and an
        // advanced icon index, so the retry has something to clear.
        Press(tools.m_ResultPopup!.m_RightBtn!);
        WaitForStep(2);
        OpenPause();
        Press(Child<QoButton>(Runner.m_PausePopup!.transform, "RetryButton"));
        // The retry button only asks; the play restarts once the question is answered with yes.
        Answer(true);
        WaitForStep(0);
        Assert.Equal(100f, Play.m_Score);
        Assert.Equal(new bool[BDCreateObjectManager.CORRECT_PARTS], Patient.correct_part);
        Assert.Empty(Patient.items_selected!);
        Assert.Equal(0, Progress.m_CurrIdx);
        Assert.Equal(IVInjectionState.TreatmentRoom, Play.m_MainCamera!.m_IVInjectionState);

        var again = ToTubes();
        // The tool panel is the same object as before the retry, so entries left from the first
        // run would show up twice in its list.
        Assert.Same(tools, Step<BD_SelectToolUI>(1));
        Assert.Equal(tools.m_Data!.itemList.Count, tools.m_ToolList.Count);
        Assert.Equal(Patient.items_required!.Length, tools.m_Data.selectToolData.Count);
        Assert.Equal(100f, Play.m_Score);
        Assert.True(Patient.correct_part![(int)BDCreateObjectManager.CorrectParts.SelectTools]);
        // The offered lists split the catalogue: required and distractor tubes together make up
        // its full count, which would be exceeded if a retry added to old lists.
        Assert.Equal(again.m_Data!.itemList.Count, again.m_Data.selectToolData.Count + again.m_Data.noneSelectToolData.Count);
        Assert.Equal(2, Progress.m_CurrIdx);
    }
}
