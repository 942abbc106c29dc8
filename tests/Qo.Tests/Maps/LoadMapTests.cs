/*
 * Tests how QoResourceManager picks a map, finds its scene in a bundle, loads it and places the
 * patients. Prepare registers a map bundle held in memory, writes a scenario to the shared data
 * and signs in as its participant; Load then calls LoadMap and waits for the progress value that
 * means done. The loading tests look at the map object, its MapSetting and the parents of the
 * patients. They touch process-wide state, so the class runs in the static-state collection.
 */
using Assets.Parlowen;
using Qo.Content.Maps;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Characters;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;
using Qo.TriageSim.Play;

namespace Qo.Tests.Maps;

[Collection(StaticStateCollection.Name)]
public sealed class LoadMapTests : IDisposable
{
    // The signed-in e-mail is process-wide; each test signs in for itself and leaves as a guest.
    private bool m_SignedIn;

    public void Dispose()
    {
        // Tests that never call Prepare leave the signed-in user alone.
        if (m_SignedIn) Me.Instance.Email = "";
    }

    /// <summary>
    /// Built on first use and then shared, so the bundle is made once for all loading tests.
    /// </summary>
    private static readonly Lazy<byte[]> s_Maps = new(() => MapsBundle.Build().ToArray());

    /// <summary>
    /// Null and empty count alike as no choice. With neither a selected map nor a scenario map,
    /// Warehouse leads to WareHouseFire, while Road or no location leads to BusTraffic.
    /// </summary>
    [Theory]
    // selected, scenario map, location, chosen
    [InlineData("BusTraffic", "WareHouseFire", "Warehouse", "BusTraffic")]
    [InlineData("", "WareHouseFire", "Road", "WareHouseFire")]
    [InlineData(null, null, "Warehouse", "WareHouseFire")]
    [InlineData("", "", "Road", "BusTraffic")]
    [InlineData(null, null, null, "BusTraffic")]
    public void The_map_falls_back_from_the_choice_to_the_scenario_to_its_location(string? selected, string? mapName, string? location, string expected)
    {
        var scenario = new ScenarioData_Triage { map_name = mapName, location = location };
        Assert.Equal(expected, QoResourceManager.ChooseMapName(selected, scenario));
    }

    /// <summary>
    /// Part of a name is enough, so Fire finds WareHouseFire. Text with path pieces finds nothing,
    /// and Harbour is refused although the bundle paths contain it.
    /// </summary>
    [Theory]
    [InlineData("BusTraffic", "BusTraffic")]
    [InlineData("Fire", "WareHouseFire")]
    [InlineData("WareHouse", "WareHouseFire")]
    [InlineData("../BusTraffic", null)]
    [InlineData("Scenes/", null)]
    [InlineData("Harbour", null)]
    public void A_map_name_only_selects_among_the_registered_maps(string name, string? scene)
    {
        // A bundle may carry a scene this build does not register; its name never becomes a scene to open.
        string[] paths = ["Scenes/BusTraffic.scene", "Scenes/WareHouseFire.scene", "Scenes/Harbour.scene"];
        Assert.Equal(scene, QoResourceManager.FindMapScene(paths, name));
    }

    private (QoResourceManager rm, SharedData shared) Prepare(QoTestApp app, string map, bool global, int patients)
    {
        app.App.SetService(new MapBundleSource(() => AssetBundle.LoadFromMemory(s_Maps.Value, "test maps")));
        var fixture = new PatientFixture();
        var male = fixture.AddMale();
        var model = new GameObject("AdultMaleSimple");
        model.SetActive(false);
        male.simplePatientModel = model;
        var rm = fixture.Manager(app.Frames);
        var shared = QoUtil.GetSharedData();
        var scenario = new ScenarioData_Triage
        {
            map_name = map,
            participants = [new Participant { user_email = "learner@example.com", global_sorting = global }],
            patients = [.. Enumerable.Range(1, patients).Select(i => new PatientData_Triage { id = 100 + i, gender = true, age = 30 })],
        };
        shared.SetData(SharedData.GetScenarioKey<ScenarioData_Triage>(), scenario);
        // An empty selection lets the scenario's map_name decide; after the load this entry holds
        // the chosen map.
        shared.SetData(QoConfig.SELECTED_MAP, "");
        Me.Instance.Email = "learner@example.com";
        m_SignedIn = true;
        return (rm, shared);
    }

