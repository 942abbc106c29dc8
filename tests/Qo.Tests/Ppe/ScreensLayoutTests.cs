/*
 * Measures laid-out screen rectangles, with y growing downwards, to check that prompts, popups and
 * buttons do not cover one another or leave the screen. Prompts are checked while a play is driven
 * step by step, because their position depends on the current action. The button and popup tests
 * instead jump to a step with ShowNextStep and show the page or popup directly. ScreenRect lays
 * out the host before each reading, so changes made just before are included.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.Tests.Server;

namespace Qo.Tests.Ppe;

// Where the PPE screens put things a learner must see: prompts beside the figure, popups that grow with
// their text, button rows that stay centred.
public sealed class ScreensLayoutTests : ScreensPlay
{
    /// <summary>
    /// Wearing plays run to their last action here, which uploads the result and needs a reply.
    /// </summary>
    public ScreensLayoutTests() => Server.On("POST", SAVE, 200, FakeServer.Envelope(200, "", """{"_id":"r3"}"""));

    private RectF ScreenRect(Component c)
    {
        Test.Host.Layout();
        return ((RectTransform)c.transform).ScreenRectYDown;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private void AssertCaptionClear(PPE_PlayUI step, GameObject? caption, string what)
    {
        Assert.True(caption != null && caption.activeInHierarchy, $"{what}: the instruction shows");
        var box = ScreenRect(caption!.GetComponent<Image>()!);
        // The figure's box is taken two levels above the model, so the caption must clear that
        // whole enclosing region.
        var figure = ScreenRect(step.m_Model!.transform.parent!.parent!);
        var title = ScreenRect(step.m_Title!);
        Assert.False(Overlap(box, figure), $"{what}: the instruction {box} lies over the figure {figure}");
        Assert.False(Overlap(box, title), $"{what}: the instruction {box} lies over the title {title}");
        Assert.True(box.xMin >= 0 && box.xMax <= App.ScreenWidth && box.yMin >= 0 && box.yMax <= App.ScreenHeight, $"{what}: {box} is on the screen");
    }

    [Theory]
    [InlineData("LevelD")]
    [InlineData("BasicPPE")]
    public void EveryWearingPromptSaysWhatToDoBesideTheFigureAndItsChevronsPointAlongTheDrag(string cloth)
    {
        Open(cloth, PPE_Play.WEARING);
        var wearing = ToWearing();
        int prompts = 0, guard = 0;
        while (wearing.m_CurrentActionIdx < wearing.m_ActionData.Count && guard++ < 100)
        {
            var action = wearing.m_ActionData[wearing.m_CurrentActionIdx];
            if (action.actionType == PPE_ActionType.Drag)
            {
                var drag = wearing.m_DragAction!;
                AssertCaptionClear(wearing, drag.m_CaptionBox, action.localizeKey);
                Assert.Equal(Assets.Parlowen.LocalizationManager.Localize(action.localizeKey), drag.m_Text!.text);
                // The guide turns with the track: its chevrons, drawn pointing along +x, point from start to end.
                var along = Vector2.Transform(Vector2.UnitX, drag.m_GuideIcon!.rotation);
                var c = drag.m_Rect!.GetScreenCorners();
                // The track runs from the middle of the edge between corners 0 and 1 to the middle
                // of the edge between corners 2 and 3, the same end that Swipe pulls to. Both
                // vectors are unit length, so a dot product above 0.99 allows about 8 degrees of
                // difference.
                var track = Vector2.Normalize((c[2] + c[3]) / 2 - (c[0] + c[1]) / 2);
                Assert.True(Vector2.Dot(along, track) > 0.99f, $"{action.localizeKey}: chevrons point {along}, the drag goes {track}");
                prompts++;
            }
            else if (action.actionType == PPE_ActionType.ColiderClick)
            {
                AssertCaptionClear(wearing, wearing.m_ClickAction!.m_CaptionBox, action.localizeKey);
                prompts++;
            }
            // The action is done after its prompt is checked, since doing it moves on to the next
            // one.
            DoWearingAction(wearing);
        }
        Assert.True(prompts > 0);
    }

    [Theory]
    [InlineData("LevelD")]
    [InlineData("BasicPPE")]
    public void TheTapPromptOfEveryPieceToTakeOffStaysClearOfTheFigureAndTitle(string cloth)
    {
        Open(cloth, PPE_Play.REMOVING);
        var removing = ToRemoving();
        // Wiping steps are left out because they start with a dropped tool, not a tap. The prompts
        // are never confirmed, so the steps are not carried out between taps.
        foreach (var step in removing.m_RemovingData.Where(s => !s.ifWrongRemoved))
        {
            Test.Tap(removing.m_Model!.Collider(step.startColliderIdx[0])!);
            AssertCaptionClear(removing, removing.m_ClickAction!.m_CaptionBox, step.localizeKey);
        }
    }

    [Theory]
    [InlineData(PPE_Play.WEARING, 3)]
    [InlineData(PPE_Play.REMOVING, 2)]
    public void TheResultButtonsShownStayCentredAsARow(string play, int shown)
    {
        Open("LevelD", play);
        var page = play == PPE_Play.WEARING ? Play.m_WearingUI!.m_ResultUI! : Play.m_RemovingUI!.m_ResultUI!;
        Play.ShowNextStep(play == PPE_Play.WEARING ? 2 : 1);
        page.gameObject.SetActive(true);
        // The button leading on to removal belongs to the wearing result, which gives three
        // buttons there and two after removing.
        page.m_RemoveBtn!.SetActive(play == PPE_Play.WEARING);
        var buttons = new[] { "ExitButton", "RetryButton", "GoRemoveButton" }.Select(n => ButtonOf(page, n)).Where(b => b.gameObject.activeSelf).ToList();
        Assert.Equal(shown, buttons.Count);
        var rects = buttons.Select(ScreenRect).ToList();
        // The row's middle is halfway between its outer edges: edges at 100 and 980 give 540, the
        // centre of a screen 1080 wide.
        Assert.Equal(App.ScreenWidth / 2f, (rects[0].xMin + rects[^1].xMax) / 2, 1);
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].xMin > rects[i - 1].xMax, "the buttons do not overlap");
    }

    [Fact]
    public void AStepPopupGrowsWithALongMessageAndKeepsItsButtonsBelowIt()
    {
        Open("LevelD", PPE_Play.WEARING);
        Play.ShowNextStep(1);
        var popup = Play.m_SelectToolUI!.m_ResultPopup!;
        popup.ShowPopup(StepResultPopup.PPEPopupType.ToolFailNoNeed, "x", null, null);
        Test.Seconds(1f);
        // The text's parent is the card, measured with the short message as the baseline for the
        // growth check.
        float shortCard = ScreenRect(popup.m_BottmText!.transform.parent!).height;

        popup.m_BottmText!.text = string.Join(" ", Enumerable.Repeat("Take the gown off by the ties, rolling it inside out.", 6));
        // The new text is given two frames to reach the layout before anything is measured.
        Test.Frames(2);
        var text = ScreenRect(popup.m_BottmText);
        var left = ScreenRect(popup.m_LeftBtn!);
        var right = ScreenRect(popup.m_RightBtn!);
        Assert.True(ScreenRect(popup.m_BottmText.transform.parent!).height > shortCard, "the card grows");
        // With y down, a button is below the text when its top edge is at or past the text's
        // bottom edge.
        Assert.True(left.yMin >= text.yMax && right.yMin >= text.yMax, $"buttons {left} {right} below the text {text}");
        Assert.Equal(left.yMin, right.yMin, 1);
    }

    [Fact]
    public void OneButtonOfAStepPopupTakesTheWholeRow()
    {
        Open("LevelD", PPE_Play.WEARING);
        Play.ShowNextStep(1);
        var popup = Play.m_SelectToolUI!.m_ResultPopup!;
        popup.ShowPopup(StepResultPopup.PPEPopupType.ToolFailNoNeed, "x", null, null);
        Test.Frames(2);
        // With two buttons showing, the left one marks where the row begins; the single button of
        // the success popup must start at that same edge.
        var both = ScreenRect(popup.m_LeftBtn!).xMin;
        popup.ShowPopup(StepResultPopup.PPEPopupType.ToolSucceess, "x", null, null);
        Test.Frames(2);
        var alone = ScreenRect(popup.m_RightBtn!);
        Assert.Equal(both, alone.xMin, 1);
    }
}
