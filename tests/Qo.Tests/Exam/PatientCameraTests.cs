/*
 * Checks how PatientCameraManager frames, zooms and limits the close-up camera. The constructor
 * builds a stage, a rig and a camera below it, gives a patient three joints, and calls SetTarget
 * last, which puts the camera on its opening framing. Tests then call SetCamera, which moves over
 * time, or ZoomInOut, whose effect is read at once, and compare the camera's local height and
 * orthographic size.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Exam;

// The close-up camera on a stand-in skeleton: feet at 0.05, chest at 1.3 and head top at 1.7 above the stage.
[Collection(Framework.StaticStateCollection.Name)]
public sealed class PatientCameraTests : IDisposable
{
    /// <summary>
    /// The rig and camera sit at local zero under the stage, so the camera's local Y reads directly
    /// as height above the stage. Floats near 1000 are about 0.00006 apart, hence heights are
    /// compared to three decimals only.
    /// </summary>
    private const float STAGE = -1000f;
    private readonly QoTestApp m_App = new();
    private readonly PatientCameraManager m_Manager;
    private readonly Camera m_Camera;

    public PatientCameraTests()
    {
        var stage = new GameObject("Stage");
        stage.transform.position = new Vector3(0, STAGE, 0);
        var rig = new GameObject("Rig");
        rig.transform.SetParent(stage.transform, worldPositionStays: false);
        m_Camera = new GameObject("Camera").AddComponent<Camera>();
        m_Camera.transform.SetParent(rig.transform, worldPositionStays: false);
        m_Manager = rig.AddComponent<PatientCameraManager>();
        m_Manager.m_Camera = m_Camera;
        var patient = new GameObject("Patient").AddComponent<CloseUpPatient>();
        // Indexed by the JOINT value; joints not listed below stay null.
        var joints = new Transform?[(int)QoConfig.JOINT.JOINT_END];
        foreach (var (joint, height) in new[] { (QoConfig.JOINT.HeadTop, 1.7f), (QoConfig.JOINT.LeftFoot, 0.05f), (QoConfig.JOINT.Spine2, 1.3f) })
        {
            var t = new GameObject(joint.ToString()).transform;
            t.position = new Vector3(0, STAGE + height, 0);
            joints[(int)joint] = t;
        }
        patient.m_Joints = joints;
        m_Manager.SetTarget(patient);
    }

    public void Dispose()
    {
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Opening_frames_the_whole_body_and_the_chest_framing_moves_there_over_a_third_of_a_second()
    {
        // The whole-body height 0 is below these feet, so it is held at them.
        Assert.Equal(0.05f, m_Camera.transform.localPosition.Y, 3);
        Assert.Equal(1.05f, m_Camera.orthographicSize);
        m_Manager.SetCamera(PatientCameraManager.State.Chest);
        m_App.Seconds(0.15f);
        // Halfway through, the size must lie strictly between the two framings, 1.05 and 0.5,
        // which tells a gradual move from a jump.
        Assert.InRange(m_Camera.orthographicSize, 0.55f, 1.0f);
        m_App.Seconds(0.25f);
        Assert.Equal(1.3f, m_Camera.transform.localPosition.Y, 3);
        Assert.Equal(0.5f, m_Camera.orthographicSize, 4);
        Assert.Null(m_Manager.m_Anim);
    }

    [Fact]
    public void Asking_for_the_framing_already_shown_starts_no_move()
    {
        // Opening left the position at the feet, 0.05, not at the framing's own height, so it is
        // set to that entry to make the request match what is shown.
        m_Manager.m_CurrentPos = m_Manager.m_CameraPos[0];
        m_Manager.SetCamera(PatientCameraManager.State.Idle);
        Assert.Null(m_Manager.m_Anim);
    }

    [Fact]
    public void Scrolling_out_at_the_widest_zoom_snaps_back_to_the_whole_body()
    {
        // Positive amounts zoom in and negative ones zoom out; the -10 overshoots and is held at
        // 1.05.
        m_Manager.ZoomInOut(3, m_App.App.ScreenHeight);
        Assert.True(m_Manager.m_CurrentSize < 1.05f);
        m_Manager.ZoomInOut(-10, 0);
        Assert.Equal(1.05f, m_Manager.m_CurrentSize);
        // The height is moved by hand while the size is already widest, so the snap back to 0.05
        // can come only from the next zoom out.
        m_Manager.m_CurrentPos.Y = 1.2f;
        m_Manager.ZoomInOut(-1, 0);
        Assert.Equal(0.05f, m_Manager.m_CurrentPos.Y, 3);
        Assert.Equal(1.05f, m_Camera.orthographicSize);
    }

    [Fact]
    public void Zooming_in_toward_the_top_of_the_screen_stops_at_the_head_and_at_the_closest_size()
    {
        for (int i = 0; i < 400; i++) m_Manager.ZoomInOut(0.5f, m_App.App.ScreenHeight * 50);
        Assert.Equal(1.7f, m_Camera.transform.localPosition.Y, 3);
        Assert.Equal(m_Manager.m_MixSize, m_Camera.orthographicSize);
        float before = m_Manager.m_CurrentPos.Y;
        // At the closest size a further zoom in must not shift the height either.
        m_Manager.ZoomInOut(0.5f, m_App.App.ScreenHeight);
        Assert.Equal(before, m_Manager.m_CurrentPos.Y);
    }

    [Fact]
    public void Zooming_in_toward_the_bottom_stops_at_the_feet()
    {
        // The camera already opens at the feet, so this checks that a strong downward pull cannot
        // take it below them.
        for (int i = 0; i < 400; i++) m_Manager.ZoomInOut(0.01f, -m_App.App.ScreenHeight * 50);
        Assert.Equal(0.05f, m_Camera.transform.localPosition.Y, 3);
    }
}
