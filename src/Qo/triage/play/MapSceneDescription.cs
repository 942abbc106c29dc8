using System.Numerics;

namespace Qo.TriageSim.Play;

/// <summary>A triage map scene as the "triage_map" bundle stores it: the template of its objects and the map setting's authored values.</summary>
/// <remarks>Objects the setting refers to are found under the map root by the fixed paths below.</remarks>
public sealed class MapSceneDescription
{
    public const string LIGHT = "Directional Light";
    public const string START_MODE = "StartModeObject";
    public const string GLOBAL_MODE = "GlobalModeObject";
    public const string START_SPAWN = START_MODE + "/StartSpawnPoint";
    public const string GLOBAL_SPAWN = GLOBAL_MODE + "/GlobalSpwanPoints";
    public const string GREEN_ZONE = START_MODE + "/GreenZone";
    public const string YELLOW_ZONE = START_MODE + "/YellowZone";
    public const string RED_ZONE = START_MODE + "/RedZone";
    public const string BLACK_ZONE = START_MODE + "/BlackZone";
    public const string GLOBAL_GREEN_ZONE = GLOBAL_MODE + "/GlobalGreenZone";
    public const string START_BIRD_VIEW = "StartBirdView";
    public const string GLOBAL_BIRD_VIEW = "GlobalBirdView";
    public const string SPAWN_TRIGGER = START_MODE + "/SpawnTrigger";
    public const string WALKABLE = "Walkable";
    public const string OBSTACLES = WALKABLE + "/Obstacles";

    /// <summary>The scene entry of a map: "Scenes/" + map + ".scene".</summary>
    public static string SceneEntry(string map) => "Scenes/" + map + ".scene";

    /// <summary>The template entry of a map's objects.</summary>
    public static string TemplateEntry(string map) => "Maps/" + map + ".json";

    public string map = "";
    public string template = "";
    public float[] startRotation = [50, 0, 0];
    public float[] tutorialZoomIn = [0, 0, 0];
    public float[] tutorialZoomOut = [0, 0, 0];
    public float[] globalMinCameraArea = [0, 0, 0];
    public float[] globalMaxCameraArea = [0, 0, 0];
    public float[] globalStartPoint = [0, 0, 0];
    public float[] startMinCameraArea = [0, 0, 0];
    public float[] startMaxCameraArea = [0, 0, 0];
    public float[] startStartPoint = [0, 0, 0];

    public static Vector3 ToVector(float[]? v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    public static float[] FromVector(Vector3 v) => [v.X, v.Y, v.Z];
}
