using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;

namespace Qo;

/// <summary>The application's composition root: resets run-wide state and registers scenes, templates and services on an app.</summary>
public static class QoComposition
{
    // The run's web clients: created once per process so that connection pools outlive the apps of a test
    // run; an app whose exchanges need other time-outs gets its own set registered after Configure.
    public static Web.QoHttpClients Http { get; } = new();

    /// <summary>Scenes and templates are registered by these steps, in order; each subsystem adds its own.</summary>
    private static readonly List<Action<App>> s_Registrations = [];

    /// <summary>Adds a registration step (called once per subsystem at type initialisation of its registrar).</summary>
    public static void AddRegistration(Action<App> step)
    {
        lock (s_Registrations) s_Registrations.Add(step);
    }

    /// <summary>Prepares a fresh app: run-wide state from an earlier app is cleared, then every registration step runs.</summary>
    public static void Configure(App app)
    {
        app.MakeCurrent();
        QoJson.ReportProblemsTo(Log.Warning);
        LocalizationManager.Reset();
        Http.RegisterOn(app);
        ConfigureBuiltIns(app);
        Action<App>[] steps;
        lock (s_Registrations) steps = [.. s_Registrations];
        foreach (var step in steps) step(app);
    }

    private static void ConfigureBuiltIns(App app)
    {
        app.Scenes.Register(EngineDemo.SCENE_NAME, EngineDemo.Build);
        BlockPage.Register(app);
        QoServices.Register(app);
        PublicSheetReader.Register(app);
        QoServer.Register(app);
        ShellScenes.Register(app);
        QoVideoPlayer.Register(app);
        QoUiKit.Register(app);
        TriageSim.Characters.LookDevScene.Register(app);
        TriageSim.Play.MapScenes.Register(app);
        TriageSim.Play.LookDevMapScene.Register(app);
        TriageSim.Play.LookDevCarryScene.Register(app);
        TriageSim.Play.TalkCheck.Register(app);
        TriageSim.Play.ExamCheck.Register(app);
        TriageSim.Play.Play.Register(app);
        Qo.PPE.PPE_Screens.Register(app);
        Neuro.MotorPowerScreen.Register(app);
        Neuro.MotorLookDevScene.Register(app);
        Qo.PPE.AvatarLookDevScene.Register(app);
        Qo.Neuro.GCSScreens.Register(app);
        Qo.Neuro.Pupil.PupilReflex.Register(app);
        Procedures.Rig.IVLookDevScene.Register(app);
        Procedures.IVArmCheckScene.Register(app);
        Procedures.IV_Scene.Register(app);
        Procedures.BD_Scene.Register(app);
        Procedures.BDDrawLookDevScene.Register(app);
    }
}
