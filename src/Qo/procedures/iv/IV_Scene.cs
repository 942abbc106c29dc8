using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

// The IV scene, built in code: the camera over the 3D set, the chart's background, the top menu,
// the start popup shown after the quiz, the six steps and the pause menu, wired to the runner and the play
// object.
public static partial class IV_Scene
{
    public const string TOOL_ITEM = "IV/ToolListItem";
    public const string SELECTED_TOOL_ITEM = "IV/SelectedToolItem";
    public const int BG_NURSE_STATION = 0;
    public const int BG_PATIENT_ROOM = 1;
    public const int BG_CHART = 2;
    // No 2D background at all: the 3D close-up fills the view.
    public const int BG_NONE = -1;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    public static void Register(App app)
    {
        app.Scenes.Register(QoConfig.SCENE_IV_INJECTION, _ => Build());
        app.Scenes.Register(QoConfig.SCENE_IV_INJECTION_SELECT_CASE, _ => Build());
        app.Templates.Register(TOOL_ITEM, BuildToolItem);
        app.Templates.Register(SELECTED_TOOL_ITEM, BuildSelectedToolItem);
    }

    public static IV_AwakeObjects Build()
    {
        CameraControllerIV.CreateMain();
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var runner = new GameObject("IV").AddComponent<IV>();
        var play = new GameObject("IV_AwakeObjects").AddComponent<IV_AwakeObjects>();
        play.m_Runner = runner;
        runner.m_BackGrounds =
        [
            Backgrounds.NurseStation(root),
            Backgrounds.PatientRoom(root),
            Backgrounds.Chart(root),
            Backgrounds.Welcome(root),
        ];
        play.m_NurseRoom = runner.m_BackGrounds[BG_NURSE_STATION].transform;
        play.m_PatientRoom = runner.m_BackGrounds[BG_PATIENT_ROOM].transform;
        play.m_GCSPatient = QoUi.Node("Patients", play.m_PatientRoom).transform;

        var (menuLayer, steps, cards) = Layers(root);
        var start = BuildStart<IV_Start>(steps.transform, cards.transform, menuLayer.transform, out var infoButton);
        runner.m_Steps =
        [
            start,
            BuildSelectTool(steps.transform, fluid: false),
            BuildSelectTool(steps.transform, fluid: true),
            BuildIdentification(steps.transform),
            BuildArmCheck(steps.transform),
            BuildEMR(steps.transform, infoButton),
        ];
        var menu = BuildTopMenu(menuLayer.transform, root, runner, play.ResetGameByPause, play.ChangeSceneToHome, start.m_InfoPopup);
        runner.m_PausePopup = menu.pausePopup;
        play.m_ObjPausePopup = menu.pauseButton;
        play.m_ObjChartPopup = menu.chartButton;
        ((IV_EMR)runner.m_Steps[5]).m_PauseButton = menu.pauseButton;
        play.m_StartPopup = BuildStartPopup(root, runner);
        menu.pausePopup.transform.SetAsLastSibling();
        play.m_TestMode = false;
        return play;
    }

    // Step 4 over the 3D close-up; its result popup lies above its own controls.
    private static IV_StepAction BuildArmCheck(Transform parent)
    {
        var step = IV_ArmCheckScreen.Build(parent, null);
        step.m_BGIndex = BG_NONE;
        step.m_ResultPopup = BuildPopup(step.transform);
        return step;
    }

    // ---- small shared pieces

    // Top menu and the card's button under the steps, whose popups dim them; the card above the steps.
    internal static (GameObject menus, GameObject steps, GameObject cards) Layers(Transform root)
    {
        var menus = QoUi.Node("Menus", root);
        QoUi.Stretch(menus);
        var steps = QoUi.Node("Steps", root);
        QoUi.Stretch(steps);
        var cards = QoUi.Node("Cards", root);
        QoUi.Stretch(cards);
        return (menus, steps, cards);
    }

    internal static GameObject Step(Transform parent, string name)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Stretch(go);
        go.SetActive(false);
        return go;
    }

    internal static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick)
    {
        var button = QoUi.Button(parent, name, LocalizationManager.Localize(key), look);
        ShellUi.Localize(button, key);
        button.OnClick.AddListener(onClick);
        return button;
    }

    // A button that fades in: its own group carries the fade.
    internal static CanvasGroup FadingButton(Transform parent, string name, string key, Action onClick, Vector2 anchor, Vector2 offset, float width)
    {
        var button = Button(parent, name, key, QoStyle.Look.Primary, onClick);
        QoUi.Place(button.gameObject, anchor, anchor, offset, new Vector2(width, QoStyle.ControlHeight));
        var group = button.gameObject.AddComponent<CanvasGroup>();
        button.gameObject.SetActive(false);
        return group;
    }

    internal static Text Title(Transform parent, string name = "Title")
    {
        // A plate fitted to the text keeps the title readable over the darker parts of the 3D room.
        var plate = QoUi.Panel(parent, name + "Plate", new Color(1, 1, 1, 0.92f), QoStyle.RadiusControl);
        QoUi.Place(plate.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space6, -QoStyle.Space5), new Vector2(0, 72));
        QoUi.Flow(plate.gameObject.AddComponent<HorizontalLayoutGroup>(), 0, TextAnchor.MiddleLeft, Pad(QoStyle.Space5, QoStyle.Space5, 0, 0), controlWidth: true, expandWidth: false, expandHeight: true);
        plate.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return QoUi.Label(plate.transform, name, "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
    }

    private static void Size(GameObject go, float w, float h)
    {
        var e = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        e.preferredWidth = w;
        e.preferredHeight = h;
        QoUi.Rect(go).sizeDelta = new Vector2(w, h);
    }

    // Server texts (names, prescriptions) are shown as typed.
    private static Text Plain(Text label)
    {
        label.supportRichText = false;
        return label;
    }
}
