/*
 * Drives an Animator frame by frame under a HeadlessHost and checks poses, state changes, events,
 * parameters and hand IK. Most tests get their figure from Rig, which builds two arms, a looping
 * "lying" state and a "walk" state reached by the "Go" trigger, with Receiver and Tracker logging
 * calls along with the frame number. With frames of 0.1 s, a frame count converts directly to clip
 * time, so the expected angles and log entries can be worked out by hand. Changing a clip length,
 * the event time or the fade duration in Rig shifts those numbers.
 */
using System.Numerics;
using Qo.Engine.Animation;
using Qo.Engine.Hosting;

namespace Qo.Engine.Tests.Characters;

public class AnimatorTests
{
    private static readonly Quaternion Bent = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>
    /// The track has two keys, identity at 0 and the end rotation at the clip's length, so the
    /// arm's angle shows how far the clip has played: 0.5 s into a 1 s clip that ends at Bent gives
    /// 45 degrees.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, Quaternion end, params AnimationEvent[] events) => new()
    {
        name = name,
        length = length,
        isLooping = loop,
        Bones = [new BoneTrack { Bone = "LeftArm", Rotations = [new(0, Quaternion.Identity), new(length, end)] }],
        events = [.. events],
    };

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Reached by name from the "Step" event in Rig, with "half" as its argument. The frame
        /// number shows when the event fired, and the list length how often.
        /// </summary>
        public void Step(string which) => Calls.Add($"{Time.frameCount}:{which}");
    }

    /// <summary>
    /// Rig gives the same instance to both "lying" and "walk", so a single list keeps the order of
    /// enters and exits across the two states.
    /// </summary>
    private sealed class Tracker : StateMachineBehaviour
    {
        public readonly List<string> Calls = [];
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"{Time.frameCount}:enter {stateInfo.Name}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"{Time.frameCount}:exit {stateInfo.Name}");
    }

    /// <summary>
    /// No default state is named, and the tests see "lying" start as the first in the list, so
    /// extra states are added after it. Assigning the controller enters that state at once, which
    /// is why the log begins at frame 0.
    /// </summary>
    private static (Animator animator, Transform left, Transform right, Tracker tracker) Rig(HeadlessHost host, params AnimatorState[] extra)
    {
        var root = new GameObject("patient");
        var left = new GameObject("LeftArm").transform;
        left.SetParent(root.transform);
        var right = new GameObject("RightArm").transform;
        right.SetParent(root.transform);
        var tracker = new Tracker();
        var idle = new AnimatorState
        {
            Name = "lying",
            Clip = Clip("lying", 1, loop: true, Bent, new AnimationEvent(0.5f, "Step", "half")),
            Behaviours = [tracker],
            Transitions = [new AnimatorTransition { Destination = "walk", Conditions = [new("Go", ConditionMode.If)], Duration = 0.5f }],
        };
        var walk = new AnimatorState { Name = "walk", Clip = Clip("walk", 2, loop: false, Quaternion.Identity), Behaviours = [tracker], MirrorParameter = "Mirror" };
        var controller = new AnimatorController
        {
            Layers = [new AnimatorLayer { Name = "Base", States = [idle, walk, .. extra] }],
        }.With("Go", AnimatorParameterType.Trigger).With("Mirror", AnimatorParameterType.Bool).With("Level", AnimatorParameterType.Int, 2);
        root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, left, right, tracker);
    }

    /// <summary>
    /// Turn of a rotation in degrees, without its axis. The absolute value makes q and -q, which
    /// are the same rotation, give the same angle, and the clamp keeps a W that rounding pushed
    /// just over 1 from turning Acos into NaN. For Bent, W is about 0.707, which gives 90.
    /// </summary>
    private static float Angle(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void Clips_sample_on_the_game_clock_and_loop_with_one_event_per_pass()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var (animator, left, _, _) = Rig(host);
        var receiver = animator.GetComponent<Receiver>()!;

        host.Frames(5);
        Assert.Equal(45, Angle(left.localRotation), 1);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // Fifteen frames make 1.5 s, so normalizedTime counts whole passes and does not wrap at 1.
        // The event at 0.5 s falls on frame 5 in the first pass and frame 15 in the second.
        host.Frames(10);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(["5:half", "15:half"], receiver.Calls);

        Time.timeScale = 0;
        host.Frames(10);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The time scale is static, not part of the host, so it is put back after the paused
        // frames.
        Time.timeScale = 1;
    }

    [Fact]
    public void Trigger_cross_fades_once_and_states_report_enter_and_exit_at_the_fade_ends()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var (animator, left, _, tracker) = Rig(host);
        host.Frames(5);
        Assert.Equal(45, Angle(left.localRotation), 1);

        animator.SetTrigger("Go");
        host.Frames(1);
        // Taking the transition uses up the trigger. From the first frame of the fade the current
        // state is already the destination, "walk", not the state being left.
        Assert.False(animator.GetBool("Go"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.True(animator.IsInTransition(0));
        // The 0.5 s fade covers frames 6 to 10, with the frame that starts it counted, so four
        // more frames finish it. "lying" exits only at that point, which is why its exit is logged
        // after the enter of "walk".
        host.Frames(4);
        Assert.False(animator.IsInTransition(0));

        Assert.Equal(["0:enter lying", "6:enter walk", "10:exit lying"], tracker.Calls);
        // Walk runs from identity to identity: once the fade is over nothing of the bent arm remains.
        Assert.Equal(0, Angle(left.localRotation), 1);
    }

    [Fact]
    public void Mirrored_state_moves_the_other_side()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var mirrored = new AnimatorState { Name = "point", Clip = Clip("point", 1, loop: false, Bent), Mirror = true };
        var (animator, left, right, _) = Rig(host, mirrored);

        // The clip has a track for LeftArm only. With Mirror set, that track has to turn RightArm
        // and leave LeftArm at rest; ten frames bring the 1 s clip to its end at 90 degrees.
        animator.Play("point");
        host.Frames(10);

        Assert.Equal(90, Angle(right.localRotation), 1);
        Assert.Equal(Quaternion.Identity, left.localRotation);
        // A turn about the left-right axis reads the same on either side.
        Assert.True(Quaternion.Dot(Bent, right.localRotation) > 0.9999f);
    }

    [Fact]
    public void Unknown_names_warn_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var (animator, _, _, _) = Rig(host);

        animator.Play("nowhere");
        animator.SetInteger("Missing", 3);
        // A known parameter is set after the two failed calls, to show that they left the animator
        // usable.
        animator.SetInteger("Level", 7);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("lying"));
        Assert.False(animator.HasParameter("Missing"));
        Assert.Equal(7, animator.GetInteger("Level"));
    }

    [Fact]
    public void Hand_ik_reaches_a_target_in_range_and_points_at_one_out_of_range()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("nurse");
        var arm = new GameObject("LeftArm").transform;
        arm.SetParent(root.transform);
        var fore = new GameObject("LeftForeArm").transform;
        fore.SetParent(arm);
        fore.localPosition = new Vector3(0, -0.3f, 0);
        var hand = new GameObject("LeftHand").transform;
        hand.SetParent(fore);
        // Each arm segment is about 0.3 long, so the hand reaches about 0.6 from the shoulder. The
        // first target is about 0.41 away and in range; the later one, at 2, is not.
        hand.localPosition = new Vector3(0, -0.3f, 0.01f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController { Layers = [new AnimatorLayer { Name = "Base", States = [new AnimatorState { Name = "idle" }] }] };

        var target = new Vector3(0.3f, -0.2f, 0.2f);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, target);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1);
        host.Frames(1);
        Assert.True(Vector3.Distance(target, hand.position) < 0.005f, $"hand at {hand.position}");
        // The upper arm must keep its length, so the hand has to get there by turning the joints
        // and not by moving them.
        Assert.Equal(0.3f, Vector3.Distance(arm.position, fore.position), 4);

        var far = new Vector3(0, 0, 2);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, far);
        host.Frames(1);
        var reach = Vector3.Normalize(hand.position - arm.position);
        Assert.True(Vector3.Dot(reach, Vector3.UnitZ) > 0.99f, $"hand at {hand.position}");
    }

    [Fact]
    public void A_curve_on_the_animator_itself_drives_its_parameter_and_the_current_clip_is_reported()
    {
        using var host = new HeadlessHost();
        // "Up" steps from 0 to 1 between 0.5 s and 0.51 s, so the samples at 0.3 s and 0.7 s fall
        // clearly on either side. "Missing" matches no parameter, and playing its track must not
        // create one.
        var flagged = new AnimationClip
        {
            name = "lift",
            length = 1,
            Floats =
            [
                new FloatTrack { Target = "", Property = "Up", Keys = [new(0, 0), new(0.5f, 0), new(0.51f, 1), new(1, 1)] },
                new FloatTrack { Target = "", Property = "Missing", Keys = [new(0, 1)] },
            ],
        };
        var (animator, _, _, _) = Rig(host, new AnimatorState { Name = "lift", Clip = flagged });
        var controller = animator.runtimeAnimatorController!.With("Up", AnimatorParameterType.Bool);
        animator.runtimeAnimatorController = controller;
        Assert.Equal("lying", animator.GetCurrentAnimatorClip(0)?.name);

        animator.Play("lift", 0);
        Assert.Same(flagged, animator.GetCurrentAnimatorClip(0));
        host.Seconds(0.3f);
        Assert.False(animator.GetBool("Up"));
        host.Seconds(0.4f);
        Assert.True(animator.GetBool("Up"));
        Assert.False(animator.HasParameter("Missing"));
        // Leaving the clip leaves the value as the clip last set it, until something else sets it.
        animator.Play("lying", 0);
        host.Frames(2);
        Assert.True(animator.GetBool("Up"));
        // The controller has a single layer, so index 5 is out of range and gives null instead of
        // an exception.
        Assert.Null(animator.GetCurrentAnimatorClip(5));
    }
}
