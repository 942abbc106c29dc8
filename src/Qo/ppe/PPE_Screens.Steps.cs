/*
 * Builds the screen with the order videos and the screen for choosing tools, together with the
 * list items they are filled with. Each screen builder adds its step component first, then creates
 * the nodes, storing references in the component's fields and binding buttons to its methods.
 * Lists are left empty: the component gets the content node and the name of the item template. The
 * item builders make their items without a parent.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

public static partial class PPE_Screens
{
    // ---- order videos

    private static PPE_OrderUI BuildOrder(Transform parent)
    {
        // A list card on the left edge and a video stage on the right, equally high and both 30
        // below the middle so that the title has room above.
        var go = Step(parent, "OrderUI");
        var order = go.AddComponent<PPE_OrderUI>();
        order.m_BGIndex = 0;
        order.m_Title = Title(go.transform);
        var listCard = QoUi.Card(go.transform, "ListCard", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(listCard.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space6, -30), new Vector2(620, 820));
        var scroll = Scroll(listCard.transform, "List", horizontal: false, out var content, QoStyle.Space1);
        QoUi.Stretch(scroll.gameObject, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        order.m_ListContents = content;
        order.m_ListScrollBar = scroll;
        // The group sits on the card, outside the scrolled content, so it stays in place when the
        // list items are replaced.
        order.m_ListToggleGroup = listCard.gameObject.AddComponent<QoToggleGroup>();
        order.m_ListPrefab = ORDER_ITEM;

        var stage = QoUi.Card(go.transform, "Stage", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(stage.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space6, -30), new Vector2(1080, 820));
        var frame = QoUi.Node("ThumbnailFrame", stage.transform);
        // 960 by 540 is 16:9, the usual shape of a video picture; the thumbnail fills this frame.
        QoUi.Place(frame, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -QoStyle.Space5), new Vector2(960, 540));
        QoUi.AddImage(frame, QoStyle.AccentSoft, QoStyle.RadiusControl);
        var thumb = QoUi.Node("Thumbnail", frame.transform);
        QoUi.Stretch(thumb);
        order.m_ThumbnailUI = thumb.AddComponent<RawImage>();
        Button(stage.transform, "PlayButton", "PPE.Tool.Btn.WatchVideo", QoStyle.Look.Secondary, order.ShowVideo, new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space5), new Vector2(320, QoStyle.ControlHeight));
        // Both buttons call NextOrder; false goes back and true goes forward.
        var prev = Button(stage.transform, "LeftButton", "PPE.Order.Prev", QoStyle.Look.Secondary, () => order.NextOrder(false), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space5), new Vector2(300, QoStyle.ControlHeight));
        var next = Button(stage.transform, "RightButton", "PPE.Order.Next", QoStyle.Look.Primary, () => order.NextOrder(true), new Vector2(1, 0), new Vector2(-QoStyle.Space5, QoStyle.Space5), new Vector2(300, QoStyle.ControlHeight));
        order.m_LeftButton = prev.gameObject;
        order.m_RightButton = next.gameObject;
        Button(go.transform, "SkipButton", "PPE.Order.Skip", QoStyle.Look.Quiet, order.Skip, new Vector2(1, 1), new Vector2(-260, -QoStyle.Space5 - 36), new Vector2(220, 72));
        // Needs a running App with the player template registered. Being added last, the player
        // lies above the rest of the screen when it is shown. If the instance carries no player
        // component, the field stays null and the build still goes on.
        order.m_VideoPlayer = App.Current.Templates.Instantiate(QoVideoPlayer.TEMPLATE, go.transform).GetComponent<QoVideoPlayer>();
        order.m_VideoPlayer?.gameObject.SetActive(false);
        return order;
    }

    /// <summary>
    /// Makes one list entry without a parent. It relies on Control having created the text, which
    /// is then set to the left and to body size.
    /// </summary>
    private static GameObject BuildOrderItem()
    {
        var item = QoUi.Control<PPE_OrderListItem>(null!, "OrderListItem", "", QoStyle.Look.Chip);
        Size(item.gameObject, 560, 96);
        item.m_Text!.alignment = TextAnchor.MiddleLeft;
        item.m_Text.fontSize = QoStyle.FontBody;
        return item.gameObject;
    }

    // ---- tool choice

    private static PPE_SelectToolUI BuildSelectTool(Transform parent)
    {
        var go = Step(parent, "SelectToolUI");
        var tool = go.AddComponent<PPE_SelectToolUI>();
        tool.m_BGIndex = 1;
        var page = QoUi.Node("Page", go.transform);
        QoUi.Stretch(page);
        // The fixed heights in this column come to 72 + 50 + 420 + 30 + 56 + 14 + 180 = 822 below
        // the top padding. The chosen label may grow past its 56 and then pushes the chip card
        // down, towards the buttons anchored at the bottom.
        Column(page, 0, Pad(60, 60, QoStyle.Space5, 0));
        tool.m_Title = Title(page.transform);
        Size(tool.m_Title.gameObject, 1800, 72);
        Gap(page.transform, 50);
        var listCard = QoUi.Card(page.transform, "ToolCard", QoStyle.RadiusCard, QoStyle.CardShadow);
        Size(listCard.gameObject, 1800, 420);
        var list = Scroll(listCard.transform, "ToolList", horizontal: true, out var content, 12);
        QoUi.Stretch(list.gameObject, QoStyle.Space4, QoStyle.Space4, QoStyle.Space4, QoStyle.Space4);
        tool.m_ListContents = content;
        tool.m_ToolListScroll = list;
        tool.m_ToolItemPrefab = TOOL_ITEM;

        Gap(page.transform, 30);
        var chosenLabel = QoUi.Label(page.transform, "ChosenLabel", LocalizationManager.Localize("PPE.Tool.Selected"), QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        chosenLabel.gameObject.AddComponent<LocalizedText>().LocalizationKey = "PPE.Tool.Selected";
        AtLeast(chosenLabel, 56);
        Gap(page.transform, 14);
        var chipCard = QoUi.Card(page.transform, "ChipCard", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.SurfaceSunken);
        Size(chipCard.gameObject, 1800, 180);
        var chips = Scroll(chipCard.transform, "Chosen", horizontal: true, out var chipContent, QoStyle.Space2);
        QoUi.Stretch(chips.gameObject, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        tool.m_SelectedListContents = chipContent;
        tool.m_SelectToolScroll = chips;
        tool.m_SelectedToolItemPrefab = SELECTED_TOOL_ITEM;

        var buttons = QoUi.Node("Buttons", go.transform);
        // Two buttons of 420 and the gap of 40 make 880. The row hangs on the screen and not on
        // the page column, so it keeps its place whatever the column's height.
        QoUi.Place(buttons, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(880, QoStyle.ControlHeight));
        Row(buttons, 40);
        var size = new Vector2(420, QoStyle.ControlHeight);
        Button(buttons.transform, "ResetButton", "PPE.Tool.Btn.Reset", QoStyle.Look.Secondary, tool.ClickResetButton, size);
        Button(buttons.transform, "CheckButton", "PPE.Tool.Btn.Check", QoStyle.Look.Primary, tool.CheckAnswer, size);
        // Parented to the screen, as the page's column would otherwise lay it out like a further
        // child, and built last so that it covers the lists and buttons.
        tool.m_ResultPopup = BuildStepPopup(go.transform);
        return tool;
    }

    /// <summary>
    /// Makes one tool card without a parent, with the picture above the name. Eleven cards of 144
    /// and ten gaps of 12 take 1584 + 120 = 1704 of the card's 1800, leaving 96 for the insets at
    /// both sides.
    /// </summary>
    private static GameObject BuildToolItem()
    {
        var item = QoUi.Control<PPE_ToolListItem>(null!, "ToolListItem", "", QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusCard);
        // Eleven tools side by side fill the list without scrolling.
        Size(item.gameObject, 144, 340);
        // Insets are left, bottom, right, top. The picture covers 30 to 150 from the top, so the
        // text begins at 180 and has 340 - 180 - 16 = 144 units of height.
        QoUi.Stretch(item.m_Text!.gameObject, 8, 16, 8, 180);
        var icon = QoUi.Node("ToolImage", item.transform);
        QoUi.Place(icon, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(120, 120));
        item.m_ToolImage = QoUi.AddImage(icon, Color.white);
        return item.gameObject;
    }

    /// <summary>
    /// Makes one chip for a chosen tool, without a parent. The icon runs from 20 to 104 and the
    /// text starts at 110, on the left so that names of different length line up.
    /// </summary>
    private static GameObject BuildSelectedToolItem()
    {
        var chip = QoUi.Control<PPE_SelectedToolItem>(null!, "SelectedToolItem", "", QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusPill);
        Size(chip.gameObject, 300, 120);
        QoUi.Stretch(chip.m_Text!.gameObject, 110, 0, 40, 0);
        chip.m_Text.alignment = TextAnchor.MiddleLeft;
        var icon = QoUi.Node("ToolIcon", chip.transform);
        QoUi.Place(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(84, 84));
        chip.m_ToolIcon = QoUi.AddImage(icon, Color.white);
        // The cross is just drawn: it has no button or listener of its own, so presses are a
        // matter for the chip as a whole.
        var x = QoUi.Node("Remove", chip.transform);
        QoUi.Place(x, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(30, 30));
        PPE_FigureArt.Cross(x.transform, QoStyle.TextMuted, 30);
        return chip.gameObject;
    }
}
