/*
 * Runs the loader's server exchanges and the coroutine that opens the target scene. Prepare leads
 * to CreateScenario on the way into a trainer and to GoHome on the way out; a request opens a wait
 * with WaitForServer, and its reply must pass Answered before it may act. The two halves share
 * m_Waiting and m_GaveUp: a counted reply clears the first, the time-out sets the second, and
 * replies after that are dropped. A stored scenario or a finished upload ends in StartSceneLoad,
 * while a refused request, a missing reply or the time-out opens the home scene directly.
 */
using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// The loader's exchanges with the training server: the scenario of the trainer entered, the upload of the
// trainer left, and the time-out that brings the learner home when the server does not answer.
public sealed partial class Loading
{
    public const string INFINITY_MENT = "Loading.InfinityMent";
    public const string INFINITY_MENT_UPLOAD = "Loading.InfinityMent2";

    /// <summary>
    /// The request names one participant, the learner held in Me at the moment of the call. Both
    /// scenario calls use it and differ only in the patient id sent beside it.
    /// </summary>
    public static RequestScenarioClass NewRequest(string scenarioType, string accident, string location)
    {
        var me = Me.Instance;
        return new RequestScenarioClass
        {
            scenario_type = scenarioType,
            single_mode = true,
            location = location,
            accident = accident,
            participants =
            [
                new Participant
                {
                    user_email = me.Email,
                    nickname = me.NickName,
                    role = "",
                    level = 10,
                    triage_method = QoConfig.TRIAGE_START,
                },
            ],
            clientver = App.Current.Device.AppVersion,
            deviceos = App.Current.Device.OperatingSystem,
        };
    }

    private void CreateScenario(LoadingRoute route)
    {
        // A key that holds nothing, or something other than a string, is sent as an empty string.
        string accident = Shared.GetData(route.AccidentKey) as string ?? "";
        string location = Shared.GetData(route.LocationKey) as string ?? "";
        // The type is set for every route that gets here: the way home, triage and PPE have none,
        // and Prepare returns for them earlier. Only the two case-choosing targets carry a patient
        // id.
        if (route.WithPatientId) StartNervousSystemSetHost(route.ScenarioType!, accident, location, m_scenarioId);
        else StartNervousSystem(route.ScenarioType!, accident, location);
    }

    public void StartNervousSystem(string type, string accident, string location)
    {
        WaitForServer();
        Api.GetScenarioData(NewRequest(type, accident, location), r => OnScenario(type, r), GaveNoReply);
    }

    public void StartNervousSystemSetHost(string type, string accident, string location, string patientId)
    {
        WaitForServer();
        Api.GetScenarioDataSetHost(NewRequest(type, accident, location), patientId, r => OnScenario(type, r), GaveNoReply);
    }

    private void OnScenario(string type, Api.Response response)
    {
        // Tested before anything else, so that a late reply neither stores a scenario nor raises a
        // second alert after the loader has given up.
        if (!Answered()) return;
        if (response.statusCode != 200)
        {
            HttpUi.ShowYesAlert(response.errMsg, _ => HttpUi.OpenScene(QoConfig.SCENE_HOME));
            return;
        }
        string json = response.data?.ToJsonString() ?? "";
        switch (type)
        {
            case QoConfig.SCENARIO_TYPE_GCS:
                Shared.SetScenarioData<ScenarioData_GCS>(json);
                break;
            case QoConfig.SCENARIO_TYPE_PUPIL_REFLEX:
                Shared.SetScenarioData<ScenarioData_PupilReflex>(json);
                break;
            case QoConfig.SCENARIO_TYPE_MOTOR_POWER:
                Shared.SetScenarioData<ScenarioData_Motor>(json);
                break;
            // IV injection and blood draw both land here and share one data class.
            default:
                Shared.SetScenarioData<ScenarioData_IV>(json);
                break;
        }
        // The scenario is stored before the load starts, so it is in SharedData when the trainer
        // opens.
        StartSceneLoad();
    }

    // ---- the way home

