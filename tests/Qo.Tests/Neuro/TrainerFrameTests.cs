/*
 * Checks the shared trainer parts without opening a trainer screen: the TrainerBlock arithmetic
 * and texts, the result popup, the toggle groups, and small helpers for blinking, list items and
 * feedback. The constructor loads the text sheet before a test builds any UI, because popup texts
 * are compared with the localized ones. Group tests mostly build a group on the bench canvas,
 * listen to its events, switch or tap toggles, then call SetAnswer and read the marks. The texts
 * are static state, hence the shared collection, which keeps its tests from running in parallel.
 */
using Qo.Engine.Rendering;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Neuro;
using Qo.Tests.Framework;
using Qo.Tests.Ppe;

namespace Qo.Tests.Neuro;

// The pieces the three neurological trainers share: the block rule, the result popup and the answer groups.
[Collection(StaticStateCollection.Name)]
public sealed class TrainerFrameTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own canvas and app, and
    /// Dispose takes them down again.
    /// </summary>
    private readonly UiBench m_Bench = new();

    public TrainerFrameTests() =>
        LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", "neuro.csv"))));

    public void Dispose() => m_Bench.Dispose();

    /// <summary>
    /// Each choice pairs the value it reports with its label. Values 1 to 5 sit at position value -
    /// 1, but the last toggle shows "T" and reports 0, so value 0 is position 5.
    /// </summary>
    private static readonly NeuroUi.Choice[] Verbal =
        [new("1", "1"), new("2", "2"), new("3", "3"), new("4", "4"), new("5", "5"), new("0", "T")];

    private T Group<T>(NeuroUi.Choice[] choices) where T : QoToggleGroup, new() =>
        NeuroUi.ScoreGroup<T>(m_Bench.Canvas.transform, "Group", "GCS.Exit", choices, 90, 90);

    /// <summary>
    /// Both ends are included: Numbers(0, 5) gives six toggles whose position equals their value,
    /// while Numbers(1, 4) gives four with the value one above the position.
    /// </summary>
    private static NeuroUi.Choice[] Numbers(int from, int to) =>
        [.. Enumerable.Range(from, to - from + 1).Select(i => new NeuroUi.Choice(i.ToString(System.Globalization.CultureInfo.InvariantCulture), i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>
    /// Exactly 60 percent passes, as 3 of 5 and 6 of 10 show. The percent is cut, not rounded: 17
    /// of 30 is 56.67 and shows 56. An empty block is 0 percent and fails, without a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, 60)]
    [InlineData(2, 5, false, 40)]
    [InlineData(5, 5, true, 100)]
    [InlineData(0, 5, false, 0)]
    [InlineData(6, 10, true, 60)]
    [InlineData(17, 30, false, 56)]
    [InlineData(1, 3, false, 33)]
    [InlineData(0, 0, false, 0)]
    public void BlocksPassAtSixtyPercentInExactArithmetic(int correct, int total, bool passes, int percent)
    {
        Assert.Equal(passes, TrainerBlock.Passes(correct, total));
        Assert.Equal(percent, TrainerBlock.Percent(correct, total));
    }

    /// <summary>
    /// A total below the patient count means more to come (5 of 10). An equal or larger one is the
    /// end, so 15 against 10 patients still ends.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 10, GCSResultPopup.PopupType.SuccessMore)]
    [InlineData(2, 5, 10, GCSResultPopup.PopupType.FailMore)]
    [InlineData(6, 10, 10, GCSResultPopup.PopupType.SuccessEnd)]
    [InlineData(5, 10, 10, GCSResultPopup.PopupType.FailEnd)]
    [InlineData(5, 15, 10, GCSResultPopup.PopupType.FailEnd)]
    public void TheBlockTotalAgainstThePatientCountChoosesMoreOrEnd(int correct, int blockTotal, int patients, GCSResultPopup.PopupType expected) =>
        Assert.Equal(expected, TrainerBlock.PopupOf(correct, blockTotal, patients));

    [Fact]
    public void ScoreboardTextsKeepTheirSpacing()
    {
        // The flag adds one space, but in different places: after the slash in the total, and
        // before the number in the percent.
        Assert.Equal("/10", TrainerBlock.TotalText(10, false));
        Assert.Equal("/ 10", TrainerBlock.TotalText(10, true));
        Assert.Equal("60<size=16>%</size>", TrainerBlock.PercentText(60, false));
        Assert.Equal(" 60<size=16>%</size>", TrainerBlock.PercentText(60, true));
    }

    /// <summary>
    /// A null left text means the type has no left button. The 80 is passed in apart from the type,
    /// so even the failing rows can show it; the FailEnd types name the pass mark instead.
    /// </summary>
    public static TheoryData<GCSResultPopup.PopupType, string, string, string, string, string?, bool> PopupRows() => new()
    {
        { GCSResultPopup.PopupType.SuccessMore, "GCS.Success.Title", "80% answered correctly", "GCS.Success.MoreMent", "GCS.More", "GCS.Exit", true },
        { GCSResultPopup.PopupType.SuccessEnd, "GCS.Success.Title", "Final score: 80% correct", "GCS.Success.EndMent", "GCS.Results", "GCS.Again", true },
        { GCSResultPopup.PopupType.FailMore, "GCS.Fail.Title", "80% answered correctly", "GCS.Fail.MoreMent", "GCS.Continue", null, false },
        { GCSResultPopup.PopupType.FailEnd, "GCS.Fail.Title", "You did not reach the pass mark of 60%.", "GCS.Fail.MoreMent", "GCS.Retry", "GCS.Study", false },
        { GCSResultPopup.PopupType.SuccessEndLessLeftButton, "GCS.Success.Title", "Final score: 80% correct", "GCS.Success.EndMent", "GCS.Results", null, true },
        { GCSResultPopup.PopupType.FailEndLessLeftButton, "GCS.Fail.Title", "You did not reach the pass mark of 60%.", "GCS.Fail.MoreMent", "GCS.Retry", null, false },
    };

    [Theory]
    [MemberData(nameof(PopupRows))]
    public void EachPopupTypeShowsItsTextsIconAndButtons(GCSResultPopup.PopupType type, string title, string result, string ment,
        string right, string? left, bool success)
    {
        var popup = NeuroUi.ResultPopup(m_Bench.Canvas.transform);
        // Both actions are handed over for each type, so a null onLeftClick further down proves
        // that the popup dropped it for a type without a left button.
        popup.ShowPopup(type, 80, () => { }, () => { });
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(LocalizationManager.Localize(title), popup.m_Title!.text);
        Assert.Equal(result, popup.m_ResultText!.text);
        Assert.Equal(LocalizationManager.Localize(ment), popup.m_Ment!.text);
        Assert.Equal(LocalizationManager.Localize(right), popup.m_RIghtBtnText!.text);
        Assert.Equal(left != null, popup.m_LeftBtn!.gameObject.activeSelf);
        Assert.Equal(left != null, popup.onLeftClick != null);
        if (left != null) Assert.Equal(LocalizationManager.Localize(left), popup.m_LeftBtnText!.text);
        Assert.Equal(success, popup.m_SuceessIcon!.activeSelf);
        Assert.Equal(!success, popup.m_FailIcon!.activeSelf);
    }

    [Fact]
    public void FailMoreRunsItsOnlyActionAndClosesOneSecondAfterThePress()
    {
        var popup = NeuroUi.ResultPopup(m_Bench.Canvas.transform);
        int ran = 0;
        popup.ShowPopup(GCSResultPopup.PopupType.FailMore, 40, () => ran++, null);
        m_Bench.App.Seconds(0.5f);
        m_Bench.App.Tap(popup.m_RightBtn!);
        // The action runs at the press and does not wait for the closing animation.
        Assert.Equal(1, ran);
        Assert.Equal(GCSResultPopup.CLOSE, popup.m_Animator!.currentState);
        // 0.9 seconds is just short of the closing time and the next 0.2 just past it, which pins
        // the delay to about one second.
        m_Bench.App.Seconds(0.9f);
        Assert.True(popup.gameObject.activeSelf);
        m_Bench.App.Seconds(0.2f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void APopupWithoutActionsStillClosesAndAnUnknownTypeOnlyShows()
    {
        var popup = NeuroUi.ResultPopup(m_Bench.Canvas.transform);
        popup.ShowPopup(GCSResultPopup.PopupType.SuccessMore, 100, null, null);
        // The stored action is null here, so the click has to skip it and still close the popup.
        popup.RightClick();
        m_Bench.App.Seconds(1.1f);
        Assert.False(popup.gameObject.activeSelf);

        // 9 is no defined type. The action would throw if it were stored and run, so the click
        // below doubles as proof that it was not.
        popup.ShowPopup((GCSResultPopup.PopupType)9, 50, () => throw new InvalidOperationException("never stored"), null);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Null(popup.onRightClick);
        popup.RightClick();
        m_Bench.App.Seconds(1.1f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void ScoreGroupsEmitTheChosenValueAndTheirClearedScore()
    {
        var gcs = Group<GCSToggleGroup>(Verbal);
        var motor = Group<MotorToggleGroup>(Numbers(0, 5));
        var heard = new List<string>();
        gcs.onChangeEvent.AddListener(v => heard.Add("gcs " + v));
        motor.onChangeEvent.AddListener(v => heard.Add("motor " + v));

        gcs.m_Toggles[1]!.isOn = true;
        gcs.m_Toggles[5]!.isOn = true; // the "T" toggle reports 0 and the switch away from 2 emits nothing
        // Switching off the chosen toggle emits the group's cleared score. For this group that is
        // 0, the same number "T" reports; the motor group emits 9, because 0 is one of its real
        // values.
        gcs.m_Toggles[5]!.isOn = false;
        motor.m_Toggles[0]!.isOn = true;
        motor.m_Toggles[3]!.isOn = true;
        motor.m_Toggles[3]!.isOn = false;

        Assert.Equal(["gcs 2", "gcs 0", "gcs 0", "motor 0", "motor 3", "motor 9"], heard);
    }

    [Fact]
    public void AGroupThatKeepsOneOnReportsThePickOnceWhenItRefusesTheSwitchOff()
    {
        var gcs = Group<GCSToggleGroup>(Numbers(1, 4));
        // With this off, the chosen toggle cannot be switched off. The attempt leaves it on and
        // emits its value again, so listeners hear 3 twice and no cleared score.
        gcs.m_AllowToggleOff = false;
        var heard = new List<int>();
        gcs.onChangeEvent.AddListener(heard.Add);
        gcs.m_Toggles[2]!.isOn = true;
        gcs.m_Toggles[2]!.isOn = false;
        Assert.True(gcs.m_Toggles[2]!.isOn);
        Assert.Equal([3, 3], heard);
    }

    [Fact]
    public void TappingTogglesDrivesTheGroupAsTheLearnerSeesIt()
    {
        var gcs = Group<GCSToggleGroup>(Numbers(1, 4));
        gcs.SetInit();
        var heard = new List<int>();
        gcs.onChangeEvent.AddListener(heard.Add);
        var toggle = (ScoreToggle)gcs.m_Toggles[3]!;
        m_Bench.App.Tap(toggle);
        Assert.True(toggle.isOn);
        // The font size follows the state, larger or smaller as the toggle's own two fields say,
        // and has to return when a second tap clears the pick.
        Assert.Equal(toggle.m_SelectFontSize, toggle.m_Text!.fontSize);
        m_Bench.App.Tap(toggle);
        Assert.False(toggle.isOn);
        Assert.Equal(toggle.m_NormalFontSize, toggle.m_Text!.fontSize);
        Assert.Equal([4, 0], heard);
    }

    // Verbal 0 stands for the last toggle ("T"), as the right answer and as the pick.
    [Theory]
    [InlineData(0, 0, true, 5, 5)]
    [InlineData(4, 4, true, 3, 3)]
    [InlineData(0, 3, false, 5, 2)]
    [InlineData(2, 0, false, 1, 5)]
    public void VerbalAnswersMarkTheirToggles(int answer, int selected, bool right, int answerPosition, int pickPosition)
    {
        var verbal = Group<GCSToggleGroup>(Verbal);
        verbal.SetInit();
        // The pick is on before judging, as a learner's tap would leave it. Values and positions
        // differ here: value 4 is position 3 and value 0 is position 5.
        verbal.m_Toggles[pickPosition]!.isOn = true;
        Assert.Equal(right, verbal.SetAnswer(answer, selected));
        Assert.True(verbal.m_ClickBlock!.activeSelf);
        Assert.Equal(right ? QoConfig.COLOR_GCS_COLLECT_COLOR : QoConfig.COLOR_GCS_WRONG_COLOR, verbal.m_Title!.color);
        var answerToggle = verbal.m_ScoreToggles[answerPosition]!;
        var pick = verbal.m_ScoreToggles[pickPosition]!;
        Assert.True(answerToggle.m_AnswerBorder!.gameObject.activeSelf);
        // The answer border takes the place of the normal one, so the two are not shown together
        // on the answer's toggle.
        Assert.False(answerToggle.m_Border!.gameObject.activeSelf);
        if (right)
        {
            Assert.Equal(QoConfig.COLOR_GCS_COLLECT_COLOR, answerToggle.m_AnswerBorder.color);
            Assert.False(answerToggle.m_WrongIcon!.activeSelf);
            return;
        }
        // The missed answer is framed and enlarged in the wrong colour; the pick is crossed out.
        Assert.Equal(QoConfig.COLOR_GCS_WRONG_COLOR, answerToggle.m_AnswerBorder.color);
        Assert.Equal(QoConfig.COLOR_GCS_WRONG_COLOR, answerToggle.m_Text!.color);
        Assert.Equal(ScoreToggle.MARK_FONT_SIZE, answerToggle.m_Text.fontSize);
        Assert.True(pick.m_WrongIcon!.activeSelf);
        // The missed pick loses its selection frame and goes back to its original colour, which
        // leaves the wrong icon as its mark.
        Assert.Equal(0, pick.m_Border!.borderWidth);
        Assert.Equal(pick.m_OriginColor, pick.m_Border.color);
        Assert.False(pick.m_AnswerBorder!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(-1, 2)]
    [InlineData(10, 10)]
    public void AnAnswerNoToggleStandsForMarksNothingAndCountsWrong(int answer, int selected)
    {
        // The toggles stand for 0 to 5, so 7, -1 and 10 have none. Equal numbers are not enough: 7
        // against 7 still counts as wrong.
        var motor = Group<MotorToggleGroup>(Numbers(0, 5));
        motor.SetInit();
        Assert.False(motor.SetAnswer(answer, selected));
        Assert.All(motor.m_ScoreToggles, t => Assert.False(t!.m_AnswerBorder!.gameObject.activeSelf));
        // With no toggle to mark, the title keeps its normal colour too, although the result is
        // false.
        Assert.Equal(QoConfig.COLOR_GCS_NORMAL_COLOR, motor.m_Title!.color);
    }

    [Fact]
    public void SetInitUnlocksAndClearsAMarkedGroup()
    {
        var gcs = Group<GCSToggleGroup>(Numbers(1, 4));
        var heard = new List<int>();
        gcs.onChangeEvent.AddListener(heard.Add);
        gcs.m_Toggles[0]!.isOn = true;
        gcs.SetAnswer(3, 1);
        // Has to undo all that SetAnswer left: the click block, the title colour, the borders, the
        // icons and the font sizes. Anything missed would carry over into the next question.
        gcs.SetInit();
        Assert.False(gcs.m_ClickBlock!.activeSelf);
        Assert.Equal(QoConfig.COLOR_GCS_NORMAL_COLOR, gcs.m_Title!.color);
        Assert.All(gcs.m_ScoreToggles, t =>
        {
            Assert.False(t!.isOn);
            Assert.True(t.m_Border!.gameObject.activeSelf);
            Assert.Equal(4, t.m_Border.borderWidth);
            Assert.False(t.m_AnswerBorder!.gameObject.activeSelf);
            Assert.False(t.m_WrongIcon!.activeSelf);
            Assert.Equal(t.m_NormalFontSize, t.m_Text!.fontSize);
        });
        // The 1 comes from the pick and the 0 from SetInit clearing it. SetAnswer emits nothing,
        // so judging does not look like a new choice to listeners.
        Assert.Equal([1, 0], heard);
    }

    [Fact]
    public void ALockedGroupTakesNoTaps()
    {
        var gcs = Group<GCSToggleGroup>(Numbers(1, 4));
        gcs.SetInit();
        // A right answer locks the group as well, so the tap below has to leave the first toggle
        // off.
        gcs.SetAnswer(2, 2);
        m_Bench.App.Tap(gcs.m_Toggles[0]!);
        Assert.False(gcs.m_Toggles[0]!.isOn);
    }

    [Fact]
    public void PupilGroupsHandOverTheToggleAndMarkFromPositionZero()
    {
        var pupil = Group<PupilReflexToggleGroup>(Numbers(0, 3));
        var heard = new List<string>();
        pupil.onSelectedEvent.AddListener(t => heard.Add("on " + t.value));
        pupil.onDeselectedButtonEvent.AddListener(t => heard.Add("off " + t.value));
        // SetInit can preselect a position, which is announced like a pick. Moving on to toggle 1
        // then reports "off 2" before "on 1", whereas the score groups stay silent about the
        // toggle left behind.
        pupil.SetInit(2);
        pupil.m_Toggles[1]!.isOn = true;
        Assert.Equal(["on 2", "off 2", "on 1"], heard);

        pupil.SetInit();
        // The group was just cleared, so SetAnswer itself switches on the pick at position 3
        // before marking it. Both arguments are positions, with 0 as the first toggle.
        Assert.False(pupil.SetAnswer(0, 3));
        Assert.True(pupil.m_Toggles[3]!.isOn);
        Assert.True(pupil.m_ScoreToggles[3]!.m_WrongIcon!.activeSelf);
        Assert.Equal(QoConfig.COLOR_GCS_WRONG_COLOR, pupil.m_ScoreToggles[0]!.m_AnswerBorder!.color);
        // A position past the end selects nothing instead of failing, and the earlier pick is
        // cleared.
        pupil.SetInit(9);
        Assert.DoesNotContain(pupil.m_Toggles, t => t!.isOn);
    }

    [Fact]
    public void APupilGroupOfPlainTogglesStillComparesButMarksNothing()
    {
        var go = QoUi.Node("Plain", m_Bench.Canvas.transform);
        var group = go.AddComponent<PupilReflexToggleGroup>();
        // The toggles are assigned by hand, since no builder is used here, and CollectScoreToggles
        // has to run after that. It finds no ScoreToggle among them and leaves the list empty.
        group.m_Toggles = [m_Bench.Toggle("a", 0, group), m_Bench.Toggle("b", 300, group)];
        group.CollectScoreToggles();
        Assert.Empty(group.m_ScoreToggles);
        group.SetInit();
        // The comparison does not depend on the marks: equal positions are right and different
        // ones wrong, even with nothing to draw on.
        Assert.True(group.SetAnswer(1, 1));
        Assert.False(group.SetAnswer(0, 1));
    }

    [Fact]
    public void MotorGroupsHideTheToggleBackgroundsButStillTakeTaps()
    {
        var motor = Group<MotorToggleGroup>(Numbers(0, 5));
        motor.SetInit();
        // Hiding the background must not take away the area that receives the tap, which the tap
        // below checks.
        Assert.All(motor.m_ScoreToggles, t => Assert.False(t!.m_BG!.gameObject.activeSelf));
        m_Bench.App.Tap(motor.m_Toggles[2]!);
        Assert.True(motor.m_Toggles[2]!.isOn);
    }

    [Fact]
    public void EmissionBlinksEveryFifthOfASecond()
    {
        var material = new Material();
        material.EnableKeyword(EmissionControl.KEYWORD);
        var blink = new GameObject("Blink").AddComponent<EmissionControl>();
        blink.material = material;
        // The keyword starts enabled and the first frame turns it off, so the blinking begins dark
        // and the first sample after 0.2 seconds is lit.
        m_Bench.App.Frames(1);
        Assert.False(material.IsKeywordEnabled(EmissionControl.KEYWORD));
        var seen = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            m_Bench.App.Seconds(0.2f);
            seen.Add(material.IsKeywordEnabled(EmissionControl.KEYWORD));
        }
        Assert.Equal([true, false, true, false, true], seen);
    }

    [Fact]
    public void AccidentListItemsCallBackOnlyOnceFilled()
    {
        var item = new GameObject("Item").AddComponent<GCSScenarioList>();
        item.m_Accident = "bus";
        // No callback is set yet, so this click must do nothing. The m_Accident set before it is
        // kept and is what the callback receives later.
        item.ClickButton();
        string? got = null;
        item.SetItem(a => got = a);
        item.ClickButton();
        Assert.Equal("bus", got);
        var pupil = new GameObject("Pupil").AddComponent<PupilReflexScenarioList>();
        pupil.ClickButton();
        int clicks = 0;
        pupil.SetItem(() => clicks++);
        pupil.ClickButton();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheFeedbackMarkShowsTheRightFigureThenFades()
    {
        var feedback = NeuroUi.AnswerFeedback(m_Bench.Canvas.transform);
        var group = feedback.GetComponent<CanvasGroup>()!;
        feedback.Play(TrainerBlock.ANIM_WRONG);
        // Sampled at 0.5 seconds, while the mark is fully visible, and again at 1.5 seconds, when
        // it has faded out. The name passed to Play decides which of the two figures is shown.
        m_Bench.App.Seconds(0.5f);
        Assert.True(feedback.transform.Find("Wrong")!.gameObject.activeSelf);
        Assert.False(feedback.transform.Find("Collect")!.gameObject.activeSelf);
        Assert.True(group.alpha > 0.9f);
        m_Bench.App.Seconds(1f);
        Assert.True(group.alpha < 0.01f);
    }
}
