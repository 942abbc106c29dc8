/*
 * Builds the object trees for reviewing a triage exercise: the results table with its rows, a
 * popup of comments, and a screen that replays one casualty on a 3D stage. RegisterTriage hands
 * the builders to the template registry under string keys. Each builder creates nodes, adds the
 * page or row component, then fills that component's fields and connects buttons to its methods,
 * so layout and wiring live here and behaviour in the components. The replay builder passes its
 * page to BuildReplayTags and BuildReplayTools, which fill further fields of it before it is
 * returned inactive.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.TriageSim.Play;

namespace Qo.Records;

// The triage evaluation page, its rows and comment popup, and the replay of one casualty.
public static partial class RecordsScreens
{
    public const string TRIAGE_ROW = "Eval/TriageRow";
    public const string TRIAGE_COMMENT_POPUP = "Eval/TriageCommentPopup";
    private const float TAG_CHIP = 180f;

    /// <summary>
    /// Header titles and row cells both take their positions from these widths, added up from the
    /// left: 0, 280, 410, 540, 710, 990, 1230 and 1390, ending at 1570. BuildTriageRow picks its
    /// slots by index, so moving or inserting an entry means renumbering there. The two empty keys
    /// get no title but still reserve room for the comment and detail buttons.
    /// </summary>
    private static readonly (string Key, float Width)[] s_TriageColumns =
        [("Eval.Col.Name", 280), ("Eval.Col.Gender", 130), ("Eval.Col.Age", 130), ("Eval.Col.TriageTime", 170), ("Eval.Col.MyTriage", 280),
         ("Eval.Col.AnswerTriage", 240), ("", 160), ("", 180)];

    /// <summary>
    /// Each letter does three jobs in BuildReplayTags: it completes the button's text key, as in
    /// "Traige.R", picks the colour through GetTriageColor, and is the value given to AddReTriage.
    /// All three must accept a letter before it is added here.
    /// </summary>
    private static readonly string[] s_ReviewLetters = ["R", "Y", "G", "B"];

    private static void RegisterTriage(App app)
    {
        app.Templates.Register(TRIAGE_ROW, BuildTriageRow);
        app.Templates.Register(TRIAGE_COMMENT_POPUP, BuildTriageCommentPopup);
        app.Templates.Register(TriageEvaluationItem.DETAIL_TEMPLATE, BuildTriageDetail);
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_TRIAGE),
            () => EvaluationPage<Evaluation_Triage>(QoConfig.SCENARIO_TYPE_TRIAGE, TRIAGE_ROW, QoStyle.Space1, 5, s_TriageColumns).gameObject);
    }

    private static GameObject BuildTriageRow()
    {
        var go = QoUi.Node("TriageEvaluationItem", null);
        QoUi.Rect(go).sizeDelta = new Vector2(0, TABLE_ROW);
        var item = go.AddComponent<TriageEvaluationItem>();
        item.m_BG = QoUi.AddImage(go, QoStyle.SurfaceSunken, QoStyle.RadiusControl);
        var slots = new List<(float X, float Width)>();
        // Turns widths into pairs of left edge and width, so slot 4 becomes (710, 280). This has
        // to add up the same way as the header loop in EvaluationPage, or titles and cells drift
        // apart.
        float x = 0;
        foreach (var (_, width) in s_TriageColumns)
        {
            slots.Add((x, width));
            x += width;
        }
        item.m_NameText = Cell(go.transform, "Name", slots[0], QoStyle.FontBody, QoStyle.TextStrong, true);
        item.m_GenderText = Cell(go.transform, "Gender", slots[1], QoStyle.FontBody, QoStyle.TextBody, false);
        item.m_AgeText = Cell(go.transform, "Age", slots[2], QoStyle.FontBody, QoStyle.TextBody, false);
        item.m_TimeText = Cell(go.transform, "Time", slots[3], QoStyle.FontBody, QoStyle.TextBody, false);

        (item.m_myTriage, item.m_myTriageText) = TagCell(go.transform, "MyTriage", slots[4], "");
        // Sits just right of the tag chip: its centre is at 710 + 280 - 30 = 960, so it covers 940
        // to 980, while the chip, centred at 850 and 180 wide, ends at 940. It starts hidden, and
        // the item holds the reference that can show it.
        var mark = QoUi.Label(go.transform, "ExcMark", "!", QoStyle.FontHeading, QoStyle.Danger, TextAnchor.MiddleCenter, true);
        QoUi.Place(mark.gameObject, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(slots[4].X + slots[4].Width - 30, 0), new Vector2(40, 60));
        mark.gameObject.SetActive(false);
        item.m_myExcMark = mark.gameObject;
        (item.m_AnswerTriage, item.m_AnswerTriageText) = TagCell(go.transform, "AnswerTriage", slots[5], "Evaluation.NoAnswer");

        var comment = QoUi.Button(go.transform, "CommentBtn", "", QoStyle.Look.Secondary, QoStyle.FontCaption, QoStyle.RadiusPill);
        ShellUi.Localize(comment, "Eval.Comment");
        QoUi.Place(comment.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(slots[6].X + 8, 0), new Vector2(slots[6].Width - 16, 60));
        comment.OnClick.AddListener(item.OpenCommentPopup);
        comment.gameObject.SetActive(false);
        item.m_CommentBtn = comment.gameObject;
        item.m_CommentPopupPrefab = TRIAGE_COMMENT_POPUP;
        var detail = QoUi.Button(go.transform, "DetailBtn", "", QoStyle.Look.Primary, QoStyle.FontCaption, QoStyle.RadiusPill);
        ShellUi.Localize(detail, "Eval.Triage.Detail");
        QoUi.Place(detail.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(slots[7].X + 8, 0), new Vector2(slots[7].Width - 16, 60));
        detail.OnClick.AddListener(item.OpenDetailPage);
        return go;
    }

    // A tag chip in its colour with a text in its place when there is no tag to show (the text starts hidden).
    private static (Image Tag, Text Text) TagCell(Transform row, string name, (float X, float Width) slot, string key)
    {
        // Tag and text share one slot but are placed differently: the chip by its centre, slot.X +
        // Width / 2, which is 850 for slot 4, the text by its left edge across the full slot.
        // Showing the text means hiding the chip too, or both are drawn on top of each other.
        var tag = QoUi.Node(name, row);
        QoUi.Place(tag, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(slot.X + slot.Width / 2, 0), new Vector2(TAG_CHIP, 48));
        var image = QoUi.AddImage(tag, QoConfig.COLOR_GRAY, QoStyle.RadiusPill);
        // An empty key means the text is to be filled in at run time, so a plain label is made; a
        // real key gives a localised one. MyTriage takes the first path, AnswerTriage the second.
        var text = key.Length > 0
            ? ShellUi.Localized(row, name + "Text", key, QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter, true)
            : QoUi.Label(row, name + "Text", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter, true);
        QoUi.Place(text.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(slot.X, 0), new Vector2(slot.Width, TABLE_ROW));
        text.shrinkToFit = true;
        text.gameObject.SetActive(false);
        return (image, text);
    }

    private static GameObject BuildTriageCommentPopup()
    {
        var go = QoUi.Node("TriageCommentPopup", null);
        QoUi.Stretch(go);
        QoUi.Scrim(go.transform);
        var popup = go.AddComponent<TriageCommentPopup>();
        var card = QoUi.Card(go.transform, "Card", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.Surface);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 680));
        var title = ShellUi.Localized(card.transform, "Title", "Eval.Comments", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 64, QoStyle.Space5, 120);
        var close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space3, -QoStyle.Space3), new Vector2(72, 72));
        close.OnClick.AddListener(popup.Close);
        var (chart, spots) = InjuryChart.Build(card.transform);
        QoUi.Place(chart.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space5), new Vector2(560, 420));
        popup.m_InjurySpots = spots;
        var scroll = QoUi.Scroll(card.transform, "Lines", horizontal: false, out var content, QoStyle.Space2);
        // The left inset is the chart's width of 560 plus a Space5 margin on both of its sides, so
        // the lines start clear of the chart. Widening the chart means changing both numbers.
        QoUi.Stretch(scroll.gameObject, 560 + QoStyle.Space5 * 2, QoStyle.Space5, QoStyle.Space5, 130);
        // Lets the layout group set the height of each line instead of leaving it as built, so
        // lines of different length can take different room. The null-forgiving mark relies on
        // Scroll having put a VerticalLayoutGroup on the content.
        content.gameObject.GetComponent<VerticalLayoutGroup>()!.childControlHeight = true;
        popup.m_CommetParent = content;
        popup.m_CommentsPrefab = COMMENT_LINE;
        return go;
    }

    // The replay page is a screen of its own: it is opened with no parent while the home canvas is hidden.
    private static GameObject BuildTriageDetail()
    {
        var go = new GameObject("TriageEvaluationDetail", true);
        go.AddComponent<Canvas>();
        var root = QoUi.Node("Page", go.transform);
        QoUi.Stretch(root);
        // Taps, drags and the wheel that no control takes turn and zoom the model.
        QoUi.AddImage(root, new Color(0, 0, 0, 0), raycast: true);
        var page = go.AddComponent<TriageEvaluationDetail>();
        // Build is given no parent, so the stage is not put under this canvas here; the page gets
        // hold of its pivots, patient area and camera through the fields set next.
        var stage = PatientStage.Build("ReplayStage", TriageEvaluationDetail.STAGE_Y, QoConfig.COLOR_TRIAGE_TARP_NORMAL);
        page.m_Stage = stage.Stage;
        page.m_VerticalRot = stage.VerticalRot;
        page.m_HorizonRot = stage.HorizonRot;
        page.m_PatientArea = stage.PatientArea;
        page.m_CameraManager = stage.Camera;
        var band = QoUi.Node("Tarp", root.transform);
        QoUi.TopBand(band, 0, 12, 0, 0);
        page.m_BGImage = QoUi.AddImage(band, QoConfig.COLOR_TRIAGE_TARP_NORMAL);
        root.AddComponent<StageInput>().m_Page = page;

        // The left column is stacked by hand from the top: this card is 128 high, the vitals 150,
        // and then comes the tag row of BuildReplayTags, each offset repeating the heights above
        // it. A changed height has to be carried into the offsets of everything below.
        var info = QoUi.Card(root.transform, "PatientInfo", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(info.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space4), new Vector2(560, 128));
        page.m_PatientName = QoUi.Label(info.transform, "Name", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
        QoUi.Stretch(page.m_PatientName.gameObject, QoStyle.Space3, 64, QoStyle.Space3, 18);
        // Names are shown literally, so angle brackets in one are not read as formatting.
        page.m_PatientName.supportRichText = false;
        page.m_PatientName.shrinkToFit = true;
        page.m_PatientAge = QoUi.Label(info.transform, "Age", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(page.m_PatientAge.gameObject, QoStyle.Space3, 16, 400, 66);
        page.m_PatientGender = QoUi.Label(info.transform, "Gender", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(page.m_PatientGender.gameObject, 110, 16, QoStyle.Space3, 66);

        var vitals = QoUi.Card(root.transform, "Vitals", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(vitals.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space4 - 128 - QoStyle.Space2), new Vector2(560, 150));
        page.m_RRText = Vital(vitals.transform, 0, "Replay.RR");
        page.m_PulseText = Vital(vitals.transform, 1, "Replay.Pulse");
        page.m_BloodText = Vital(vitals.transform, 2, "Replay.BP");

        BuildReplayTags(root.transform, page);

        var (chart, spots) = InjuryChart.Build(root.transform);
        QoUi.Place(chart.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space5, QoStyle.Space4), new Vector2(560, 420));
        page.m_InjurySpots = spots;

        // The camera belongs to the stage and may be null; it is passed on to the builders of the
        // pulse sites, cloth buttons and injury label.
        BuildReplayTools(root, page, stage.Camera.m_Camera);

        var turn = ShellUi.Button(root.transform, "Turn", "Replay.Turn", QoStyle.Look.Secondary, page.RotatePatient180);
        QoUi.Place(turn.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space4), new Vector2(300, QoStyle.ControlHeight));
        var close = ShellUi.Button(root.transform, "Close", "Replay.Close", QoStyle.Look.Primary, page.CloseDetailPage);
        QoUi.Place(close.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space4), new Vector2(360, QoStyle.ControlHeight));
        // Handed over inactive with its fields set, so whoever opens the replay has to activate
        // it.
        go.SetActive(false);
        return go;
    }

    // The examination page's checks, cloth, interventions and tag panel, bound to the replay.
    private static void BuildReplayTools(GameObject root, TriageEvaluationDetail page, Camera? camera)
    {
        var menu = QoUi.Node("Menu", root.transform);
        // The height is exactly four controls and the three gaps between them. A fifth check needs
        // both factors raised.
        QoUi.Place(menu, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space5, -120), new Vector2(330, 4 * QoStyle.ControlHeight + 3 * QoStyle.Space2));
        menu.AddComponent<CanvasGroup>();
        QoUi.Flow(menu.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft, expandWidth: true);
        // One group joins the four checks, so that switching one on switches off another; allowing
        // toggle-off lets a second tap on the active one leave none selected.
        var group = menu.AddComponent<QoToggleGroup>();
        group.m_AllowToggleOff = true;
        // Keys and handlers are paired by index, and m_TalkToggle below depends on the order too:
        // it takes toggles[3] because Detail.Talk is fourth. Reordering one list alone would put a
        // label on the wrong check.
        string[] keys = ["Detail.Move", "Detail.Breath", "Detail.Pulse", "Detail.Talk"];
        Action<bool>[] handlers = [page.ClickMoveToggle, page.ClickBreathToggle, page.ClickPulseToggle, page.ClickTalkToggle];
        var toggles = new QoToggle2[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            toggles[i] = DetailUI.Tool(menu.transform, "Check" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), keys[i], handlers[i]);
            toggles[i].m_Group = group;
        }
        page.m_MenuSTART = toggles;
        page.m_TalkToggle = toggles[3];
        page.m_SelectTalkUI = DetailUI.BuildTalkChooser(root.transform, page.ShowTalk);

        var tools = QoUi.Node("Tools", root.transform);
        // The bottom offset is the injury chart's Space4 margin plus its height of 420 plus one
        // gap, so the column starts right above the chart. The height holds three controls and two
        // gaps.
        QoUi.Place(tools, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space5, QoStyle.Space4 + 420 + QoStyle.Space2), new Vector2(300, 3 * QoStyle.ControlHeight + 2 * QoStyle.Space2));
        QoUi.Flow(tools.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperRight, expandWidth: true);
        page.m_TriageTagToggle = DetailUI.Tool(tools.transform, "TagToggle", "Detail.Tag", page.OpenTriageTag);
        page.m_ClothToggle = DetailUI.Tool(tools.transform, "ClothToggle", "Detail.Cloth", page.ClickClothToggle);
        DetailUI.Tool(tools.transform, "IntervationToggle", "Detail.Intervation", page.ClickIntervationToggle);

        (page.m_PulseUI, page.m_PulseBtns) = DetailUI.BuildPulseSites(root.transform, camera, page.PulseEnter, page.PulseExit);
        (page.m_ClothCutUI, page.m_ClothBtns) = DetailUI.BuildClothButtons(root.transform, camera, page.ClickScissorsBtn);
        (page.m_IntervationUI, page.m_IntervationMenus, page.m_IntervationDeams) = DetailUI.BuildIntervationMenu(root.transform, page.ClickIntervation);
        page.m_TalkUI = TalkUI.Create(root.transform);
        page.m_IntervationPopup = DetailUI.BuildIntervationPopup(root.transform);
        // The replay has no clock: the toast takes the free band at the top, between the patient card and the tag panel.
        page.m_Toast = StageToast.Build(root.transform, QoStyle.Space4);
        if (page.m_Toast.m_Group?.gameObject.rectTransform is { } toast) toast.sizeDelta = new Vector2(680, toast.sizeDelta.Y);
        page.m_InjuryBtn = DetailUI.BuildInjuryLabel(root.transform, camera);
        page.m_InjuryBtn.onClick = page.ClickInjuryBtn;

        // Tracks address their targets by path: an empty one means the animator's own object,
        // "Menu" the node made above. Renaming that node would leave MenuOut and MenuIn without a
        // target. MenuOut only dims to 0.35 and MenuIn starts from that value, so the two join
        // without a jump.
        page.m_MenuAnim = root.AddComponent<UiAnimator>();
        page.m_MenuAnim.AddState(new UiAnimationClip("DetailOpen").With(UiTracks.Alpha("", 0, 1, 0.25f)));
        page.m_MenuAnim.AddState(new UiAnimationClip("MenuOut").With(UiTracks.Alpha("Menu", 1, 0.35f, 0.2f)));
        page.m_MenuAnim.AddState(new UiAnimationClip("MenuIn").With(UiTracks.Alpha("Menu", 0.35f, 1, 0.2f)));
        page.m_MenuAnim.AddState(new UiAnimationClip("TalkMenuIn").With(UiTracks.Alpha("TalkChooser", 0, 1, 0.2f)));
        page.m_MenuAnim.AddState(new UiAnimationClip("TalkMenuOut").With(UiTracks.Alpha("TalkChooser", 1, 0, 0.2f)));
    }

    /// <summary>
    /// The index counts thirds of the 560 wide vitals card from the left, so index 1 starts at
    /// 186.67 and index 2 at 373.33. The caption hangs from the top; the value stands on the bottom
    /// and is returned empty for the page to fill.
    /// </summary>
    private static Text Vital(Transform card, int index, string key)
    {
        float width = 560f / 3;
        var caption = ShellUi.Localized(card, key, key, QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter, true);
        QoUi.Place(caption.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(index * width, -QoStyle.Space2), new Vector2(width, 40));
        caption.shrinkToFit = true;
        var value = QoUi.Label(card, key + "Value", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.Place(value.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(index * width, QoStyle.Space2), new Vector2(width, 72));
        return value;
    }

    // The tag panel: the learner's first tag or the reviewer's re-triage, one at a time, and the letters to re-triage with.
    private static void BuildReplayTags(Transform root, TriageEvaluationDetail page)
    {
        var panel = QoUi.Card(root, "TagPanel", QoStyle.RadiusCard, QoStyle.CardShadow);
        // Beside the tool column, as on the examination page, so the tools stay in reach while it is open.
        QoUi.Place(panel.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space5 - 300 - QoStyle.Space2, -140), new Vector2(560, 470));
        panel.gameObject.AddComponent<CanvasGroup>();
        var anim = page.m_TriageTagAnim = panel.gameObject.AddComponent<UiAnimator>();
        // Opening activates the panel at time 0, before the fade is seen; closing deactivates it
        // at 0.2, when the fade has run its length. If the fade time changes, the second event
        // must move with it, or the panel vanishes early or lingers unseen.
        anim.AddState(new UiAnimationClip("TriageTagOpen").With(UiTracks.Alpha("", 0, 1, 0.2f)).On(0, () => panel.gameObject.SetActive(true)));
        anim.AddState(new UiAnimationClip("TriageTagClose").With(UiTracks.Alpha("", 1, 0, 0.2f)).On(0.2f, () => panel.gameObject.SetActive(false)));
        var history = ShellUi.Button(panel.transform, "History", "Replay.History", QoStyle.Look.Chip, () => page.TriageTagFlag(false));
        QoUi.Place(history.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space3, -QoStyle.Space3), new Vector2(244, 64));
        var review = ShellUi.Button(panel.transform, "Review", "Replay.Review", QoStyle.Look.Chip, () => page.TriageTagFlag(true));
        QoUi.Place(review.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space3, -QoStyle.Space3), new Vector2(244, 64));

        var tag = QoUi.Node("Tag", panel.transform);
        QoUi.Place(tag, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(512, 150));
        page.m_TriageTags = QoUi.AddImage(tag, QoConfig.COLOR_GRAY, QoStyle.RadiusCard);
        page.m_TriageTagTexts = QoUi.Label(tag.transform, "Text", "", QoStyle.FontHeading, Color.white, TextAnchor.MiddleCenter, true);
        QoUi.Stretch(page.m_TriageTagTexts.gameObject, QoStyle.Space2, 48, QoStyle.Space2, QoStyle.Space2);
        page.m_TriageTagTexts.shrinkToFit = true;
        page.m_TriageTagTimeTexts = QoUi.Label(tag.transform, "Time", "", QoStyle.FontCaption, Color.white, TextAnchor.MiddleCenter);
        QoUi.Stretch(page.m_TriageTagTimeTexts.gameObject, QoStyle.Space2, QoStyle.Space2, QoStyle.Space2, 96);
        var delete = QoUi.CloseButton(tag.transform, "Delete");
        QoUi.Place(delete.gameObject, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(56, 56));
        delete.OnClick.AddListener(page.DeleteReTriage);
        page.m_TriageDeleteBtns = delete;

        var caption = ShellUi.Localized(panel.transform, "AddTitle", "Replay.AddReTriage", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleLeft, true);
        QoUi.Place(caption.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3, 124), new Vector2(512, 40));
        // Four buttons and the three gaps between them fill 512: the last starts at Space3 + 3 *
        // (width + Space1) and ends at Space3 + 512. The 3 is the letter count less one and is not
        // derived from it, so a fifth letter would need a 4 here.
        float width = (512f - 3 * QoStyle.Space1) / s_ReviewLetters.Length;
        for (int i = 0; i < s_ReviewLetters.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own letter. A
            // handler reading s_ReviewLetters[i] instead would see i as it is after the loop,
            // which is 4 and out of range.
            string letter = s_ReviewLetters[i];
            var add = QoUi.Button(panel.transform, "Add" + letter, "", QoStyle.Look.Standard, QoStyle.FontCaption, QoStyle.RadiusControl);
            ShellUi.Localize(add, "Traige." + letter);
            QoUi.Place(add.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3 + i * (width + QoStyle.Space1), QoStyle.Space3), new Vector2(width, 88));
            var colour = QoUi.Node("Colour", add.transform);
            QoUi.BottomBand(colour, 0, 10, 0, 0);
            QoUi.AddImage(colour, QoConfig.GetTriageColor(letter), 4);
            add.OnClick.AddListener(() => page.AddReTriage(letter));
        }

        // Under the vital signs, where the tag panel never covers them: the first tag and the re-triage, named.
        var outer = QoUi.Node("Tags", root);
        QoUi.Place(outer, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space4 - 128 - QoStyle.Space2 - 150 - QoStyle.Space3), new Vector2(560, 56));
        page.m_TriageOutTags = OutsideTag(outer.transform, "FirstTag", "Replay.History", 0);
        page.m_ReTriageOutTags = OutsideTag(outer.transform, "ReTriageTag", "Replay.Review", 1);
        // There is nothing to show until a re-triage exists, so just the first tag is visible at
        // the start.
        page.m_ReTriageOutTags.gameObject.SetActive(false);
    }

    /// <summary>
    /// The side value is used as both anchor and pivot: 0 puts the tag flush left, 1 flush right.
    /// Two tags of 272 in the 560 wide row leave 16 between them.
    /// </summary>
    private static Image OutsideTag(Transform row, string name, string key, float side)
    {
        var tag = QoUi.Node(name, row);
        QoUi.Place(tag, new Vector2(side, 0.5f), new Vector2(side, 0.5f), Vector2.Zero, new Vector2(272, 56));
        var image = QoUi.AddImage(tag, QoConfig.COLOR_GRAY, QoStyle.RadiusPill);
        // A white rim keeps a red tag readable on the red tarp behind it.
        var rim = QoUi.Node("Rim", tag.transform);
        QoUi.Stretch(rim);
        QoUi.AddImage(rim, Color.white, QoStyle.RadiusPill).borderWidth = 4;
        var label = ShellUi.Localized(tag.transform, "Label", key, QoStyle.FontCaption, Color.white, TextAnchor.MiddleCenter, true);
        QoUi.Stretch(label.gameObject, QoStyle.Space2, 0, QoStyle.Space2, 0);
        label.shrinkToFit = true;
        return image;
    }

    // Passes the page's own drags, taps and wheel to the replay, which sits on the root beside the canvas.
    private sealed class StageInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
    {
        /// <summary>
        /// Null until BuildTriageDetail sets it after adding the component; with no page, each
        /// handler drops its event. The handlers hold no state, so drag start, move and end reach
        /// the page in the order they arrive.
        /// </summary>
        public TriageEvaluationDetail? m_Page;

        public void OnBeginDrag(PointerEventData eventData) => m_Page?.OnBeginDrag(eventData);

        public void OnDrag(PointerEventData eventData) => m_Page?.OnDrag(eventData);

        public void OnEndDrag(PointerEventData eventData) => m_Page?.OnEndDrag(eventData);

        public void OnScroll(PointerEventData eventData) => m_Page?.OnScroll(eventData);

        public void OnPointerClick(PointerEventData eventData) => m_Page?.OnPointerClick(eventData);
    }
}
