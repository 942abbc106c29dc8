using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Navigation;
using Qo.Engine.Scene3D;
using Qo.Model;
using D = Qo.TriageSim.Play.MapSceneDescription;

namespace Qo.TriageSim.Play;

/// <summary>Where the map scenes come from when no "triage_map" bundle has been downloaded (look development).</summary>
public sealed class MapBundleSource(Func<AssetBundle> load)
{
    private readonly Lazy<AssetBundle> m_Bundle = new(load);

    public AssetBundle Bundle => m_Bundle.Value;
}

/// <summary>The triage map scenes: each registered map name builds its map from the "triage_map" bundle.</summary>
public static class MapScenes
{
    public const string BUNDLE = "triage_map";
    public const string BUS_TRAFFIC = "BusTraffic";
    public const string WAREHOUSE_FIRE = "WareHouseFire";

    public const float BIRD_VIEW_SECONDS = 5f;

    /// <summary>The maps this build knows; a name from the server is only ever looked up here.</summary>
    public static readonly string[] MAPS = [BUS_TRAFFIC, WAREHOUSE_FIRE];

    public static void Register(App app)
    {
        foreach (var map in MAPS) app.Scenes.Register(map, _ => Build(map));
    }

    /// <summary>The bundle the maps are read from: the downloaded one, else the app's own source.</summary>
    public static AssetBundle? MapBundle() => QoResourceBundle.Get(BUNDLE) ?? App.Current.GetService<MapBundleSource>()?.Bundle;

    /// <summary>Builds a map's objects with its <see cref="MapSetting"/> in the current scene; none when the bundle does not hold it.</summary>
    public static GameObject? Build(string map)
    {
        var bundle = MapBundle();
        string entry = D.SceneEntry(map);
        if (bundle is null || !bundle.Contains(entry))
        {
            Log.Error($"map '{map}' is not in the bundle '{BUNDLE}'");
            return null;
        }
        var description = QoJson.Deserialize<MapSceneDescription>(bundle.LoadText(entry));
        if (description is null || !bundle.Contains(description.template))
        {
            Log.Error($"map '{map}' has no readable scene description");
            return null;
        }
        var root = ModelTemplate.Parse(bundle.LoadText(description.template)).Instantiate(bundle);
        root.name = map;
        Configure(root, description);
        return root;
    }

    internal static MapSetting Configure(GameObject root, MapSceneDescription d)
    {
        GameObject? Find(string path) => root.transform.Find(path)?.gameObject;
        var s = root.AddComponent<MapSetting>();
        root.AddComponent<NavigationBaker>();
        Find(D.WALKABLE)?.AddComponent<NavMeshSurface>();
        // Each obstacle node is scaled to its box, so a unit collider covers it.
        foreach (var obstacle in Find(D.OBSTACLES)?.transform.Children ?? default) obstacle.gameObject.AddComponent<BoxCollider>();
        s.m_pStartRotation = D.ToVector(d.startRotation);
        s.m_TutorialZoomIn = D.ToVector(d.tutorialZoomIn);
        s.m_TutorialZoomOut = D.ToVector(d.tutorialZoomOut);
        s.m_StartModeObject = Find(D.START_MODE);
        s.m_GlobalModeObject = Find(D.GLOBAL_MODE);
        s.m_GlobalBirdView = Path(Find(D.GLOBAL_BIRD_VIEW));
        s.m_StartBirdView = Path(Find(D.START_BIRD_VIEW));
        s.m_GlobalMinCameraArea = D.ToVector(d.globalMinCameraArea);
        s.m_GlobalMaxCameraArea = D.ToVector(d.globalMaxCameraArea);
        s.m_GlobalStartPoint = D.ToVector(d.globalStartPoint);
        s.m_GlobalSpwanPoints = Find(D.GLOBAL_SPAWN);
        s.m_GlobalGreenZone = Find(D.GLOBAL_GREEN_ZONE);
        s.m_StartMinCameraArea = D.ToVector(d.startMinCameraArea);
        s.m_StartMaxCameraArea = D.ToVector(d.startMaxCameraArea);
        s.m_StartStartPoint = D.ToVector(d.startStartPoint);
        s.m_StartSpawnPoint = Find(D.START_SPAWN);
        s.m_StartGreenZone = Find(D.GREEN_ZONE);
        s.m_StartYellowZone = Find(D.YELLOW_ZONE);
        s.m_StartRedZone = Find(D.RED_ZONE);
        s.m_StartBlackZone = Find(D.BLACK_ZONE);
        s.m_SpawnTrigger = Find(D.SPAWN_TRIGGER)?.AddComponent<SpawnTrigger>();
        return s;
    }

    // The flight's poses are the path object's children, in order, evenly over the bird view's seconds.
    private static CameraPath? Path(GameObject? go)
    {
        if (go is null) return null;
        var path = go.AddComponent<CameraPath>();
        int n = go.transform.childCount;
        path.points = [.. go.transform.Children.Select((c, i) => new CameraPathPoint(c.position, c.rotation, i == 0 || n < 2 ? 0 : BIRD_VIEW_SECONDS / (n - 1)))];
        return path;
    }
}
