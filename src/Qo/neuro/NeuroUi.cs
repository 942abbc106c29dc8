/*
 * Builds screen pieces in code as node trees and wires their parts into the component that later
 * drives them. ScoreGroup calls ScoreToggle once per choice, then hands the finished toggles,
 * title and click block to the group. ScoreToggle and AnswerFeedback both draw their cross with
 * WrongMark, and ResultPopup makes its text rows with Line. The marks, block and popup start
 * hidden, and the feedback starts transparent, so a caller has to trigger them. The builders keep
 * no state between calls: what they make is reached through the returned component.
 */
using System.Numerics;
using Qo.Engine;
using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// Builders of the pieces every neurological trainer screen shows: the result popup, score toggles in titled
// answer groups and the right/wrong feedback mark. Each trainer lays these out on its own screen.
public static class NeuroUi
{
    /// <summary>
    /// Length of both feedback clips. The alpha curve has keys at 0.15 and at this value minus 0.3,
    /// so it must stay above 0.45 for the keys to keep their order.
    /// </summary>
    public const float FEEDBACK_SECONDS = 1.2f;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    // One toggle of an answer group: the value it reports, the big label and an optional caption key under it.
    public readonly record struct Choice(string Value, string Label, string? CaptionKey = null);

    /// <summary>
    /// The caller still has to set m_Group and list the toggle in the group's m_Toggles, as
    /// ScoreGroup does. The fixed preferred size lets the row lay toggles out without measuring
    /// their labels.
    /// </summary>
    public static ScoreToggle ScoreToggle(Transform parent, string name, Choice choice, float width, float height)
    {
        var go = QoUi.Node(name, parent);
        // The toggle takes presses on its whole rectangle, also where a group has hidden its background.
        QoUi.AddImage(go, new Color(1, 1, 1, 0), QoStyle.RadiusControl, raycast: true);
        var layout = go.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
        layout.preferredHeight = height;
        var toggle = go.AddComponent<ScoreToggle>();
        var bg = QoUi.Panel(go.transform, "BG", Color.white, QoStyle.RadiusControl);
        var border = QoUi.Panel(go.transform, "Border", QoStyle.Outline, QoStyle.RadiusControl);
        // The same width SetInit restores, so a fresh toggle and a reset one look alike.
        border.borderWidth = ScoreAnswerMarks.INIT_BORDER_WIDTH;
        var answer = QoUi.Panel(go.transform, "AnswerBorder", QoConfig.COLOR_GCS_COLLECT_COLOR, QoStyle.RadiusControl);
        answer.borderWidth = 6;
        // Stays off until SetResult frames the right answer; SetInit switches it off again.
        answer.gameObject.SetActive(false);
        bool captioned = choice.CaptionKey != null;
        var text = QoUi.Label(go.transform, "Text", choice.Label, toggle.m_NormalFontSize, Color.black, bold: true);
        // Label and caption split the height: at height 100 the label keeps 42 clear below it and
        // the caption keeps 55 clear above it, so their areas overlap by just 3. Change both
        // factors together.
        if (captioned) QoUi.Stretch(text.gameObject, 4, height * 0.42f, 4, 6);
        toggle.m_BG = bg;
        toggle.m_Border = border;
        toggle.m_Text = text;
        toggle.m_AnswerBorder = answer;
        if (captioned)
        {
            var caption = QoUi.Label(go.transform, "Caption", "", QoStyle.FontCaption - 4, QoStyle.TextBody);
            QoUi.Stretch(caption.gameObject, 6, 6, 6, height * 0.55f);
            caption.shrinkToFit = true;
            caption.gameObject.AddComponent<LocalizedText>().LocalizationKey = choice.CaptionKey!;
            toggle.m_Icon = [];
        }
        // Sized from the shorter side so the cross fits: a 120 by 80 toggle gets 64.
        toggle.m_WrongIcon = WrongMark(go.transform, Math.Min(width, height) * 0.8f);
        toggle.value = choice.Value;
        QoStyle.Apply(toggle, QoStyle.Look.Chip);
        // Must follow Apply, which sets the toggle's colours, and replaces what Awake stored
        // before the border was assigned. SetInit paints the border with this colour, so an
        // outdated value would come back at each reset.
        toggle.m_OriginColor = toggle.m_NormalBorderColor;
        return toggle;
    }

