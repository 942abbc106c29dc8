/*
 * Builds the pupil trainer's scene in code. Register ties Build to the scene name; Build makes the
 * main camera, its blending brain, three virtual cameras and the trainer object, then BuildScreen
 * lays out the interface under the canvas. The builders store their controls in fields that the
 * view and leaving code of the same class reads later, so a control's field and array position
 * matter more than its place on screen. Listeners on the answer and eye toggles check m_Wiring, so
 * that changes the screen makes itself are not taken for the learner's.
 */
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo.Neuro.Pupil;

public sealed partial class PupilReflex
{
    /// <summary>
    /// Sets the answer panel's width and the view's inset, and LateUpdate uses it to narrow the
    /// camera picture, so the three stay in step when it changes.
    /// </summary>
    public const float PANEL_WIDTH = 700f;
    /// <summary>
    /// Toggles stand for sizes 1 to 9, so size s sits at index s - 1; the view code counts on that
    /// shift.
    /// </summary>
    public const int SIZE_TOGGLES = 9;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    public Camera? m_MainCamera;
    /// <summary>
    /// LateUpdate looks up this panel's canvas for the scale factor that turns PANEL_WIDTH into
    /// screen pixels.
    /// </summary>
    public RectTransform? m_Panel;

    public static void Register(App app) => app.Scenes.Register(QoConfig.SCENE_PUPIL_REFLEX, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // In an orthographic view the drawn size of the pupil depends on the camera's size setting
        // and not on its distance, so the anchors can sit at different depths.
        camera.orthographic = true;
        camera.nearClipPlane = 0.01f;
        camera.farClipPlane = 5f;
        camera.backgroundColor = Color.FromBytes(62, 72, 86);
        var brain = camera.gameObject.AddComponent<CameraBrain>();
        // The ruler stays hidden while the brain is blending, so a longer blend also delays the
        // ruler.
        brain.defaultBlend = 0.8f;
        var cams = new VirtualCamera?[3];
        // The order is fixed: index 0 is the face, 1 the left eye, 2 the right eye. SetUpCameras
        // and the calls to ActivateCamera use these numbers directly.
        string[] names = ["VCam Face", "VCam Left Eye", "VCam Right Eye"];
        for (int i = 0; i < cams.Length; i++)
        {
            var v = new GameObject(names[i]).AddComponent<VirtualCamera>();
            v.orthographicSize = i == 0 ? FACE_CAMERA_SIZE : EYE_CAMERA_SIZE;
            // The face camera alone starts active; afterwards ActivateCamera keeps to one active
            // camera, and ActiveCamera relies on that to tell the current view.
            v.gameObject.SetActive(i == 0);
            cams[i] = v;
        }

        var canvas = QoUi.MainCanvas();
        var screen = new GameObject("PupilReflex");
        var trainer = screen.AddComponent<PupilReflex>();
        trainer.m_MainCamera = camera;
        trainer.m_virtualMainCamera = brain;
        trainer.m_virtualCameras = cams;
        trainer.m_pupilReflexPatient = screen.AddComponent<GCSPatientPosition>();
        trainer.BuildScreen(canvas.transform);
    }

    private void BuildScreen(Transform canvas)
    {
        var view = QoUi.Node("View", canvas);
        // The inset of PANEL_WIDTH keeps the top bar and buttons beside the answer panel instead
        // of under it.
        QoUi.Stretch(view, 0, 0, PANEL_WIDTH, 0);
        BuildTopBar(view.transform);
        BuildHomeButtons(view.transform);
        BuildDetailButtons(view.transform);
        // The ruler hangs on the canvas and not on the view, as PlaceRuler positions it from
        // screen points of the main camera.
        m_eyeVertical = PupilRuler.Build(canvas);
        ResultPopup = NeuroUi.AnswerFeedback(view.transform);
        BuildPanel(canvas);
        m_GCSResultPopup = NeuroUi.ResultPopup(canvas);
        m_Tutorial = PupilReflexPopups.Tutorial(canvas);
        m_StartPopup = PupilReflexPopups.StartPopup(canvas, IsFirstPlay);
    }

