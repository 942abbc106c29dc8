/*
 * Keeps one long-lived object that scenes read and write: a table of named values in memory, plus
 * access to the owning App's preferences and secure store. Register supplies the template, and
 * Awake makes the spawned object outlive scene changes. Scenario records sit in the same table
 * under a key derived from their type, so storing and reading must agree through GetScenarioKey.
 * The upload methods stamp, replace or remove those same records, and Http takes the sign-in token
 * from here for each request.
 */
using Qo.Engine;
using Qo.Engine.Input;
using Qo.Model;

namespace Qo;

// The run-wide state: values carried from scene to scene, the scenario record of the trainer being played,
// the preferences and the sign-in token. The data table lives in memory only; preferences survive restarts.
public partial class SharedData : Behaviour
{
    public const string TEMPLATE = "SharedData";

    private readonly Dictionary<string, object?> m_HashDataTable = new(StringComparer.Ordinal);
    // The triage patients spawned on the map, filled by the triage resource manager.
    public List<GameObject> m_Patients = [];
    private byte[]? m_ServerDataByte;
    public bool m_IsIVQuizPlayed;
    public bool m_IsDBQuizPlayed;

    public static void Register(App app)
    {
        app.Templates.Register(TEMPLATE, () =>
        {
            var go = new GameObject(TEMPLATE);
            go.AddComponent<SharedData>();
            return go;
        });
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        AnalyticsManager.Instance.StartDependencyCheck();
    }

    protected override void Update()
    {
        if (gameObject.App.Input.GetKey(Key.Escape)) gameObject.App.Quit();
    }

    protected override void OnDestroy() => SavePlayerPrefab();

    /// <summary>
    /// Preferences and token go through the App that owns this object, not through App.Current.
    /// </summary>
    private App OwnerApp => gameObject.App;

    // ---- data table

    public object? GetData(string name) => m_HashDataTable.TryGetValue(name, out var value) ? value : null;

    public void SetData(string name, object? value) => m_HashDataTable[name] = value;

    public void RemoveData(string name) => m_HashDataTable.Remove(name);

    /// <summary>
    /// Empties the table only; the patient list, the server bytes and the quiz flags are separate
    /// fields and keep their values.
    /// </summary>
    public void Clear() => m_HashDataTable.Clear();

    public static string GetScenarioKey<T>() where T : ScenarioData => GetScenarioKey(typeof(T));

    public static string GetScenarioKey(Type type)
    {
        if (type == typeof(ScenarioData_GCS)) return QoConfig.SCENARIO_TYPE_GCS;
        if (type == typeof(ScenarioData_PupilReflex)) return QoConfig.SCENARIO_TYPE_PUPIL_REFLEX;
        if (type == typeof(ScenarioData_Motor)) return QoConfig.SCENARIO_TYPE_MOTOR_POWER;
        if (type == typeof(ScenarioData_IV)) return QoConfig.SCENARIO_TYPE_IV_INJECTION;
        // Every type not matched exactly above shares the triage key. A new record type needs its
        // own branch, or storing it would replace the triage record and delete its local save.
        return QoConfig.SCENARIO_TYPE_TRIAGE;
    }

    /// <summary>
    /// Null means either that nothing is stored or that the value under the key is of another type.
    /// </summary>
    public T? GetScenarioData<T>() where T : ScenarioData => GetData(GetScenarioKey<T>()) as T;

