/*
 * Registers one scene per known map under a prefixed name, apart from the plain map scene's own;
 * loading one builds the map through MapScenes and adds two fixed cameras, each covering half the
 * screen.
 */
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>Look development of the triage maps: each map seen from its START start pose (top) and its global start pose (bottom).</summary>
public static class LookDevMapScene
{
    public const string SCENE_PREFIX = "LookDevMap_";

    public static void Register(App app)
    {
        foreach (var map in MapScenes.MAPS) app.Scenes.Register(SCENE_PREFIX + map, _ => Build(map));
    }

    private static void Build(string map)
    {
        var root = MapScenes.Build(map);
        var setting = root?.GetComponent<MapSetting>();
        if (setting is null) return;
        // SetGlobal keeps the START object active either way, so passing true turns both mode
        // objects on and the two cameras view the same full map.
        setting.SetGlobal(true);
        foreach (var (global, rect) in new[] { (false, new RectF(0, 0, 1, 0.5f)), (true, new RectF(0, 0.5f, 1, 0.5f)) })
        {
            var cam = new GameObject(global ? "Global Camera" : "Main Camera").AddComponent<Camera>();
            cam.rect = rect;
            cam.fieldOfView = 50f;
            cam.farClipPlane = 400f;
            cam.backgroundColor = Color.FromBytes(168, 190, 214);
            cam.transform.position = setting.GetStartPoint(global);
            cam.transform.rotation = setting.m_StartRotation;
        }
    }
}
