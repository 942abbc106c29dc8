/*
 * Builds the screens of the IV steps in code: start, tool and fluid choice, identification and
 * chart. Each step builder makes the step's node, adds its component, sets the index of the
 * background behind it, then stores the widgets in the component's fields and hooks buttons to its
 * methods. The steps find their widgets through those fields, so a new widget needs both its
 * construction and its assignment here. List entries and chips are built without a parent, and the
 * result popups come from BuildPopup in the same class.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.TriageSim.Play;

namespace Qo.Procedures;

public static partial class IV_Scene
{
    /// <summary>
    /// T lets a procedure put its own kind of IV_Start on the same screen. The card's button is
    /// handed back through infoButton, since other screens may need to hide it, as the chart step
    /// does with the one it is given.
    /// </summary>
    internal static T BuildStart<T>(Transform parent, Transform cardParent, Transform buttonParent, out GameObject infoButton) where T : IV_Start, new()
    {
        var go = Step(parent, "Start");
        var step = go.AddComponent<T>();
        step.m_BGIndex = BG_NURSE_STATION;
        // The next button hangs under this node, so switching m_Stage shows or hides it as well.
        var stage = QoUi.Node("StartStage", go.transform);
        QoUi.Stretch(stage);
        step.m_Stage = stage;
        step.m_NextButton = FadingButton(stage.transform, "NextButton", "IV.Start.Next", step.ActiveFinishAction, new Vector2(0.5f, 0), new Vector2(0, 90), 560);
        // The card lives beside the steps so that it can be reopened from every step.
        step.m_InfoPopup = ProcedureWidgets.InfoPopup(cardParent, buttonParent);
        infoButton = step.m_InfoPopup.m_Button!;
        return step;
    }

    // The choice screen both procedures share: a title, the card with the scrolling list and its arrows, and the
    // strip of chosen chips under it.
    internal readonly record struct ChoiceScreen(Text Title, RectTransform List, ScrollRect ListScroll, GameObject LeftArrow, GameObject RightArrow,
        RectTransform Chips, ScrollRect ChipScroll);

    /// <summary>
    /// Only builds the widgets: the caller must copy the returned parts into its step. The list
    /// card covers 170 to 610 from the top (170 + 440) and the chip card starts at 650, which
    /// leaves a gap of 40.
    /// </summary>
    internal static ChoiceScreen BuildChoiceScreen(Transform go)
    {
        var title = Title(go);
        var listCard = QoUi.Card(go, "ToolCard", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.TopBand(listCard.gameObject, 170, 440, QoStyle.Space6, QoStyle.Space6);
        var list = Scroll(listCard.transform, "ToolList", out var content);
        // The extra 40 on both sides makes room for the arrows, which reach 12 + 48 = 60 in from
        // the card's edges.
        QoUi.Stretch(list.gameObject, QoStyle.Space4 + 40, QoStyle.Space3, QoStyle.Space4 + 40, QoStyle.Space3);
        var left = Arrow(listCard.transform, "LeftArrow", left: true);
        var right = Arrow(listCard.transform, "RightArrow", left: false);
        var chipCard = QoUi.Card(go, "ChipCard", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.SurfaceSunken);
        QoUi.TopBand(chipCard.gameObject, 650, 170, QoStyle.Space6, QoStyle.Space6);
        var chips = Scroll(chipCard.transform, "Chosen", out var chipContent);
        QoUi.Stretch(chips.gameObject, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        // The arguments go by position: for both strips the content comes before its scroll view.
        return new ChoiceScreen(title, content, list, left, right, chipContent, chips);
    }

    // The reset and confirm buttons under a choice screen.
    internal static void ChoiceButtons(Transform go, Action reset, Action check)
    {
        // Both buttons pass through Share, so they split the 900 wide row evenly in any language.
        var buttons = QoUi.Node("Buttons", go);
        QoUi.Place(buttons, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(900, QoStyle.ControlHeight));
        QoUi.Flow(buttons.AddComponent<HorizontalLayoutGroup>(), 40, TextAnchor.MiddleCenter, default, controlWidth: true, expandWidth: true, expandHeight: true);
        Share(Button(buttons.transform, "ResetButton", "PPE.Tool.Btn.Reset", QoStyle.Look.Secondary, reset));
        Share(Button(buttons.transform, "CheckButton", "PPE.Tool.Btn.Check", QoStyle.Look.Primary, check));
    }

    /// <summary>
    /// Tools and fluids use the same component, and the flag decides the extras. The fluid screen
    /// gets the catheter chip and the hand rub overlay but no reset or confirm button; the tool
    /// screen gets the two buttons and leaves the fluid fields unset.
    /// </summary>
    private static IV_SelectToolUI BuildSelectTool(Transform parent, bool fluid)
    {
        var go = Step(parent, fluid ? "SelectInfusionUI" : "SelectToolUI");
        var step = go.AddComponent<IV_SelectToolUI>();
        step.m_BGIndex = BG_NURSE_STATION;
        var screen = BuildChoiceScreen(go.transform);
        step.m_Title = screen.Title;
        step.m_ListContents = screen.List;
        step.m_ToolListScroll = screen.ListScroll;
        step.m_LeftArrow = screen.LeftArrow;
        step.m_RightArrow = screen.RightArrow;
        step.m_ToolItemPrefab = TOOL_ITEM;
        step.m_SelectedListContents = screen.Chips;
        step.m_SelectToolScroll = screen.ChipScroll;
        step.m_SelectedToolItemPrefab = SELECTED_TOOL_ITEM;
        step.m_ResultPopup = BuildPopup(go.transform);
        if (fluid)
        {
            // The chip is put into the same strip as the chosen items, so it is laid out and
            // scrolled along with them.
            step.m_CatheterObj = CatheterChip(screen.Chips);
            var overlay = BuildHandRub(go.transform, out var caption);
            step.m_InfusionProgress = overlay;
            step.m_InfusionText = caption;
        }
        else ChoiceButtons(go.transform, step.ClickResetButton, step.CheckAnswer);
        // The popup was built before the overlay and the buttons, so it is moved to the end to
        // draw over them.
        step.m_ResultPopup.transform.SetAsLastSibling();
        return step;
    }

    /// <summary>
    /// Makes a strip that scrolls sideways: the view clips, and the content inside it grows with
    /// its items. The caller adds items to the content, not to the returned view.
    /// </summary>
    private static ScrollRect Scroll(Transform parent, string name, out RectTransform content)
    {
        var view = QoUi.Node(name, parent);
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<RectMask>();
        // The invisible image takes presses in the gaps between items, so a drag can start there
        // too.
        QoUi.AddImage(view, Color.clear, 0, raycast: true);
        var c = QoUi.Node("Content", view.transform);
        content = QoUi.Rect(c);
        // Anchors and pivot hold the content to the left edge at the view's full height, so added
        // items extend it to the right and the first stays in place.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        QoUi.Flow(c.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleLeft, default, controlWidth: false, expandWidth: false, expandHeight: false);
        c.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // With the anchors stretched vertically, a zero size means exactly the view's height; the
        // width comes from the fitter above.
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = QoUi.Rect(view);
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollMovement.Clamped;
        return scroll;
    }

    /// <summary>
    /// Anchor, pivot and offset flip together, so either arrow sits 12 inside its own edge of the
    /// card.
    /// </summary>
    private static GameObject Arrow(Transform parent, string name, bool left)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 12 : -12, 0), new Vector2(48, 96));
        QoUi.AddImage(go, QoStyle.AccentSoft, 16);
        QoUi.Label(go.transform, "Glyph", left ? "‹" : "›", 56, QoStyle.AccentStrong, bold: true);
        return go;
    }

    /// <summary>
    /// The shared builder only hands out the icon, because the field that keeps it belongs to the
    /// IV's own component.
    /// </summary>
    private static GameObject BuildToolItem()
    {
        var item = ToolItem<IV_ToolListItem>(out var icon);
        item.m_ToolImage = icon;
        return item.gameObject;
    }

    /// <summary>
    /// Wires the icon in the same way as BuildToolItem, for the chip of the chosen strip.
    /// </summary>
    private static GameObject BuildSelectedToolItem()
    {
        var chip = SelectedToolItem<IV_SelectedToolItem>(out var icon);
        chip.m_ToolIcon = icon;
        return chip.gameObject;
    }

    // A list entry: the name over the item's picture.
    internal static T ToolItem<T>(out Image icon) where T : QoToggle2, new()
    {
        // Built with no parent, so whoever uses the entry has to place it in a list.
        var item = QoUi.Control<T>(null!, "ToolListItem", "", QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusCard);
        Size(item.gameObject, 200, 360);
        QoUi.Stretch(item.m_Text!.gameObject, 10, 14, 10, 230);
        item.m_Text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var image = QoUi.Node("ToolImage", item.transform);
        // The pivot is the picture's centre, so 120 down at 170 high covers 35 to 205 from the
        // top. The name's box starts at 230 and stays clear of it.
        QoUi.Place(image, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(170, 170));
        icon = QoUi.AddImage(image, Color.white);
        return item;
    }

    // A chip of the chosen strip: icon, name and the cross that drops it.
    internal static T SelectedToolItem<T>(out Image icon) where T : QoButton, new()
    {
        var chip = QoUi.Control<T>(null!, "SelectedToolItem", "", QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusPill);
        Size(chip.gameObject, 340, 116);
        // The name starts at 110, just past the icon's right edge at 16 + 88 = 104.
        QoUi.Stretch(chip.m_Text!.gameObject, 110, 0, 44, 0);
        chip.m_Text.alignment = TextAnchor.MiddleLeft;
        // Names are shown as typed, so angle brackets in one are not read as markup.
        chip.m_Text.supportRichText = false;
        var image = QoUi.Node("ToolIcon", chip.transform);
        QoUi.Place(image, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(88, 88));
        icon = QoUi.AddImage(image, Color.white);
        var x = QoUi.Node("Remove", chip.transform);
        QoUi.Place(x, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(28, 28));
        // The cross is only a drawing with no listener of its own; the press belongs to the chip,
        // which is itself the button.
        PPE_FigureArt.Cross(x.transform, QoStyle.TextMuted, 28);
        return chip;
    }

    // The fluid strip starts with the patient's catheter, which the chosen fluid takes the place of.
    private static GameObject CatheterChip(Transform strip)
    {
        var chip = QoUi.Node("CatheterChip", strip);
        // The same size as a chosen chip, so the strip keeps its measure when a fluid takes this
        // place.
        Size(chip, 340, 116);
        QoUi.AddImage(chip, QoStyle.Surface, QoStyle.RadiusPill);
        var catheter = QoUi.Node("Catheter", chip.transform);
        QoUi.Place(catheter, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(88, 88));
        var icon = QoUi.Node("icon", catheter.transform);
        QoUi.Stretch(icon);
        QoUi.AddImage(icon, Color.white);
        var label = ShellUi.Localized(chip.transform, "Label", "IV.Tool.Catheter", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.Stretch(label.gameObject, 116, 0, 24, 0);
        return chip;
    }

    // The PPE trainer's overlay with a caption under its picture.
    internal static PPE_HandsanitizerProgress BuildHandRub(Transform parent, out Text caption)
    {
        // The overlay is built by the PPE screens and only resized here, so a change there shows
        // up in the IV steps too.
        var progress = PPE_Screens.BuildHandRub(parent);
        var group = progress.m_ProgressGroup!;
        QoUi.Rect(group.gameObject).sizeDelta = new Vector2(640, 700);
        // The preparation pictures are 4:3.
        QoUi.Rect(progress.m_Image!.gameObject).sizeDelta = new Vector2(560, 420);
        // A child of the group, so it appears and disappears with the picture. It starts empty,
        // and the caller decides its text.
        caption = QoUi.Label(group, "Caption", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.Place(caption.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(600, 64));
        return progress;
    }

    /// <summary>
    /// Builds the screen for the shared identification flow; the three buttons start its stages:
    /// hand rub, patient check, and the finish of the step.
    /// </summary>
    private static IV_GoToNurseStation BuildIdentification(Transform parent)
    {
        var go = Step(parent, "GoToNurseStation");
        var step = go.AddComponent<IV_GoToNurseStation>();
        step.m_BGIndex = BG_PATIENT_ROOM;
        step.m_TalkUI = TalkUI.Create(go.transform);
        var bottom = new Vector2(0.5f, 0);
        // The three buttons take the same spot at the bottom, so no more than one should be
        // visible at a time.
        step.m_WashHand = FadingButton(go.transform, "WashHandButton", "IV.Play.Btn.WashHand", step.BtnActivePPESanti, bottom, new Vector2(0, 90), 520);
        step.m_CheckPatient = FadingButton(go.transform, "CheckPatientButton", "IV.Play.Btn.CheckPatient", step.BtnActiveCheckPatient, bottom, new Vector2(0, 90), 520);
        step.m_DoInfusion = FadingButton(go.transform, "DoInfusionButton", "IV.Play.Btn.DoInfusion", step.ActiveFinishAction, bottom, new Vector2(0, 90), 520);
        step.m_Handsanitizer = BuildHandRub(go.transform, out var caption);
        // The text is written at once and the LocalizedText below gets the same key; change both
        // together.
        caption.text = LocalizationManager.Localize("IV.Play.SantiHand");
        caption.gameObject.AddComponent<LocalizedText>().LocalizationKey = "IV.Play.SantiHand";
        // Two popups, because the step asks its questions on the first and shows wrong-answer
        // notices on the second. Built after the hand rub overlay, they draw over it.
        step.m_CheckingResultPopup = BuildPopup(go.transform, "CheckingResultPopup");
        step.m_ResultPopup = BuildPopup(go.transform, "ResultPopup");
        return step;
    }

    /// <summary>
    /// Lays out the chart with empty values, which the step's SetData fills in. The info button is
    /// made elsewhere and passed in so that the step can hide it when the chart opens.
    /// </summary>
    private static IV_EMR BuildEMR(Transform parent, GameObject infoButton)
    {
        var go = Step(parent, "EMR");
        var step = go.AddComponent<IV_EMR>();
        step.m_BGIndex = BG_CHART;
        step.m_InfoPopupBtn = infoButton;
        var sheet = QoUi.Card(go.transform, "Sheet", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(sheet.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space6, 0), new Vector2(980, 640));
        var header = QoUi.Panel(sheet.transform, "Header", QoStyle.AccentStrong, QoStyle.RadiusCard);
        QoUi.TopBand(header.gameObject, 0, 110, 0, 0);
        var title = ShellUi.Localized(header.transform, "Title", "IV.EMR.Title", QoStyle.FontTitle, Color.white, TextAnchor.MiddleLeft, true);
        QoUi.Stretch(title.gameObject, QoStyle.Space5, 0, QoStyle.Space5, 0);
        var rows = QoUi.Node("Rows", sheet.transform);
        // The inset of 150 at the top clears the 110 high header and leaves a gap of 40 above the
        // first row.
        QoUi.Stretch(rows, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, 150);
        Column(rows, QoStyle.Space2);
        step.m_PInfo = Row(rows.transform, "Patient", "IV.EMR.Patient");
        step.m_Infusion = Row(rows.transform, "Infusion", "IV.EMR.Infusion");
        step.m_InfusionSpeed = Row(rows.transform, "InfusionSpeed", "IV.EMR.Speed");
        step.m_InfusionTime = Row(rows.transform, "InfusionTime", "IV.EMR.Time");
        // The grade sits beside the chart so that both are read together.
        step.m_ResultPopup = BuildPopup(go.transform, "GradePopup", new Vector2(470, 0), new Vector2(760, 560));
        return step;
    }

    // A labelled row of the chart: the label in a narrow column, the value beside it.
    private static Text Row(Transform parent, string name, string key)
    {
        // The row's object is called name + "Row", because the value label inside it takes the
        // plain name.
        var row = QoUi.Node(name + "Row", parent);
        Size(row, 880, 100);
        var line = QoUi.Panel(row.transform, "Line", QoStyle.Divider);
        QoUi.Place(line.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(880, 2));
        var label = ShellUi.Localized(row.transform, "Label", key, QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleLeft, true);
        // The inset of 640 leaves the label 880 - 640 = 240 wide, which is where the value starts;
        // the two numbers must change together.
        QoUi.Stretch(label.gameObject, 0, 0, 640, 0);
        // Passed through Plain because a value can hold text from the record, such as the
        // patient's name.
        var value = Plain(QoUi.Label(row.transform, name, "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true));
        QoUi.Stretch(value.gameObject, 240, 0, 0, 0);
        // A long value gets a smaller font instead of running out of its 640 wide box.
        value.shrinkToFit = true;
        return value;
    }
}
