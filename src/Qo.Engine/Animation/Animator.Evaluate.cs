/*
 * Plays the animator's state machine for one frame and writes the result to bones, blend shapes
 * and parameters. AnimatorSystem calls Evaluate, which for each layer checks transitions, then
 * advances time, events and behaviours; once all layers have moved, ApplyPose writes their poses
 * in layer order and SolveIk follows. A LayerRun holds the playing state in Current and, during a
 * fade, the outgoing one in Previous, each with its own time. The layers share m_Values, so a
 * parameter that a clip drives in ApplyPose reaches the transitions in the next frame.
 */
using System.Numerics;
using System.Reflection;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Animation;

public sealed partial class Animator
{
    private void EnterDefault(LayerRun run)
    {
        var layer = run.Layer;
        // A default that is unset or names no state falls back to the layer's first state; a layer
        // without states leaves Current null.
        var state = (layer.DefaultState is null ? null : layer.Find(layer.DefaultState)) ?? layer.States.FirstOrDefault();
        run.Current = state;
        run.Time = 0;
        if (state is not null) EnterState(run, state);
    }

    private int LayerIndex(LayerRun run) => Array.IndexOf(m_Layers, run);

    private void EnterState(LayerRun run, AnimatorState state)
    {
        if (state.Behaviours.Count == 0) return;
        var info = run.Info(state, run.Time, this);
        foreach (var b in state.Behaviours)
        {
            // Each behaviour has its own try, so when one throws the rest still get the call.
            try
            {
                b.OnStateEnter(this, info, LayerIndex(run));
            }
            catch (Exception e)
            {
                BehaviourFailed(e);
            }
        }
    }

    private void ExitState(LayerRun run, AnimatorState state, float time)
    {
        if (state.Behaviours.Count == 0) return;
        var info = run.Info(state, time, this);
        foreach (var b in state.Behaviours)
        {
            try
            {
                b.OnStateExit(this, info, LayerIndex(run));
            }
            catch (Exception e)
            {
                BehaviourFailed(e);
            }
        }
    }

    private void BehaviourFailed(Exception e) => Log.Error($"animator on {name}: state behaviour failed: {e}");

    /// <summary>
    /// Makes dest current. With a fade, the old state moves to Previous, keeps playing and gets its
    /// exit from Advance when the fade is over, so dest is entered before the old state is left.
    /// With zero seconds the old state is exited first.
    /// </summary>
    private void StartTransition(LayerRun run, AnimatorState dest, float seconds)
    {
        if (run.Previous is not null) ExitState(run, run.Previous, run.PrevTime);
        if (seconds <= 0 || run.Current is null)
        {
            if (run.Current is not null) ExitState(run, run.Current, run.Time);
            run.Previous = null;
        }
        else
        {
            run.Previous = run.Current;
            run.PrevTime = run.Time;
            run.FadeElapsed = 0;
            run.FadeDuration = seconds;
        }
        run.Current = dest;
        run.Time = 0;
        EnterState(run, dest);
    }

