/*
 * Moves sphere bodies in and out of a box trigger on a headless host and checks which enter and
 * exit callbacks a TriggerVolume raises. The fixture owns the host and the volume, and writes the
 * callbacks into one list as "+name" and "-name". Moving a body reports nothing by itself: the
 * tests step the host after a move and then read the list and the volume's count.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Characters;

public class TriggerVolumeTests
{
    /// <summary>
    /// Create the fixture before any body, since it starts the host, and dispose it to end the
    /// host.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(frameSeconds: 0.02f);
        public readonly TriggerVolume Volume;
        public readonly List<string> Seen = [];

        public Fixture(string filter)
        {
            var area = new GameObject("spawn area");
            area.AddComponent<BoxCollider>().isTrigger = true;
            // The box is centred on the origin and reaches 2 units out in x and z and 1 in y.
            // Bodies of radius 0.3 at x = 10 or -10 are therefore well outside, and those at x = 0
            // or 0.5 well inside.
            area.GetComponent<BoxCollider>()!.size = new Vector3(4, 2, 4);
            Volume = area.AddComponent<TriggerVolume>();
            Volume.tagFilter = filter;
            Volume.entered = c => Seen.Add("+" + c.name);
            Volume.exited = c => Seen.Add("-" + c.name);
        }

        public GameObject Body(string name, string tag, Vector3 at)
        {
            var go = new GameObject(name) { tag = tag };
            go.AddComponent<SphereCollider>().radius = 0.3f;
            go.transform.position = at;
            return go;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("SimplePatient", "+patient -patient")]
    [InlineData("", "+nurse +patient -nurse -patient")]
    public void Only_colliders_with_the_tag_are_reported_entering_and_leaving(string filter, string expected)
    {
        using var f = new Fixture(filter);
        var patient = f.Body("patient", "SimplePatient", new Vector3(10, 0, 0));
        var nurse = f.Body("nurse", "Untagged", new Vector3(-10, 0, 0));
        // This step runs with both bodies outside, so the entries seen later come from the moves.
        f.Host.Step();
        nurse.transform.position = Vector3.Zero;
        f.Host.Step();
        patient.transform.position = new Vector3(0.5f, 0, 0);
        f.Host.Step();
        // Both bodies are inside at this point; the filter decides whether the untagged nurse is
        // counted as well.
        Assert.Equal(filter.Length == 0 ? 2 : 1, f.Volume.count);
        nurse.transform.position = new Vector3(-10, 0, 0);
        f.Host.Step();
        patient.transform.position = new Vector3(10, 0, 0);
        f.Host.Step();

        Assert.Equal(expected, string.Join(" ", f.Seen));
        Assert.Equal(0, f.Volume.count);
    }

    [Fact]
    public void A_tagged_parent_counts_and_destroying_or_retagging_inside_still_reports_the_exit()
    {
        using var f = new Fixture("SimplePatient");
        var model = new GameObject("model") { tag = "SimplePatient" };
        var bone = f.Body("bone", "Untagged", Vector3.Zero);
        // The bone itself is untagged and is reported because its parent carries the tag.
        bone.transform.SetParent(model.transform);
        var other = f.Body("other", "SimplePatient", Vector3.Zero);
        f.Host.Step();
        Assert.Equal("+bone +other", string.Join(" ", f.Seen));

        // The tag is taken away while the body is inside. The exit must still be reported, or the
        // count would never return to 0.
        other.tag = "Untagged";
        other.transform.position = new Vector3(10, 0, 0);
        EngineObject.Destroy(model);
        f.Host.Frames(2);

        // The two exits are compared without regard to their order; ordinal sorting puts "+"
        // before "-".
        Assert.Equal(["+bone", "+other", "-bone", "-other"], f.Seen.Order(StringComparer.Ordinal));
        Assert.Equal(0, f.Volume.count);
    }

    [Fact]
    public void An_object_without_a_trigger_of_its_own_is_not_a_volume()
    {
        using var f = new Fixture("");
        var walker = f.Body("walker", "SimplePatient", new Vector3(10, 0, 0));
        // The walker's sphere is not a trigger, so this volume has no area to watch and its
        // callback stays silent, while the fixture's box still reports the walker.
        var own = walker.AddComponent<TriggerVolume>();
        var seen = 0;
        own.entered = _ => seen++;
        walker.transform.position = Vector3.Zero;
        f.Host.Step();
        Assert.Equal(0, seen);
        Assert.Equal(["+walker"], f.Seen);
    }
}