    private void GoHome()
    {
        ShowTip(null);
        // An empty e-mail skips both the upload and the time-out; the target opens at once.
        if (string.IsNullOrEmpty(Me.Instance.Email))
        {
            StartSceneLoad();
            return;
        }
        // Prepare recorded this name on the way in. For a case-choosing target it recorded the
        // trainer itself, so one name per procedure is enough below.
        string? preScene = Shared.GetData(QoConfig.PRE_SCENE_NAME) as string;
        Action<Action<bool>>? upload = preScene switch
        {
            QoConfig.SCENE_GCS => Shared.UploadGCSData,
            QoConfig.SCENE_PUPIL_REFLEX => Shared.UploadPupilReflexData,
            QoConfig.SCENE_MOTOR_POWER => Shared.UploadMotorPowerData,
            QoConfig.SCENE_IV_INJECTION or QoConfig.SCENE_BLOOD_DRAW => Shared.UploadIVInjectionData,
            _ => null,
        };
        // PPE has no uploader either, so it must leave before the null case below, which would
        // send it as scenario data.
        if (preScene == QoConfig.SCENE_PPE)
        {
            StartSceneLoad();
            return;
        }
        WaitForServer();
        if (upload != null)
        {
            InfinityLoading(INFINITY_MENT_UPLOAD);
            upload(_ => Uploaded());
            return;
        }
        // Triage comes through here, as does a missing or unlisted name: the play is uploaded as
        // scenario data with the end state.
        InfinityLoading(INFINITY_MENT);
        Shared.UploadScenarioData(SharedData.STATE_END, _ => Uploaded());
    }

    /// <summary>
    /// Both callers drop the upload's success flag, so a failed upload goes on to the target just
    /// like a good one.
    /// </summary>
    private void Uploaded()
    {
        if (Answered()) StartSceneLoad();
    }

    // ---- waiting

    private void WaitForServer()
    {
        // Set together with the timer, because GiveUpWaiting does nothing unless a wait is open.
        m_Waiting = true;
        Invoke(nameof(GiveUpWaiting), m_WaitTimeout);
    }

    // True when the reply still counts: the loader is alive and has not given up on it.
    private bool Answered()
    {
        if (!this || m_GaveUp) return false;
        m_Waiting = false;
        CancelInvoke(nameof(GiveUpWaiting));
        return true;
    }

    /// <summary>
    /// Answered cancels the time-out here, so its alert cannot follow the network alert.
    /// </summary>
    private void GaveNoReply()
    {
        // The network alert has been confirmed already; the learner goes home.
        if (!Answered()) return;
        HttpUi.OpenScene(QoConfig.SCENE_HOME);
    }

    public void GiveUpWaiting()
    {
        if (!m_Waiting || m_GaveUp) return;
        // Set before the alert opens: a reply that arrives while the learner is reading it is then
        // refused by Answered.
        m_GaveUp = true;
        Log.Warning($"no reply from the training server within {m_WaitTimeout} s while loading '{nextScene}'; going home");
        // The running text rewrites the stage line every second and would soon cover the time-out
        // message, so it is stopped first.
        if (m_Infinity != null) StopCoroutine(m_Infinity);
        SetStage(LocalizationManager.Localize(TIMEOUT_KEY));
        HttpUi.ShowYesAlert(LocalizationManager.Localize(TIMEOUT_KEY), _ => HttpUi.OpenScene(QoConfig.SCENE_HOME));
    }

    public bool IsWaiting => m_Waiting;

    // ---- waiting text and scene load

    public void InfinityLoading(string key)
    {
        if (m_TipText != null) TipObject.SetActive(false);
        // The routine is kept so that GiveUpWaiting can stop it; it has no end of its own.
        m_Infinity = StartCoroutine(InfinityText(LocalizationManager.Localize(key)));
    }

    /// <summary>
    /// Shows the text with no dot, one dot and two dots, a second each, as i runs 0, 1, 2, 0.
    /// </summary>
    private IEnumerator InfinityText(string text)
    {
        string[] cycle = [text, text + " .", text + " . ."];
        for (int i = 0; ; i = (i + 1) % cycle.Length)
        {
            SetStage(cycle[i]);
            yield return new WaitForSeconds(1f);
        }
    }

    private void StartSceneLoad()
    {
        // One load per loader: LoadScene fills m_Operation, and later calls return here.
        if (m_Operation != null) return;
        StartCoroutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        var op = m_Operation = App.Current.Scenes.LoadSceneAsync(nextScene);
        // Holds the finished scene back until the bar is full and has stood for a second.
        op.allowSceneActivation = false;
        SetFill(0);
        float t = 0;
        while (true)
        {
            t += Time.deltaTime;
            // Progress of 0.9 counts as loaded and is shown as a full bar.
            float target = op.progress < 0.9f ? op.progress : 1f;
            // Eases from the current fill, faster as t grows. With a target of 0.5 and frames of
            // 0.1 s, the fill goes 0, 0.05, 0.14; at t = 1 it meets the target, and t starts again
            // from 0 for the next one.
            float fill = Lerp(Fill, target, Math.Clamp(t, 0f, 1f));
            SetFill(fill);
            if (fill >= target) t = 0;
            if (op.progress >= 0.9f && Fill >= 1f) break;
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        op.allowSceneActivation = true;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
