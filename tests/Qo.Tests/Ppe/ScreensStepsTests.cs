/*
 * Tests the single steps of a PPE play and the widgets inside them: the order videos, the tool
 * choice with its result popup, the swipe prompt, the hand-rub overlay and the virus spots. A play
 * is a chain of steps reached by index through ShowNextStep. In a wearing play index 1 is the tool
 * page and index 2 the wearing screen, while in a removing play index 1 is the removing screen.
 * Some tests walk the chain with taps as a learner would; others jump to a step and call the
 * widget directly to control its timing and values. Waits are given in test seconds and are chosen
 * around the length of a fade or a rub.
 */
using System.Numerics;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public sealed class ScreensStepsTests : ScreensPlay
{
    /// <summary>
    /// Opens a LevelD wearing play and skips the videos, which leaves the tool page open with
    /// nothing chosen.
    /// </summary>
    private PPE_SelectToolUI ToTools()
    {
        Open("LevelD", PPE_Play.WEARING);
        Press(ButtonOf(Play.m_OrderUI!, "SkipButton"));
        return Play.m_SelectToolUI!;
    }

    /// <summary>
    /// First throws when the list has no entry for the tool, so content that lacks it fails here
    /// and not in a later assertion.
    /// </summary>
    private void Choose(PPE_SelectToolUI tools, PPE_ToolData tool) => Test.Tap(tools.m_ToolList.First(i => i.m_Data == tool));

    /// <summary>
    /// leftOut drops that many needed tools from the start of the list, and distractor adds one
    /// tool that is not needed. The last case has both faults and expects the shortage to be
    /// reported, so a missing tool outranks a superfluous one.
    /// </summary>
    [Theory]
    [InlineData(0, false, StepResultPopup.PPEPopupType.ToolSucceess)]
    [InlineData(0, true, StepResultPopup.PPEPopupType.ToolFailNoNeed)]
    [InlineData(1, false, StepResultPopup.PPEPopupType.ToolFailNotEnough)]
    [InlineData(1, true, StepResultPopup.PPEPopupType.ToolFailNotEnough)]
    public void ToolChoiceOutcomes(int leftOut, bool distractor, StepResultPopup.PPEPopupType expected)
    {
        var tools = ToTools();
        foreach (var tool in Play.m_Data!.selectToolData.Skip(leftOut)) Choose(tools, tool);
        if (distractor) Choose(tools, Play.m_Data.noneSelectToolData[0]);
        // One chip stands for each chosen tool. With n needed tools, the case (1, true) gives n -
        // 1 + 1 = n chips, so the number of chips alone does not tell a right choice from a wrong
        // one.
        Assert.Equal(Play.m_Data.selectToolData.Count - leftOut + (distractor ? 1 : 0), tools.m_SelectedListContents!.childCount);

        Press(ButtonOf(tools, "CheckButton"));

        Assert.Equal(expected, tools.m_ResultPopup!.CurrentType);
        bool failed = expected != StepResultPopup.PPEPopupType.ToolSucceess;
        // The left button leads back to the videos and is offered only after a failed check.
        Assert.Equal(failed, tools.m_ResultPopup.m_LeftBtn!.gameObject.activeSelf);
        // "Try again" only closes the popup; the choice stays.
        if (failed)
        {
            int chosen = tools.Chosen.Count;
            Press(tools.m_ResultPopup.m_RightBtn!);
            Assert.False(tools.m_ResultPopup.gameObject.activeSelf);
            Assert.True(tools.gameObject.activeSelf);
            Assert.Equal(chosen, tools.Chosen.Count);
        }
    }

    [Fact]
    public void ChipsFollowTheTogglesAndWatchVideoComesBackEmpty()
    {
        var tools = ToTools();
        var tool = Play.m_Data!.selectToolData[0];
        Choose(tools, tool);
        Assert.Single(tools.Chosen);
        var chip = tools.m_SelectedListContents!.GetChild(0).GetComponent<PPE_SelectedToolItem>()!;
        // The chip and the list entry show the same choice, so tapping the chip must also switch
        // its entry off.
        Test.Tap(chip);
        Test.Frames(1);
        Assert.Empty(tools.Chosen);
        Assert.False(tools.m_ToolList.First(i => i.m_Data == tool).isOn);

        // One tool is too few, so the check fails and the popup shows the left button needed for
        // the way back to the videos.
        Choose(tools, tool);
        Press(ButtonOf(tools, "CheckButton"));
        Press(tools.m_ResultPopup!.m_LeftBtn!);
        Assert.True(Play.m_OrderUI!.gameObject.activeSelf, "watch video goes back to the order videos");
        Assert.Equal(0, Play.m_OrderUI.m_CurrentIndex);
        Press(ButtonOf(Play.m_OrderUI, "SkipButton"));
        Assert.Empty(tools.Chosen);
        Assert.Equal(0, tools.m_SelectedListContents.childCount);
    }

    // The failure popup was left open, faded out, over the page it came back to, and swallowed every tap.
    [Theory]
    [InlineData("LevelD")]
    [InlineData("BasicPPE")]
    public void AfterWatchVideoAndTheOrderStepTheToolPageTakesTapsAgain(string cloth)
    {
        Open(cloth, PPE_Play.WEARING);
        Press(ButtonOf(Play.m_OrderUI!, "SkipButton"));
        var tools = Play.m_SelectToolUI!;
        // Checking with nothing chosen is the shortest way to a failed result.
        Press(ButtonOf(tools, "CheckButton"));
        Assert.Equal(StepResultPopup.PPEPopupType.ToolFailNotEnough, tools.m_ResultPopup!.CurrentType);
        Press(tools.m_ResultPopup.m_LeftBtn!);
        var order = Play.m_OrderUI!;
        var next = ButtonOf(order, "RightButton");
        // The videos start at index 0, so Count presses make Count - 1 moves and one more press
        // that goes past the last entry and finishes the step.
        for (int i = 0; i < order.m_OrderLists.Count; i++) Press(next);
        Assert.True(tools.gameObject.activeInHierarchy, "next past the last order entry comes back to the tools");
        Assert.False(tools.m_ResultPopup.gameObject.activeSelf, "no popup is left over the page");

        foreach (var tool in Play.m_Data!.selectToolData) Choose(tools, tool);
        Assert.Equal(Play.m_Data.selectToolData.Count, tools.Chosen.Count);
        Press(ButtonOf(tools, "CheckButton"));
        Assert.Equal(StepResultPopup.PPEPopupType.ToolSucceess, tools.m_ResultPopup.CurrentType);
        Assert.True(tools.m_ResultPopup.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResetButtonClearsTheChoiceOnlyWhenConfirmed(bool yes)
    {
        var tools = ToTools();
        Choose(tools, Play.m_Data!.selectToolData[0]);
        // One needed and one unneeded tool are chosen, so 2 must remain after No and 0 after Yes.
        // The chosen list and the switches in the tool list are both counted because they have to
        // agree.
        Choose(tools, Play.m_Data.noneSelectToolData[0]);
        Test.Tap(ButtonOf(tools, "ResetButton"));
        var alert = Test.Find<AlertPopup>();
        Test.Tap(yes ? alert.m_YesBtn! : alert.m_NoBtn!);
        Test.Frames(2);
        Assert.Equal(yes ? 0 : 2, tools.Chosen.Count);
        Assert.Equal(yes ? 0 : 2, tools.m_ToolList.Count(i => i.isOn));
    }

    [Fact]
    public void OrderVideosWalkTheListAndFinishPastTheLast()
    {
        Open("LevelD", PPE_Play.WEARING);
        var order = Play.m_OrderUI!;
        Assert.False(order.m_LeftButton!.activeSelf, "no previous on the first entry");
        Assert.True(order.m_OrderLists[0].isOn);
        var next = ButtonOf(order, "RightButton");
        for (int i = 1; i < order.m_OrderLists.Count; i++)
        {
            Test.Tap(next);
            Assert.Equal(i, order.m_CurrentIndex);
            Assert.True(order.m_LeftButton.activeSelf);
            // Moving on must switch the previous entry off, so exactly one entry is lit at a time.
            Assert.Single(order.m_OrderLists, e => e.isOn);
        }
        // The list needs a moment to scroll; with the last entry current it comes to rest at 0.
        Test.Seconds(0.3f);
        Assert.Equal(0f, order.ScrollValue, 3);
        Test.Tap(ButtonOf(order, "LeftButton"));
        // The last index is Count - 1, so one step back gives Count - 2. Of the two presses below,
        // the first returns to the last entry and the second goes past it.
        Assert.Equal(order.m_OrderLists.Count - 2, order.m_CurrentIndex);
        Test.Tap(next);
        Test.Tap(next);
        Assert.True(Play.m_SelectToolUI!.gameObject.activeSelf, "next on the last entry finishes the step");
        Assert.False(order.gameObject.activeSelf);
    }

    /// <summary>
    /// Index 3 is the first one behind the chain, 99 is far outside it and -1 lies before it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    [InlineData(-1)]
    public void AStepIndexOutsideTheChainOnlyHidesTheCurrentStep(int next)
    {
        Open("LevelD", PPE_Play.WEARING);
        Play.ShowNextStep(next);
        Assert.All(Play.m_Steps, s => Assert.False(s.gameObject.activeSelf));
        Assert.Null(Play.CurrentStep);
        // The chain still works afterwards.
        Play.ShowNextStep(1);
        // Starting from no current step at all must still be possible.
        Assert.True(Play.m_SelectToolUI!.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases cover a known cloth with an unknown play type, two cloth names that contain path
    /// parts, and empty choices. A name that merely contains LevelD must not be taken for it.
    /// </summary>
    [Theory]
    [InlineData("LevelD", "dressing")]
    [InlineData("../LevelD", "wearing")]
    [InlineData("LevelD/../x", "wearing")]
    [InlineData("", "")]
    public void WithoutContentForTheChoiceTheLearnerGoesHome(string cloth, string play)
    {
        Enter(cloth, play);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        // No step may survive the move to the home scene.
        Assert.Empty(App.FindObjectsOfType<PPE_StepAction>());
    }

    [Fact]
    public void AStepPopupOpenedWhileTheLastOneClosesStaysOpen()
    {
        Open("LevelD", PPE_Play.WEARING);
        var popup = Play.m_SelectToolUI!.m_ResultPopup!;
        Play.ShowNextStep(1);
        popup.ShowPopup(StepResultPopup.PPEPopupType.ToolFailNoNeed, "x", null, null);
        popup.RightClick();
        // Closing takes time, and half a second is still inside it. The popup is opened again
        // there and checked 0.5 + 1.2 = 1.7 seconds after the first click, when the old close
        // would long have hidden it. The last wait shows that 1.1 seconds are enough for a close
        // nobody interrupts.
        Test.Seconds(0.5f);
        popup.ShowPopup(StepResultPopup.PPEPopupType.ToolSucceess, "x", null, null);
        Test.Seconds(1.2f);
        Assert.True(popup.gameObject.activeSelf);
        popup.RightClick();
        Test.Seconds(1.1f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void TheSwipePromptLiesAlongItsPointsAndFiresOnlyPastTheEnd()
    {
        Open("LevelD", PPE_Play.WEARING);
        Play.ShowNextStep(2);
        var drag = Play.m_WearingUI!.m_DragAction!;
        int fired = 0;
        drag.SetCallback(() => fired++);

        // The angle follows the line from the first point to the second: straight up is 90
        // degrees, the same points swapped give -90, and (300, -300) gives -45. The prompt sits at
        // the midpoint, here ((400 + 700) / 2, (700 + 400) / 2) = (550, 550).
        drag.ShowDragAction(new Vector2(500, 500), new Vector2(500, 800));
        Assert.Equal(90f, drag.AngleDegrees, 2);
        drag.ShowDragAction(new Vector2(500, 800), new Vector2(500, 500));
        Assert.Equal(-90f, drag.AngleDegrees, 2);
        drag.ShowDragAction(new Vector2(400, 700), new Vector2(700, 400));
        Assert.Equal(-45f, drag.AngleDegrees, 2);
        Assert.Equal(new Vector3(550, 550, 0), drag.transform.position);
        // Points closer than the handle is wide still get a track to pull along, centred between them.
        drag.ShowDragAction(new Vector2(500, 500), new Vector2(540, 500));
        Assert.Equal(new Vector3(520, 500, 0), drag.transform.position);
        // The points are only 40 apart, so the length is raised to MIN_LENGTH while the centre
        // stays at x = 520.
        Assert.Equal(PPE_DragAction.MIN_LENGTH, drag.m_Rect!.sizeDelta.X);
        drag.ShowDragAction(new Vector2(400, 700), new Vector2(700, 400));

        // A pull let go at 0.9 falls back to 0 without firing. Setting the slider to 1 outside a
        // drag does not fire either; the end counts only between DragStart and the first arrival,
        // so sliding back to 0.99 afterwards adds no second call.
        drag.DragStart();
        drag.m_DragSlider!.value = 0.9f;
        drag.DragEnd();
        Assert.Equal(0f, drag.m_DragSlider.value);
        drag.m_DragSlider.value = 1f;
        Assert.Equal(0, fired);
        drag.DragStart();
        drag.m_DragSlider.value = 1f;
        drag.m_DragSlider.value = 0.99f;
        Assert.Equal(1, fired);
    }

    [Fact]
    public void TheHandRubOverlayCallsOnlyTheLastRunsFinishOnce()
    {
        Open("LevelD", PPE_Play.REMOVING);
        Play.ShowNextStep(1);
        var rub = Play.m_RemovingUI!.m_HandsanitizerProgress!;
        var finished = new List<string>();
        // The second start comes one second into the first run and replaces it. After 2.2 more
        // seconds neither callback has run, though the first run would have been over by its own
        // length; after 2.6 only the second has. The overlay thus stays a little longer than the 2
        // seconds asked for.
        rub.StartProgress(2f, () => finished.Add("first"));
        Test.Seconds(1f);
        rub.StartProgress(2f, () => finished.Add("second"));
        Test.Seconds(2.2f);
        Assert.Empty(finished);
        Assert.True(rub.gameObject.activeSelf);
        Test.Seconds(0.4f);
        Assert.Equal(["second"], finished);
        Assert.False(rub.gameObject.activeSelf);
    }

    [Fact]
    public void AVirusSpotGoesAtTheThirdWipeAndComesBackFullWhenTheViewReopens()
    {
        Open("LevelD", PPE_Play.REMOVING);
        Play.ShowNextStep(1);
        var view = Play.m_RemovingUI!.m_InfectantUI!;
        view.gameObject.SetActive(true);
        var spot = view.m_Virus[0].GetComponent<PPE_InfectantVirus>()!;
        // Touch returns -1 while the spot still has health left, and the spot's own index at the
        // touch that removes it, which tells the caller which spot is gone.
        Assert.Equal(-1, spot.Touch());
        Assert.Equal(-1, spot.Touch());
        Assert.True(spot.gameObject.activeSelf);
        Assert.True(spot.m_Sprite!.sizeDelta.X < spot.m_OriginSize.X);
        Assert.Equal(spot.m_Idx, spot.Touch());
        Assert.False(spot.gameObject.activeSelf);

        var other = view.m_Virus[1].GetComponent<PPE_InfectantVirus>()!;
        other.Touch();
        // Closing and opening the view must restore both kinds of damage: the spot that was wiped
        // away and the one that was hit only once.
        view.gameObject.SetActive(false);
        view.gameObject.SetActive(true);
        Assert.True(spot.gameObject.activeSelf);
        Assert.Equal(other.m_MAXHP, other.m_HP);
    }
}
