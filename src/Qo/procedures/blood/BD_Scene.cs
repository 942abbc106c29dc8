using Qo.Engine;

namespace Qo.Procedures;

// The blood-draw scene, built in code on the IV scene's rooms and card: the nurse station and the patient's
// room behind the steps, the patient card above them, wired to the runner and the play object.
public static partial class BD_Scene
{
    public static void Register(App app)
    {
        app.Scenes.Register(QoConfig.SCENE_BLOOD_DRAW, _ => Build());
        app.Scenes.Register(QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE, _ => Build());
    }

    public static BDCreateObjectManager Build()
    {
        var canvas = QoUi.MainCanvas();
        var root = canvas.transform;
        var runner = new GameObject("BloodDraw").AddComponent<BloodDraw>();
        var play = new GameObject("BDCreateObjectManager").AddComponent<BDCreateObjectManager>();
        play.m_Runner = runner;
        runner.m_BackGrounds =
        [
            IV_Scene.Backgrounds.NurseStation(root),
            IV_Scene.Backgrounds.PatientRoom(root),
        ];
        play.m_NurseRoom = runner.m_BackGrounds[IV_Scene.BG_NURSE_STATION].transform;
        play.m_PatientRoom = runner.m_BackGrounds[IV_Scene.BG_PATIENT_ROOM].transform;
        play.m_GCSPatient = QoUi.Node("Patients", play.m_PatientRoom).transform;
        runner.m_BackGrounds[IV_Scene.BG_NURSE_STATION].SetActive(true);

        var (menuLayer, steps, cards) = IV_Scene.Layers(root);
        var start = IV_Scene.BuildStart<BD_Start>(steps.transform, cards.transform, menuLayer.transform, out _);
        play.m_InfoPopup = start.m_InfoPopup;
        var stepList = new List<IV_StepAction> { start };
        AddDrawAndMixSteps(stepList, steps.transform, root, play);
        runner.m_Steps = stepList;
        play.m_TestMode = false;
        return play;
    }

    // The draw (step 4) and the tube filling and mixing (step 5), with their 3D sets, built beside this file.
    static partial void AddDrawAndMixSteps(List<IV_StepAction> steps, Transform stepsParent, Transform root, BDCreateObjectManager play);
}
