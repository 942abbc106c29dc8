using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;
using Qo.Web;

namespace Qo;

// The scene every trainer is entered and left through: it records the trainer, prepares it (scenario on the
// server, triage resources) or uploads the finished play on the way home, then opens the target behind a bar.
public sealed partial class Loading : Behaviour
{
    public static string nextScene = QoConfig.SCENE_PLAY;
    public static string m_scenarioId = "";

    // How long the loader waits for the training server before it gives up and goes home; the record of the
    // play stays in SharedData for a later upload.
    public static float m_WaitTimeout = 30f;
    public const string TIMEOUT_KEY = "Loading.TimeoutMent";

    // The triage map stage; the triage play plugs its map loader in here. Without one the map counts as loaded.
    public static Action<Action<float>>? s_LoadTriageMap;

    public int totalLoading = 3;
    public int currentLoading = 1;
    public Image? progressBar;
    public Text? m_LoadingText;
    public Text? m_TipText;
    // The panel behind the tip text; it is hidden with the text.
    public GameObject? m_TipPanel;

    private bool m_Started;
    private bool m_Waiting;
    private bool m_GaveUp;
    private Routine? m_Infinity;
    private AsyncOperation? m_Operation;

    public static void LoadScene(string scene, string? patientId = null)
    {
        nextScene = scene ?? "";
        m_scenarioId = patientId ?? "";
        HttpUi.OpenScene(QoConfig.SCENE_LOADING);
    }

    private static SharedData Shared => QoUtil.GetSharedData();

    public float Fill => progressBar?.fillAmount ?? 0f;

    protected override void Start()
    {
        if (m_Started) return;
        m_Started = true;
        GC.Collect();
        Prepare();
    }

    private void Prepare()
    {
        var route = LoadingRoute.Of(nextScene);
        if (route.IsWayHome)
        {
            GoHome();
            return;
        }
        string scene = route.SceneToOpen(route.BundleScene == null ? null : QoResourceBundle.Get(LoadingRoute.PROCEDURE_BUNDLE)?.GetAllScenePaths());
        if (!App.Current.Scenes.IsRegistered(scene))
        {
            // Nothing is recorded or created for a trainer this build cannot open.
            Log.Warning($"trainer scene '{scene}' is not in this build");
            nextScene = TrainerUnavailable.SCENE_NAME;
            TrainerUnavailable.s_Trainer = route.PreScene ?? route.Target;
            ShowTip(null);
            SetStage("1 / 1");
            StartSceneLoad();
            return;
        }
        nextScene = scene;
        string? oldPreScene = Shared.GetData(QoConfig.PRE_SCENE_NAME) as string;
        Shared.SetData(QoConfig.PRE_SCENE_NAME, route.PreScene);
        switch (route.Tip)
        {
            case LoadingRoute.TipKind.Triage:
                PrepareTriage();
                return;
            case LoadingRoute.TipKind.PPE:
                SetStage("1 / 1");
                ShowPpeTip();
                StartSceneLoad();
                return;
        }
        SetStage("1 / 1");
        ShowTip(null);
        if (route.ScenarioType == QoConfig.SCENARIO_TYPE_GCS && oldPreScene == QoConfig.SCENE_GCS)
        {
            // A retry sends the previous play first; the new scenario follows whatever that upload gave.
            WaitForServer();
            Shared.UploadGCSData(_ =>
            {
                if (this && !m_GaveUp) CreateScenario(route);
            });
            return;
        }
        CreateScenario(route);
    }

    // ---- tips

    public static string TipKey(string family, int count) =>
        count <= 0 ? "Tip1" : string.Format(CultureInfo.InvariantCulture, "{0}.Tip{1}", family, QoUtil.RandomSource.Next(1, count + 1));

    public static string PpeTipKey(int count) =>
        count <= 0 ? "Tip1" : string.Format(CultureInfo.InvariantCulture, "PPE.Tip{0}", QoUtil.RandomSource.Next(1, count + 1));

    private void ShowTip(string? text)
    {
        if (m_TipText == null) return;
        m_TipText.text = text ?? "";
        TipObject.SetActive(text != null);
    }

    private GameObject TipObject => m_TipPanel ?? m_TipText!.gameObject;

    private void ShowPpeTip()
    {
        string text = LocalizationManager.Localize(PpeTipKey(ShellAssets.TipCount(Shared, "ppe")));
        ShowTip(string.IsNullOrEmpty(text) ? null : text);
    }

    // ---- triage

    private void PrepareTriage()
    {
        bool global = Shared.GetMyParticipant_Triage()?.global_sorting == true;
        int count = ShellAssets.TipCount(Shared, global ? "global_start" : "start");
        ShowTip(LocalizationManager.Localize(TipKey(global ? "GlobalStart" : "Start", count)));
        currentLoading = 1;
        ShowStage();
        var manager = QoUtil.GetResourceManager();
        if (manager.m_Init)
        {
            LoadTriageMap();
            return;
        }
        bool mapStarted = false;
        manager.Init(p =>
        {
            if (mapStarted || !this) return;
            if (p < 0.9f) SetFill(p);
            else
            {
                mapStarted = true;
                LoadTriageMap();
            }
        });
    }

    public void LoadTriageMap()
    {
        SetFill(0);
        currentLoading = totalLoading - 1;
        ShowStage();
        bool done = false;
        void Progress(float p)
        {
            if (done || !this) return;
            if (p < 0.9f)
            {
                SetFill(p);
                return;
            }
            done = true;
            SetFill(1);
            currentLoading = totalLoading;
            ShowStage();
            StartSceneLoad();
        }
        if (s_LoadTriageMap is { } load) load(Progress);
        else Progress(1f);
    }

    private void ShowStage() => SetStage(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", currentLoading, totalLoading));

    private void SetStage(string text)
    {
        if (m_LoadingText != null) m_LoadingText.text = text;
    }

    private void SetFill(float value)
    {
        if (progressBar != null) progressBar.fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