    // A titled row of score toggles with the block that locks it once it is marked. Switching the chosen
    // toggle off is allowed, so a learner can take a pick back.
    public static T ScoreGroup<T>(Transform parent, string name, string titleKey, IReadOnlyList<Choice> choices,
        float toggleWidth, float toggleHeight) where T : QoToggleGroup, new()
    {
        var go = QoUi.Node(name, parent);
        var column = go.AddComponent<VerticalLayoutGroup>();
        QoUi.Flow(column, QoStyle.Space1, TextAnchor.UpperLeft, controlWidth: true);
        var fit = go.AddComponent<ContentSizeFitter>();
        // The group grows to the height of its title and toggle row, so the parent needs no fixed
        // height for it.
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var title = QoUi.Label(go.transform, "Title", "", QoStyle.FontBody, QoConfig.COLOR_GCS_NORMAL_COLOR, TextAnchor.MiddleLeft, bold: true);
        title.gameObject.AddComponent<LocalizedText>().LocalizationKey = titleKey;
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        var row = QoUi.Node("Toggles", go.transform);
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space1, TextAnchor.MiddleLeft, controlWidth: true);
        row.AddComponent<LayoutElement>().preferredHeight = toggleHeight;
        var group = go.AddComponent<T>();
        group.m_AllowToggleOff = true;
        var toggles = new List<QoToggle2?>();
        for (int i = 0; i < choices.Count; i++)
        {
            var toggle = ScoreToggle(row.transform, "Score" + choices[i].Value, choices[i], toggleWidth, toggleHeight);
            toggle.m_Group = group;
            toggles.Add(toggle);
        }
        // The list keeps the order of the choices. Marking goes by position, so reordering the
        // choices changes which toggle an answer points to.
        group.m_Toggles = [.. toggles];
        var block = QoUi.Node("ClickBlock", go.transform);
        // Left out of the column, or the block would take a row of its own instead of covering the
        // title and toggles.
        block.AddComponent<LayoutElement>().ignoreLayout = true;
        QoUi.Stretch(block);
        // Fully transparent but still a raycast target, so while active it catches presses meant
        // for the toggles. SetAnswer switches it on and the group's reset switches it off.
        QoUi.AddImage(block, new Color(1, 1, 1, 0), raycast: true);
        block.SetActive(false);
        // The two group kinds hold title and block in fields of their own, so each is wired by
        // type. Collecting again is needed because the toggles were listed after the group was
        // added. A T of another kind comes back without this wiring.
        switch (group)
        {
            case ScoreAnswerGroup score:
                score.m_Title = title;
                score.m_ClickBlock = block;
                score.CollectScoreToggles();
                break;
            case PupilReflexToggleGroup pupil:
                pupil.m_Title = title;
                pupil.m_ClickBlock = block;
                pupil.CollectScoreToggles();
                break;
        }
        return group;
    }

    // A red cross over a wrong pick.
    private static GameObject WrongMark(Transform parent, float size)
    {
        var mark = QoUi.Node("WrongIcon", parent);
        QoUi.Place(mark, s_Centre, s_Centre, Vector2.Zero, new Vector2(size, size));
        // Two bars of equal length cross at their centres. Turned by 45 degrees, a bar of length
        // 64 spans about 45 each way, so the cross stays well inside its square.
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = QoUi.Node("Bar", mark.transform);
            QoUi.Place(bar, s_Centre, s_Centre, Vector2.Zero, new Vector2(size, 6));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            QoUi.AddImage(bar, QoConfig.COLOR_GCS_WRONG_COLOR, 3);
        }
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// Returns the popup inactive with empty texts; the caller fills and shows it.
    /// </summary>
    public static GCSResultPopup ResultPopup(Transform parent)
    {
        var root = QoUi.Node("GCSResultPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(820, 600));
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperCenter,
            new RectOffset(48, 48, 48, 40), controlWidth: true, expandWidth: true);
        var popup = root.AddComponent<GCSResultPopup>();
        // "Card" is the name given to the card node above; keep the two the same.
        popup.m_Animator = QoPopupMotion.Attach(root, "Card");
        var c = card.transform;
        var icons = QoUi.Node("Icons", c);
        // Both icons sit at the centre of this one slot, so showing them together would overlap
        // them.
        icons.AddComponent<LayoutElement>().preferredHeight = 104;
        var success = QoUi.Node("SuccessIcon", icons.transform);
        QoUi.Place(success, s_Centre, s_Centre, Vector2.Zero, new Vector2(100, 100));
        QoUi.AddImage(success, QoConfig.COLOR_GCS_COLLECT_COLOR, QoStyle.RadiusPill);
        QoUi.CheckMark(success.transform, Color.white, 100);
        var fail = QoUi.Node("FailIcon", icons.transform);
        QoUi.Place(fail, s_Centre, s_Centre, Vector2.Zero, new Vector2(100, 100));
        QoUi.AddImage(fail, QoConfig.COLOR_GCS_WRONG_COLOR, QoStyle.RadiusPill);
        QoUi.Label(fail.transform, "Mark", "!", 60, Color.white, bold: true);
        popup.m_SuceessIcon = success;
        popup.m_FailIcon = fail;
        popup.m_Title = Line(c, "Title", QoStyle.FontTitle, QoStyle.TextStrong, true, 60);
        popup.m_ResultText = Line(c, "ResultText", QoStyle.FontHeading, QoStyle.AccentStrong, true, 56);
        popup.m_Ment = Line(c, "Ment", QoStyle.FontBody, QoStyle.TextBody, false, 96);
        var gap = QoUi.Node("Gap", c);
        // Takes the height left over and so pushes the buttons to the bottom. Of 600, padding uses
        // 88 and the rows above 316, leaving 196 for the buttons, the spacing and this gap.
        gap.AddComponent<LayoutElement>().flexibleHeight = 1;
        var row = QoUi.Node("Buttons", c);
        row.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
        // With the left button hidden the right one takes the whole row.
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter, controlWidth: true, expandWidth: true);
        popup.m_LeftBtn = QoUi.Button(row.transform, "LeftBtn", "", QoStyle.Look.Secondary);
        popup.m_RightBtn = QoUi.Button(row.transform, "RightBtn", "", QoStyle.Look.Primary);
        foreach (var button in new[] { popup.m_LeftBtn, popup.m_RightBtn })
        {
            // The row sizes its buttons: without a height they would shrink to their label and take no presses.
            var layout = button.gameObject.AddComponent<LayoutElement>();
            layout.flexibleWidth = 1;
            layout.preferredHeight = QoStyle.ControlHeight;
        }
        popup.m_LeftBtnText = popup.m_LeftBtn.m_Text;
        popup.m_RIghtBtnText = popup.m_RightBtn.m_Text;
        popup.m_LeftBtn.OnClick.AddListener(popup.LeftClick);
        popup.m_RightBtn.OnClick.AddListener(popup.RightClick);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The fixed height keeps the rows below in place whatever the text, even while it is empty.
    /// </summary>
    private static Text Line(Transform parent, string name, float size, Color color, bool bold, float height)
    {
        var text = QoUi.Label(parent, name, "", size, color, bold: bold);
        text.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return text;
    }

    // The big mark after an answer: a blue ring for an entirely right patient, a red cross otherwise, shown for
    // a moment in the middle of the screen by the states "GCS_collect" and "GCS_wrong".
    public static UiAnimator AnswerFeedback(Transform parent)
    {
        var root = QoUi.Node("AnswerPopup", parent);
        QoUi.Place(root, s_Centre, s_Centre, Vector2.Zero, new Vector2(280, 280));
        var group = root.AddComponent<CanvasGroup>();
        // Hidden by alpha rather than by switching the root off, so the animator on it stays
        // active and can play.
        group.alpha = 0;
        // The mark lies over the middle of the screen and must let presses through.
        group.blocksRaycasts = false;
        var collect = QoUi.Node("Collect", root.transform);
        QoUi.Stretch(collect);
        var ring = QoUi.AddImage(collect, QoConfig.COLOR_GCS_COLLECT_COLOR, QoStyle.RadiusPill);
        // On 280 across, a border of 34 leaves a hole of 212.
        ring.borderWidth = 34;
        var wrong = WrongMark(root.transform, 280);
        // The clips find their objects by the names "Collect" and "Wrong".
        wrong.name = "Wrong";
        // The search also returns the cross's own rectangle, which must keep its size; the bars
        // alone are thickened from 6 to 34.
        foreach (var bar in wrong.GetComponentsInChildren<RectTransform>())
            if (bar.gameObject != wrong) bar.sizeDelta = new Vector2(300, 34);
        var animator = root.AddComponent<UiAnimator>();
        animator.AddState(TrainerBlock.ANIM_COLLECT, FeedbackClip(TrainerBlock.ANIM_COLLECT, "Collect", "Wrong"));
        animator.AddState(TrainerBlock.ANIM_WRONG, FeedbackClip(TrainerBlock.ANIM_WRONG, "Wrong", "Collect"));
        collect.SetActive(false);
        return animator;
    }

    /// <summary>
    /// Each clip switches its own mark on and the other off, so one answer can directly follow
    /// another of the opposite kind.
    /// </summary>
    private static UiAnimationClip FeedbackClip(string name, string shown, string hidden)
    {
        // Constant 1 over the whole clip; the track for the hidden mark ignores the value.
        var visible = new AnimationCurve(new Keyframe(0, 1), new Keyframe(FEEDBACK_SECONDS, 1));
        // Fades in by 0.15 s, holds until 0.9 s and is back at 0 at 1.2 s, so the mark ends
        // invisible though its object stays active.
        var alpha = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, 1), new Keyframe(FEEDBACK_SECONDS - 0.3f, 1), new Keyframe(FEEDBACK_SECONDS, 0));
        // Grows from 0.6 past full size to 1.08, then settles at 1 by 0.3 s.
        var pop = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.2f, 1.08f), new Keyframe(0.3f, 1f), new Keyframe(FEEDBACK_SECONDS, 1f));
        return new UiAnimationClip(name)
            .With(new DelegateTrack(shown, (go, v) => go.SetActive(v > 0.5f), visible))
            .With(new DelegateTrack(hidden, (go, _) => go.SetActive(false), visible))
            .With(new UiPropertyTrack("", UiProperty.Alpha, alpha))
            .With(new UiPropertyTrack("", UiProperty.ScaleX, pop), new UiPropertyTrack("", UiProperty.ScaleY, pop));
    }
}
