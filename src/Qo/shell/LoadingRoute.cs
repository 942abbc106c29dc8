namespace Qo;

// What the loader does for one target scene: the trainer it records, the scenario it creates and the scene
// it opens. The way home is every target that is not a trainer.
public sealed record LoadingRoute(
    string Target,
    string? PreScene,
    string? ScenarioType,
    bool WithPatientId,
    string AccidentKey,
    string LocationKey,
    LoadingRoute.TipKind Tip,
    string? BundleScene)
{
    public enum TipKind
    {
        Hidden,
        Triage,
        PPE,
    }

    public bool IsWayHome => PreScene == null;

    // Bundle "iv_injection" lists the procedure scenes; the other trainers are opened by their own name.
    public const string PROCEDURE_BUNDLE = "iv_injection";

    public static LoadingRoute Of(string target) => target switch
    {
        QoConfig.SCENE_PLAY => new(target, target, null, false, "", "", TipKind.Triage, null),
        QoConfig.SCENE_PPE => new(target, target, null, false, "", "", TipKind.PPE, null),
        QoConfig.SCENE_GCS => Neuro(target, QoConfig.SCENARIO_TYPE_GCS, QoConfig.GCS_SELECTED_ACCIDENT, QoConfig.GCS_SELECTED_LOCATION),
        QoConfig.SCENE_PUPIL_REFLEX => Neuro(target, QoConfig.SCENARIO_TYPE_PUPIL_REFLEX,
            QoConfig.PUPIL_REFLEX_SELECTED_ACCIDENT, QoConfig.PUPIL_REFLEX_SELECTED_LOCATION),
        QoConfig.SCENE_MOTOR_POWER => Neuro(target, QoConfig.SCENARIO_TYPE_MOTOR_POWER,
            QoConfig.MOTOR_POWER_SELECTED_ACCIDENT, QoConfig.MOTOR_POWER_SELECTED_LOCATION),
        QoConfig.SCENE_IV_INJECTION or QoConfig.SCENE_IV_INJECTION_SELECT_CASE => new(target, QoConfig.SCENE_IV_INJECTION,
            QoConfig.SCENARIO_TYPE_IV_INJECTION, target == QoConfig.SCENE_IV_INJECTION_SELECT_CASE,
            QoConfig.IV_INJECTION_SELECTED_ACCIDENT, QoConfig.IV_INJECTION_SELECTED_LOCATION, TipKind.Hidden, QoConfig.SCENE_IV_INJECTION),
        QoConfig.SCENE_BLOOD_DRAW or QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE => new(target, QoConfig.SCENE_BLOOD_DRAW,
            QoConfig.SCENARIO_TYPE_BLOOD_DRAW, target == QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE,
            QoConfig.BLOOD_DRAW_SELECTED_ACCIDENT, QoConfig.BLOOD_DRAW_SELECTED_LOCATION, TipKind.Hidden, QoConfig.SCENE_BLOOD_DRAW),
        _ => new(target, null, null, false, "", "", TipKind.Hidden, null),
    };

    // The scenario type a trainer scene plays ("triage" and "ppe" included), for its title.
    public static string TypeOf(string scene) => scene switch
    {
        QoConfig.SCENE_PLAY => QoConfig.SCENARIO_TYPE_TRIAGE,
        QoConfig.SCENE_PPE => QoConfig.SCENARIO_TYPE_PPE,
        _ => Of(scene).ScenarioType ?? scene,
    };

    private static LoadingRoute Neuro(string target, string type, string accidentKey, string locationKey) =>
        new(target, target, type, false, accidentKey, locationKey, TipKind.Hidden, null);

    // The scene to open: for the procedures the last entry of the bundle's own scene list that holds the
    // trainer's name. The case-choosing blood draw opens "10_BloodDraw" by name, as it always has.
    public string SceneToOpen(IReadOnlyList<string>? bundleScenes)
    {
        if (BundleScene == null) return Target;
        if (Target == QoConfig.SCENE_BLOOD_DRAW_SELECT_CASE) return QoConfig.SCENE_BLOOD_DRAW;
        string? path = bundleScenes?.LastOrDefault(p => p.Contains(BundleScene, StringComparison.Ordinal));
        // A bundle missing or without the scene still finds a trainer registered under its plain name.
        return path == null ? BundleScene : SceneName(path);
    }

    // "scenes/9_IntravenousInjection.scene" names the scene "9_IntravenousInjection".
    public static string SceneName(string path)
    {
        string file = path.Replace('\\', '/');
        int slash = file.LastIndexOf('/');
        if (slash >= 0) file = file[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
