/*
 * Plays IV cases through the scene's own screens and checks the patient record, the score, the
 * popup texts and the analytics events. Open loads a case; ToIdentification runs through ToFluid,
 * which runs through ToTools, so a test calls only the furthest one it needs, then Identify and
 * ToChart in that order. The score starts at 100 and mistakes lower it, while correct_part holds
 * five flags: the first three are settled by the end of identification and the last two by the arm
 * check. Loading and home are empty scenes here, so the record can still be read after a play has
 * ended.
 */
using Qo.Model;
using Qo.Procedures;
using Qo.Tests.Server;
using P = Qo.Procedures.IV_StepResultPopup.IVPopupType;

namespace Qo.Tests.Procedures;

/// <summary>
/// Passes only the server fixture on, so realShell stays false and the play's endings load scenes
/// that do nothing.
/// </summary>
public sealed class IvPlayTests(DevServerFixture dev) : IvPlay(dev)
{
    /// <summary>
    /// Looked up anew on each use, so it follows the shared state. It is null once a play has
    /// dropped its record, so the test of a refused case asks Shared directly.
    /// </summary>
    private ScenarioData_IV Record => Shared.GetScenarioData<ScenarioData_IV>()!;

    /// <summary>
    /// The reference run without mistakes: each stage's answers are checked in the record as soon
    /// as the stage is done, then the grade and the full list of events.
    /// </summary>
    [Fact]
    public void A_right_play_from_the_start_popup_to_the_grade_writes_every_answer_and_completes()
    {
        Open(Case("iv-001"));
        Assert.True(Play.m_StartPopup!.activeSelf, "a second play in the run skips the quiz");
        // Opening the scene stamps the start time, and the patient's found time must be that same
        // value.
        Assert.NotEqual(0, Record.start_time);
        Assert.Equal("learner@example.com", Record.user_email);
        Assert.Equal(Record.start_time, Patient.found_time);

        var ident = ToIdentification();
        Assert.Equal(IvCatalogueCodes.RequiredTools, Patient.items_selected);
        Assert.Equal(Patient.fluid_required, Patient.fluid_selected);
        Identify(ident, rightNumber: true, openQuestion: true);
        Assert.True(Patient.id_check);
        Assert.True(Patient.open_ended_question);
        // The last two flags are still false because the arm check has not been played yet.
        Assert.Equal([true, true, true, false, false], Patient.correct_part!);

        var emr = ToChart(ident);
        // The arm check played through: every check right, the three holds kept, the label's time and the rate.
        Assert.Equal([true, true, true, true, true], Patient.correct_part!);
        Assert.Equal([true, true, true], Patient.hemostasis_success!);
        // The bound tells milliseconds from seconds: a present-day Unix time in seconds is about
        // 1.7 thousand million and would fail.
        Assert.True(Patient.injected_time > 1_000_000_000_000);
        Assert.Equal(Patient.infusion_rate_required, Patient.infusion_rate_selected);
        Assert.Equal("Robert Clark / Male / 78" + Assets.Parlowen.LocalizationManager.Localize("Game.Year"), emr.m_PInfo!.text);
        Assert.Equal("0.9% NaCl 1000ml", emr.m_Infusion!.text);
        Assert.Equal("100cc/hr", emr.m_InfusionSpeed!.text);
        var grade = emr.m_ResultPopup!;
        WaitShown(grade, P.PERFECT);
        Assert.Equal("Perfect!!", grade.m_TopText!.text);
        Assert.Equal("100 points", grade.m_BottmText!.text);
        Press(grade.m_RightBtn!);

        // Read after the grade popup's button is pressed, since that press completes the play.
        Assert.Equal(1, Record.casualties_count);
        Assert.Equal(0f, Record.patients![0].failed_score);
        // Compares the whole list, so a missing, repeated or reordered event fails, not just a
        // wrong last one.
        Assert.Equal(["START", "TOOLS", "INFUSIONS", "CHECK_NO", "CHECK_NAME", "HEMOSTASIS", "DOSIFLOW", "EMR", "COMPLETE"], Analytics.Sequences("IV_INJECTION"));
        Assert.All(Analytics.Scores("IV_INJECTION"), s => Assert.Equal(100, s));
    }

