/*
 * Opens the wearing scene, switches the pause popup on directly and compares the laid-out
 * rectangles of its title and retry button.
 */
using Assets.Parlowen;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Tests.Ppe;

// The pause menu a learner opens from the play.
public sealed class ScreensPauseTests : ScreensPlay
{
    [Fact]
    public void ThePauseMenuHasItsTitleAboveItsButtons()
    {
        Open("BasicPPE", PPE_Play.WEARING);
        Play.m_PausePopup!.SetActive(true);
        Test.Host.Layout();
        // The title is found by its localized text, so a missing text or label makes First throw.
        var title = Play.m_PausePopup.GetComponentsInChildren<Text>().First(t => t.text == LocalizationManager.Localize("PPE.Pause.Title"));
        Assert.Equal("Paused", title.text);
        var retry = ((RectTransform)ButtonOf(Play.m_PausePopup.GetComponent<RectTransform>()!, "RetryButton").transform).ScreenRectYDown;
        var heading = ((RectTransform)title.transform).ScreenRectYDown;
        // With y down, yMax is the title's bottom edge.
        Assert.True(heading.yMax <= retry.yMin, $"the title {heading} runs into the first button {retry}");
    }
}
