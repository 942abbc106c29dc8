/*
 * Builds the foldable answer panel on the right and the two popups, start and tutorial, for the
 * motor trainer's screen. AnswerPanel creates four grade groups and three action buttons, routes
 * their events to MotorPower and stores the controls in its fields, so MotorPower must exist
 * first. The outer holder is what slides, while the card inside it carries the content. Both
 * popups come from Popup, which returns them hidden, so MotorPower has to activate the one it
 * wants.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro;

public static partial class MotorPowerScreen
{
    /// <summary>
    /// Six choices, "0" to "5", each using the same string for both of its parts; the four limb
    /// groups share this one array.
    /// </summary>
    private static readonly NeuroUi.Choice[] s_Grades =
        [.. Enumerable.Range(0, 6).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Select(v => new NeuroUi.Choice(v, v))];

    private static void AnswerPanel(Transform canvas, MotorPower motor)
    {
        var holder = QoUi.Node("AnswerPanel", canvas);
        // The holder hangs from the top right corner, one Space3 below the top bar and one Space3
        // in from the edge.
        QoUi.Place(holder, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space3, -(TOP_HEIGHT + QoStyle.Space3)), new Vector2(RIGHT_WIDTH, 900));
        var card = QoUi.Card(holder.transform, "Content", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Stretch(card.gameObject);
        // Each new patient puts the content back at local zero: with the holder's pivot that is where it rests.
        card.rectTransform.pivot = QoUi.Rect(holder).pivot;
        motor.m_RightContent = card.rectTransform;
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft, new RectOffset(32, 32, 28, 28), controlWidth: true, expandWidth: true);
        var heading = Label(card.transform, "Heading", "MP.Answer", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 48;
        // The part's name builds both the node name and the text key, so LeftArm gives
        // "LeftArmGroup" and "MP.LeftArm". Renaming a CurrentPart value therefore needs its text
        // keys renamed too.
        MotorToggleGroup Group(CurrentPart part, Action<int> onChange)
        {
            var g = NeuroUi.ScoreGroup<MotorToggleGroup>(card.transform, part + "Group", "MP." + part, s_Grades, 78, 78);
            g.onChangeEvent.AddListener(v => onChange(v));
            return g;
        }
        motor.m_LeftArmGroup = Group(CurrentPart.LeftArm, motor.ChangeLeftArm);
        motor.m_RightArmGroup = Group(CurrentPart.RightArm, motor.ChangeRightArm);
        motor.m_LeftLegGroup = Group(CurrentPart.LeftLeg, motor.ChangeLeftLeg);
        motor.m_RightLegGroup = Group(CurrentPart.RightLeg, motor.ChangeRightLeg);
        // Runs only after all four fields are filled and their listeners attached, so keep it
        // behind the four assignments above.
        foreach (var g in new[] { motor.m_LeftArmGroup, motor.m_RightArmGroup, motor.m_LeftLegGroup, motor.m_RightLegGroup }) g.SetInit();
        var gap = QoUi.Node("Gap", card.transform);
        // This empty node takes the spare height, which pins the buttons to the bottom of the
        // card.
        gap.AddComponent<LayoutElement>().flexibleHeight = 1;
        var buttons = QoUi.Node("Buttons", card.transform);
        var buttonsLayout = buttons.AddComponent<LayoutElement>();
        buttonsLayout.preferredHeight = QoStyle.ControlHeight;
        // The spare room goes to the gap above, not to the buttons.
        buttonsLayout.flexibleHeight = 0;
        QoUi.Flow(buttons.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter, controlWidth: true, expandWidth: true, expandHeight: true);
        motor.m_CheckAnswerBtn = Button(buttons.transform, "CheckAnswer", "MP.Check", QoStyle.Look.Primary, motor.CheckAnswer);
        motor.m_NextPatientBtn = Button(buttons.transform, "NextPatient", "MP.Next", QoStyle.Look.Primary, motor.NextPatient);
        motor.m_NextProcBtn = Button(buttons.transform, "CheckResult", "MP.Result", QoStyle.Look.Primary, motor.CheckResult);
        // All three start hidden, and MotorPower keeps the references to show them when needed.
        // Equal flexible widths give none of them precedence in the row.
        foreach (var b in new[] { motor.m_CheckAnswerBtn, motor.m_NextPatientBtn, motor.m_NextProcBtn })
        {
            b.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
            b.gameObject.SetActive(false);
        }
        // Folded, the holder's right edge sits 592 past the screen edge (600 - 8), so an 8-unit
        // strip of the panel stays in view. The holder is animated rather than the card, so
        // resetting the card's position does not undo a fold.
        motor.m_RightAnimator = Slide(holder, MotorPower.RIGHT_TOGGLE_ON, MotorPower.RIGHT_TOGGLE_OFF, -QoStyle.Space3, RIGHT_WIDTH - 8);

        // The fold arrow on the panel's outer edge: on folds the panel away, off brings it back.
        var arrow = QoUi.Toggle(holder.transform, "FoldArrow", "", QoStyle.Look.Standard, radius: QoStyle.RadiusPill);
        // The arrow is a child of the holder and hangs outside its left edge, so it travels with
        // the panel and can still be tapped when the panel is folded.
        QoUi.Place(arrow.gameObject, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(64, 64));
        var chevron = QoUi.Node("Chevron", arrow.transform);
        QoUi.Place(chevron, s_Centre, s_Centre, Vector2.Zero, new Vector2(40, 40));
        // Two bars form the chevron. Half a bar is 11 long, and 11 × cos 45° is about 7.8, so with
        // offsets of 7 and -7 their ends meet near the middle line.
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = QoUi.Node("Bar", chevron.transform);
            QoUi.Place(bar, s_Centre, s_Centre, new Vector2(4, angle > 0 ? 7 : -7), new Vector2(22, 5));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            QoUi.AddImage(bar, QoStyle.TextBody, 2.5f);
        }
        // The listener drops the new value and passes the toggle itself.
        arrow.onChangeEvent!.AddListener(_ => motor.ChangeRightAnimation(arrow));
        motor.m_RightArrowToggle = arrow;
        var rotate = chevron.AddComponent<UiAnimator>();
        // The empty path targets the chevron that carries the animator. The turn takes 0.3
        // seconds, the same as the panel's slide, so the two stay together.
        UiAnimationClip Turn(string name, float from, float to) => new UiAnimationClip(name)
            .With(new DelegateTrack("", (go, v) => go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f),
                new AnimationCurve(new Keyframe(0, from), new Keyframe(0.3f, to))));
        rotate.AddState(MotorPower.RIGHT_ROTATE_OFF, Turn(MotorPower.RIGHT_ROTATE_OFF, 0, 180));
        rotate.AddState(MotorPower.RIGHT_ROTATE_ON, Turn(MotorPower.RIGHT_ROTATE_ON, 180, 0));
        motor.m_RightArrowAnimator = rotate;
    }

    private static GameObject Popup(Transform canvas, string name, string titleKey, string[] lineKeys, string buttonKey, Action onClick, out QoButton button)
    {
        var root = QoUi.Node(name, canvas);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        // The height grows with the text: one line gives 276 plus the button's height, four lines
        // give 564 plus it. Each line accounts for 96, of which 80 is the label and the rest
        // leaves room for spacing.
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(980, 180 + 96 * lineKeys.Length + QoStyle.ControlHeight));
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperCenter, new RectOffset(56, 56, 48, 40), controlWidth: true, expandWidth: true);
        var title = Label(card.transform, "Title", titleKey, QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        foreach (var key in lineKeys)
        {
            var line = Label(card.transform, "Line", key, QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleLeft);
            line.horizontalOverflow = HorizontalWrapMode.Wrap;
            line.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        }
        var gap = QoUi.Node("Gap", card.transform);
        gap.AddComponent<LayoutElement>().flexibleHeight = 1;
        button = Button(card.transform, "Button", buttonKey, QoStyle.Look.Primary, onClick);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
        root.SetActive(false);
        return root;
    }

    private static GameObject StartPopup(Transform canvas)
    {
        // Declared before the call because the click handler captures the variable; by the time
        // anyone clicks, it holds the finished popup.
        GameObject? popup = null;
        popup = Popup(canvas, "StartPopup", "MP.Start.Title", ["MP.Start.Ment"], "MP.Start", () => popup!.SetActive(false), out _);
        return popup;
    }

    /// <summary>
    /// Closing goes through MotorPower instead of just hiding the popup, because CloseTutorial also
    /// records the tutorial as seen and may open the start popup.
    /// </summary>
    private static GameObject Tutorial(Transform canvas, MotorPower motor) =>
        Popup(canvas, "Tutorial", "MP.Tutorial.Title", ["MP.Tutorial.1", "MP.Tutorial.2", "MP.Tutorial.3", "MP.Tutorial.4"], "MP.Tutorial.Close", motor.CloseTutorial, out _);
}