    // Every label and button of the scene, shown or not yet, carries its text rather than the key it was built with.
    [Fact]
    public void No_label_of_the_scene_shows_a_text_key()
    {
        Open(Case("iv-001"));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Each sheet's header row is skipped, and the text before the first comma of a row is
        // taken as its key.
        foreach (string sheet in new[] { "iv.csv", "iv_armcheck.csv", "iv_cases.csv" })
            foreach (string line in File.ReadLines(Path.Combine(Qo.Tests.Ppe.PpeContentFiles.DataFolder, "texts", sheet)).Skip(1))
                keys.Add(line.Split(',')[0].TrimStart('\uFEFF'));
        // A label counts as raw only when its whole text equals a key, so a sentence that merely
        // contains one passes. The failure message lists the object name and text of each.
        var raw = App.FindObjectsOfType<Qo.Engine.Ui.Text>(includeInactive: true).Where(t => keys.Contains(t.text)).Select(t => $"{t.gameObject.name}: {t.text}");
        Assert.True(!raw.Any(), string.Join("\n", raw));
    }

    // The hand rub in the patient's room shows the catalogue's hand-rub picture, not an empty frame.
    [Fact]
    public void The_hand_rub_before_identification_shows_its_picture()
    {
        Open(Case("iv-001"));
        var ident = ToIdentification();
        WaitButton(ident.m_WashHand!, "the hand-rub button");
        Press(ident.m_WashHand!.GetComponent<QoButton>()!);
        var picture = ident.m_Handsanitizer!.m_Image!.texture;
        Assert.NotNull(picture);
        // Compares by reference with the last texture in the catalogue's list, so a copy or
        // another picture of the list would fail.
        Assert.Same(Play.Infusions!.handsanitizerTexture[^1], picture);
    }

    // The arm check's tray shows the tool catalogue's pictures untinted, the catheter in the case's gauge (18G here).
    [Fact]
    public void The_tray_shows_the_catalogue_pictures_and_the_gauge_of_the_case()
    {
        Open(Case("iv-002"));
        var ident = ToIdentification();
        Identify(ident, rightNumber: true, openQuestion: true);
        // The tray belongs to step 4, so the go-on button is pressed here directly; ToChart would
        // play the arm check to its end.
        Press(ident.m_DoInfusion!.GetComponent<QoButton>()!);
        WaitForStep(4);
        Test.Frames(2);
        var tray = Step<IV_ArmCheck>(4).m_Tools!.transform;
        var tools = Play.Tools!;
        // The catheter's picture sits in a child called icon, while the other items use Swatch,
        // which is why the loop below leaves the catheter out.
        var catheter = Child<Qo.Engine.Ui.Image>(tray.Children.Single(c => c.name == "Catheter"), "icon");
        Assert.Same(tools.GetCatheterSize("18G"), catheter.sprite);
        Assert.Equal(Qo.Engine.Color.white, catheter.color);
        // Single throws on none or on several, so this also demands one tray entry per item and
        // one catalogue tool per name.
        foreach (var (item, _, _, tool) in IV_ArmCheckScreen.TRAY.Where(t => t.item != IV_ArmCheck.DragItems.Catheter))
        {
            var picture = Child<Qo.Engine.Ui.Image>(tray.Children.Single(c => c.name == item.ToString()), "Swatch");
            Assert.Same(tools.infusions.Single(t => t.toolName == tool).sprite, picture.sprite);
            Assert.Equal(Qo.Engine.Color.white, picture.color);
        }
    }

