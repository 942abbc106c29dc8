using Qo.Engine;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

// The blood-draw scene, built in code on the IV scene's builders: the camera over the 3D rooms, the patient card,
// the choice and identification steps, the top menu with its pause menu and the row of step icons, wired to the
// runner and the play object.
public static partial class BD_Scene
{
    public const string TOOL_ITEM = "BD/ToolListItem";
    public const string SELECTED_TOOL_ITEM = "BD/SelectedToolItem";
    public static readonly System.Numerics.Vector3 NURSE_AT_STATION = new(0.6f, 0f, 6f);
    public static readonly System.Numerics.Vector3 NURSE_AT_STATION_TURN = new(0f, -118f, 0f);

    public static void Register(App app)
    {
        app.Scenes.Register(QoConfig.SCENE_BLOOD_DRAW, _ => Build());
        app.Scenes.Register(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, _ => Build());
        app.Templates.Register(TOOL_ITEM, BuildToolItem);
        app.Templates.Register(SELECTED_TOOL_ITEM, BuildSelectedToolItem);
    }

    public static BDCreateObjectManager Build()
    {
        var camera = CameraControllerBD.CreateMain();
        camera.ChangeCameraState(IVInjectionState.TreatmentRoom);
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var runner = new GameObject("BloodDraw").AddComponent<BloodDraw>();
        var play = new GameObject("BDCreateObjectManager").AddComponent<BDCreateObjectManager>();
        play.m_Runner = runner;
        play.m_MainCamera = camera;
        runner.m_BackGrounds =
        [
            IV_Scene.Backgrounds.NurseStation(root),
            IV_Scene.Backgrounds.PatientRoom(root),
        ];
        // The people stand in the 3D set: the patient in bed at the set's origin, the nurse on a stage at the station.
        play.m_GCSPatient = new GameObject("Patients").transform;
        play.m_Stage = new GameObject("Stage").transform;
        play.m_NursePosition = NURSE_AT_STATION;
        play.m_NurseRotation = NURSE_AT_STATION_TURN;
        runner.m_Stage = play.m_Stage.gameObject;
        // The nurse is seen from the patient's room on; the identification step shows her.
        play.m_Stage.gameObject.SetActive(false);
        runner.m_GCSPatient = play.m_GCSPatient;
        runner.m_BackGrounds[IV_Scene.BG_NURSE_STATION].SetActive(true);

        var (menuLayer, steps, cards) = IV_Scene.Layers(root);
        var start = IV_Scene.BuildStart<BD_Start>(steps.transform, cards.transform, menuLayer.transform, out _);
        play.m_InfoPopup = start.m_InfoPopup;
        var stepList = new List<IV_StepAction>
        {
            start,
            BuildSelectTool<BD_SelectToolUI>(steps.transform, "SelectToolUI"),
            BuildSelectTube(steps.transform),
            BuildIdentification(steps.transform, camera),
        };
        AddDrawAndMixSteps(stepList, steps.transform, root, play);
        runner.m_Steps = stepList;
        play.m_ProgressManager = BuildProgressBar(menuLayer.transform);
        var menu = IV_Scene.BuildTopMenu(menuLayer.transform, root, runner, play.ResetGameByPause, play.ChangeSceneToHome, start.m_InfoPopup,
            runner.ExitNoticePopup);
        runner.m_PausePopup = menu.pausePopup;
        play.m_ObjPausePopup = menu.pauseButton;
        play.m_ObjChartPopup = menu.chartButton;
        menu.pausePopup.transform.SetAsLastSibling();
        play.m_TestMode = false;
        return play;
    }

    // The draw (step 4) and the tube filling and mixing (step 5), with their 3D sets, built beside this file.
    static partial void AddDrawAndMixSteps(List<IV_StepAction> steps, Transform stepsParent, Transform root, BDCreateObjectManager play);
}
