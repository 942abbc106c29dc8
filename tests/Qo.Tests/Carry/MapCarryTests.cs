/*
 * Plays a whole carry on two real maps: a template-made paramedic crew takes a patient from a
 * spawn slot to the map's tarp while the test steps frames. The map bundle is registered before
 * the scene loads and the nav mesh is baked before the crew starts. The loop then measures how far
 * and how fast the crew moves until its manager is destroyed.
 */
using System.Numerics;
using Qo.Content;
using Qo.Content.Maps;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Bundles;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;
using Qo.TriageSim.Play;
using Xunit.Abstractions;

namespace Qo.Tests.Carry;

[Collection(StaticStateCollection.Name)]
public class MapCarryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built on first use and shared by both cases, since each case loads its own bundle from the
    /// same bytes.
    /// </summary>
    private static readonly Lazy<byte[]> s_Maps = new(() => MapsBundle.Build().ToArray());

    [Theory]
    [InlineData(MapScenes.BUS_TRAFFIC, "R")]
    [InlineData(MapScenes.WAREHOUSE_FIRE, "B")]
    public void On_a_map_the_crew_carries_from_a_spawn_slot_to_its_tarp_at_a_walking_pace(string map, string tarp)
    {
        using var app = new TestKit.QoTestApp();
        app.App.SetService(new MapBundleSource(() => AssetBundle.LoadFromMemory(s_Maps.Value, "test maps")));
        app.App.Scenes.LoadScene(map);
        app.Frames(1);
        var setting = GameObject.Find(map)!.GetComponent<MapSetting>()!;
        setting.BakeNavMesh();
        var spawn = setting.m_StartSpawnPoint!.transform.GetChild(0);
        var slot = setting.GetZone(tarp)!.transform.GetChild(1);
        var go = new GameObject("patient");
        go.transform.position = spawn.position;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = PatientClips.Controller;
        animator.Play("red_02", 0);
        var patient = go.AddComponent<Patient>();
        patient.m_Animator = animator;
        var crew = EngineObject.Instantiate(new GeneratedTriageAssets().LoadTemplate(ParamedicCrew.TEMPLATE)!);
        crew.SetActive(true);
        var pm = crew.GetComponent<ParamedicManager>()!;
        pm.TakePatient(patient, slot);

        float fastest = 0, walked = 0, seconds = 0;
        var last = crew.transform.position;
        // The 90 simulated seconds stop a stuck crew from hanging the run; the assert after the
        // loop then reports it.
        while (!pm.IsDestroyed && seconds < 90)
        {
            app.Frames(1);
            seconds += 1 / 60f;
            // Leaves before measuring, because the frame that destroyed the manager has no crew
            // position worth reading.
            if (pm.IsDestroyed) break;
            float step = Vector3.Distance(last, crew.transform.position);
            walked += step;
            // Metres per frame become metres per second at 60 frames a second: a 0.02 m step
            // counts as 1.2 m/s.
            fastest = MathF.Max(fastest, step * 60);
            last = crew.transform.position;
        }
        output.WriteLine($"{map}: {Vector3.Distance(spawn.position, slot.position):0.0} m apart, walked {walked:0.0} m, {seconds:0.0} s to the fade's end, fastest {fastest:0.00} m/s");
        Assert.True(pm.IsDestroyed, "the crew never finished");
        Assert.Same(slot, patient.transform.parent);
        Assert.True(Vector3.Distance(slot.position, patient.transform.position) < 1e-3f);
        // The lower bound catches a crew that barely moves, the upper one a jump or teleport in a
        // single frame.
        Assert.InRange(fastest, 0.5f, ParamedicCrew.WALK_SPEED + 0.05f);
    }
}
