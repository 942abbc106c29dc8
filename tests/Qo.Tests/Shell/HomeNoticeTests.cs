using Qo.Engine;
using Qo.Model;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

public sealed class HomeNoticeTests(DevServerFixture dev) : HomeTestBase(dev)
{
    private NoticePopup Panel()
    {
        var canvas = QoUi.MainCanvas();
        var popup = NoticePopup.Build(canvas.transform);
        Test.Frames(1);
        return popup;
    }

    private static NoticeData Notice(bool seen, string text = "short") =>
        new() { title = "t", content = text, view = seen, created_at = 1_767_225_600_000, link = "https://example.com" };

    /// <summary>
    /// A row of exactly 440 counts as short and keeps its height without a button; at 441 it is cut
    /// to 440 and the button appears.
    /// </summary>
    [Theory]
    [InlineData(440f, false, 440f)]
    [InlineData(441f, true, 440f)]
    [InlineData(300f, false, 300f)]
    public void ALongNoticeIsCutWithASeeMoreButton(float fullHeight, bool button, float height)
    {
        var popup = Panel();
        popup.ShowPopup([Notice(false)]);
        var row = popup.m_ListContents!.GetChild(0).GetComponent<AlertItem>()!;
        // With no detail text to measure, m_Chrome alone gives the full height, so the inline
        // number is the exact height under test.
        row.m_DetailText = null;
        row.m_Chrome = fullHeight;
        Test.Frames(2);
        Assert.False(row.m_RectUpdate);
        Assert.Equal(button, row.m_DetailBtnText!.transform.parent!.gameObject.activeSelf);
        Assert.Equal(height, row.m_Rect!.sizeDelta.Y);

        if (!button) return;
        row.ShowDetail(true);
        Test.Seconds(0.4f);
        Assert.Equal(fullHeight, row.m_Rect.sizeDelta.Y);
        row.ShowDetail(false);
        Test.Seconds(0.4f);
        Assert.Equal(AlertItem.MAX_HEIGHT, row.m_Rect.sizeDelta.Y);
    }

    [Fact]
    public void ReadAndUnreadNoticesShowTheirIconsAndTheListIsRebuiltEachTime()
    {
        var popup = Panel();
        popup.ShowPopup([Notice(true), Notice(false)]);
        Test.Frames(1);
        var icons = Enumerable.Range(0, 2).Select(i => popup.m_ListContents!.GetChild(i).GetComponent<AlertItem>()!.m_IconBG!.color).ToList();
        Assert.Equal([QoConfig.COLOR_LIGHTGRAY, QoConfig.COLOR_LIGHTBLUE], icons);
        // An empty list must remove the two earlier rows, yet leave the popup itself open.
        popup.ShowPopup([]);
        Test.Frames(1);
        Assert.Equal(0, popup.m_ListContents!.childCount);
        Assert.True(popup.gameObject.activeSelf);
    }

    [Fact]
    public void ClosingDuringTheOpeningSlideJumpsOpenAndSlidesOut()
    {
        var popup = Panel();
        popup.ShowPopup([]);
        Test.Frames(3);
        Assert.InRange(popup.ShadowAlpha, 0.01f, 0.99f);
        // Closing mid-slide first completes the opening within the same call, hence the checks for
        // full shadow and position 0 before time passes.
        popup.ClosePopup();
        Assert.Equal(1f, popup.ShadowAlpha);
        Assert.Equal(0f, popup.m_AlertPopup!.anchoredPosition.X);
        Test.Seconds(0.4f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(-NoticePopup.PANEL_WIDTH, popup.m_AlertPopup.anchoredPosition.X);
    }

    [Fact]
    public void TheNoticesTabShowsTheServersNotices()
    {
        NewLearner();
        var home = GameObject.CreateUi("Home", QoUi.MainCanvas().transform).AddComponent<Home_new>();
        home.m_NoticePopup = NoticePopup.Build(home.transform.parent!);
        Test.Frames(1);
        home.ClickAlarmToggle(true);
        WaitIdle();
        Test.Frames(1);
        Assert.True(home.m_NoticePopup.gameObject.activeSelf);
        Assert.True(home.m_NoticePopup.m_ListContents!.childCount > 0);
        Assert.Empty(Alerts);
    }
}
