/*
 * Tests the runner that leads through a chain of steps, one active at a time, and switches
 * backgrounds with them. Chain builds a runner with six counting steps and a few backgrounds; the
 * tests start it, finish steps and read back the counters and active flags. Finishing a step runs
 * the action the runner has wired to it, which shows the next one.
 */
using Qo.Engine;
using Qo.Procedures;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Procedures;

[Collection(StaticStateCollection.Name)]
public sealed class StepFrameworkTests
{
    /// <summary>
    /// Counts calls instead of doing work, so a test can tell a step that was shown twice or not
    /// cleared.
    /// </summary>
    private sealed class CountingStep : IV_ActionTrigger
    {
        public int Shown;
        public int Cleared;

        public override void SetData(IV_ContentsData? data) => Shown++;

        public override void ClearPlayState() => Cleared++;
    }

    private static (IV runner, List<CountingStep> steps) Chain(int backgrounds = 3)
    {
        var runner = new GameObject("IV").AddComponent<IV>();
        var steps = new List<CountingStep>();
        for (int i = 0; i < 6; i++)
        {
            var step = new GameObject("Step" + i).AddComponent<CountingStep>();
            // Steps alternate between backgrounds 0 and 1, so the third background can only be on
            // through the runner's own handling of the last one.
            step.m_BGIndex = i % 2;
            step.gameObject.SetActive(false);
            steps.Add(step);
        }
        runner.m_Steps = [.. steps];
        for (int i = 0; i < backgrounds; i++) runner.m_BackGrounds.Add(new GameObject("BG" + i));
        return (runner, steps);
    }

    private static bool[] Backgrounds(IV runner) => [.. runner.m_BackGrounds.Select(b => b.activeSelf)];

    [Fact]
    public void The_chain_starts_half_a_second_later_and_walks_the_six_steps_to_the_last_one()
    {
        using var app = new QoTestApp();
        var (runner, steps) = Chain();
        runner.SetIVData();
        // Checks at 0.4 and 0.6 seconds enclose the half-second delay without depending on the
        // exact frame.
        app.Seconds(0.4f);
        Assert.All(steps, s => Assert.False(s.gameObject.activeSelf));
        app.Seconds(0.2f);
        Assert.True(steps[0].gameObject.activeSelf);
        Assert.Equal(1, steps[0].Shown);
        // During step 0 its own background and the scene's last one are both on.
        Assert.Equal([true, false, true], Backgrounds(runner));

        // Five finishes lead from step 0 to step 5, and each step must have been shown exactly
        // once on the way. Step 5 uses background 5 % 2 = 1, and the last background is off by
        // then.
        for (int k = 0; k < 5; k++) steps[k].ActiveFinishAction();
        Assert.Equal(5, runner.m_CurrentStep);
        Assert.All(steps, s => Assert.Equal(1, s.Shown));
        Assert.Equal([false, false, false, false, false, true], steps.Select(s => s.gameObject.activeSelf));
        Assert.Equal([false, true, false], Backgrounds(runner));

        // The last step has no finish action: its finish does nothing.
        Assert.Null(steps[5].m_FinishAction);
        steps[5].FinishAction();
        Assert.True(steps[5].gameObject.activeSelf);
        Assert.Equal(5, runner.m_CurrentStep);
    }

    [Fact]
    public void A_retry_is_a_clean_restart_at_step_zero_with_only_its_own_background()
    {
        using var app = new QoTestApp();
        var (runner, steps) = Chain();
        int restarts = 0;
        runner.Restarting += () => restarts++;
        // Starts the chain at once, without the delay of SetIVData.
        runner.DelayedSetIVData();
        steps[0].ActiveFinishAction();
        steps[1].ActiveFinishAction();

        runner.ResetStep();
        Assert.Equal(1, restarts);
        // The retry clears all six steps, including those not reached. Step 0 is then shown a
        // second time, which brings its count to 2, and unlike at the first start the last
        // background stays off.
        Assert.All(steps, s => Assert.Equal(1, s.Cleared));
        Assert.Equal(0, runner.m_CurrentStep);
        Assert.Single(steps, s => s.gameObject.activeSelf);
        Assert.True(steps[0].gameObject.activeSelf);
        Assert.Equal(2, steps[0].Shown);
        Assert.Equal([true, false, false], Backgrounds(runner));
    }

    /// <summary>
    /// Three backgrounds have indexes 0 to 2, so 3 and -1 are outside: they must not throw, and
    /// they leave no background on.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void One_background_is_on_and_an_index_outside_the_list_turns_all_off(int idx, bool[] expected)
    {
        using var app = new QoTestApp();
        var (runner, _) = Chain();
        runner.SetBackGround(idx);
        Assert.Equal(expected, Backgrounds(runner));
    }

    [Fact]
    public void Showing_past_the_last_step_only_hides_the_current_one_and_an_empty_list_does_not_restart()
    {
        using var app = new QoTestApp();
        var (runner, steps) = Chain();
        runner.DelayedSetIVData();
        // Six equals the step count, one past the last index.
        runner.ShowNextStep(6);
        Assert.All(steps, s => Assert.False(s.gameObject.activeSelf));

        var empty = new GameObject("Empty").AddComponent<IV>();
        int restarts = 0;
        empty.Restarting += () => restarts++;
        // With no steps to return to, ResetStep ends before raising Restarting.
        empty.ResetStep();
        Assert.Equal(0, restarts);
    }

    [Fact]
    public void The_trigger_step_cannot_be_reset_and_finishes_only_when_wired()
    {
        using var app = new QoTestApp();
        var trigger = new GameObject("t").AddComponent<IV_ActionTrigger>();
        // No finish action is set yet, so this call must simply do nothing.
        trigger.ActiveFinishAction();
        Assert.Throws<NotImplementedException>(trigger.StepReset);
        int finished = 0;
        trigger.AddFinishAction(() => finished++);
        trigger.AddLaterAction(() => finished += 10);
        trigger.LaterAction();
        trigger.ActiveFinishAction();
        // The count is 1 and not 11: calling LaterAction on this step does not run the stored
        // later action, and only the finish action adds to the count.
        Assert.Equal(1, finished);
        trigger.ClearAction();
        Assert.Null(trigger.m_FinishAction);
        Assert.Null(trigger.m_LaterAction);
    }
}
