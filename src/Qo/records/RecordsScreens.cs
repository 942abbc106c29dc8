/*
 * Builds the records tab and supplies the common frame for the evaluation pages. Register puts the
 * list row and the pages into the template registry, directly for PPE and through RegisterNeuro,
 * RegisterTriage and RegisterProcedures for the rest. Build makes the tab page itself and returns
 * it hidden, with no list rows yet and a container for evaluation pages. EvaluationPage is
 * generic: it creates a page of the requested type, fills the fields that come with EvaluationUI
 * and returns it inactive, storing the key of the row template instead of making rows.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Records;

// The look of the records tab, its rows and the evaluation pages.
public static partial class RecordsScreens
{
    public const string LIST_ITEM = "Status/ListItem";
    public const float ROW_HEIGHT = 132f;
    private const float SIDE = 120f;
    private const float TABS_TOP = 128f;
    /// <summary>
    /// The tabs start at 128 and are 72 high, so they end at 200 and the list, at 224, follows
    /// after a gap of 24.
    /// </summary>
    private const float LIST_TOP = TABS_TOP + 96f;
    /// <summary>
    /// Used as HEADER - 40 = 136 for the top of the rows card, 24 below the title band, which ends
    /// at 24 + 88 = 112.
    /// </summary>
    private const float HEADER = 176f;
    private const float FIGURE_WIDTH = 250f;
    private const float COLUMN_HEADER = 56f;

    public static void Register(App app)
    {
        app.Templates.Register(LIST_ITEM, BuildListItem);
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_PPE), BuildPpeEvaluation);
        RegisterNeuro(app);
        RegisterTriage(app);
        RegisterProcedures(app);
    }

    public static string EvaluationTemplate(string type) => StatusUI.EVALUATION_TEMPLATE + type;

    // The tab page, over the home page and under the tab bar.
    public static StatusUI Build(Transform canvas, float tabBar)
    {
        var go = QoUi.Node("StatusUI_New", canvas);
        QoUi.Stretch(go, 0, tabBar, 0, 0);
        // Takes raycasts so that taps on empty space do not reach the home page underneath.
        QoUi.AddImage(go, QoStyle.Page, raycast: true);
        var page = go.AddComponent<StatusUI>();
        var title = ShellUi.Localized(go.transform, "Title", "Home.Records", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, 24, 88, SIDE, SIDE);

        var tabs = QoUi.Node("Tabs", go.transform);
        QoUi.TopBand(tabs, TABS_TOP, 72, SIDE, SIDE);
        QoUi.Flow(tabs.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleLeft, controlWidth: false, expandHeight: true);
        var group = tabs.AddComponent<QoToggleGroup>();
        var all = QoUi.Toggle(tabs.transform, "Tab_all", "", QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusPill, inset: 4);
        QoUi.Rect(all.gameObject).sizeDelta = new Vector2(260, 72);
        ShellUi.Localize(all, "Status.all");
        all.m_Group = group;
        all.onChangeEvent!.AddListener(page.ClickTab);
        group.m_Toggles = [all];
        page.m_TabAll = all;
        page.m_TabListContents = group;

        var scroll = QoUi.Scroll(go.transform, "List", horizontal: false, out var content, QoStyle.Space2);
        QoUi.Stretch(scroll.gameObject, SIDE, QoStyle.Space3, SIDE, LIST_TOP);
        // A first child of no height: the layout's spacing after it puts one gap above the first
        // row. Code that clears or counts the children of m_ListContents meets this node too.
        var top = QoUi.Node("Top", content);
        QoUi.Rect(top).sizeDelta = new Vector2(0, 0);
        page.m_ListContents = content;
        page.m_ListPrefab = LIST_ITEM;

        var empty = ShellUi.Localized(go.transform, "EmptyNotice", "Status.Empty", QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleCenter, false);
        QoUi.Stretch(empty.gameObject, SIDE, 0, SIDE, LIST_TOP);
        empty.gameObject.SetActive(false);
        page.m_EmptyNotice = empty.gameObject;

        // Created last, so evaluation pages placed in it are drawn over the title, tabs and list.
        var pages = QoUi.Node("EvaluationParents", go.transform);
        QoUi.Stretch(pages);
        page.m_EvaluationParents = pages.transform;
        go.SetActive(false);
        return page;
    }

    private static GameObject BuildListItem()
    {
        var row = QoUi.Button(null!, "StatusListItem", "", QoStyle.Look.Secondary, QoStyle.FontCaption, QoStyle.RadiusCard);
        QoUi.Rect(row.gameObject).sizeDelta = new Vector2(0, ROW_HEIGHT);
        // The row is one large button whose own caption is switched off; the labels added below
        // take its place.
        row.m_Text!.gameObject.SetActive(false);
        var item = row.gameObject.AddComponent<StatusListItem>();
        item.m_Date = QoUi.Label(row.transform, "Date", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleLeft);
        QoUi.Place(item.m_Date.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space4, 0), new Vector2(180, 40));
        item.m_CourseText = QoUi.Label(row.transform, "Course", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
        // The 132 high row is split at 66, course above and detail below. The right inset of 300
        // clears the badge, which reaches 100 + 168 = 268 from the right edge.
        QoUi.Stretch(item.m_CourseText.gameObject, 230, ROW_HEIGHT / 2, 300, QoStyle.Space2);
        item.m_DetailText = QoUi.Label(row.transform, "Detail", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        item.m_DetailText.horizontalOverflow = HorizontalWrapMode.Overflow;
        QoUi.Stretch(item.m_DetailText.gameObject, 230, QoStyle.Space2, 300, ROW_HEIGHT / 2 + 6);

        var badge = QoUi.Node("State", row.transform);
        QoUi.Place(badge, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(168, 60));
        item.m_StateBorder = QoUi.AddImage(badge, QoConfig.COLOR_PASS, QoStyle.RadiusPill);
        // Covers all but 3 at each edge of the coloured pill, so just a ring of it stays visible.
        // A changed state colour has to be set on both m_StateBorder and m_StateText.
        var inner = QoUi.Panel(badge.transform, "Inner", QoStyle.Surface, QoStyle.RadiusPill);
        QoUi.Stretch(inner.gameObject, 3, 3, 3, 3);
        item.m_StateInner = inner;
        item.m_StateText = QoUi.Label(badge.transform, "Text", "", QoStyle.FontCaption, QoConfig.COLOR_PASS, bold: true);
        QoUi.Stretch(item.m_StateText.gameObject);
        var arrow = QoUi.Node("Arrow", row.transform);
        QoUi.Place(arrow, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space4, 0), new Vector2(40, 40));
        ShellUi.Chevron(arrow.transform, new Vector2(8, 0), 180f, QoStyle.TextMuted);
        item.m_Arrow = arrow;
        row.OnClick.AddListener(item.ClickItem);
        return row.gameObject;
    }

    // The frame every evaluation page shares: back control, title, three figures and a scrolling list of rows.
    public static T EvaluationPage<T>(string type, string rowTemplate, float spacing = QoStyle.Space1, int figureCount = 3,
        IReadOnlyList<(string Key, float Width)>? columns = null) where T : EvaluationUI, new()
    {
        var go = QoUi.Node(EvaluationTemplate(type), null);
        QoUi.Stretch(go);
        QoUi.AddImage(go, QoStyle.Page, raycast: true);
        go.AddComponent<CanvasGroup>();
        var page = go.AddComponent<T>();
        ShellUi.BackButton(go.transform, page.GoBackPage);

        page.m_TopLeftText = QoUi.Label(go.transform, "TopLeft", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // Each figure takes its width plus one gap. The title's right inset and the figures' left
        // inset both derive from this sum, so the two areas meet at the same x whatever the count,
        // provided the page is 1920 wide, as the figures' inset assumes. Five figures take 1250 +
        // 5 * Space2 away from the title.
        float figuresWidth = figureCount * (FIGURE_WIDTH + QoStyle.Space2);
        QoUi.TopBand(page.m_TopLeftText.gameObject, 24, 88, 168, SIDE + figuresWidth);
        page.m_TopLeftText.shrinkToFit = true;
        var figures = QoUi.Node("TopRight", go.transform);
        QoUi.TopBand(figures, 24, 88, 1920 - SIDE - figuresWidth, SIDE);
        QoUi.Flow(figures.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleRight, controlWidth: false, expandHeight: true);
        var texts = new Text?[figureCount];
        for (int i = 0; i < texts.Length; i++)
        {
            var chip = QoUi.Node("Figure" + i, figures.transform);
            QoUi.Rect(chip).sizeDelta = new Vector2(FIGURE_WIDTH, 72);
            QoUi.AddImage(chip, i == 0 ? QoStyle.AccentSoft : QoStyle.SurfaceSunken, QoStyle.RadiusPill);
            texts[i] = QoUi.Label(chip.transform, "Text", "", QoStyle.FontCaption, i == 0 ? QoStyle.Accent : QoStyle.TextStrong, bold: true);
            QoUi.Stretch(texts[i]!.gameObject, QoStyle.Space2, 0, QoStyle.Space2, 0);
            texts[i]!.shrinkToFit = true;
        }
        page.m_TopRightTexts = texts;

        var card = QoUi.Card(go.transform, "Rows", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Stretch(card.gameObject, SIDE, QoStyle.Space4, SIDE, HEADER - 40);
        float top = QoStyle.Space3;
        if (columns != null)
        {
            var header = QoUi.Node("Columns", card.transform);
            // Uses the same Space3 side insets as the scroll below, which makes x = 0 here the
            // left edge of a row.
            QoUi.TopBand(header, QoStyle.Space2, COLUMN_HEADER, QoStyle.Space3, QoStyle.Space3);
            float x = 0;
            foreach (var (key, width) in columns)
            {
                // An empty key draws no title, but x still advances, so later columns keep their
                // place over the row cells.
                if (key.Length > 0)
                {
                    var title = ShellUi.Localized(header.transform, key, key, QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter, true);
                    QoUi.Place(title.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, COLUMN_HEADER));
                    title.shrinkToFit = true;
                }
                x += width;
            }
            var line = QoUi.Node("Line", card.transform);
            QoUi.TopBand(line, QoStyle.Space2 + COLUMN_HEADER, 2, QoStyle.Space3, QoStyle.Space3);
            QoUi.AddImage(line, QoStyle.Divider);
            // With a header the list starts below the titles and the 2 high line; without one it
            // keeps the plain Space3 margin.
            top = QoStyle.Space2 + COLUMN_HEADER + QoStyle.Space1;
        }
        var scroll = QoUi.Scroll(card.transform, "List", horizontal: false, out var content, spacing);
        QoUi.Stretch(scroll.gameObject, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, top);
        page.m_ListContents = content;
        page.m_ListItemPrefab = rowTemplate;
        go.SetActive(false);
        return page;
    }

    /// <summary>
    /// Takes the defaults of three figures and no columns, so the list starts at the card's top
    /// margin.
    /// </summary>
    private static GameObject BuildPpeEvaluation() => EvaluationPage<Evaluation_PPE>(QoConfig.SCENARIO_TYPE_PPE, PPE_Screens.RESULT_ITEM).gameObject;
}
