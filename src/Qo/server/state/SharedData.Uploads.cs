using Assets.Parlowen;
using System.Text.Json.Nodes;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

// End-of-play uploads and the local save of a paused triage game. SharedData owns a record from the moment
// the loader stores it until the server's reply replaces or removes it; a failed upload leaves it in place.
public partial class SharedData
{
    public const string STATE_END = "end";
    public const string STATE_PAUSE = "pause";
    private const int STATUS_OK = 200;
    private const int STATUS_SCENARIO_DELETED = (int)QoStatusCode.ScenarioIsDeleted;

    public void UploadGCSData(Action<bool>? callback) => UploadEnd<ScenarioData_GCS>(callback);
    public void UploadPupilReflexData(Action<bool>? callback) => UploadEnd<ScenarioData_PupilReflex>(callback);
    public void UploadMotorPowerData(Action<bool>? callback) => UploadEnd<ScenarioData_Motor>(callback);
    public void UploadIVInjectionData(Action<bool>? callback) => UploadEnd<ScenarioData_IV>(callback);

    private void UploadEnd<T>(Action<bool>? callback) where T : ScenarioData
    {
        var record = GetScenarioData<T>();
        if (record == null)
        {
            HttpUi.OpenScene(QoConfig.SCENE_HOME);
            return;
        }
        string key = GetScenarioKey<T>();
        StampEnd(record);
        Api.UpdateScenarioDataEnd(record, response =>
        {
            bool hasData = response.data != null;
            if (response.statusCode == STATUS_SCENARIO_DELETED)
                RemoveData(key);
            else if (response.statusCode == STATUS_OK)
            {
                if (hasData) StoreFromReply<T>(response.data!);
            }
            else
            {
                // The record stays under its key for another try; the learner hears of it before going home.
                Log.Warning($"upload of \"{key}\" refused ({response.statusCode}); the record is kept");
                HttpUi.ShowYesAlert(FailureText(response), _ =>
                {
                    HttpUi.OpenScene(QoConfig.SCENE_HOME);
                    callback?.Invoke(hasData);
                });
                return;
            }
            callback?.Invoke(hasData);
        }, () => UploadGaveNoReply(key, callback));
    }

    public void UploadScenarioData(string state, Action<bool>? callback = null)
    {
        var record = GetScenarioData<ScenarioData_Triage>();
        if (record == null)
        {
            HttpUi.OpenScene(QoConfig.SCENE_HOME);
            return;
        }
        bool end = state == STATE_END;
        if (end)
        {
            StampEnd(record);
            // Until the server has the finished play, the device keeps it too.
            SaveTriageData_Local();
        }
        Api.UpdateScenarioData(record, response =>
        {
            bool hasData = response.data != null;
            if (response.statusCode == STATUS_OK)
            {
                // A paused play keeps its local save: the learner has not decided on it yet.
                if (!end) return;
                DeleteTriageData_Local();
                SetData(QoConfig.SCENARIO_ID, record._id);
                if (hasData) StoreFromReply<ScenarioData_Triage>(response.data!);
                callback?.Invoke(hasData);
                return;
            }
            if (!end) return;
            if (response.statusCode == STATUS_SCENARIO_DELETED)
            {
                RemoveData(QoConfig.SCENARIO_ID);
                DeleteTriageData_Local();
                HttpUi.OpenScene(QoConfig.SCENE_HOME);
                return;
            }
            Log.Warning($"upload of \"triage\" refused ({response.statusCode}); the play stays saved on the device");
            HttpUi.ShowYesAlert(FailureText(response), _ => HttpUi.OpenScene(QoConfig.SCENE_HOME));
        }, end ? () => UploadGaveNoReply(QoConfig.SCENARIO_TYPE_TRIAGE, null) : null);
    }

    public void SaveTriageData_Local()
    {
        var record = GetScenarioData<ScenarioData_Triage>();
        if (record == null)
        {
            Log.Warning("no triage record to save on the device");
            return;
        }
        SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, QoJson.Serialize(record));
        SavePlayerPrefab();
    }

    // Puts the saved play back as the triage record. The save itself stays until the learner has decided
    // (the home page deletes it on "no"; a new triage record or a finished upload replaces it).
    public bool GetTriageData_Local()
    {
        string text = GetPlayerPrefabString(QoConfig.SAVED_SCENARIO);
        if (string.IsNullOrEmpty(text)) return false;
        SetScenarioData<ScenarioData_Triage>(text);
        if (GetScenarioData<ScenarioData_Triage>() == null)
        {
            Log.Error("the saved triage play cannot be read and is dropped");
            return false;
        }
        SetPlayerPrefabString(QoConfig.SAVED_SCENARIO, text);
        return true;
    }

    public void DeleteTriageData_Local() => DeletePlayerPrefabKey(QoConfig.SAVED_SCENARIO);

    // A retried upload keeps the first end stamp, so that waiting for the server does not count as play.
    private static void StampEnd(ScenarioData record)
    {
        record.playing_state = false;
        if (record.scenario_state == STATE_END && record.end_time > 0) return;
        record.scenario_state = STATE_END;
        record.end_time = QoUtil.GetCurrentUnixTime();
        record.play_time = QoUtil.GetElapsedTime(record.start_time, record.end_time, record.pause, record.resume);
    }

    // The server's copy replaces the local one only when it can be read.
    private void StoreFromReply<T>(JsonObject data) where T : ScenarioData
    {
        string json = data.ToJsonString();
        if (QoJson.Deserialize<T>(json) == null)
        {
            Log.Warning($"the server's {typeof(T).Name} cannot be read; the local record is kept");
            return;
        }
        SetScenarioData<T>(json);
    }

    private static void UploadGaveNoReply(string key, Action<bool>? callback)
    {
        Log.Warning($"upload of \"{key}\" got no reply; the record is kept");
        if (callback != null) callback(false);
        else HttpUi.OpenScene(QoConfig.SCENE_HOME);
    }

    private static string FailureText(Api.Response response) =>
        string.IsNullOrEmpty(response.errMsg) ? LocalizationManager.Localize("NetworkErrorMent") : response.errMsg;
}
