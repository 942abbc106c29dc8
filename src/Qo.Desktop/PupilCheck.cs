using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Neuro.Pupil;
using Qo.Web;

namespace Qo.Desktop;

/// <summary>A check scene of the desktop host: the pupil trainer entered through the loader, as its home tile enters it,
/// then one eye close up with both pupils set to QO_PUPIL_CHECK_SIZE millimetres.</summary>
/// <remarks>The check reads the texts, signs in as QO_PUPIL_CHECK_EMAIL / QO_PUPIL_CHECK_PASSWORD, downloads the "triage"
/// bundle from the configured asset address and loads the trainer, which asks the server for its scenario. Once the
/// eye camera has arrived it logs "pupil check: ready", so that a screenshot taken later shows the close-up.</remarks>
internal static class PupilCheck
{
    public const string SCENE_NAME = "PupilCheck";

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    private static void Build(Engine.Scenes.Scene scene)
    {
        _ = scene;
        QoUi.MainCanvas();
        // The same patient and iris on every run.
        QoUtil.RandomSource = new Random(1);
        var runner = new GameObject("PupilCheckRunner");
        EngineObject.DontDestroyOnLoad(runner);
        runner.AddComponent<Runner>().StartCoroutine(Run());
    }

    private static System.Collections.IEnumerator Run()
    {
        string folder = string.Join('/', QoConfig.WWW_ASSET_SERVER.TrimEnd('/'), QoVersionCheck.ClientVersionOf(App.Current.Device.AppVersion), QoVersionCheck.PLATFORM) + "/";
        var download = AssetDownload.Get(folder + QoVersionCheck.VERSION_CHECK_JSON);
        while (!download.IsDone) yield return null;
        var record = download.IsSuccess ? QoJson.Deserialize<QoAssetsInfo>(download.Text) : null;
        if (record == null)
        {
            Log.Error($"pupil check: no asset-version record under {folder}");
            yield break;
        }
        bool read = false;
        LocalizationManager.LocalizationSetting(record.localization_url, record.localization_sheets, () => read = true);
        while (!read) yield return null;

        bool signedIn = false;
        Api.Login(Environment.GetEnvironmentVariable("QO_PUPIL_CHECK_EMAIL") ?? "", Environment.GetEnvironmentVariable("QO_PUPIL_CHECK_PASSWORD") ?? "", response =>
        {
            if (response.statusCode != (int)QoStatusCode.Sucess || response.data?["token"]?.GetValue<string>() is not { } token)
            {
                Log.Error($"pupil check: the sign-in answered {response.statusCode}");
                return;
            }
            Me.Instance.Token = token;
            Me.Instance.PupilReflexTutorial = "true";
            signedIn = true;
        });
        while (!signedIn) yield return null;

        var bundle = AssetDownload.Get(folder + PupilPatientModels.BUNDLE + "?token=" + QoUtil.URLEncode(Me.Instance.Token));
        while (!bundle.IsDone) yield return null;
        if (!bundle.IsSuccess || bundle.Data is null)
        {
            Log.Error($"pupil check: the \"{PupilPatientModels.BUNDLE}\" bundle did not download ({bundle.StatusCode})");
            yield break;
        }
        QoResourceBundle.AddBundle(PupilPatientModels.BUNDLE, Engine.Bundles.AssetBundle.LoadFromMemory(bundle.Data, PupilPatientModels.BUNDLE));

        Loading.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
        PupilReflex? trainer = null;
        while ((trainer = App.Current.FindObjectsOfType<PupilReflex>().FirstOrDefault()) is null || trainer.m_CurrentPatient is null) yield return null;
        yield return null;
        if (trainer.m_StartPopup) trainer.m_StartPopup!.SetActive(false);

        int size = int.TryParse(Environment.GetEnvironmentVariable("QO_PUPIL_CHECK_SIZE"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 4;
        var manager = trainer.m_CurrentPatient.GetPupilManager()!;
        manager.PupilRexflexPatientCreate(size, Shape.Round, ReactionType.Fixed, true);
        manager.PupilRexflexPatientCreate(size, Shape.Round, ReactionType.Fixed, false);
        trainer.SwitchHomeToDetail(false);
        while (trainer.m_virtualMainCamera is { } brain && (brain.IsBlending || brain.ActiveVirtualCamera != trainer.m_virtualCameras[1])) yield return null;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"pupil check: ready, the left eye close up with {size} mm pupils"));
    }

    // Runs the check's routine across the scene changes it makes.
    private sealed class Runner : Behaviour
    {
    }
}
