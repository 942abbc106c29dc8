/*
 * Builds the world that the carry tests act in: a headless app, a square navigation mesh and the
 * loaded carry-team template. The constructor does this in a fixed order, after which a test adds
 * a patient, slots and a crew through the helper methods. Crews are copies of the one template, so
 * a test can change or destroy its crew and leave the template as it was. Disposing the fixture
 * disposes the app.
 */
using System.Numerics;
using Qo.Content;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Navigation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.TriageSim.Characters;
using Qo.TriageSim.Play;

namespace Qo.Tests.Carry;

/// <summary>A flat walkable ground, a patient lying on it and tarp slots, with the generated carry-team template.</summary>
internal sealed class CarryFixture : IDisposable
{
    public CarryFixture()
    {
        // The app comes first because the objects below are created without naming one.
        App = new QoTestApp();
        var ground = new GameObject("Walkable");
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.agentRadius = 0.3f;
        var floor = new GameObject("floor");
        floor.transform.SetParent(ground.transform);
        floor.AddComponent<MeshRenderer>().mesh = new Mesh
        {
            Vertices = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        // Built last, once the floor's mesh and the agent radius are set; it covers x and z from
        // -20 to 20.
        surface.BuildNavMesh();
        Template = new GeneratedTriageAssets().LoadTemplate(ParamedicCrew.TEMPLATE) ?? throw new InvalidOperationException("no carry team");
    }

    public QoTestApp App { get; }

    public GameObject Template { get; }

    public static Transform Slot(string name, Vector3 at)
    {
        var slot = new GameObject(name).transform;
        slot.position = at;
        return slot;
    }

    /// <summary>A patient with the patients' controller playing a body state; it has no bones, so only its states and parameters move.</summary>
    public static Patient Patient(string state, Vector3 at, float yawDegrees = 0)
    {
        var go = new GameObject("patient");
        go.transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = PatientClips.Controller;
        animator.Play(state, 0);
        var patient = go.AddComponent<Patient>();
        patient.m_Animator = animator;
        return patient;
    }

    /// <summary>
    /// The copy is activated here, so callers get a crew that is ready for TakePatient.
    /// </summary>
    public ParamedicManager Crew()
    {
        var crew = EngineObject.Instantiate(Template);
        crew.SetActive(true);
        return crew.GetComponent<ParamedicManager>()!;
    }

    public static string State(Animator? a) => a!.GetCurrentAnimatorStateInfo(0).Name;

    public void Dispose() => App.Dispose();
}