    /// <summary>
    /// Follows the score through four mistakes: 100 less 20 for the tools is 80, less 20 for the
    /// fluid is 60, and less 10 for each wrong identification answer is 40.
    /// </summary>
    [Fact]
    public void Mistakes_cost_their_points_once_and_the_right_answers_are_shown()
    {
        Open(Case("iv-004"));
        var tools = ToTools();
        // Every required tool but the sharps box, and a distractor.
        var sharps = tools.m_Data!.selectToolData.Single(t => t.toolName == "SharpsBox");
        // One tool is missing and one is too many, so the popup checked below shows that a missing
        // tool takes precedence over an extra one.
        Choose(tools, t => t != sharps && (tools.m_Data.selectToolData.Contains(t) || t.toolName == "Syringe"));
        Press(Child<Qo.QoButton>(tools, "CheckButton"));
        var popup = tools.m_ResultPopup!;
        WaitShown(popup, P.ToolFailNotEnough);
        Assert.Equal("Missing: Sharps container", popup.m_BottmText!.text);
        // A second press of the check button judges nothing again.
        tools.CheckAnswer();
        // Still 80 after two checks; judging the tools twice would have taken the points twice.
        Assert.Equal(80f, Play.m_Score);
        Assert.False(Patient.correct_part![1]);
        Press(popup.m_RightBtn!);
        WaitForStep(2);

        var fluid = Step<IV_SelectToolUI>(2);
        Choose(fluid, t => t.itemIndex == 0);
        Answer(true);
        WaitShown(fluid.m_ResultPopup!, P.ToolFailNotEnough);
        Assert.Equal("Prescribed fluid: 0.9% NaCl 100ml", fluid.m_ResultPopup!.m_BottmText!.text);
        Assert.Equal(0, Patient.fluid_selected);
        Assert.Equal(60f, Play.m_Score);
        Press(fluid.m_ResultPopup.m_RightBtn!);
        WaitShown(fluid.m_ResultPopup, P.InfusionEnd);
        Press(fluid.m_ResultPopup.m_RightBtn!);
        WaitForStep(3);

        var ident = Step<IV_GoToNurseStation>(3);
        Identify(ident, rightNumber: false, openQuestion: false);
        // Identify answers both questions wrongly, so the two deductions of 10 are seen together:
        // 60 becomes 40.
        Assert.Equal(40f, Play.m_Score);
        Assert.False(Patient.id_check);
        Assert.False(Patient.open_ended_question);
        Assert.Equal([false, false, false, false, false], Patient.correct_part!);
        // The arm check is played correctly and costs nothing, so the grade stays at 40 points.
        var emr = ToChart(ident);
        WaitShown(emr.m_ResultPopup!, P.FAIL);
        Assert.Equal("40 points", emr.m_ResultPopup!.m_BottmText!.text);
        Press(emr.m_ResultPopup.m_RightBtn!);
        // The record stores the points lost, not the score: 100 less 40 is 60.
        Assert.Equal(60f, Record.patients![0].failed_score);
        // Events between mistakes repeat the same score. Distinct folds the repeats and Skip drops
        // the first value, leaving one entry for each deduction in the order made.
        Assert.Equal([80, 60, 50, 40], Analytics.Scores("IV_INJECTION").Distinct().Skip(1));
    }

    /// <summary>
    /// With nothing missing, one extra tool is enough to fail the step; the popup type differs from
    /// that of a missing tool, but the cost is the same.
    /// </summary>
    [Fact]
    public void More_tools_than_needed_cost_twenty_and_name_the_extra_one()
    {
        Open(Case("iv-002"));
        var tools = ToTools();
        Choose(tools, t => tools.m_Data!.selectToolData.Contains(t) || t.toolName == "UrineBag");
        Assert.Equal(tools.m_Data!.selectToolData.Count + 1, tools.Chosen.Count);
        // Setting a chosen row on again adds no second chip.
        tools.m_ToolList.First(r => r.isOn).isOn = true;
        // The selected list must hold one chip for each chosen tool, even after a row that is
        // already on has been set again.
        Assert.Equal(tools.Chosen.Count, tools.m_SelectedListContents!.childCount);
        Press(Child<Qo.QoButton>(tools, "CheckButton"));
        WaitShown(tools.m_ResultPopup!, P.ToolFailNoNeed);
        Assert.Equal("Not needed: Urine bag", tools.m_ResultPopup!.m_BottmText!.text);
        Assert.Equal(80f, Play.m_Score);
        Assert.Contains(9, Patient.items_selected!);
    }