    // Replaces the record of T's key with the one read from the text; an empty text only removes it.
    // Storing or clearing the triage record always discards the local save.
    public void SetScenarioData<T>(string? json) where T : ScenarioData
    {
        string key = GetScenarioKey<T>();
        bool triage = key == QoConfig.SCENARIO_TYPE_TRIAGE;
        // This runs even when the text turns out unreadable, which is why GetTriageData_Local
        // reads the save first and writes it back after a successful load.
        if (triage) DeletePlayerPrefabKey(QoConfig.SAVED_SCENARIO);
        // The old record goes before the text is parsed, so a failed read leaves the key empty.
        // StoreFromReply test-reads the server's text first in order to keep the old record.
        RemoveData(key);
        if (string.IsNullOrEmpty(json)) return;
        var record = QoJson.Deserialize<T>(json);
        if (record == null)
        {
            Log.Error($"{typeof(T).Name} could not be read; \"{key}\" stays empty");
            return;
        }
        if (triage && record is ScenarioData_Triage t) t.patients_triage_count ??= new PatientTriageCount();
        SetData(key, record);
    }

    public Participant? GetMyParticipant_Triage() =>
        QoUtil.GetMyParticipant(GetScenarioData<ScenarioData_Triage>()?.participants);

    // ---- preferences

    public string GetPlayerPrefabString(string key, string defaultValue = "") => OwnerApp.Prefs.GetString(key, defaultValue);
    public int GetPlayerPrefabInt(string key, int defaultValue = 0) => OwnerApp.Prefs.GetInt(key, defaultValue);
    public float GetPlayerPrefabFloat(string key, float defaultValue = 0f) => OwnerApp.Prefs.GetFloat(key, defaultValue);
    public void SetPlayerPrefabString(string key, string value) => OwnerApp.Prefs.SetString(key, value);
    public void SetPlayerPrefabInt(string key, int value) => OwnerApp.Prefs.SetInt(key, value);
    public void SetPlayerPrefabFloat(string key, float value) => OwnerApp.Prefs.SetFloat(key, value);
    public void DeletePlayerPrefabKey(string key) => OwnerApp.Prefs.DeleteKey(key);

    // Every preference, the sign-in token in the protected store included.
    public void DeleteAllPlayerPrefabString()
    {
        OwnerApp.Prefs.DeleteAll();
        // The token lives in SecureStore, which Prefs.DeleteAll is not called on, so it needs its
        // own delete.
        DeleteClientToken();
    }

    public void SavePlayerPrefab()
    {
        // An IOException is logged and the caller carries on, which lets OnDestroy finish; other
        // exception types pass through.
        try
        {
            OwnerApp.Prefs.Save();
        }
        catch (IOException e)
        {
            Log.Error($"preferences not saved: {e.Message}");
        }
    }

    public string GetClientToken() => OwnerApp.SecureStore.Get(QoConfig.CLIENT_TOKEN) ?? "";

    public void SetClientToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) DeleteClientToken();
        else OwnerApp.SecureStore.Set(QoConfig.CLIENT_TOKEN, token);
    }

    public void DeleteClientToken() => OwnerApp.SecureStore.Delete(QoConfig.CLIENT_TOKEN);

    public void SaveServerDataByte(byte[]? bytes) => m_ServerDataByte = bytes == null ? null : (byte[])bytes.Clone();

    /// <summary>
    /// Hands out the held array itself, unlike the setter, which clones; a caller that writes into
    /// it changes what later callers read.
    /// </summary>
    public byte[]? GetServerDataByte() => m_ServerDataByte;

    // A new sign-in starts clean: only the asset-version record, the language and two volumes stay.
    public void SharedDataInit()
    {
        // The values to keep must be read before the wipe below, since afterwards only the
        // defaults would come back.
        string language = GetPlayerPrefabString("language");
        float effect = GetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT);
        float bgm = GetPlayerPrefabFloat(QoConfig.AUDIO_BGM);
        object? versionCheck = GetData(QoConfig.VERSION_CHECK);

        DeleteAllPlayerPrefabString();
        Clear();
        if (versionCheck != null) SetData(QoConfig.VERSION_CHECK, versionCheck);

        SetPlayerPrefabString("language", language);
        SetPlayerPrefabFloat(QoConfig.AUDIO_EFFECT, effect);
        SetPlayerPrefabFloat(QoConfig.AUDIO_BGM, bgm);
    }
}
