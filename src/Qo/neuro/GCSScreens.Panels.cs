/*
 * Builds the panels of the GCS trainer's screen in code: top bar, stimuli, answers, toast, start
 * popup and tutorial. Most builders store the widgets they make in fields of the GCS object and
 * connect clicks to its methods, so that object must exist first and finds its widgets only after
 * the build. The start popup and the tutorial are returned to the caller instead. BAR_HEIGHT, SIDE
 * and ANSWER_WIDTH are shared between the panels so that their edges line up; changing one moves
 * several cards.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

public static partial class GCSScreens
{
    // ---- top bar: trainer, patient, scoreboard, retry and exit

    private static void BuildTopBar(Transform root, GCS gcs)
    {
        var bar = QoUi.Card(root, "TopBar", 0, QoStyle.CardShadow);
        QoUi.TopBand(bar.gameObject, 0, BAR_HEIGHT, 0, 0);
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        QoUi.Flow(row, QoStyle.Space3, TextAnchor.MiddleLeft, new RectOffset((int)SIDE, (int)SIDE, 12, 12), controlWidth: true);
        var title = Label(bar.transform, "Title", "GCS.Title", QoStyle.FontHeading, QoStyle.TextStrong, bold: true);
        Width(title.gameObject, 300);
        var patient = QoUi.Node("Patient", bar.transform);
        Width(patient, 560);
        QoUi.Flow(patient.AddComponent<VerticalLayoutGroup>(), 0, TextAnchor.MiddleLeft, controlWidth: true, expandWidth: true);
        gcs.m_PatientNameText = QoUi.Label(patient.transform, "PatientName", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // Names are shown as plain text, so angle brackets in a name appear as typed and aren't
        // read as formatting.
        gcs.m_PatientNameText.supportRichText = false;
        Height(gcs.m_PatientNameText.gameObject, 44);
        gcs.m_PatientAgeText = QoUi.Label(patient.transform, "PatientAge", "", QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft);
        Height(gcs.m_PatientAgeText.gameObject, 34);
        var gap = QoUi.Node("Gap", bar.transform);
        // The only flexible item in the bar: it takes the spare width and pushes the scoreboard
        // and the buttons to the right.
        gap.AddComponent<LayoutElement>().flexibleWidth = 1;
        var board = QoUi.Node("Scoreboard", bar.transform);
        Width(board, 420);
        QoUi.Flow(board.AddComponent<HorizontalLayoutGroup>(), 6, TextAnchor.MiddleRight, controlWidth: true);
        var patientsLabel = Label(board.transform, "PatientsLabel", "GCS.Patients", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleRight);
        Width(patientsLabel.gameObject, 140);
        gcs.m_CountPatientText = QoUi.Label(board.transform, "Count", "0", QoStyle.FontHeading, QoStyle.AccentStrong, TextAnchor.MiddleRight, bold: true);
        Width(gcs.m_CountPatientText.gameObject, 50);
        gcs.m_TotalPatientText = QoUi.Label(board.transform, "Total", "/5", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleLeft);
        Width(gcs.m_TotalPatientText.gameObject, 70);
        // The percent sign is made smaller with a size tag, so this label, unlike the name, needs
        // rich text left on.
        gcs.m_PercentText = QoUi.Label(board.transform, "Percent", "0<size=16>%</size>", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleRight, bold: true);
        Width(gcs.m_PercentText.gameObject, 110);
        var retry = Button(bar.transform, "RetryBtn", "GCS.ReTryBtn", QoStyle.Look.Secondary);
        Width(retry.gameObject, 180);
        Height(retry.gameObject, QoStyle.ControlHeightSmall);
        retry.OnClick.AddListener(gcs.ReTryCheck);
        var exit = Button(bar.transform, "ExitBtn", "GCS.ExitBtn", QoStyle.Look.Secondary);
        Width(exit.gameObject, 160);
        Height(exit.gameObject, QoStyle.ControlHeightSmall);
        exit.OnClick.AddListener(gcs.GCSExitCheck);
    }

    /// <summary>
    /// Reuses a layout element that is already there, so Width and Height can both be called on one
    /// object: the retry button ends up with one element holding 180 and ControlHeightSmall.
    /// </summary>
    private static void Width(GameObject go, float width)
    {
        var layout = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
    }

    private static void Height(GameObject go, float height)
    {
        var layout = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        layout.preferredHeight = height;
    }

    // ---- stimuli

    private static readonly (string name, string key)[] s_Stimuli =
        [("Call", "GCS.Stimulus.Call"), ("Talk", "GCS.Stimulus.Talk"), ("Move", "GCS.Stimulus.Move"), ("Pain", "GCS.Stimulus.Pain")];

    private static void BuildStimuli(Transform root, GCS gcs)
    {
        var card = QoUi.Card(root, "Stimuli", QoStyle.RadiusCard, QoStyle.CardShadow);
        var rect = QoUi.Rect(card.gameObject);
        // Anchored along the bottom edge, so the card stretches with the screen's width but keeps
        // the height STIMULUS_HEIGHT. Its right side stops at SIDE plus ANSWER_WIDTH plus Space3
        // from the screen's edge, which leaves a gap of Space3 to the answers card.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = Vector2.Zero;
        rect.offsetMin = new Vector2(SIDE, SIDE);
        rect.offsetMax = new Vector2(-(SIDE + ANSWER_WIDTH + QoStyle.Space3), SIDE + STIMULUS_HEIGHT);
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space1, TextAnchor.UpperLeft,
            new RectOffset(28, 28, 16, 20), controlWidth: true, expandWidth: true);
        var head = QoUi.Node("Head", card.transform);
        Height(head, 40);
        QoUi.Flow(head.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleLeft, controlWidth: true);
        var title = Label(head.transform, "Title", "GCS.Stimulus.Title", QoStyle.FontBody, QoStyle.TextStrong, bold: true);
        Width(title.gameObject, 220);
        var hint = Label(head.transform, "Hint", "GCS.Stimulus.Hint", QoStyle.FontCaption, QoStyle.TextMuted);
        // The hint takes the width that the 220 wide title leaves.
        hint.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var row = QoUi.Node("Toggles", card.transform);
        Height(row, QoStyle.ControlHeight);
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter, controlWidth: true, expandWidth: true);
        var group = card.gameObject.AddComponent<QoToggleGroup>();
        // Lets the chosen stimulus be switched off again, so that none is active.
        group.m_AllowToggleOff = true;
        var toggles = new List<QoToggle2?>();
        // Matched with s_Stimuli by index: 0 is Call with GCS_Call, 3 is Pain with GCS_Pain.
        // Reorder or extend both together, as a stimulus without an action here would run past the
        // end of this array.
        Action<bool>[] actions = [gcs.GCS_Call, gcs.GCS_Talk, gcs.GCS_Move, gcs.GCS_Pain];
        for (int i = 0; i < s_Stimuli.Length; i++)
        {
            var toggle = QoUi.Toggle(row.transform, s_Stimuli[i].name, "", QoStyle.Look.Chip);
            // The toggle is made with an empty label because its text comes from the localization
            // key.
            toggle.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = s_Stimuli[i].key;
            var layout = toggle.gameObject.AddComponent<LayoutElement>();
            layout.flexibleWidth = 1;
            layout.preferredHeight = QoStyle.ControlHeight;
            toggle.m_Group = group;
            toggle.onChangeEvent!.AddListener(actions[i]);
            toggles.Add(toggle);
        }
        // The link is needed both ways: each toggle got its group in the loop, and the group gets
        // its list here once the toggles exist.
        group.m_Toggles = [.. toggles];
        gcs.m_LeftToggleGroup = group;
        // Made after the toggles so that it lies over them, as later siblings are drawn on top.
        gcs.m_LeftClickBlock = Blocker(card.transform, "StimulusBlock");
    }

    // ---- answers

    private static void BuildAnswers(Transform root, GCS gcs)
    {
        var card = QoUi.Card(root, "Answers", QoStyle.RadiusCard, QoStyle.CardShadow);
        var rect = QoUi.Rect(card.gameObject);
        // Anchored to the right edge over the full height, so the card keeps the width
        // ANSWER_WIDTH and grows with the screen. Its top stays Space3 below the bar and its
        // bottom Space4 above the screen's edge.
        rect.anchorMin = new Vector2(1, 0);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(1, 0.5f);
        rect.offsetMin = new Vector2(-(SIDE + ANSWER_WIDTH), QoStyle.Space4);
        rect.offsetMax = new Vector2(-SIDE, -(BAR_HEIGHT + QoStyle.Space3));
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft,
            new RectOffset(32, 32, 24, 28), controlWidth: true, expandWidth: true);
        var groups = QoUi.Node("Groups", card.transform);
        QoUi.Flow(groups.AddComponent<VerticalLayoutGroup>(), QoStyle.Space3, TextAnchor.UpperLeft, controlWidth: true, expandWidth: true);
        // Makes the node as tall as its three score groups, so a blocker inside it can cover them
        // and nothing below.
        groups.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Splits the card's inner width into six columns: 64 is the left and right padding of 32
        // each, and six columns have five gaps. With a card of 900 and a gap of 8, that is (900 -
        // 64 - 40) / 6, about 132.7. Change the padding above and the 64 together.
        float width = (ANSWER_WIDTH - 64 - 5 * QoStyle.Space1) / 6f;
        gcs.m_EyeToggleGroup = NeuroUi.ScoreGroup<GCSToggleGroup>(groups.transform, "Eye", "GCS.Eye", EyeChoices, width, 112);
        gcs.m_VerbalToggleGroup = NeuroUi.ScoreGroup<GCSToggleGroup>(groups.transform, "Verbal", "GCS.Verbal", VerbalChoices, width, 112);
        gcs.m_MotorToggleGroup = NeuroUi.ScoreGroup<GCSToggleGroup>(groups.transform, "Motor", "GCS.Motor", MotorChoices, width, 112);
        gcs.m_EyeToggleGroup.onChangeEvent.AddListener(gcs.ChangeToggle_Eye);
        gcs.m_VerbalToggleGroup.onChangeEvent.AddListener(gcs.ChangeToggle_Verbal);
        gcs.m_MotorToggleGroup.onChangeEvent.AddListener(gcs.ChangeToggle_Motor);
        // Placed in the groups node and not in the card, so the buttons below can still be clicked
        // while the answers are blocked.
        gcs.m_RightClickBlock = Blocker(groups.transform, "AnswerBlock");
        // Alpha 0 makes the blocker invisible; the image itself stays in place to catch clicks.
        // Blocker has to supply an Image, or this line throws.
        gcs.m_RightClickBlock.GetComponent<Image>()!.color = new Color(1, 1, 1, 0);

        var gap = QoUi.Node("Gap", card.transform);
        // Takes the spare height and so keeps the total and the buttons at the bottom of the card.
        gap.AddComponent<LayoutElement>().flexibleHeight = 1;
        var total = QoUi.Node("TotalRow", card.transform);
        Height(total, 72);
        QoUi.Flow(total.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleLeft, controlWidth: true);
        var totalLabel = Label(total.transform, "TotalLabel", "GCS.Total", QoStyle.FontBody, QoStyle.TextStrong, bold: true);
        Width(totalLabel.gameObject, 300);
        // The grey is read from the GCS object here and copied into the label, so a later change
        // of that field doesn't recolour it.
        gcs.m_TotalScoreText = QoUi.Label(total.transform, "TotalScore", "0", QoStyle.FontDisplay, gcs.m_GCSGrayColor, TextAnchor.MiddleLeft, bold: true);
        gcs.m_TotalScoreText.supportRichText = false;
        Width(gcs.m_TotalScoreText.gameObject, 300);
        var buttons = QoUi.Node("Buttons", card.transform);
        Height(buttons, QoStyle.ControlHeight);
        QoUi.Flow(buttons.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter, controlWidth: true, expandWidth: true);
        gcs.m_AnswerBtn = Button(buttons.transform, "AnswerBtn", "GCS.Answer", QoStyle.Look.Primary);
        gcs.m_NextBtn = Button(buttons.transform, "NextBtn", "GCS.Next", QoStyle.Look.Secondary);
        gcs.m_NextProcBtn = Button(buttons.transform, "ResultBtn", "GCS.Result", QoStyle.Look.Primary);
        // Equal flexible widths let the buttons that are showing share the row evenly.
        foreach (var b in new[] { gcs.m_AnswerBtn, gcs.m_NextBtn, gcs.m_NextProcBtn })
        {
            var layout = b.gameObject.AddComponent<LayoutElement>();
            layout.flexibleWidth = 1;
            layout.preferredHeight = QoStyle.ControlHeight;
        }
        gcs.m_AnswerBtn.OnClick.AddListener(gcs.CheckAnwser);
        gcs.m_NextBtn.OnClick.AddListener(gcs.NextPatient);
        gcs.m_NextProcBtn.OnClick.AddListener(gcs.CheckResult);
        // Only the answer button shows at first, and it fills the row, as a layout group leaves
        // out inactive children.
        gcs.m_NextBtn.gameObject.SetActive(false);
        gcs.m_NextProcBtn.gameObject.SetActive(false);
    }

    // ---- toast, start popup, tutorial

    private static void BuildToast(Transform stage, GCS gcs)
    {
        var toast = QoUi.Card(stage, "Toast", QoStyle.RadiusPill, QoStyle.CardShadow, QoStyle.Ink);
        QoUi.Place(toast.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space3), new Vector2(640, 80));
        // Neither the card nor its group takes clicks, so what lies under the toast stays usable
        // while it shows.
        toast.raycastTarget = false;
        gcs.m_ToastPopup = toast.gameObject.AddComponent<CanvasGroup>();
        gcs.m_ToastPopup.blocksRaycasts = false;
        gcs.m_ToastText = QoUi.Label(toast.transform, "Text", "", QoStyle.FontBody, Color.white);
        toast.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns two objects because they serve different ends: root is what gets shown or hidden,
    /// card is the parent for the content. The overlay is already switched off when it comes back,
    /// so callers fill it unseen and must activate it to show it.
    /// </summary>
    private static (GameObject root, Transform card) Overlay(Transform root, string name, Vector2 size)
    {
        var overlay = QoUi.Node(name, root);
        QoUi.Stretch(overlay);
        // The scrim is made before the card, so it covers the screen behind the popup and not the
        // popup itself.
        QoUi.Scrim(overlay.transform);
        var card = QoUi.Card(overlay.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, size);
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space3, TextAnchor.UpperCenter,
            new RectOffset(56, 56, 48, 44), controlWidth: true, expandWidth: true);
        overlay.SetActive(false);
        return (overlay, card.transform);
    }

    /// <summary>
    /// Returned hidden; the start button leads to GameStart, and nothing here closes the popup.
    /// </summary>
    private static GameObject BuildStartPopup(Transform root, GCS gcs)
    {
        var (overlay, card) = Overlay(root, "StartPopup", new Vector2(880, 520));
        Height(Label(card, "Title", "GCS.Start.Title", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true).gameObject, 64);
        var ment = Label(card, "Ment", "GCS.Start.Ment", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleCenter);
        Height(ment.gameObject, 200);
        var gap = QoUi.Node("Gap", card);
        gap.AddComponent<LayoutElement>().flexibleHeight = 1;
        var start = Button(card, "StartBtn", "GCS.Start", QoStyle.Look.Primary);
        Height(start.gameObject, QoStyle.ControlHeight);
        start.OnClick.AddListener(gcs.GameStart);
        return overlay;
    }

    // Page 0 is the tutorial itself, page 1 its content; closing hides page 0.
    private static GameObject?[] BuildTutorial(Transform root, GCS gcs)
    {
        var (overlay, card) = Overlay(root, "Tutorial", new Vector2(1240, 760));
        Height(Label(card, "Title", "GCS.Tutorial.Title", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true).gameObject, 64);
        var page = QoUi.Node("Page1", card);
        QoUi.Flow(page.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft, controlWidth: true, expandWidth: true);
        page.AddComponent<LayoutElement>().flexibleHeight = 1;
        // The number goes into both the node name and the text key: 3 gives Step3 and
        // GCS.Tutorial.Ment3. A fifth line needs a new bound, a matching text, and room for
        // another 96 in height.
        for (int i = 1; i <= 4; i++)
        {
            var line = Label(page.transform, "Step" + I(i), "GCS.Tutorial.Ment" + I(i), QoStyle.FontBody, QoStyle.TextBody);
            line.horizontalOverflow = HorizontalWrapMode.Wrap;
            Height(line.gameObject, 96);
        }
        var close = Button(card, "CloseBtn", "GCS.Tutorial.Close", QoStyle.Look.Primary);
        Height(close.gameObject, QoStyle.ControlHeight);
        close.OnClick.AddListener(gcs.CloseTutorial);
        // The page has its own switch, so showing the tutorial takes activating both array
        // entries; the overlay alone would show only the title and the close button.
        page.SetActive(false);
        return [overlay, page];
    }
}