    [Fact]
    public void Saying_no_to_the_fluid_clears_the_choice_brings_the_catheter_back_and_scores_nothing()
    {
        Open(Case("iv-003"));
        var fluid = ToFluid();
        Assert.True(fluid.m_CatheterObj!.activeSelf);
        Choose(fluid, t => t.itemIndex == 5);
        // Choosing a fluid hides the catheter object, so its return after the refusal shows that
        // the choice was really undone.
        Assert.False(fluid.m_CatheterObj.activeSelf);
        // Refusing is not an answer: no result popup opens and the score stays at 100.
        Answer(false);
        Assert.Empty(fluid.Chosen);
        Assert.True(fluid.m_CatheterObj.activeSelf);
        Assert.Equal(100f, Play.m_Score);
        Assert.False(fluid.m_ResultPopup!.IsShown);
        // The fluid list holds every fluid once, the prescribed one included.
        Assert.Equal(Play.m_Infusions!.infusions.Count, fluid.m_ToolList.Count);
    }

    /// <summary>
    /// Checks the captions against time. The first shows straight after the tap and the second is
    /// up by 3.1 s.
    /// </summary>
    [Fact]
    public void The_iv_set_captions_follow_the_preparation_and_the_hand_rub_shows_after_the_popup()
    {
        Open(Case("iv-001"));
        var fluid = ToFluid();
        Choose(fluid, t => t.itemIndex == Patient.fluid_required);
        Answer(true);
        WaitShown(fluid.m_ResultPopup!, P.InfusionSuccess);
        Test.Tap(fluid.m_ResultPopup!.m_RightBtn!);
        Assert.Equal("Disinfecting the port of the bag", fluid.m_InfusionText!.text);
        Test.Seconds(3.1f);
        Assert.Equal("Spiking the bag and priming the line", fluid.m_InfusionText.text);
        WaitShown(fluid.m_ResultPopup, P.InfusionEnd);
        // The popup does not change the caption at once. Half a second later the third caption is
        // there, though nobody has pressed the popup's button.
        Assert.Equal("Spiking the bag and priming the line", fluid.m_InfusionText.text);
        Test.Seconds(0.5f);
        Assert.Equal("Cleaning your hands", fluid.m_InfusionText.text);
    }

    [Fact]
    public void A_retry_from_the_pause_menu_is_a_clean_restart()
    {
        Open(Case("iv-005"));
        var ident = ToIdentification(fluid: 0);
        Identify(ident, rightNumber: false, openQuestion: true);
        // The wrong fluid costs 20 and the wrong number 10, so 70 is left; the open question was
        // right.
        Assert.Equal(70f, Play.m_Score);

        // Must undo all that the first run left behind: score, flags, chosen tools and the
        // identification step's own m_CorrectNo, which the wrong number had turned false.
        Runner.ResetStep();
        WaitForStep(0);
        Assert.Equal(100f, Play.m_Score);
        Assert.Equal([false, false, false, false, false], Patient.correct_part!);
        Assert.Empty(Patient.items_selected!);
        Assert.True(ident.m_CorrectNo);
        Assert.True(Step<IV_Start>(0).m_InfoPopup!.IsOpen);
        // The restart sends a START event of its own, so the two runs make two.
        Assert.Equal(2, Analytics.Sequences("IV_INJECTION").Count(s => s == "START"));
        // A second run through the tools judges them again.
        var tools = Step<IV_SelectToolUI>(1);
        Runner.ShowNextStep(1);
        Choose(tools, t => tools.m_Data!.selectToolData.Contains(t));
        // This is the same step object as in the first run. A step that has been checked ignores
        // further checks, so the flag can only turn true if the reset cleared that state.
        tools.CheckAnswer();
        Assert.True(Patient.correct_part![1]);
    }

