/*
 * Checks that CameraBrain jumps to its first virtual camera and blends to one that is switched on
 * later.
 */
using System.Numerics;
using Qo.Engine.Hosting;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Tests.Characters;

public class CameraBrainTests
{
    [Fact]
    public void Live_camera_cuts_first_then_blends_with_ease_in_out()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var main = new GameObject("Main Camera");
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.defaultBlend = 1;
        var face = new GameObject("face").AddComponent<VirtualCamera>();
        face.transform.position = new Vector3(0, 1, 0);
        var eye = new GameObject("eye").AddComponent<VirtualCamera>();
        eye.transform.position = new Vector3(2, 1, 0);
        eye.fieldOfView = 20;
        eye.gameObject.SetActive(false);

        host.Frames(2);
        Assert.Equal(new Vector3(0, 1, 0), main.transform.position);
        Assert.False(brain.IsBlending);

        eye.gameObject.SetActive(true);
        host.Frames(1);
        Assert.True(brain.IsBlending);
        host.Frames(5);
        // The frame that starts the blend counts as time 0, so five more frames of 0.1 s reach the
        // middle of the 1 s blend. Easing in and out is symmetric, so x is halfway from 0 to 2;
        // five further frames end the blend.
        Assert.Equal(1, main.transform.position.X, 3);
        Assert.Equal(40, main.GetComponent<Camera>()!.fieldOfView, 3);
        host.Frames(5);
        Assert.False(brain.IsBlending);
        Assert.Equal(eye, brain.ActiveVirtualCamera);
        Assert.Equal(2, main.transform.position.X, 3);
    }
}
