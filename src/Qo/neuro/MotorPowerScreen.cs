/*
 * Assembles the motor trainer's scene from nothing and hands its pieces to one MotorPower.
 * Register ties the scene name to Build, which creates the camera, room and virtual cameras, then
 * adds the interface piece by piece on the main canvas. Each builder takes that MotorPower, stores
 * the controls it will need later and connects their events to its methods. The component is
 * therefore created before any panel, and its fields must be complete before its Start runs.
 * Label, Button and Slide are the shared helpers for localised text, localised buttons and sliding
 * panels.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.TriageSim.Play;

namespace Qo.Neuro;

// The scene "8_MotorPower" built in code: the stage with its cameras, and over it the top bar with the patient and the
// scoreboard, the limb panel on the left with the strength gauge, the answer panel on the right, the talk bubbles and
// the popups, all wired to MotorPower.
public static partial class MotorPowerScreen
{
    /// <summary>
    /// The limb panel and the gauge below it share this width, and it also sets how far the limb
    /// panel slides out.
    /// </summary>
    public const float LEFT_WIDTH = 380f;
    /// <summary>
    /// Also sets the fold distance of the answer panel, so a new width keeps the same strip in
    /// view.
    /// </summary>
    public const float RIGHT_WIDTH = 600f;
    /// <summary>
    /// Both side panels start one Space3 below this height; raising it pushes them down with the
    /// bar.
    /// </summary>
    public const float TOP_HEIGHT = 112f;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Each load of the scene calls Build afresh, so no objects are carried over from an earlier
    /// visit.
    /// </summary>
    public static void Register(App app) => app.Scenes.Register(QoConfig.SCENE_MOTOR_POWER, _ => Build());

    public static MotorPower Build()
    {
        var camera = new GameObject("Main Camera");
        camera.tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60;
        cam.nearClipPlane = 0.05f;
        cam.backgroundColor = Color.FromBytes(214, 222, 228);
        var brain = camera.AddComponent<CameraBrain>();
        // With a default blend of zero, switching virtual cameras is a cut unless a blend time is
        // set on the brain, which MotorPower holds for that purpose.
        brain.defaultBlend = 0;

        var stage = new GameObject("Stage");
        MotorStage.BuildRoom(stage.transform);
        var rig = new GameObject("Cameras").transform;
        var motor = new GameObject("MotorPower").AddComponent<MotorPower>();
        // BuildFigures parents the patients and the nurse to this transform, so it has to be set
        // before Start.
        motor.m_Stage = stage.transform;
        motor.m_CurrVcamBrain = brain;
        motor.m_VcamFull = MotorStage.Camera(rig, "VcamFull", MotorStage.FULL);
        // Each limb has two shots, one for grades 0 to 2 and one for 3 to 5. Left and right use
        // the same constants with the right one mirrored, so changing a shot such as ARM_0TO2
        // moves the cameras of both sides.
        motor.m_VcamLeftArm0to2 = MotorStage.Camera(rig, "VcamLeftArm0to2", MotorStage.ARM_0TO2);
        motor.m_VcamLeftArm3to5 = MotorStage.Camera(rig, "VcamLeftArm3to5", MotorStage.ARM_3TO5);
        motor.m_VcamRightArm0to2 = MotorStage.Camera(rig, "VcamRightArm0to2", MotorStage.ARM_0TO2, mirrored: true);
        motor.m_VcamRightArm3to5 = MotorStage.Camera(rig, "VcamRightArm3to5", MotorStage.ARM_3TO5, mirrored: true);
        motor.m_VcamLeftLeg0to2 = MotorStage.Camera(rig, "VcamLeftLeg0to2", MotorStage.LEG_0TO2);
        motor.m_VcamLeftLeg3to5 = MotorStage.Camera(rig, "VcamLeftLeg3to5", MotorStage.LEG_3TO5);
        motor.m_VcamRightLeg0to2 = MotorStage.Camera(rig, "VcamRightLeg0to2", MotorStage.LEG_0TO2, mirrored: true);
        motor.m_VcamRightLeg3to5 = MotorStage.Camera(rig, "VcamRightLeg3to5", MotorStage.LEG_3TO5, mirrored: true);

        // The builders run from back to front: panels first, then the talk bubbles and feedback,
        // and the start popup and tutorial last, so that these can cover the rest.
        var canvas = QoUi.MainCanvas().transform;
        TopBar(canvas, motor);
        LimbPanel(canvas, motor);
        Gauge(canvas, motor);
        AnswerPanel(canvas, motor);
        motor.m_TalkUI = TalkUI.Create(canvas);
        motor.m_ResultPopup = NeuroUi.AnswerFeedback(canvas);
        motor.m_GCSResultPopup = NeuroUi.ResultPopup(canvas);
        motor.m_StartPopup = StartPopup(canvas);
        motor.m_Tutorial = Tutorial(canvas, motor);
        return motor;
    }

    /// <summary>
    /// The text is localised at once and its key is kept on a LocalizedText beside it. Text that is
    /// data rather than a key, such as the patient's name or the score, goes through QoUi.Label
    /// directly and gets no key.
    /// </summary>
    private static Text Label(Transform parent, string name, string key, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = QoUi.Label(parent, name, LocalizationManager.Localize(key), size, color, anchor, bold);
        text.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return text;
    }

    /// <summary>
    /// Does for a button's caption what Label does for plain text, then attaches the click handler.
    /// It relies on QoUi.Button having created m_Text.
    /// </summary>
    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick)
    {
        var button = QoUi.Button(parent, name, LocalizationManager.Localize(key), look);
        button.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static void TopBar(Transform canvas, MotorPower motor)
    {
        var bar = QoUi.Card(canvas, "TopBar", 0, QoStyle.CardShadow);
        QoUi.TopBand(bar.gameObject, 0, TOP_HEIGHT, 0, 0);
        var who = QoUi.Node("NameAge", bar.transform);
        QoUi.Place(who, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space4, 0), new Vector2(620, 88));
        var name = QoUi.Label(who.transform, "Name", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        // The two insets split the 88-unit box so that the lines do not overlap: the name keeps 44
        // and the gender and age line keeps 40.
        QoUi.Stretch(name.gameObject, 0, 44, 0, 0);
        var age = QoUi.Label(who.transform, "GenderAge", "", QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.LowerLeft);
        QoUi.Stretch(age.gameObject, 0, 0, 0, 48);
        motor.m_TopNameAge = who.transform;
        // The order matters: InitGame writes the name to index 0 and the gender and age to index
        // 1.
        motor.m_TopNameAgeTexts = [name, age];

        var title = Label(bar.transform, "Title", "MP.Title", QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        // Shifted 120 left of centre, because the scoreboard and two buttons fill the right end of
        // the bar.
        QoUi.Place(title.gameObject, s_Centre, s_Centre, new Vector2(-120, 0), new Vector2(560, 80));

        var board = QoUi.Node("ScoreBoard", bar.transform);
        // Measured from the bar's right edge, the scoreboard covers 330 to 690 and the retry
        // button 128 to 308, which leaves 22 between them. Moving or widening one means checking
        // the other.
        QoUi.Place(board, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-330, 0), new Vector2(360, 80));
        QoUi.Flow(board.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space1, TextAnchor.MiddleRight, controlWidth: true);
        // Creates one bold, empty score text with a fixed width. The three widths add up to 310 of
        // the board's 360, leaving 50 for the two gaps between them.
        Text Score(string n, float size, Color color, float width)
        {
            var t = QoUi.Label(board.transform, n, "", size, color, TextAnchor.MiddleRight, bold: true);
            t.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
            return t;
        }
        motor.m_ScoreBoardTransform = board.transform;
        // Code that fills the board finds the texts by position: count, total, percent.
        motor.m_ScoreBoardTexts = [Score("Count", QoStyle.FontTitle, QoStyle.AccentStrong, 70), Score("Total", QoStyle.FontHeading, QoStyle.TextBody, 90), Score("Percent", QoStyle.FontTitle, QoStyle.TextStrong, 150)];

        var retry = Button(bar.transform, "RetryButton", "MP.RetryButton", QoStyle.Look.Secondary, motor.ResetGameByPause);
        QoUi.Place(retry.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-128, 0), new Vector2(180, 72));
        var exit = QoUi.CloseButton(bar.transform, "ExitButton");
        QoUi.Place(exit.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space4, 0), new Vector2(72, 72));
        exit.OnClick.AddListener(motor.ChangeSceneToHome);
    }

    private static void LimbPanel(Transform canvas, MotorPower motor)
    {
        var panel = QoUi.Card(canvas, "LimbPanel", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(panel.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space3, -(TOP_HEIGHT + QoStyle.Space3)), new Vector2(LEFT_WIDTH, 660));
        QoUi.Flow(panel.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft, new RectOffset(24, 24, 24, 24), controlWidth: true, expandWidth: true);
        var heading = Label(panel.transform, "Heading", "MP.Test", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 44;
        var group = panel.gameObject.AddComponent<QoToggleGroup>();
        // Lets the player switch the chosen test off again, so having no toggle on is a valid
        // state.
        group.m_AllowToggleOff = true;
        var toggles = new List<QoToggle2?>();
        // This is the order of the rows on screen only; the number sent to MotorPower comes from
        // the CurrentPart value, so rows can be rearranged without changing it.
        foreach (var part in new[] { CurrentPart.LeftArm, CurrentPart.RightArm, CurrentPart.LeftLeg, CurrentPart.RightLeg })
        {
            var limb = Label(panel.transform, part + "Title", "MP." + part, QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft, bold: true);
            limb.gameObject.AddComponent<LayoutElement>().preferredHeight = 32;
            var row = QoUi.Node(part + "Row", panel.transform);
            var rowLayout = row.AddComponent<LayoutElement>();
            rowLayout.preferredHeight = QoStyle.ControlHeightSmall;
            rowLayout.flexibleHeight = 0;
            // The row hands its height to the toggles: they have no height of their own and would take no taps.
            QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space1, TextAnchor.MiddleLeft, controlWidth: true, expandWidth: true, expandHeight: true);
            foreach (bool raise in new[] { true, false })
            {
                // Packs limb and test into one number, even for a raise and odd for a move: a part
                // with value 2 gives 4 for its raise and 5 for its move. MotorPower.ChangeParts
                // receives this number, so both must agree on the packing. A toggle's place in
                // m_Toggles follows the rows and need not match it.
                int idx = (int)part * 2 + (raise ? 0 : 1);
                string key = raise ? "MP.RaiseTest" : "MP.MoveTest";
                var toggle = QoUi.Toggle(row.transform, (raise ? "Raise" : "Move") + part, LocalizationManager.Localize(key), QoStyle.Look.Secondary, QoStyle.FontCaption);
                toggle.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
                toggle.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
                toggle.m_Group = group;
                toggle.onChangeEvent!.AddListener(on =>
                {
                    // Only switching on is reported. Going from one test to another also turns the
                    // old toggle off, and passing that on would name the test just left.
                    if (on) motor.ChangeParts(idx);
                });
                toggles.Add(toggle);
            }
        }
        // The link runs both ways: each toggle knows its group through m_Group, and the group gets
        // the full list here once the loops are done.
        group.m_Toggles = [.. toggles];
        // Hidden, the panel lies its full width plus one Space4 left of the edge, so nothing of it
        // shows, unlike the answer panel, which leaves a strip.
        motor.m_LeftAnimator = Slide(panel.gameObject, MotorPower.PANEL_ON, MotorPower.PANEL_OFF, QoStyle.Space3, -(LEFT_WIDTH + QoStyle.Space4));
    }

    // Two states that move a panel along x between its place and off the screen's edge.
    private static UiAnimator Slide(GameObject panel, string onState, string offState, float onX, float offX)
    {
        var animator = panel.AddComponent<UiAnimator>();
        // Each clip starts at the opposite end and takes 0.3 seconds. Playing the state a panel is
        // already in makes it jump to the other end and slide back, so check the current side
        // first.
        UiAnimationClip Move(string name, float from, float to) => new UiAnimationClip(name)
            .With(new UiPropertyTrack("", UiProperty.AnchoredPositionX, new AnimationCurve(new Keyframe(0, from), new Keyframe(0.3f, to))));
        animator.AddState(onState, Move(onState, offX, onX));
        animator.AddState(offState, Move(offState, onX, offX));
        return animator;
    }

    private static void Gauge(Transform canvas, MotorPower motor)
    {
        var root = QoUi.Card(canvas, "StrengthGauge", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(root.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3, QoStyle.Space4), new Vector2(LEFT_WIDTH, 150));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // Starts invisible, and with raycasts off it does not catch taps meant for what lies
        // behind it. MotorPower shows it through the stored CanvasGroup.
        group.alpha = 0;
        group.blocksRaycasts = false;
        var title = Label(root.transform, "Title", "MP.Gauge", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.Place(title.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -16), new Vector2(LEFT_WIDTH - 48, 40));
        var track = QoUi.Panel(root.transform, "Track", QoStyle.SurfaceSunken, QoStyle.RadiusPill);
        QoUi.Place(track.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(LEFT_WIDTH - 48, 40));
        var fill = QoUi.Panel(track.transform, "Fill", QoStyle.Success, QoStyle.RadiusPill);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // The player cannot drag the bar; its value comes from the clips below.
        slider.interactable = false;
        slider.value = 0;
        var animator = root.gameObject.AddComponent<UiAnimator>();
        // An empty clip: it changes nothing, so entering it leaves the slider at its last value
        // rather than returning it to zero.
        animator.AddState(MotorPower.GAUGE_IDLE, new UiAnimationClip(MotorPower.GAUGE_IDLE));
        // Grade 4 pushes the gauge past half with some wobble; grade 5 fills it and holds there.
        foreach (var (grade, leg) in new[] { (4, false), (5, false), (4, true), (5, true) })
        {
            // Gives LeftGaugeGr4, LeftGaugeGr5, LeftGaugeGr4Leg and LeftGaugeGr5Leg. Code that
            // plays a gauge has to build the same text.
            string name = "LeftGaugeGr" + grade.ToString(System.Globalization.CultureInfo.InvariantCulture) + (leg ? "Leg" : "");
            // The curve depends on the grade alone, so arm and leg states of one grade move alike.
            // Both curves run 3.4 seconds from zero; grade 4 peaks at 0.62 and ends at 0.5, while
            // grade 5 ends at 0.95.
            var curve = grade == 4
                ? new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.8f, 0.62f), new Keyframe(1.3f, 0.5f), new Keyframe(1.8f, 0.58f), new Keyframe(2.6f, 0.45f), new Keyframe(3.4f, 0.5f))
                : new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.9f, 0.96f), new Keyframe(1.6f, 0.93f), new Keyframe(2.4f, 0.97f), new Keyframe(3.4f, 0.95f));
            // The path "Track" is the name of the node created above that carries the Slider.
            // Renaming that node without changing the path would leave the clip without its
            // target.
            animator.AddState(name, new UiAnimationClip(name).With(new DelegateTrack("Track", (go, v) => go.GetComponent<Slider>()!.value = v, curve)));
        }
        motor.m_LeftGaugeCanvasGroup = group;
        motor.m_LeftGaugeAnimator = animator;
        motor.m_LeftGaugeSlider = slider;
    }
}