    /// <summary>
    /// Runs the two ways out of a play through the same checks. They differ in the notice, the
    /// event and the scene loaded next.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Giving_up_and_restarting_drop_the_patient_and_send_their_event(bool giveUp)
    {
        Open(Case("iv-006"));
        if (giveUp) Play.ChangeSceneToHome();
        else Play.ResetGameByPause();
        // The notice speaks of this play, not of the neurological trainer's five patients.
        Test.WaitUntil(() => App.FindObjectOfType<AlertPopup>() is { } a && a.gameObject.activeInHierarchy, "the notice");
        string notice = Test.Find<AlertPopup>().m_Text!.text;
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(giveUp ? IV_AwakeObjects.EXIT_NOTICE : IV_AwakeObjects.RETRY_NOTICE), notice);
        Assert.DoesNotContain("five", notice, StringComparison.Ordinal);
        // Only confirming the notice carries out the choice; the patient is then gone from the
        // record and no casualty is counted.
        Answer(true);
        Assert.Equal(0, Record.casualties_count);
        Assert.Empty(Record.patients!);
        Assert.Equal(giveUp ? "GIVEUP" : "PAUSE_RESET", Analytics.Sequences("IV_INJECTION").Last());
        // Restarting goes back through case selection with iv-006 as the scenario, whereas giving
        // up heads for home.
        Assert.Equal(giveUp ? QoConfig.SCENE_HOME : QoConfig.SCENE_IV_INJECTION_SELECT_CASE, Loading.nextScene);
        Assert.Equal(giveUp ? "" : "iv-006", Loading.m_scenarioId);
    }

    [Fact]
    public void A_case_that_cannot_be_played_is_refused_with_an_alert_and_its_record_dropped()
    {
        var record = Case("iv-001");
        // A site is usable when its entry is 0, so four other values leave no place for the
        // catheter. The record has to be changed before Open, which is where the case is refused.
        record.patients![0].parts_disabled = [1, 2, 3, 4];
        Open(record);
        Assert.Null(IV_AwakeObjects.GetScript());
        var alert = Test.Find<AlertPopup>();
        Assert.Equal("This patient case cannot be played.\nReturning home.", alert.m_Text!.text);
        // The record is removed from the shared state as well, so nothing of the refused case is
        // left there.
        Assert.Null(Shared.GetScenarioData<ScenarioData_IV>());
        Assert.False(Play.m_StartPopup!.activeSelf);
    }

    [Fact]
    public void The_tool_list_is_wider_than_its_card_and_a_drag_scrolls_it()
    {
        Open(Case("iv-001"));
        var tools = ToTools();
        // Layout has to run before the widths are compared, because the rectangles get their sizes
        // from it.
        Test.Host.Layout();
        var list = tools.m_ToolListScroll!;
        var view = (Qo.Engine.Ui.RectTransform)list.transform;
        // Without this the drag would prove nothing, since content that fits its view has nowhere
        // to scroll.
        Assert.True(list.content!.rect.width > view.rect.width, $"content {list.content.rect.width} in a view of {view.rect.width}");
        var from = Centre(list);
        // Dragging 600 to the left pulls the content left and so moves the view towards its end,
        // which raises the normalized position from 0.
        Test.Host.Drag(from, from - new System.Numerics.Vector2(600, 0));
        Test.Seconds(0.5f);
        Assert.True(list.horizontalNormalizedPosition > 0.2f, $"scrolled to {list.horizontalNormalizedPosition}");
    }
}