    private static float Load(QoTestApp app, QoResourceManager rm)
    {
        // Starts below any progress value, so the wait cannot end before LoadMap has reported.
        float last = -1;
        rm.LoadMap(p => last = p);
        // A report of 0.9 already counts as done, so callers should not expect exactly 1.
        app.WaitUntil(() => last >= 0.9f, "the map load reports done");
        return last;
    }

    [Fact]
    public void A_global_play_puts_each_patient_on_its_own_spawn_point()
    {
        using var app = new QoTestApp();
        var (rm, shared) = Prepare(app, MapScenes.WAREHOUSE_FIRE, global: true, patients: 15);
        Load(app, rm);

        var root = Assert.IsType<GameObject>(rm.m_LoadedMap);
        Assert.Equal(QoResourceManager.LOADED_MAP, root.name);
        Assert.Equal(MapScenes.WAREHOUSE_FIRE, shared.GetData(QoConfig.SELECTED_MAP));
        var setting = Assert.IsType<MapSetting>(rm.m_MapSetting);
        Assert.True(setting.m_GlobalModeObject!.activeSelf);
        Assert.Equal(15, shared.m_Patients.Count);
        var parents = shared.m_Patients.Select(p => p.transform.parent!).ToList();
        // Fifteen different parents for fifteen patients means that no spawn point is used twice.
        Assert.Equal(15, parents.Distinct().Count());
        Assert.All(parents, p => Assert.True(p.IsChildOf(setting.m_GlobalSpwanPoints!.transform)));
        // Both sides are sorted as text, so the check does not depend on the order in which
        // patients were placed.
        Assert.Equal(Enumerable.Range(101, 15).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(), shared.m_Patients.Select(p => p.name).Order());
    }

    [Fact]
    public void A_start_play_hides_its_patients_for_the_tarp_logic()
    {
        using var app = new QoTestApp();
        var (rm, shared) = Prepare(app, MapScenes.BUS_TRAFFIC, global: false, patients: 4);
        Load(app, rm);

        var setting = rm.m_MapSetting!;
        var hide = Assert.IsType<GameObject>(setting.m_SimpleHide);
        Assert.Equal(QoResourceManager.SIMPLE_HIDE, hide.name);
        Assert.False(hide.activeSelf);
        Assert.False(setting.m_GlobalModeObject!.activeSelf);
        // The patients are hidden through their inactive parent, which holds them and nothing
        // else.
        Assert.All(shared.m_Patients, p => Assert.Same(hide.transform, p.transform.parent));
        Assert.Equal(4, hide.transform.childCount);

        // A second load replaces the first map instead of stacking one on the other.
        var first = rm.m_LoadedMap!;
        Load(app, rm);
        // One more frame lets the removal of the first map finish before it is checked.
        app.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Single(app.App.FindObjectsOfType<MapSetting>(true));
    }

    [Fact]
    public void A_map_missing_from_the_bundle_alerts_and_leads_home()
    {
        using var app = new QoTestApp();
        // No scene matches this name, so the load has to end in an alert.
        var (rm, shared) = Prepare(app, "Harbour", global: true, patients: 2);
        var reports = new List<float>();
        rm.LoadMap(reports.Add);
        var alert = app.WaitFor<AlertPopup>();
        Assert.Equal(LocalizationManager.Localize(QoResourceManager.RESOURCE_NONE), alert.m_Text!.text);
        // Not even a starting value is reported, so a caller waiting on progress hears nothing
        // when the map is missing.
        Assert.Empty(reports);
        Assert.Null(rm.m_LoadedMap);
        app.Tap(alert.m_YesBtn!);
        app.WaitForScene(QoConfig.SCENE_HOME);
    }
}
