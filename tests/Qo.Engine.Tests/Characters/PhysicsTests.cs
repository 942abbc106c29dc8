/*
 * Checks ray casts against colliders and trigger reports, with DownX as the ray that most casts
 * use. Raycasts are made right after objects are placed, with no frame in between, while the
 * trigger test needs frames to run, because entries and exits are found on the fixed step.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Characters;

public class PhysicsTests
{
    private static readonly Ray DownX = new(new Vector3(-10, 0, 0), Vector3.UnitX);

    /// <summary>
    /// Expected distances are 10 minus the half-width at the height where the ray passes. The
    /// capsule's round ends are centred 0.5 from its middle, so an offset of 0.9 is 0.4 from such a
    /// centre: sqrt(0.25 - 0.16) = 0.3, a distance of 9.7.
    /// </summary>
    public static TheoryData<string, float, float, float?> Shapes => new()
    {
        // shape, object scale, offset along y, expected hit distance (null = miss)
        { "box", 1, 0, 9.5f },
        { "box", 2, 0, 9f },
        { "box", 1, 0.6f, null },
        { "sphere", 1, 0, 9.5f },
        { "sphere", 4, 0, 8f },
        { "sphere", 1, 0.49f, 10 - MathF.Sqrt(0.25f - 0.49f * 0.49f) },
        { "capsule", 1, 0, 9.5f },
        { "capsule", 1, 0.9f, 10 - MathF.Sqrt(0.25f - 0.4f * 0.4f) },
        { "capsule", 1, 1.1f, null },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_picks_measure_distance_in_world_units(string shape, float scale, float offsetY, float? expected)
    {
        using var host = new HeadlessHost();
        var obj = new GameObject(shape);
        obj.transform.localScale = new Vector3(scale);
        // The object moves down, not the ray up, and the offset is scaled so that it stays in the
        // shape's own units.
        obj.transform.position = new Vector3(0, -offsetY * scale, 0);
        _ = shape switch
        {
            "box" => obj.AddComponent<BoxCollider>(),
            "sphere" => obj.AddComponent<SphereCollider>(),
            _ => (Collider)obj.AddComponent<CapsuleCollider>(),
        };

        bool hit = Physics.Raycast(DownX, out var h);

        Assert.Equal(expected.HasValue, hit);
        if (expected is { } d) Assert.Equal(d, h.distance, 2);
    }

    [Fact]
    public void Nearest_hit_wins_and_layers_triggers_and_inside_starts_filter()
    {
        using var host = new HeadlessHost();
        var near = new GameObject("near");
        near.AddComponent<SphereCollider>();
        near.transform.position = new Vector3(-5, 0, 0);
        near.layer = 3;
        var far = new GameObject("far");
        far.AddComponent<BoxCollider>().isTrigger = true;

        Assert.True(Physics.Raycast(DownX, out var h));
        Assert.Equal("near", h.collider.name);
        Assert.True(Physics.Raycast(DownX, out h, layerMask: ~(1 << 3)));
        Assert.Equal("far", h.collider.name);
        Assert.False(Physics.Raycast(DownX, out _, layerMask: ~(1 << 3), hitTriggers: false));
        // The near sphere starts 4.5 along the ray, just past the limit of 4.
        Assert.False(Physics.Raycast(DownX, out _, maxDistance: 4));
        // This ray starts inside the far box and points away from the near sphere, so neither
        // counts as a hit.
        Assert.Empty(Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX)));
    }

    private sealed class Zone : Behaviour, ITriggerHandler
    {
        public readonly List<string> Seen = [];
        public void OnTriggerEnter(Collider other) => Seen.Add($"{Time.frameCount}+{other.tag}");
        public void OnTriggerExit(Collider other) => Seen.Add($"{Time.frameCount}-{other.tag}");
    }

    [Fact]
    public void Trigger_reports_entry_and_exit_once_on_the_fixed_step()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var tarp = new GameObject("tarp");
        tarp.AddComponent<BoxCollider>().isTrigger = true;
        var zone = tarp.AddComponent<Zone>();
        var patient = new GameObject("patient") { tag = "Patient" };
        patient.AddComponent<SphereCollider>();
        patient.transform.position = new Vector3(3, 0, 0);

        host.Frames(3);
        // Moved after frame 3, so the entry is logged on frame 4. Deactivating after frame 6
        // counts as leaving and is logged on frame 7; the spare frames would reveal repeated
        // reports.
        patient.transform.position = Vector3.Zero;
        host.Frames(3);
        patient.SetActive(false);
        host.Frames(3);

        Assert.Equal(2, zone.Seen.Count);
        Assert.StartsWith("4+Patient", zone.Seen[0]);
        Assert.StartsWith("7-Patient", zone.Seen[1]);
    }
}
