using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.TriageSim.Play;

namespace Qo.TriageSim.Characters;

public sealed partial class QoResourceManager
{
    public const string LOADED_MAP = "LoadedMap";
    public const string SIMPLE_HIDE = "SimpleHide";
    public const string RESOURCE_NONE = "Resource.None";
    public const string WAREHOUSE_LOCATION = "Warehouse";

    /// <summary>The map setting of the loaded map, once <see cref="LoadMap"/> has found it.</summary>
    public MapSetting? m_MapSetting;

    /// <summary>The text of the guest play's scenario (the resource "patients"); none leaves a guest map without patients.</summary>
    public Func<string?>? GuestScenarioText { get; set; }

    /// <summary>The map a scenario plays on: the chosen one, else the scenario's, else the one its location implies.</summary>
    public static string ChooseMapName(string? selected, ScenarioData_Triage? scenario)
    {
        if (!string.IsNullOrEmpty(selected)) return selected;
        if (!string.IsNullOrEmpty(scenario?.map_name)) return scenario.map_name;
        return scenario?.location == WAREHOUSE_LOCATION ? MapScenes.WAREHOUSE_FIRE : MapScenes.BUS_TRAFFIC;
    }

    /// <summary>The registered map scene for a name: the last scene path of the bundle containing it, as a scene this build knows; none otherwise.</summary>
    public static string? FindMapScene(IReadOnlyList<string>? scenePaths, string mapName)
    {
        string? path = scenePaths?.LastOrDefault(p => p.Contains(mapName, StringComparison.Ordinal));
        if (path is null) return null;
        // A name from the server only selects among the maps this build registers; it is never opened as a path.
        string scene = LoadingRoute.SceneName(path);
        return MapScenes.MAPS.Contains(scene, StringComparer.Ordinal) ? scene : null;
    }

    /// <summary>Loads the selected map and places one map patient per scenario patient; progress of 0.9 means done.</summary>
    public void LoadMap(Action<float>? progress) => StartCoroutine(LoadMapRoutine(progress));

    private IEnumerator LoadMapRoutine(Action<float>? progress)
    {
        DestroyMap();
        var shared = QoUtil.GetSharedData();
        string mapName = ChooseMapName(shared.GetData(QoConfig.SELECTED_MAP) as string, shared.GetScenarioData<ScenarioData_Triage>());
        shared.SetData(QoConfig.SELECTED_MAP, mapName);
        string? scene = FindMapScene(MapScenes.MapBundle()?.GetAllScenePaths(), mapName);
        yield return null;
        if (scene is null || !App.Current.Scenes.IsRegistered(scene))
        {
            Log.Error($"map '{mapName}' is not in the map bundle");
            QoUtil.ShowAlertPopup(LocalizationManager.Localize(RESOURCE_NONE), buttonText: QoConfig.CONFIRM,
                callback: _ => App.Current.Scenes.LoadScene(QoConfig.SCENE_HOME));
            yield break;
        }
        var op = App.Current.Scenes.LoadSceneAsync(scene, additive: true);
        while (!op.isDone) yield return null;

        var root = GameObject.Find(scene);
        var setting = root?.GetComponent<MapSetting>();
        if (root is null || setting is null)
        {
            Log.Error($"map scene '{scene}' has no root '{scene}' with its map setting");
            progress?.Invoke(0.9f);
            yield break;
        }
        m_LoadedMap = root;
        root.name = LOADED_MAP;
        DontDestroyOnLoad(root);
        m_MapSetting = setting;

        bool global;
        Transform? spawnRoot;
        ScenarioData_Triage? scenario;
        if (!string.IsNullOrEmpty(Me.Instance.Email))
        {
            scenario = shared.GetScenarioData<ScenarioData_Triage>();
            // The play type chosen at home marks the play global even when the server's record does not, as the play scene reads it.
            global = (shared.GetMyParticipant_Triage()?.global_sorting ?? false)
                || (shared.GetData(QoConfig.SELECTED_TRIAGETYPE) as string)?.Contains(QoConfig.GLOBAL_SORTING, StringComparison.Ordinal) == true;
            spawnRoot = setting.GetSpawnPoint(global)?.transform;
        }
        else
        {
            shared.SetScenarioData<ScenarioData_Triage>(GuestScenarioText?.Invoke());
            scenario = shared.GetScenarioData<ScenarioData_Triage>();
            spawnRoot = setting.m_GlobalSpwanPoints?.transform;
            global = true;
        }
        var points = spawnRoot is null ? [] : Descendants(spawnRoot).ToList();
        setting.SetGlobal(global);
        shared.m_Patients ??= [];
        shared.m_Patients.Clear();

        var patients = scenario?.patients ?? [];
        Transform? hide = null;
        if (!global)
        {
            var go = new GameObject(SIMPLE_HIDE);
            go.transform.SetParent(root.transform, false);
            hide = go.transform;
        }
        var all = points.ToList();
        for (int i = 0; i < patients.Count; i++)
        {
            var record = patients[i];
            Transform? parent = hide;
            if (global)
            {
                if (points.Count == 0)
                {
                    // More patients than points: reuse the map's points rather than stacking everyone at the root.
                    Log.Warning($"map '{mapName}' has {all.Count} spawn points for {patients.Count} patients; points are reused");
                    points = [.. all];
                }
                if (points.Count > 0)
                {
                    int pick = QoUtil.RandomSource.Next(points.Count);
                    parent = points[pick];
                    points.RemoveAt(pick);
                }
                else
                {
                    parent = root.transform;
                }
            }
            var template = GetPatientObject(record.gender, record.age, false);
            if (template is null)
            {
                Log.Error($"no map model for patient {record.id}; the triage asset lists are not loaded");
                continue;
            }
            var model = Instantiate(template, parent);
            model.name = record.id.ToString(CultureInfo.InvariantCulture);
            model.SetActive(true);
            model.transform.localPosition = System.Numerics.Vector3.Zero;
            model.transform.Rotate(new System.Numerics.Vector3(0, QoUtil.RandomSource.Next(0, 360), 0));
            yield return null;
            var patient = model.GetComponent<Patient>() ?? model.AddComponent<Patient>();
            shared.m_Patients.Add(model);
            patient.InitPatient(record, false);
            progress?.Invoke(i / (float)patients.Count * 0.8f);
        }
        if (hide is not null)
        {
            hide.gameObject.SetActive(false);
            setting.m_SimpleHide = hide.gameObject;
        }
        progress?.Invoke(0.9f);
    }

    /// <summary>Sends a stretcher crew for a patient who cannot walk: a patient already carried is re-targeted; false when there is no crew to send.</summary>
    public bool SpawnParamedic(Patient patient, Transform slot)
    {
        if (m_Paramedic is null) return false;
        if (patient.m_isTakingState)
        {
            patient.UpdateParamedicDestination(slot);
            return true;
        }
        // The template may still be a placeholder without a crew; the patient is then put on the slot by the caller.
        if (m_Paramedic.GetComponent<IPatientCarrier>() is null) return false;
        var crew = Instantiate(m_Paramedic);
        crew.SetActive(true);
        crew.GetComponent<IPatientCarrier>()!.TakePatient(patient, slot);
        return true;
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        foreach (var child in root.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }
}
