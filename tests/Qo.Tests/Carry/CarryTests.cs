/*
 * Checks how a paramedic crew takes a patient, lifts it onto the stretcher, walks to a slot, lays
 * it down and disappears. Each test builds its own CarryFixture, places a patient and a slot, and
 * starts the work through TakePatient, the resource manager or the stand-alone rig. The helper
 * Until then runs frames and samples the state between them: m_WalkStart marks the end of the
 * lift, and the crew's destruction marks the end of the delivery. Final checks on the patient
 * therefore come after the crew is gone.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Tests.Framework;
using Qo.TriageSim.Characters;
using Qo.TriageSim.Play;

namespace Qo.Tests.Carry;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests read the static Time.time
/// and create objects without naming an app, so two of them must not overlap.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class CarryTests
{
    // Steps until the condition holds, failing after a number of seconds of game time.
    private static void Until(CarryFixture f, Func<bool> done, string what, float seconds = 30)
    {
        // Counts frames of the default 1/60 s, so 30 seconds is 1800 frames of game time, however
        // long they really take.
        for (int i = 0; i < seconds * 60; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame, and the
            // caller sees the very frame in which it became true.
            if (done()) return;
            f.App.Frames(1);
        }
        Assert.Fail($"{what} did not happen within {seconds} s");
    }

    /// <summary>
    /// The first four rows expect a red or black clip to be replaced by a stretcher state, with the
    /// die flag set for black alone. The last two expect the clip itself, so there the state must
    /// stay as it was.
    /// </summary>
    [Theory]
    [InlineData("red_02", PatientClips.LIE_ON_STRETCHER, false)]
    [InlineData("red_hardbreathing_kids", PatientClips.LIE_ON_STRETCHER, false)]
    [InlineData("black_02", PatientClips.LIE_ON_STRETCHER_DIE, true)]
    [InlineData("black_baby", PatientClips.LIE_ON_STRETCHER_DIE, true)]
    [InlineData("yellow_01", "yellow_01", false)]
    [InlineData("lying_died", "lying_died", false)]
    public void Taking_a_patient_puts_the_crew_at_its_side_and_changes_its_body_state_only_for_red_and_black_clips(string clip, string state, bool dies)
    {
        using var f = new CarryFixture();
        // The yaw makes the patient's own right differ from the world's x axis, so a crew placed
        // by world axes would fail the position check below.
        var patient = CarryFixture.Patient(clip, new Vector3(2, 0, -1), yawDegrees: 30);
        var crew = f.Crew();

        // No frame runs between this call and the checks that follow, so TakePatient must have
        // done its work, animator states included, by the time it returns.
        crew.TakePatient(patient, CarryFixture.Slot("slot", new Vector3(6, 0, 3)));

        Assert.Equal(state, CarryFixture.State(patient.m_Animator));
        Assert.Equal(dies, patient.m_Animator!.GetBool(ParamedicManager.IS_DIE));
        Assert.True(patient.m_Animator.GetBool(ParamedicManager.LIE_STRETCHER));
        Assert.True(patient.m_isTakingState);
        Assert.Same(crew, patient.m_Paramedic);
        var expected = patient.transform.position + patient.transform.right * 0.8f;
        Assert.True(Vector3.Distance(expected, crew.transform.position) < 1e-4f, $"crew at {crew.transform.position}");
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(patient.transform.rotation, crew.transform.rotation) > 0.9999f);
        // The agent stays off while the crew kneels at the patient; the tests below see it enabled
        // once the walk starts.
        Assert.False(crew.m_NavMeshAgent!.enabled);
        Assert.Equal(ParamedicManager.SIT_DOWN_STATE, CarryFixture.State(crew.animatorParamedicFront));
        Assert.Equal(ParamedicManager.SIT_DOWN_STATE, CarryFixture.State(crew.animatorParamedicBack));
        Assert.Equal(ParamedicManager.PUT_DOWN_STATE, CarryFixture.State(crew.anmatorStretcher));
        Assert.False(crew.animatorParamedicFront!.GetBool(ParamedicManager.WITH_PATIENT));

        // A patient carried without a change of body state keeps it all the way to its slot.
        f.App.Seconds(4.5f);
        // Applies to the yellow_01 and lying_died rows, where the expected state equals the clip.
        if (state == clip) Assert.Equal(clip, CarryFixture.State(patient.m_Animator));
    }

    [Fact]
    public void A_red_patient_is_lifted_at_the_state_thresholds_carried_put_on_its_slot_and_the_crew_fades_out_and_goes()
    {
        using var f = new CarryFixture();
        var start = new Vector3(0, 0, 0);
        var patient = CarryFixture.Patient("red_01", start);
        var slot = CarryFixture.Slot("slot", new Vector3(5, 0, 4));
        var crew = f.Crew();
        var front = crew.animatorParamedicFront!;
        // Held from the start because the fade is read from this material later, frame by frame
        // during the delivery.
        var fadeMaterial = front.GetComponentsInChildren<Engine.Scene3D.SkinnedMeshRenderer>()[0].sharedMaterial!;
        crew.TakePatient(patient, slot);

        // The lift follows the hands from 0.56 of the load state on and hands over to the stretcher at 0.75.
        float? followFrom = null, stretcherFrom = null;
        float pickUp = 0, handOver = 0;
        var before = start;
        // The condition doubles as a probe: it runs once per frame, records what it sees and ends
        // the wait when the walk starts.
        Until(f, () =>
        {
            var info = front.GetCurrentAnimatorStateInfo(0);
            var at = patient.transform.position;
            if (info.Name == ParamedicClips.LOAD)
            {
                // The exact comparison catches the first frame in which the patient has moved at
                // all, and the distance from the start is then the size of the pick-up jump.
                if (followFrom is null && at != start)
                {
                    followFrom = info.normalizedTime;
                    pickUp = Vector3.Distance(start, at);
                }
                // Compares with the previous frame's position, so handOver is the jump made in the
                // one frame that changes the parent.
                if (stretcherFrom is null && patient.transform.parent == crew.m_StretcherPoint)
                {
                    stretcherFrom = info.normalizedTime;
                    handOver = Vector3.Distance(before, at);
                }
            }
            // Must stay after the checks above; updated earlier, it would equal the current
            // position and handOver would be zero.
            before = at;
            return crew.m_WalkStart;
        }, "the walk");
        // Frames sample the clip in steps, so a threshold is noticed slightly late: the range
        // starts at the threshold and allows 0.02 of the clip beyond it.
        Assert.InRange(followFrom!.Value, StretcherSetting.STRETCHER_FOLLOW, StretcherSetting.STRETCHER_FOLLOW + 0.02f);
        Assert.InRange(stretcherFrom!.Value, StretcherSetting.STRETCHER_DONE, StretcherSetting.STRETCHER_DONE + 0.02f);
        // The hands meet the patient: taking it off the floor and laying it on the canvas move it only a little.
        Assert.True(pickUp < 0.1f, $"the patient jumps {pickUp} m when taken");
        Assert.True(handOver < 0.25f, $"the patient jumps {handOver} m onto the stretcher");
        Assert.Same(crew.m_StretcherPoint, patient.transform.parent);
        Assert.True(crew.m_NavMeshAgent!.enabled);

        var fades = new List<float>();
        float? standUpEnded = null, goneAt = null;
        string last = "";
        Until(f, () =>
        {
            // Tested first, so that the animator and material of a destroyed crew are not read;
            // ??= keeps the first time seen.
            if (crew.IsDestroyed)
            {
                goneAt ??= Time.time;
                return true;
            }
            string now = CarryFixture.State(front);
            // Overwritten at each change from standing up to standing, so what remains is the last
            // stand-up, the one after the patient was put down.
            if (last == ParamedicClips.STAND_UP && now == ParamedicClips.STAND) standUpEnded = Time.time;
            last = now;
            float alpha = fadeMaterial.GetFloat(ParamedicManager.ALPHA_FADE);
            // Stores a value just when it differs from the last one stored, so a fade step that
            // lasts several frames appears once in the list.
            if (fades.Count == 0 || fades[^1] != alpha) fades.Add(alpha);
            return false;
        }, "the delivery");

        // The patient hung under the stretcher during the walk, so it must have been moved to the
        // slot before the crew was destroyed.
        Assert.Same(slot, patient.transform.parent);
        Assert.Equal(slot.position, patient.transform.position);
        Assert.False(patient.m_isTakingState);
        Assert.False(patient.m_Animator!.GetBool(ParamedicManager.LIE_STRETCHER));
        // Gives the animator time to return to the original clip after the stretcher flag is
        // cleared.
        f.App.Seconds(0.5f);
        Assert.Equal("red_01", CarryFixture.State(patient.m_Animator));
        // Eleven values, from 1 to 0 in steps of 0.1; rounding removes the float error of repeated
        // subtraction.
        Assert.Equal([1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f], fades.Select(a => MathF.Round(a, 3)));
        Assert.NotNull(standUpEnded);
        Assert.InRange(goneAt!.Value - standUpEnded!.Value, 0.45f, 0.6f);
    }

    [Fact]
    public void Re_triaging_a_carried_patient_sends_the_walking_crew_to_the_new_slot_at_once()
    {
        using var f = new CarryFixture();
        var patient = CarryFixture.Patient("black_01", Vector3.Zero);
        var first = CarryFixture.Slot("red tarp", new Vector3(8, 0, 0));
        var second = CarryFixture.Slot("black tarp", new Vector3(-6, 0, 7));
        var crew = f.Crew();
        crew.TakePatient(patient, first);

        // Before the walk only the slot changes; the crew sets off for the one it holds when it stands up.
        f.App.Seconds(1);
        // One second in, the crew is still busy with the lift, so an update must not switch the
        // agent on early.
        patient.UpdateParamedicDestination(first);
        Assert.False(crew.m_NavMeshAgent!.enabled);
        Until(f, () => crew.m_WalkStart, "the walk");
        f.App.Seconds(1);
        patient.UpdateParamedicDestination(second);
        // The crew aims beside the slot, not at it: m_DestinationDistance along its own right. No
        // frame has run since the update, so its rotation is still the one the new destination was
        // worked out with.
        var heading = second.position + crew.transform.right * crew.m_DestinationDistance;
        Assert.True(Vector3.Distance(heading, crew.m_NavMeshAgent.destination) < 0.3f, $"heading for {crew.m_NavMeshAgent.destination}");

        // Longer than the default wait, because the crew has already walked a second towards x = 8
        // and must turn back to x = -6.
        Until(f, () => crew.IsDestroyed, "the delivery", 40);
        Assert.Same(second, patient.transform.parent);
        Assert.Equal(second.position, patient.transform.position);
    }

    [Fact]
    public void The_resource_manager_makes_a_crew_only_for_a_patient_not_already_carried()
    {
        using var f = new CarryFixture();
        var rm = new GameObject("QoResourceManager").AddComponent<QoResourceManager>();
        var patient = CarryFixture.Patient("red_01", Vector3.Zero);
        var slot = CarryFixture.Slot("slot", new Vector3(4, 0, 0));

        // With no crew template set, the call reports failure and must leave the patient free to
        // be taken later.
        Assert.False(rm.SpawnParamedic(patient, slot));
        Assert.False(patient.m_isTakingState);

        rm.m_Paramedic = f.Template;
        Assert.True(rm.SpawnParamedic(patient, slot));
        var crew = Assert.Single(f.App.App.Live<ParamedicManager>().ToArray());
        Assert.Null(crew.transform.parent);
        Assert.Same(crew, patient.m_Paramedic);

        var other = CarryFixture.Slot("other", new Vector3(-4, 0, 0));
        // True again although no crew is made: the patient already has one, so the call passes the
        // new slot to that crew, and the live count stays at one.
        Assert.True(rm.SpawnParamedic(patient, other));
        Assert.Single(f.App.App.Live<ParamedicManager>().ToArray());
        Assert.Same(other, crew.m_Destination);
    }

    [Fact]
    public void A_crew_that_cannot_walk_to_its_slot_still_lays_the_patient_on_it()
    {
        using var f = new CarryFixture();
        var patient = CarryFixture.Patient("red_01", Vector3.Zero);
        // Far off the walkable ground: no path reaches it.
        var slot = CarryFixture.Slot("slot", new Vector3(60, 0, 0));
        var crew = f.Crew();
        crew.TakePatient(patient, slot);
        Until(f, () => crew.IsDestroyed, "the delivery", 40);
        Assert.Same(slot, patient.transform.parent);
        Assert.Equal(slot.position, patient.transform.position);
    }

    [Fact]
    public void The_hands_hold_the_handles_while_the_stretcher_is_up_and_let_go_to_lift_the_patient()
    {
        using var f = new CarryFixture();
        var crew = f.Crew();
        // Frames must run before the hand is measured, since the pose that brings it to the handle
        // is worked out while the app steps.
        f.App.Frames(2);
        var front = crew.animatorParamedicFront!;
        var setting = front.GetComponent<ParamedicStretcherSetting>()!;
        var hand = front.GetBoneTransform(Engine.Animation.AvatarIKGoal.LeftHand)!;
        Assert.Equal(1, setting.IkWeight);
        Assert.True(Vector3.Distance(hand.position, setting.LeftSocket!.position) < 0.03f, $"hand at {hand.position}, handle at {setting.LeftSocket.position}");

        // The patient has no yaw and the crew stands 0.8 to its right, so x = -0.8 puts the crew
        // at the origin.
        crew.TakePatient(CarryFixture.Patient("red_01", new Vector3(-0.8f, 0, 0)), CarryFixture.Slot("slot", new Vector3(3, 0, 3)));
        Until(f, () => CarryFixture.State(front) == ParamedicClips.LOAD, "the load");
        // The state has only just changed; the extra frames let the weight follow it.
        f.App.Frames(2);
        Assert.Equal(0, setting.IkWeight);
        Until(f, () => CarryFixture.State(front) == ParamedicClips.STAND_UP, "the stand-up");
        f.App.Frames(2);
        Assert.Equal(1, setting.IkWeight);
    }

    [Fact]
    public void The_stand_alone_rig_loads_unloads_and_resets()
    {
        using var f = new CarryFixture();
        var crew = f.Crew();
        // The rig shares the crew's object but gets its own patient and spawn point, and is driven
        // by Load, Unload and ResetFlags instead of TakePatient.
        var rig = crew.gameObject.AddComponent<ParamedicStretcherManager>();
        var spawn = CarryFixture.Slot("Spawn", new Vector3(ParamedicClips.PATIENT_SIDE, 0, 0));
        rig.Spawn = spawn;
        rig.patient = new GameObject("patient");
        rig.patient.transform.position = spawn.position;
        // The rig finds its paramedics and stretcher by itself, which takes a frame after it is
        // added.
        f.App.Frames(1);
        Assert.NotNull(rig.FrontParamedic);
        Assert.NotNull(rig.BackParamedic);
        Assert.Same(crew.m_StretcherPoint, rig.Stretcher);

        rig.Load();
        f.App.Seconds(5);
        Assert.True(rig.PatientMovedToStretcher);
        Assert.Same(rig.Stretcher, rig.patient.transform.parent);
        Assert.True(Vector3.Distance(rig.Stretcher!.position, rig.patient.transform.position) < 1e-4f);

        rig.Unload();
        f.App.Seconds(5);
        Assert.False(rig.PatientMovedToStretcher);
        Assert.True(rig.PatientMovedToFloor);
        Assert.Same(spawn, rig.patient.transform.parent);

        rig.ResetFlags();
        Assert.True(rig.ResetBool);
        // Moved by hand after the reset: if the rig still held the patient, the next two frames
        // would pull it back to the spawn point or the stretcher.
        rig.patient.transform.position = new Vector3(1, 0, 1);
        f.App.Frames(2);
        Assert.False(rig.FrontParamedic!.GetBool(ParamedicClips.PATIENT_TO_FLOOR));
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), rig.patient.transform.position) < 1e-4f);
        // The crew has no patient of its own, so its stand-ups send it nowhere.
        Assert.False(crew.m_WalkStart);
    }
}