    internal float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter is null ? 1 : GetFloat(s.SpeedParameter));

    /// <summary>
    /// The parameter flips the state's own setting: a state with Mirror set plays unmirrored while
    /// the parameter is true.
    /// </summary>
    private bool Mirrored(AnimatorState s) => s.Mirror ^ (s.MirrorParameter is not null && GetBool(s.MirrorParameter));

    /// <summary>Advances, fires events and behaviours, and writes the pose; run by the animator system.</summary>
    internal void Evaluate()
    {
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        foreach (var run in m_Layers)
        {
            // A layer looks for no transition while it fades, so it does not spend a trigger
            // raised in that time until the fade ends.
            if (run.Previous is null) CheckTransitions(run);
            Advance(run, dt);
        }
        ApplyPose();
        SolveIk();
    }

    private void CheckTransitions(LayerRun run)
    {
        // Any-state transitions are tried first and win over the state's own; the first that fires
        // ends the search.
        foreach (var t in run.Layer.AnyStateTransitions)
            if ((t.CanTransitionToSelf || run.Current?.Name != t.Destination) && Fire(run, t)) return;
        if (run.Current is null) return;
        foreach (var t in run.Current.Transitions)
            if (Fire(run, t)) return;
    }

    private bool Fire(LayerRun run, AnimatorTransition t)
    {
        // Time is not wrapped at the clip's end: with a 2 second clip, ExitTime 0.75 is reached at
        // 1.5 seconds and stays reached in later loops.
        if (t.HasExitTime && (run.Current is null || run.Time / ClipLength(run.Current) < t.ExitTime)) return false;
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        if (run.Layer.Find(t.Destination) is not { } dest)
        {
            Log.Warning($"animator on {name}: transition to missing state '{t.Destination}'");
            return false;
        }
        // Triggers are spent here, after all conditions held and the destination was found, so a
        // transition that fails leaves them set.
        foreach (var c in t.Conditions)
            if (m_Controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger) m_Values[c.Parameter] = 0;
        StartTransition(run, dest, t.Duration);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unset parameter reads as 0, so IfNot holds for it. Equality rounds both sides, as
        // values are stored as floats: 1.6 equals a threshold of 2.
        float v = m_Values.GetValueOrDefault(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
            _ => MathF.Round(v) != MathF.Round(c.Threshold),
        };
    }

    private void Advance(LayerRun run, float dt)
    {
        if (run.Previous is { } prev)
        {
            run.PrevTime += dt * StateSpeed(prev);
            // The fade ignores the states' speeds and counts the absolute step, so it still ends
            // when the animator runs backwards.
            run.FadeElapsed += MathF.Abs(dt);
        }
        if (run.Current is { } cur)
        {
            float before = run.Time;
            run.Time += dt * StateSpeed(cur);
            FireEvents(run, cur, before, run.Time);
            if (cur.Behaviours.Count > 0)
            {
                var info = run.Info(cur, run.Time, this);
                foreach (var b in cur.Behaviours)
                {
                    try
                    {
                        b.OnStateUpdate(this, info, LayerIndex(run));
                    }
                    catch (Exception e)
                    {
                        BehaviourFailed(e);
                    }
                }
            }
        }
        if (run.Previous is { } done && run.FadeElapsed >= run.FadeDuration)
        {
            // Cleared before the exit calls: if a behaviour started a transition from there,
            // StartTransition would otherwise exit the same state a second time.
            run.Previous = null;
            ExitState(run, done, run.PrevTime);
        }
    }

    private void FireEvents(LayerRun run, AnimatorState state, float from, float to)
    {
        var clip = state.Clip;
        if (clip is null || clip.events.Count == 0 || to <= from) return;
        float len = ClipLength(state);
        // Walk each pass over the clip between the two times so a long frame on a looping clip fires every crossed event once.
        float start = from;
        // Each pass covers the times after start up to and including end, so an event on a frame
        // boundary fires once. A looping 1 second clip going from 0.9 to 2.2 is walked as 0.9 to
        // 1, 1 to 2 and 2 to 2.2, and an event at 0.1 fires at 1.1 and 2.1.
        while (start < to)
        {
            float loopBase = clip.isLooping ? MathF.Floor(start / len) * len : 0;
            float end = clip.isLooping ? MathF.Min(to, loopBase + len) : to;
            foreach (var e in clip.events)
            {
                float at = loopBase + e.time;
                bool crossed = at > start && at <= end || (start == 0 && e.time == 0 && at == 0);
                if (crossed) SendEvent(e);
            }
            // Rounding could leave end no later than start; stopping then avoids an endless loop.
            if (!clip.isLooping || end <= start) break;
            start = end;
        }
    }

    private void SendEvent(AnimationEvent e)
    {
        bool received = false;
        foreach (var b in gameObject.GetComponents<Behaviour>())
        {
            var method = b.GetType().GetMethod(e.functionName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (method is null) continue;
            var ps = method.GetParameters();
            object?[]? args = ps.Length switch
            {
                0 => [],
                1 when ps[0].ParameterType == typeof(string) => [e.stringParameter],
                1 when ps[0].ParameterType == typeof(float) => [e.floatParameter],
                1 when ps[0].ParameterType == typeof(int) => [e.intParameter],
                1 when ps[0].ParameterType == typeof(AnimationEvent) => [e],
                _ => null,
            };
            // A method whose parameters fit none of these forms is passed over like a missing one,
            // and the warning below follows if no other behaviour took the event.
            if (args is null) continue;
            received = true;
            try
            {
                method.Invoke(b, args);
            }
            catch (Exception ex)
            {
                BehaviourFailed(ex);
            }
        }
        if (!received) Log.Warning($"animation event '{e.functionName}' on {name} has no receiver");
    }

    private void ApplyPose()
    {
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var run = m_Layers[i];
            // The first layer has full weight whatever its Weight says; a later one blends over
            // what the layers before it wrote to the bones, so 0.5 leaves a bone halfway.
            float w = i == 0 ? 1 : run.Weight;
            if (w <= 0 || run.Current is null) continue;
            float fade = run.Previous is null || run.FadeDuration <= 0 ? 1 : Math.Clamp(run.FadeElapsed / run.FadeDuration, 0, 1);
            var pose = t_Pose ??= new Dictionary<string, (Quaternion? r, Vector3? p)>(StringComparer.Ordinal);
            pose.Clear();
            // The outgoing pose goes in whole and the current one is blended over it: 0.1 seconds
            // into a 0.25 second fade, the blend is 0.4. Bones that just the outgoing clip
            // animates keep its value until the fade ends.
            if (run.Previous is not null) Sample(run.Previous, run.PrevTime, pose, 1);
            Sample(run.Current, run.Time, pose, fade);
            foreach (var (boneName, (r, p)) in pose)
            {
                if (run.Layer.Mask is { } mask && !mask.Contains(boneName)) continue;
                if (Bone(boneName) is not { } bone) continue;
                if (r is { } rot) bone.localRotation = w >= 1 ? rot : Quaternion.Slerp(bone.localRotation, rot, w);
                if (p is { } pos) bone.localPosition = w >= 1 ? pos : Vector3.Lerp(bone.localPosition, pos, w);
            }
            // Floats come from the current state alone, at the layer's weight, and take no part in
            // the fade.
            ApplyFloats(run.Current, run.Time, w);
        }
    }

    // One pose buffer per thread: sampling and writing a pose runs no scene code, so animators never share it at once.
    [ThreadStatic] private static Dictionary<string, (Quaternion? r, Vector3? p)>? t_Pose;

    private float ClipTime(AnimatorState s, float time)
    {
        float len = ClipLength(s);
        // Floor also wraps negative times: with a 1 second clip, 2.3 gives 0.3 and -0.3 gives 0.7.
        // A clip that does not loop holds its first or last pose.
        if (s.Clip is { isLooping: true }) return time - MathF.Floor(time / len) * len;
        return Math.Clamp(time, 0, len);
    }

    private void Sample(AnimatorState s, float time, Dictionary<string, (Quaternion? r, Vector3? p)> pose, float blend)
    {
        if (s.Clip is null) return;
        float t = ClipTime(s, time);
        bool mirror = Mirrored(s);
        foreach (var track in s.Clip.Bones)
        {
            string target = mirror ? MirrorName(track.Bone) : track.Bone;
            var r = track.SampleRotation(t);
            var p = track.SamplePosition(t);
            if (mirror)
            {
                if (r is { } rr) r = MirrorRotation(rr);
                if (p is { } pp) p = MirrorPosition(pp);
            }
            var (er, ep) = pose.TryGetValue(target, out var e) ? e : (null, null);
            // During a fade, a bone the outgoing clip did not supply blends from its present local
            // pose. At full blend the sampled value is taken as it is, so no lookup is needed.
            var bone = blend < 1 ? Bone(target) : null;
            er ??= bone?.localRotation;
            ep ??= bone?.localPosition;
            pose[target] = (
                r is null ? er : er is null || blend >= 1 ? r : Quaternion.Slerp(er.Value, r.Value, blend),
                p is null ? ep : ep is null || blend >= 1 ? p : Vector3.Lerp(ep.Value, p.Value, blend));
        }
    }

    private void ApplyFloats(AnimatorState s, float time, float weight)
    {
        if (s.Clip is null) return;
        float t = ClipTime(s, time);
        foreach (var track in s.Clip.Floats)
        {
            if (track.Target.Length == 0)
            {
                DriveParameter(track, t);
                continue;
            }
            if (!track.Property.StartsWith("blendShape.", StringComparison.Ordinal)
                || !int.TryParse(track.Property.AsSpan("blendShape.".Length), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)) continue;
            if (Bone(track.Target)?.GetComponent<SkinnedMeshRenderer>() is not { } smr) continue;
            float v = track.Sample(t);
            smr.SetBlendShapeWeight(index, weight >= 1 ? v : float.Lerp(smr.GetBlendShapeWeight(index), v, weight));
        }
    }

    // A curve on the animator itself drives the parameter of its name, so a clip can raise a flag at a moment of its own.
    private void DriveParameter(FloatTrack track, float t)
    {
        // A name the controller does not declare is ignored. The write repeats each frame the
        // layer applies this state, replacing a value set elsewhere.
        if (m_Controller is null || !m_Controller.Parameters.TryGetValue(track.Property, out var p)) return;
        float v = track.Sample(t);
        m_Values[track.Property] = p.type switch
        {
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => v >= 0.5f ? 1 : 0,
            AnimatorParameterType.Int => MathF.Round(v),
            _ => v,
        };
    }
}

/// <summary>Evaluates every active animator once a frame, between updates and late updates.</summary>
public sealed class AnimatorSystem : IPostUpdateSystem
{
    // Animation events run scene code that may enable or destroy animators while the pass runs.
    private readonly List<Animator> m_Pass = [];

    /// <inheritdoc />
    public void PostUpdate(App app)
    {
        app.CopyLive(m_Pass);
        try
        {
            // Tested at each animator's turn, since an event fired by an earlier one may have
            // disabled it.
            foreach (var a in m_Pass)
                if (a.isActiveAndEnabled && a.runtimeAnimatorController is not null) a.Evaluate();
        }
        finally
        {
            m_Pass.Clear();
        }
    }
}
