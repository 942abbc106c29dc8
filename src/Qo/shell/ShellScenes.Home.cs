using Qo.Engine;

namespace Qo;

// Home, the loader, the stand-in for trainers this build does not hold, the practice-patient row and the
// true/false quiz.
public static partial class ShellScenes
{
    private static void RegisterHome(App app)
    {
        Loading.nextScene = QoConfig.SCENE_PLAY;
        Loading.m_scenarioId = "";
        app.Scenes.Register(QoConfig.SCENE_HOME, Home_new.Build);
        app.Scenes.Register(QoConfig.SCENE_LOADING, Loading.Build);
        app.Scenes.Register(TrainerUnavailable.SCENE_NAME, TrainerUnavailable.Build);
        app.Templates.Register(Home_ScenarioItem_Procedure.ROW_TEMPLATE, HomeCatalog.BuildPatientRow);
        app.Templates.Register(OXQuiz.TEMPLATE, OXQuiz.BuildTemplate);
        Records.RecordsScreens.Register(app);
    }
}
