using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>Sits on the root of a triage map and tells the play scene where things are on it in each mode (global sorting or START).</summary>
public sealed class MapSetting : Behaviour
{
    public Vector3 m_pStartRotation = new(50, 0, 0);
    public Texture[]? m_LightmapDir;
    public Texture[]? m_LightmapLight;
    public LightmapData[] m_LightmapData = [];
    public Vector3 m_TutorialZoomIn;
    public Vector3 m_TutorialZoomOut;
    public GameObject? m_StartModeObject;
    public GameObject? m_GlobalModeObject;

    public CameraPath? m_GlobalBirdView;
    public Vector3 m_GlobalMinCameraArea;
    public Vector3 m_GlobalMaxCameraArea;
    public Vector3 m_GlobalStartPoint;
    public GameObject? m_GlobalSpwanPoints;
    public GameObject? m_GlobalGreenZone;

    public CameraPath? m_StartBirdView;
    public Vector3 m_StartMinCameraArea;
    public Vector3 m_StartMaxCameraArea;
    public Vector3 m_StartStartPoint;
    public GameObject? m_StartSpawnPoint;
    public GameObject? m_StartGreenZone;
    public GameObject? m_StartYellowZone;
    public GameObject? m_StartRedZone;
    public GameObject? m_StartBlackZone;
    public SpawnTrigger? m_SpawnTrigger;
    public GameObject? m_SimpleHide;

    /// <summary>The light maps the scene draws with; the map's own entries once <see cref="SetLightmap"/> has run.</summary>
    public static LightmapData[]? SceneLightmaps { get; set; }

    public Quaternion m_StartRotation
    {
        get => MathUtil.FromEulerDegrees(m_pStartRotation);
        set => m_pStartRotation = MathUtil.ToEulerDegrees(value);
    }

    public CameraPath? GetBirdView(bool global) => global ? m_GlobalBirdView : m_StartBirdView;
    public Vector3 GetCameraMinArea(bool global) => global ? m_GlobalMinCameraArea : m_StartMinCameraArea;
    public Vector3 GetCameraMaxArea(bool global) => global ? m_GlobalMaxCameraArea : m_StartMaxCameraArea;
    public Vector3 GetStartPoint(bool global) => global ? m_GlobalStartPoint : m_StartStartPoint;
    public GameObject? GetSpawnPoint(bool global) => global ? m_GlobalSpwanPoints : m_StartSpawnPoint;

    /// <summary>The tarp root of a letter "G", "Y", "R" or "B"; none for any other.</summary>
    public GameObject? GetZone(string letter) => letter switch
    {
        "G" => m_StartGreenZone,
        "Y" => m_StartYellowZone,
        "R" => m_StartRedZone,
        "B" => m_StartBlackZone,
        _ => null,
    };

    public void SetGlobal(bool global)
    {
        if (m_StartModeObject != null) m_StartModeObject.SetActive(true);
        if (m_GlobalModeObject != null) m_GlobalModeObject.SetActive(global);
    }

    public void SetLightmap()
    {
        if (m_LightmapDir is null) return;
        var light = m_LightmapLight ?? [];
        // Unpaired direction maps get no colour map rather than reading past the shorter array.
        m_LightmapData = [.. m_LightmapDir.Select((dir, i) => new LightmapData(dir, i < light.Length ? light[i] : null))];
        SceneLightmaps = m_LightmapData;
    }

    public void BakeNavMesh()
    {
        if (gameObject.GetComponent<NavigationBaker>() is { } baker) baker.Bake();
        else Log.Warning($"map '{gameObject.name}' has no navigation baker");
    }
}

/// <summary>One baked light map: its direction and colour textures.</summary>
public sealed record LightmapData(Texture? lightmapDir, Texture? lightmapColor);