    private void BuildTopBar(Transform view)
    {
        var bar = QoUi.Node("TopBar", view);
        QoUi.TopBand(bar, QoStyle.Space3, 96, QoStyle.Space3, QoStyle.Space3);
        var card = QoUi.Card(bar.transform, "PatientCard", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(520, 96));
        // Starts empty because SwitchMode fills it: the patient's name in the face view, the name
        // of the eye in the close-up, where the age line is hidden.
        m_name = QoUi.Label(card.transform, "Name", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.Stretch(m_name.gameObject, QoStyle.Space3, 40, QoStyle.Space3, 6);
        m_age = QoUi.Label(card.transform, "Age", "", QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft);
        QoUi.Stretch(m_age.gameObject, QoStyle.Space3, 8, QoStyle.Space3, 54);

        m_TopScoreboard = QoUi.Card(bar.transform, "TopScoreboard", QoStyle.RadiusCard, QoStyle.CardShadow).gameObject;
        QoUi.Place(m_TopScoreboard, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(300, 96));
        var row = m_TopScoreboard.AddComponent<HorizontalLayoutGroup>();
        QoUi.Flow(row, QoStyle.Space1, TextAnchor.MiddleCenter, new RectOffset(20, 20, 0, 0), controlWidth: true);
        var count = Score(m_TopScoreboard.transform, "Count", QoStyle.FontTitle, QoStyle.AccentStrong, 60);
        var total = Score(m_TopScoreboard.transform, "Total", QoStyle.FontHeading, QoStyle.TextBody, 80);
        var percent = Score(m_TopScoreboard.transform, "Percent", QoStyle.FontTitle, QoStyle.TextStrong, 110);
        // The order is count, total, percent, and code that writes the scores by index has to
        // follow it.
        m_UserScoreText = [count, total, percent];

        var exit = QoUi.Button(bar.transform, "ExitButton", "", QoStyle.Look.Secondary, QoStyle.FontCaption);
        // Measured from the bar's right edge: the scoreboard takes 300, so -316 leaves a gap of 16
        // beside it.
        QoUi.Place(exit.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-316, 0), new Vector2(150, 72));
        Localize(exit.m_Text, "PR.Exit");
        exit.OnClick.AddListener(ChangeSceneToHome);
        m_exitBtn = exit;
        var retry = QoUi.Button(bar.transform, "RetryButton", "", QoStyle.Look.Secondary, QoStyle.FontCaption);
        // Continues leftwards from the exit button: 316 plus its width of 150 plus a gap of 12
        // gives 478. A wider exit button or scoreboard means new numbers here.
        QoUi.Place(retry.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-478, 0), new Vector2(170, 72));
        Localize(retry.m_Text, "PR.Retry");
        retry.OnClick.AddListener(ResetGameByPause);
    }

    private static Text Score(Transform parent, string name, float size, Color color, float width)
    {
        var text = QoUi.Label(parent, name, "", size, color, bold: true);
        // A fixed preferred width asks the row for the same room whatever the number shows, so
        // going from 9 to 10 does not push the neighbours about.
        text.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
        return text;
    }

    // The face view: per eye a close look and the pen light. The patient's right eye is on the learner's left.
    private void BuildHomeButtons(Transform view)
    {
        m_checkBtnGroup = QoUi.Node("HomeButtons", view);
        QoUi.BottomBand(m_checkBtnGroup, QoStyle.Space4, 190, QoStyle.Space4, QoStyle.Space4);
        // The loop variable is new on each pass, so each pair of click listeners below captures
        // its own eye.
        foreach (bool right in (bool[])[true, false])
        {
            var side = QoUi.Card(m_checkBtnGroup.transform, right ? "RightEye" : "LeftEye", QoStyle.RadiusCard, QoStyle.CardShadow);
            QoUi.Place(side.gameObject, new Vector2(right ? 0 : 1, 0), new Vector2(right ? 0 : 1, 0), Vector2.Zero, new Vector2(420, 190));
            var title = QoUi.Label(side.transform, "Title", "", QoStyle.FontBody, QoStyle.TextStrong, bold: true);
            QoUi.TopBand(title.gameObject, 14, 44, 16, 16);
            Localize(title, right ? "PR.RightEye" : "PR.LeftEye");
            var look = QoUi.Button(side.transform, "Look", "", QoStyle.Look.Primary, QoStyle.FontCaption);
            QoUi.Place(look.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 22), new Vector2(182, 96));
            Localize(look.m_Text, "PR.Look");
            look.OnClick.AddListener(() => SwitchHomeToDetail(right));
            var pen = QoUi.Button(side.transform, "PenLight", "", QoStyle.Look.Secondary, QoStyle.FontCaption);
            QoUi.Place(pen.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 22), new Vector2(182, 96));
            Localize(pen.m_Text, "PR.PenLight");
            // Goes straight from the face view to detail mode with the light on, without a stop at
            // the close-up.
            pen.OnClick.AddListener(() => SwitchHomePenLight(right));
            if (right) m_rightCheckBtn = look;
            else m_leftCheckBtn = look;
        }
        var guide = QoUi.Label(m_checkBtnGroup.transform, "Guide", "", QoStyle.FontCaption, Color.white);
        // Anchored to the group's top edge but pivoted at its own bottom, so the hint stands just
        // above the two cards.
        QoUi.Place(guide.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space2), new Vector2(900, 40));
        Localize(guide, "PR.Guide.Home");
    }

    /// <summary>
    /// Builds the row of controls for detail mode. One pen light toggle and one ruler toggle serve
    /// both eyes, although their fields say left; isRight decides which eye they act on.
    /// </summary>
    private void BuildDetailButtons(Transform view)
    {
        m_checkDetailBtnGroup = QoUi.Node("DetailButtons", view);
        QoUi.BottomBand(m_checkDetailBtnGroup, QoStyle.Space4, 104, QoStyle.Space4, QoStyle.Space4);
        var row = m_checkDetailBtnGroup.AddComponent<HorizontalLayoutGroup>();
        QoUi.Flow(row, QoStyle.Space2, TextAnchor.MiddleCenter, controlWidth: true);
        var back = Sized(QoUi.Button(m_checkDetailBtnGroup.transform, "Back", "", QoStyle.Look.Secondary, QoStyle.FontCaption), 220);
        Localize(back.m_Text, "PR.Back");
        back.OnClick.AddListener(SwitchDetailToHome);
        m_leftCheckPenLightBtn = Sized(QoUi.Toggle(m_checkDetailBtnGroup.transform, "PenLight", "", QoStyle.Look.Chip, QoStyle.FontCaption), 220);
        Localize(m_leftCheckPenLightBtn.m_Text, "PR.PenLight");
        var pen = m_leftCheckPenLightBtn;
        // The event's value is ignored: ActivePenLight reads isOn from the toggle and makes the
        // m_Wiring check itself, which is why this listener has none. The ruler toggle below works
        // the same way.
        pen.onChangeEvent?.AddListener(_ => ActivePenLight(pen));
        m_leftCheckEyeSizeBtn = Sized(QoUi.Toggle(m_checkDetailBtnGroup.transform, "Ruler", "", QoStyle.Look.Chip, QoStyle.FontCaption), 220);
        Localize(m_leftCheckEyeSizeBtn.m_Text, "PR.Ruler");
        var ruler = m_leftCheckEyeSizeBtn;
        ruler.onChangeEvent?.AddListener(_ => ActiveEyeVertical(ruler));
        m_ShowLeftEyeBtn = Sized(QoUi.Button(m_checkDetailBtnGroup.transform, "ShowLeftEye", "", QoStyle.Look.Secondary, QoStyle.FontCaption), 220);
        Localize(m_ShowLeftEyeBtn.m_Text, "PR.LeftEye");
        // The argument means left, the reverse of the right flag used by most view methods.
        // SwitchMode shows just the button for the eye not on screen.
        m_ShowLeftEyeBtn.OnClick.AddListener(() => ShowSelectEyes(true));
        m_ShowRightEyeBtn = Sized(QoUi.Button(m_checkDetailBtnGroup.transform, "ShowRightEye", "", QoStyle.Look.Secondary, QoStyle.FontCaption), 220);
        Localize(m_ShowRightEyeBtn.m_Text, "PR.RightEye");
        m_ShowRightEyeBtn.OnClick.AddListener(() => ShowSelectEyes(false));
        // The trainer opens on the face view, so this row waits hidden until SwitchMode turns it
        // on.
        m_checkDetailBtnGroup.SetActive(false);
    }

    /// <summary>
    /// Gives a control the row's common height and its own width, and hands it back in its own type
    /// so that the call can wrap the one that creates it.
    /// </summary>
    private static T Sized<T>(T control, float width) where T : Component
    {
        var layout = control.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
        layout.preferredHeight = 88;
        return control;
    }

    private void BuildPanel(Transform canvas)
    {
        var panel = QoUi.Node("AnswerPanel", canvas);
        var rt = QoUi.Rect(panel);
        rt.anchorMin = new Vector2(1, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 0.5f);
        // Both horizontal anchors sit on the right edge, so x is the real width; the vertical
        // anchors span the canvas, so a y of 0 means full height.
        rt.sizeDelta = new Vector2(PANEL_WIDTH, 0);
        // With raycast on, the panel's empty areas catch the pointer too, not just its controls.
        QoUi.AddImage(panel, QoStyle.Surface, 0, raycast: true);
        m_Panel = rt;

        var content = QoUi.Node("EyeWindowContent", panel.transform);
        // The inset of 150 leaves room under the answer groups for the button row.
        QoUi.Stretch(content, 0, 150, 0, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        QoUi.Flow(column, QoStyle.Space4, TextAnchor.UpperLeft, new RectOffset(32, 32, 40, 0), controlWidth: true, expandWidth: true);
        m_EyeWindowContent = QoUi.Rect(content);

        var title = QoUi.Label(content.transform, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        Localize(title, "PR.Title");
        BuildEyeChoice(content.transform);

        // The toggle's value and its label are both the size itself, from "1" to "9".
        var sizes = Enumerable.Range(1, SIZE_TOGGLES).Select(s => new NeuroUi.Choice(s.ToString(CultureInfo.InvariantCulture), s.ToString(CultureInfo.InvariantCulture))).ToArray();
        m_eyeSizeGroup = NeuroUi.ScoreGroup<PupilReflexToggleGroup>(content.transform, STRING_EYE_SIZE, "PR.EyeSize", sizes, 64, 80);
        // The order must match PupilReactionType, since the toggle's index becomes the reaction
        // type: Prompt 0, Sluggish 1, Fixed 2, Hippus 3.
        string[] reactionKeys = ["PR.Prompt", "PR.Sluggish", "PR.Fixed", "PR.Hippus"];
        var reactions = reactionKeys.Select((_, i) => new NeuroUi.Choice(i.ToString(CultureInfo.InvariantCulture), "")).ToArray();
        m_eyeStatusGroup = NeuroUi.ScoreGroup<PupilReflexToggleGroup>(content.transform, STRING_EYE_STATUS, "PR.EyeStatus", reactions, 152, 80);
        for (int i = 0; i < reactionKeys.Length; i++)
        {
            var text = m_eyeStatusGroup.m_ScoreToggles[i]?.m_Text;
            Localize(text, reactionKeys[i]);
            // Four reaction names share one row, so a long translation shrinks instead of spilling
            // out of its toggle.
            if (text is not null) text.shrinkToFit = true;
        }
        // The index is the record's shape number as well as the position of the drawing in
        // ShapeIcons, so a reordering has to touch both.
        var shapes = new[] { "PR.Round", "PR.Ovoid", "PR.Irregular" }
            .Select((key, i) => new NeuroUi.Choice(i.ToString(CultureInfo.InvariantCulture), "", key)).ToArray();
        m_eyeShapeGroup = NeuroUi.ScoreGroup<PupilReflexToggleGroup>(content.transform, STRING_EYE_SHAPE, "PR.EyeShape", shapes, 205, 96);
        ShapeIcons(m_eyeShapeGroup);
        foreach (var group in new[] { m_eyeSizeGroup, m_eyeStatusGroup, m_eyeShapeGroup })
        {
            // Loading an eye's stored choices also moves these toggles; without the check that
            // would be handled as a fresh answer by the learner.
            group.onSelectedEvent.AddListener(t => { if (!m_Wiring) SelectedToggle(t); });
            group.onDeselectedButtonEvent.AddListener(t => { if (!m_Wiring) DeselectedToggle(t); });
        }

        var buttons = QoUi.Node("Buttons", panel.transform);
        QoUi.BottomBand(buttons, 40, QoStyle.ControlHeight, 32, 32);
        // The three buttons stretch over the same rectangle and start hidden, so whoever shows one
        // has to hide the others, as CheckDiagnosticCount does when it swaps Result for Next.
        m_checkAnswerBtn = Wide(buttons.transform, "CheckAnswer", "PR.Check", QoStyle.Look.Primary, () => CheckAnswer());
        m_NextBtn = Wide(buttons.transform, "Next", "PR.Next", QoStyle.Look.Primary, CreateNewGame);
        m_NextProcBtn = Wide(buttons.transform, "Result", "PR.Result", QoStyle.Look.Primary, CheckDiagnosticCount);
        var guide = QoUi.Label(panel.transform, "Guide", "", QoStyle.FontCaption, QoStyle.TextMuted);
        QoUi.BottomBand(guide.gameObject, 140, 60, 32, 32);
        guide.shrinkToFit = true;
        Localize(guide, "PR.Guide.Detail");
    }

    /// <summary>
    /// Makes the pair of toggles that picks the eye whose findings the panel shows. They are not
    /// made by NeuroUi.ScoreGroup, so the group, its members and the labels are joined by hand
    /// here.
    /// </summary>
    private void BuildEyeChoice(Transform parent)
    {
        var row = QoUi.Node("EyeChoice", parent);
        row.AddComponent<LayoutElement>().preferredHeight = 84;
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleLeft, controlWidth: true, expandWidth: true);
        var group = row.AddComponent<PupilReflexToggleGroup>();
        var right = NeuroUi.ScoreToggle(row.transform, "RightEye", new NeuroUi.Choice("1", ""), 310, 84);
        var left = NeuroUi.ScoreToggle(row.transform, "LeftEye", new NeuroUi.Choice("0", ""), 310, 84);
        foreach (var (toggle, key) in new[] { (right, "PR.RightEye"), (left, "PR.LeftEye") })
        {
            toggle.m_Group = group;
            Localize(toggle.m_Text, key);
            toggle.m_NormalFontSize = 26;
            toggle.m_SelectFontSize = 28;
        }
        // Right comes first, so it stands on the learner's left like the patient's own right eye.
        group.m_Toggles = [right, left];
        group.CollectScoreToggles();
        m_BGBtnGroup = group;
        m_BGRightEyeBtn = right;
        m_BGLeftEyeBtn = left;
        // Reacts only to switching on, because picking one eye also switches the other off and
        // would otherwise count twice. The m_Wiring check keeps SetEyeButton, which moves these
        // same toggles, from starting another view change.
        right.onChangeEvent?.AddListener(on => { if (on && !m_Wiring) ShowSelectEyes(false); });
        left.onChangeEvent?.AddListener(on => { if (on && !m_Wiring) ShowSelectEyes(true); });
    }

    // Small drawings of the three shapes above their names.
    private static void ShapeIcons(PupilReflexToggleGroup group)
    {
        (float w, float h)[] sizes = [(34, 34), (26, 38), (34, 30)];
        // Stops at the shorter of toggles and drawings, so an extra toggle simply goes without an
        // icon.
        for (int i = 0; i < group.m_Toggles.Length && i < sizes.Length; i++)
        {
            if (group.m_Toggles[i] is not { } toggle) continue;
            var icon = QoUi.Node("Icon", toggle.transform);
            QoUi.Place(icon, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(sizes[i].w, sizes[i].h));
            // The pill radius makes a circle of the 34 by 34 drawing and a capsule of the 26 by 38
            // one. The third has a small radius of 9 and is turned by 0.3 radians, about 17
            // degrees, to look uneven.
            var image = QoUi.AddImage(icon, QoStyle.TextStrong, i == 2 ? 9 : QoStyle.RadiusPill);
            if (i == 2) icon.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            toggle.m_Icon = [image];
        }
    }

    private static QoButton Wide(Transform parent, string name, string key, QoStyle.Look look, Action click)
    {
        var button = QoUi.Button(parent, name, "", look);
        QoUi.Stretch(button.gameObject);
        Localize(button.m_Text, key);
        button.OnClick.AddListener(click);
        // Hidden until the game reaches the step that the button belongs to.
        button.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Labels are created with empty text and get their key here. Each call adds a component, so it
    /// should run once per text; a null text is passed over.
    /// </summary>
    private static void Localize(Text? text, string key)
    {
        if (text is null) return;
        text.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
    }
}
