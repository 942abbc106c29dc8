/*
 * Drives the info, advisory and toggle-list popups in a UiBench, from instantiating the template
 * under the bench canvas to the tap or close that ends them. The info and advisory tests load
 * small text sheets and set the language, both run-wide, so their class joins the static-state
 * collection. They call Texts before opening a popup, so that the rows are there when its labels
 * are built. The toggle popup tests pass their strings directly and load no sheet.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.TestKit;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public class UiInfoPopupTests
{
    private static T Open<T>(UiBench bench, string template) where T : Component =>
        bench.App.App.Templates.Instantiate<T>(template, bench.Canvas.transform);

    /// <summary>
    /// Takes "key,text" lines and puts the header in front, so "ViewOnClick,자세히 보기" makes that text
    /// the Korean value of ViewOnClick. Korean is selected because it is the sheet's one language
    /// column.
    /// </summary>
    private static void Texts(string rows)
    {
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean\n" + rows));
        LocalizationManager.Language = "Korean";
    }

    [Fact]
    public void WithoutALinkTheSourceHasNoSuffixAndTheLinkButtonIsOff()
    {
        using var bench = new UiBench();
        Texts("ViewOnClick,자세히 보기");
        var popup = Open<InfoPopup>(bench, QoPopupTemplates.INFO);

        // The ViewOnClick text is loaded here too, so a missing suffix is due to the null link and
        // not to a missing text.
        popup.ShowPopup("START 분류", "걷을 수 있으면 녹색", "출처: 보건복지부", null);

        Assert.Equal("출처: 보건복지부", popup.m_Agency!.text);
        Assert.False(popup.m_LinkButton!.interactable);
        Assert.False(popup.m_WebView!.isVisible);
    }

    [Fact]
    public void LinkOpensInTheFullScreenWebView()
    {
        // Declared before the bench so that it is disposed after it: the server outlasts the web
        // view that reads from it.
        using var server = new LoopbackWebServer();
        server.Serve("/guide", "<title>지침</title><p>본문</p>", "text/html; charset=utf-8");
        using var bench = new UiBench();
        Texts("ViewOnClick,자세히 보기");
        var popup = Open<InfoPopup>(bench, QoPopupTemplates.INFO);
        popup.ShowPopup("START 분류", "본문", "출처: 보건복지부", server.Host + "/guide");
        bench.App.Frames(15);

        Assert.Equal("출처: 보건복지부 자세히 보기", popup.m_Agency!.text);
        bench.App.Tap(popup.m_LinkButton!);

        var view = popup.m_WebView!;
        Assert.True(view.isVisible);
        // A null frame stands for the full screen.
        Assert.Null(view.frame);
        Assert.Equal(server.Host + "/guide", view.url);
        bench.App.WaitUntil(() => view.state == QoWebView.PageState.Loaded, "the linked page");
        // The page title is not part of the page text; just the paragraph is left.
        Assert.Equal("본문", view.pageText);

        bench.App.Tap(view.closeButton!);
        Assert.False(view.isVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndPopupDestroysOrOnlyHides(bool endDelete)
    {
        using var bench = new UiBench();
        var popup = Open<InfoPopup>(bench, QoPopupTemplates.INFO);
        popup.m_IsEndDelete = endDelete;
        popup.ShowPopup("t", "c", "a", "");

        popup.EndPopup();
        // Closing takes between 0.25 and 0.35 seconds: the popup is still active at the first
        // check and gone or hidden at the second.
        bench.App.Seconds(0.25f);
        Assert.True(popup.gameObject.activeSelf);
        bench.App.Seconds(0.1f);

        Assert.Equal(endDelete, popup.IsDestroyed);
        // Covers both cases at once: a popup that is kept must be inactive, and the active flag of
        // a destroyed one does not matter.
        Assert.False(popup.gameObject.activeSelf && !popup.IsDestroyed);
    }

    [Fact]
    public void AdvisoryPageListsEachFamilyUnderItsTitleUntilTheFirstMissingNumber()
    {
        using var bench = new UiBench();
        // AdvisoryPartners has texts 1, 2 and 4. Counting goes up from 1 and stops at the missing
        // 3, so 4 is not listed although its row exists. Text 2 alone has a Link row, and Caution
        // has a title without any numbered text.
        Texts("""
            AdvisoryPartners,자문 기관
            AdvisoryPartners.1,대한응급의학회
            AdvisoryPartners.2,간호협회
            AdvisoryPartners.2.Link,https://nurse.example.org/
            AdvisoryPartners.4,건너뛴 번호
            DataSource,자료 출처
            DataSource.1,국가 지침
            Caution,주의
            """);
        var popup = Open<AdvisoryPopup>(bench, QoPopupTemplates.ADVISORY);
        bench.App.Frames(2);

        var list = popup.m_AdivisoryTitles[0]!.parent!;
        var keys = list.Children.Select(c => c.gameObject.GetComponentInChildren<LocalizedText>(true)?.LocalizationKey).ToList();
        // Titles and texts share one parent, so the child order is the reading order: each title
        // is followed by its own texts. The Link key sets up a button and adds no row.
        Assert.Equal(["AdvisoryPartners", "AdvisoryPartners.1", "AdvisoryPartners.2", "DataSource", "DataSource.1", "Caution"], keys);
        var labels = list.Children.Select(c => c.gameObject.GetComponentInChildren<Engine.Ui.Text>(true)!.text).ToList();
        Assert.Equal("간호협회", labels[2]);
        // Child 1 is AdvisoryPartners.1, which has no Link row and so gets no button; child 2,
        // tapped next, has one.
        Assert.Null(list.GetChild(1).gameObject.GetComponentInChildren<QoButton>(true));

        bench.App.Tap(list.GetChild(2).gameObject.GetComponentInChildren<QoButton>()!);
        Assert.Equal("https://nurse.example.org/", popup.m_Link);
        Assert.True(popup.m_WebView!.isVisible);
        // Stops the page that the tap began to open, since the test needs its address and not its
        // content.
        popup.m_WebView.Stop();
    }

    [Fact]
    public void AdvisoryFamilyWithoutAFirstTextAddsNoRows()
    {
        using var bench = new UiBench();
        Texts("AdvisoryPartners.2,두 번째만 있음");
        var popup = Open<AdvisoryPopup>(bench, QoPopupTemplates.ADVISORY);
        bench.App.Frames(2);

        // Just the three family titles remain. Counting starts at 1, so a text numbered 2 is not
        // reached when 1 is missing.
        Assert.Equal(3, popup.m_AdivisoryTitles[0]!.parent!.childCount);
    }
}

public class UiTogglePopupTests
{
    private static QoTogglePopup Popup(UiBench bench) =>
        bench.App.App.Templates.Instantiate<QoTogglePopup>(QoPopupTemplates.LIST, bench.Canvas.transform);

    /// <summary>
    /// Skips the first child of the toggle parent, which is not a choice: three entries give four
    /// children. The rest follow the order of the entries, so index 1 is the second entry.
    /// </summary>
    private static List<QoToggle2> Choices(QoTogglePopup popup) =>
        [.. popup.m_ToggleParent!.Children.Skip(1).Select(c => c.gameObject.GetComponent<QoToggle2>()!)];

    /// <summary>
    /// The two rows sit on either side of the limit: three choices keep the normal control height,
    /// and the fourth switches every row to the dense one.
    /// </summary>
    [Theory]
    [InlineData(3, QoStyle.ControlHeight)]
    [InlineData(4, QoTogglePopup.DENSE_ROW_HEIGHT)]
    public void RowsGetDenseFromFourChoices(int count, float height)
    {
        using var bench = new UiBench();
        var popup = Popup(bench);
        string[] entries = [.. Enumerable.Range(1, count).Select(i => $"Job{i}")];

        popup.ShowPopup("직종", entries, "Job2", false, _ => { });

        var choices = Choices(popup);
        Assert.Equal(count, choices.Count);
        Assert.All(choices, c => Assert.Equal(height, c.rectTransform.rect.height));
        Assert.Equal([false, true], choices.Take(2).Select(c => c.isOn));
    }

    [Fact]
    public void PickingAChoiceReportsItOnceAndCloses()
    {
        using var bench = new UiBench();
        var popup = Popup(bench);
        var picked = new List<string>();
        popup.ShowPopup("언어", ["한국어", "English"], "한국어", false, picked.Add);
        bench.App.Frames(2);

        bench.App.Tap(Choices(popup)[1]);

        Assert.Equal(["English"], picked);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void PickingTheChoiceAlreadyOnReportsItOnce()
    {
        using var bench = new UiBench();
        var popup = Popup(bench);
        var picked = new List<string>();
        popup.ShowPopup("언어", ["한국어", "English"], "한국어", false, picked.Add);
        bench.App.Frames(2);

        // This toggle is already on, so tapping it does not change the selection; the pick must
        // still be reported, and just once.
        bench.App.Tap(Choices(popup)[0]);

        Assert.Equal(["한국어"], picked);
    }

    [Fact]
    public void ReopeningRebuildsTheChoicesAndKeepsTheFirstHandler()
    {
        using var bench = new UiBench();
        var popup = Popup(bench);
        var first = new List<string>();
        var second = new List<string>();
        popup.ShowPopup("언어", ["한국어", "English", "日本語"], "English", false, first.Add);
        popup.ExitClick();
        popup.ShowPopup("언어", ["한국어", "English"], "한국어", false, second.Add);
        bench.App.Frames(1);

        // The three old choices must be replaced by the two new ones, not added to, which would
        // give five.
        Assert.Equal(2, Choices(popup).Count);
        popup.ExitClick();
        // ExitClick reports the current choice, so each closing adds one entry: "English", then
        // "한국어". Both go to the handler of the first ShowPopup; the one passed on reopening is not
        // used.
        Assert.Equal(["English", "한국어"], first);
        Assert.Empty(second);
    }
}
