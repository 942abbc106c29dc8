/*
 * Drives the removing half of the PPE training through its screens and checks the order of steps,
 * the hand rubs, the score, the tips and the upload. Each test opens a cloth type as a removing
 * play, takes the removing screen from ToRemoving and then acts on it with taps and drags, mostly
 * through the inherited helpers WipeAll, RemoveStep and Rub. The outcome is read back from the
 * rows of m_ResultManager, from the result page m_ResultUI and from the requests the fake server
 * has recorded. The play sends its record at the last hand rub, so the save reply has to be
 * registered before that point.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Assets.Parlowen;
using Qo.PPE;
using Qo.Tests.Server;

namespace Qo.Tests.Ppe;

public sealed class ScreensRemovingTests : ScreensPlay
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this reply is in place before each body
    /// runs.
    /// </summary>
    public ScreensRemovingTests() => Server.On("POST", SAVE, 200, FakeServer.Envelope(200, "", """{"_id":"r2"}"""));

    [Fact]
    public void LevelDInContentOrderWithEveryHandRubPassesAndEndsAtTheLastRub()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        var page = removing.m_ResultUI!;
        // The data decides how a step is played: a step with ifWrongRemoved is done with the wipe,
        // the others by taking a piece off. The two checks sit between the step and its rub, so
        // they also run after the last garment and prove that the rub, not the garment, ends the
        // play and sends the record.
        for (int k = 0; k < removing.m_RemovingData.Count; k++)
        {
            var step = removing.m_RemovingData[k];
            if (step.ifWrongRemoved) WipeAll(removing);
            else RemoveStep(removing, k);
            Assert.False(page.gameObject.activeSelf, $"no result before the hand rub after {step.localizeKey}");
            Assert.DoesNotContain(Server.Requests, r => r.Path == SAVE);
            if (step.handsanitizerScore > 0) Rub(removing);
        }

        Assert.True(page.gameObject.activeInHierarchy, "the last hand rub ends the play");
        Assert.Equal("100%", page.m_ScorePercent!.text);
        Assert.Equal("PASS", page.m_ResultText!.text);
        Assert.False(page.m_RemoveBtn!.activeSelf);
        var sent = JsonNode.Parse(Server.Single("POST", SAVE).Body)!;
        // Equal totals mean that every counted row was right, without tying the test to a number
        // of rows.
        Assert.Equal((int)sent["total_count"]!, (int)sent["correct_count"]!);
        Assert.Equal("removing", (string?)sent["play_type"]);

        // A step's row opens that step's tip; a hand-hygiene row opens nothing.
        var rows = page.m_ResultItemContents!.Children.Select(c => c.GetComponent<PPE_ResultItem>()!).ToList();
        // A negative popupData_index marks a row without a tip. The row picked further down has an
        // index above 0, which also leaves out the first step, and that index leads back into
        // m_RemovingData for the expected texts.
        Test.Tap(rows.First(r => r.m_Data!.popupData_index < 0));
        Assert.False(page.m_TipPopup!.gameObject.activeSelf);
        var stepRow = rows.First(r => r.m_Data!.popupData_index > 0);
        Test.Tap(stepRow);
        Assert.True(page.m_TipPopup.gameObject.activeSelf);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(removing.m_RemovingData[stepRow.m_Data!.popupData_index].tipTitleKey), page.m_TipPopup.m_Title!.text);
        var tipKeys = removing.m_RemovingData[stepRow.m_Data!.popupData_index].tipLocalizeKey;
        Assert.Equal(tipKeys.Length, page.m_TipPopup.LineCount);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(tipKeys[0]),
            page.m_TipPopup.m_TipContents!.GetChild(0).gameObject.GetComponentInChildren<Qo.Engine.Ui.Text>()!.text);
        Press(ButtonOf(page.m_TipPopup, "CloseButton"));

        // A further rub after the end (the page covers the tool bar, so it is started directly) sends nothing.
        removing.ShowHandsanitizer();
        // The rub needs time to run out; a second save could only be requested after that, so
        // counting earlier would prove nothing.
        Test.Seconds(2.6f);
        WaitIdle();
        Assert.Single(Server.Requests, r => r.Path == SAVE);
    }

    // Every garment state leaves chest, face and hands visible: a hand rub or the wipe dropped there lands.
    [Theory]
    [InlineData("LevelD")]
    [InlineData("BasicPPE")]
    public void DropsAnywhereOnTheVisibleFigureLandInEveryGarmentState(string cloth)
    {
        Open(cloth, PPE_Play.REMOVING);
        var removing = ToRemoving();
        // The drop points are taken in turn. Wipes use the step index and rubs their own counter,
        // so the first rub lands on the chest, the second on the face, the third on the left hand
        // and the fourth on the chest again.
        Vector2[] places = [Chest, Face, LeftHand];
        int rubs = 0;
        for (int k = 0; k < removing.m_RemovingData.Count; k++)
        {
            var step = removing.m_RemovingData[k];
            if (step.ifWrongRemoved) WipeAll(removing, places[k % places.Length]);
            else RemoveStep(removing, k);
            if (step.handsanitizerScore > 0) Rub(removing, places[rubs++ % places.Length]);
        }
        var page = removing.m_ResultUI!;
        Assert.True(page.gameObject.activeInHierarchy, "the last hand rub ends the play");
        Assert.Equal("100%", page.m_ScorePercent!.text);
    }

    [Fact]
    public void AToolDroppedBesideTheFigureSaysWhereToDropIt()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        // An offset of minus one figure width puts the drop point to the left of the figure, so
        // the tool is released beside it and the rub must not start.
        Test.Host.Drag(Centre(Slot(removing, PPE_ToolType.Handsanitizer)), OnFigure(removing, new Vector2(-PPE_FigureArt.WIDTH, 0)));
        Test.Frames(2);
        Assert.False(removing.m_HandsanitizerProgress!.gameObject.activeSelf);
        var toast = Test.Find<AlertPopup>();
        Assert.Equal(LocalizationManager.Localize(PPE_RemovingUI.DROP_HINT_KEY), toast.m_Text!.text);
    }

    [Fact]
    public void TakingAPieceOffBeforeWipingHidesTheWipeAndLeavesItsRowNotDone()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        var wipe = Slot(removing, PPE_ToolType.InfectantRemoval);
        Assert.True(wipe.gameObject.activeSelf);

        // Step 2 is taken off while the wipe, whose row is rows[0], is still to be done.
        RemoveStep(removing, 2);

        Assert.False(wipe.gameObject.activeSelf, "the disinfectant slot is gone once another piece is off");
        var rows = removing.m_ResultManager!.m_ResultDatas;
        // A row keeps 0 while its step has not been done. A wipe done in its turn scores 1, and
        // the piece taken off too early gets 2.
        Assert.Equal(0, rows[0].result);
        // The row is looked up by its key because hand-hygiene rows stand between the step rows,
        // so step 2 is not at row index 2.
        Assert.Equal(2, rows.First(r => r.localizeKey == removing.m_RemovingData[2].localizeKey).result);
        Assert.True(removing.m_SocketContents!.gameObject.activeSelf, "the tool bar is back after the step");
    }

    [Fact]
    public void APauseRetryDuringAStepBringsBackTheToolBarAndEverySlot()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        var step = removing.m_RemovingData[2];
        // Tapping the figure brings up the click prompt, and tapping the prompt starts the step.
        // The reset below therefore hits a step that is half done, with the tool bar hidden.
        Test.Tap(removing.m_Model!.Collider(step.startColliderIdx[0])!);
        Test.Tap(ButtonOf(removing.m_ClickAction!, "Button"));
        Assert.False(removing.m_SocketContents!.gameObject.activeSelf, "the tool bar hides while a step runs");

        Play.ResetStep();
        Assert.True(Play.m_OrderUI!.gameObject.activeSelf, "the play starts over at the order videos");
        Press(ButtonOf(Play.m_OrderUI, "SkipButton"));

        Assert.True(removing.m_SocketContents.gameObject.activeSelf);
        Assert.All(removing.m_Sockets, s => Assert.True(s.gameObject.activeSelf));
        Assert.All(removing.m_UseColliders, a => Assert.False(a.enabled, "the figure waits for the start button"));
        // A fresh removing play already holds two rows for each wipe step at the head of the list,
        // one for the wipe and one for the hand rub after it. One such step gives 1 * 2 = 2 rows;
        // TakeWhile stops at the first garment, so later wipes are not counted.
        Assert.Equal(removing.m_RemovingData.TakeWhile(s => s.ifWrongRemoved).Count() * 2, removing.m_ResultManager!.GetResultCount());
    }

    [Fact]
    public void WipingScoresInPlaceAndRepeatedRubsRescoreOneHygieneRow()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        // The list is held once and read again after each action, so the test also relies on the
        // scores being written into this same list.
        var rows = removing.m_ResultManager!.m_ResultDatas;
        int count = rows.Count;

        WipeAll(removing);
        Assert.Equal(1, rows[0].result);
        Assert.False(Slot(removing, PPE_ToolType.InfectantRemoval).gameObject.activeSelf, "the wipe is used once");
        Assert.All(removing.m_UseColliders, a => Assert.True(a.enabled));

        Rub(removing);
        // The second rub has to score row 1 again. If it added a row of its own, the count taken
        // at the start would no longer match.
        Rub(removing);
        Assert.Equal(count, rows.Count);
        Assert.Equal(1, rows[1].result);
        Assert.True(rows[1].score > 0);
        Assert.False(removing.m_ResultUI!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePauseMenuRetryAsksFirst(bool yes)
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        WipeAll(removing);
        Press(Test.Find<QoButton>(b => b.name == "PauseButton"));
        Test.Tap(ButtonOf(Play.m_PausePopup!.GetComponent<Qo.Engine.Ui.RectTransform>()!, "RetryButton"));
        var alert = Test.Find<AlertPopup>();
        Test.Tap(yes ? alert.m_YesBtn! : alert.m_NoBtn!);
        Test.Frames(2);

        // Yes goes back to the order videos, closes the pause menu and empties the rows. No
        // changes nothing: the removing screen and the pause menu stay, and the wipe keeps its
        // score of 1.
        Assert.Equal(yes, Play.m_OrderUI!.gameObject.activeSelf);
        Assert.Equal(!yes, removing.gameObject.activeSelf);
        Assert.Equal(!yes, Play.m_PausePopup.activeSelf);
        var rows = removing.m_ResultManager!.m_ResultDatas;
        if (yes) Assert.Empty(rows);
        else Assert.Equal(1, rows[0].result);
    }

    [Fact]
    public void TheRemovedItemCountsOnlyInTheBin()
    {
        Open("LevelD", PPE_Play.REMOVING);
        var removing = ToRemoving();
        // The step needs exactly two actions with the bin as the second, so that
        // m_CurrentRemovePlayIdx is 1 while the item waits and 2 once it has been thrown away.
        var step = removing.m_RemovingData.First(st => st.actionDatas.Count == 2 && st.actionDatas[1].actionType == PPE_RemovingType.Waste);
        Test.Tap(removing.m_Model!.Collider(step.startColliderIdx[0])!);
        Test.Tap(ButtonOf(removing.m_ClickAction!, "Button"));
        Test.Tap(ButtonOf(removing.m_ClickAction!, "Button"));
        var bin = removing.m_WastebinUI!;
        Assert.True(bin.ItemShown);
        var start = bin.m_WasteObject!.transform.position;

        // This point misses the bin, so the item has to return to its starting position and the
        // action index has to stay at 1.
        Test.Host.Drag(Centre(bin.m_Sprite!), new System.Numerics.Vector2(120, 900));
        Assert.True(bin.ItemShown, "a drop beside the bin keeps the item");
        Assert.Equal(start, bin.m_WasteObject.transform.position);
        Assert.Equal(1, removing.m_CurrentRemovePlayIdx);

        // The bin's touch area is found by its name. Landing there moves the index from 1 to 2,
        // past the last of the two actions, which ends the step and brings the tool bar back.
        Drag(bin.m_Sprite!, bin.gameObject.GetComponentsInChildren<Qo.Engine.Ui.TouchArea2D>().First(a => a.name.Contains("wasteBin", StringComparison.Ordinal)));
        Assert.False(bin.ItemShown);
        Assert.Equal(2, removing.m_CurrentRemovePlayIdx);
        Assert.True(removing.m_SocketContents!.gameObject.activeSelf);
    }
}
