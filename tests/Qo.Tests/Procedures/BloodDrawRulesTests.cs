/*
 * Tests the rules of the draw and of the tubes without any scene: the countdown, the hints after
 * wrong drops, the order and pouring of tubes, and the mixing by slider. Time passes only through
 * Tick calls, so the tests choose how much of it goes by. The filling object takes one tube at a
 * time: a drop or FillExpected starts a pour, and Tick reports when it has ended. A penalty is
 * returned to the caller as points rather than taken from a score here.
 */
using Qo.Procedures;
using F = Qo.Procedures.BD_TubeFilling;

namespace Qo.Tests.Procedures;

public sealed class BloodDrawRulesTests
{
    /// <summary>
    /// Advances the timer at 60 ticks a second and collects the costs it reports. Tick returns null
    /// while nothing happens, so a time-out that costs nothing still adds a 0 to the list.
    /// </summary>
    private static void Run(BD_DrawTimer timer, float seconds, List<float> costs)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            if (timer.Tick(1f / 60) is { } cost) costs.Add(cost);
        }
    }

    [Fact]
    public void The_timer_shows_two_minutes_then_counts_down_and_only_the_first_time_out_costs()
    {
        var timer = new BD_DrawTimer();
        Assert.Equal("2:00", timer.Text);
        timer.Start();
        Assert.Equal("2:00", timer.Text);
        var costs = new List<float>();
        Run(timer, 0.5f, costs);
        // 119.5 seconds are left and the display drops the fraction, so it jumps from 2:00 to 1:59
        // almost at once.
        Assert.Equal("1:59", timer.Text);
        Run(timer, 54.4f, costs);
        // 0.5 and 54.4 seconds have gone, which leaves 65.1, shown as 1:05.
        Assert.Equal("1:05", timer.Text);
        // A popup stops the clock.
        timer.m_IsTimerPause = true;
        Run(timer, 30f, costs);
        Assert.Equal("1:05", timer.Text);
        timer.m_IsTimerPause = false;
        Run(timer, 56f, costs);
        // Only 110.9 seconds count, since the 30 paused ones are left out; 9.1 remain and the
        // seconds are padded to two digits.
        Assert.Equal("0:09", timer.Text);
        Assert.Empty(costs);
        // The time runs out after 9.1 of these 10 seconds; the remaining ticks report nothing
        // more, so the list holds a single cost.
        Run(timer, 10f, costs);
        Assert.Equal([BD_DrawTimer.TIME_OUT_POINTS], costs);
        Assert.False(timer.Running);
        Assert.True(timer.m_IsTimeOverOnce);
        // A second run out in the same scene reports the time-out without cost.
        timer.Start();
        Run(timer, 121f, costs);
        // The list still holds the 20 of the first time-out, and the second adds a 0.
        Assert.Equal([20f, 0f], costs);
    }

    [Fact]
    public void Taking_the_tourniquet_off_with_a_second_left_stops_the_timer_without_cost()
    {
        var timer = new BD_DrawTimer();
        timer.Start();
        var costs = new List<float>();
        Run(timer, 119f, costs);
        timer.Stop();
        Run(timer, 5f, costs);
        Assert.Empty(costs);
        // Adding 1/60 over 7140 ticks gathers rounding error, so a range is checked instead of
        // exactly one second.
        Assert.InRange(timer.m_TimerProc, 0.9f, 1.1f);
    }

    [Theory]
    // Four wrong drops at the tourniquet: no hint, no hint, hint, hint.
    [InlineData(BD_Sequence.AttachTourniquet, "..HH")]
    [InlineData(BD_Sequence.AttachSyringe, ".HHH")]
    [InlineData(BD_Sequence.DetachSyringeHemo, "HHHH")]
    public void Wrong_drops_show_the_hint_once_the_chances_are_spent(BD_Sequence sequence, string hints)
    {
        // The free chances depend on the sequence: two wrong drops without a hint at the
        // tourniquet, one at the syringe, none at DetachSyringeHemo.
        int left = BD_DrawChances.ChancesAt(sequence, (int)BD_DrawChances.DragItems.StateCount);
        string got = "";
        for (int i = 0; i < 4; i++)
        {
            (left, bool hint) = BD_DrawChances.WrongDrop(left);
            got += hint ? 'H' : '.';
        }
        Assert.Equal(hints, got);
        Assert.NotNull(BD_DrawChances.Hint(sequence));
        Assert.Null(BD_DrawChances.Hint(BD_Sequence.AttachBandage));
    }

    /// <summary>
    /// Ticks until the pour reports its end. Call it only after an accepted drop or FillExpected
    /// has started one, as the loop has no other exit.
    /// </summary>
    private static void Finish(F f)
    {
        while (!f.Tick(0.1f)) { }
    }

    [Fact]
    public void Three_tubes_in_order_cost_nothing_and_the_order_is_recorded()
    {
        // The codes are the numeric values of the tube types, so 1, 2, 4 stand for Citrate, SST
        // and EDTA.
        var f = new F([1, 2, 4]);
        foreach (var t in new[] { TubeType.Citrate, TubeType.SST, TubeType.EDTA })
        {
            Assert.Equal((F.DropResult.Accepted, 0f), f.Drop(t));
            Finish(f);
        }
        Assert.True(f.AllFilled);
        Assert.True(f.OrderRight);
        Assert.Equal([1, 2, 4], f.Order);
    }

    [Fact]
    public void The_first_wrong_tube_costs_twenty_and_the_right_one_is_filled_for_the_learner()
    {
        var f = new F([1, 0, 3, 4]);
        Assert.Equal(F.DropResult.Accepted, f.Drop(TubeType.Citrate).result);
        // A drop while the citrate tube fills goes back unrecorded; the lock holds until the pour ends at 4 s.
        f.Tick(3.9f);
        Assert.Equal((F.DropResult.Locked, 0f), f.Drop(TubeType.Plain));
        // 3.9 and 0.2 seconds pass the 4-second end of the pour, which releases the lock.
        Assert.True(f.Tick(0.2f));
        Assert.Equal((F.DropResult.Wrong, 20f), f.Drop(TubeType.EDTA));
        // A wrong drop does not move on: Plain is still expected until FillExpected pours it.
        Assert.Equal((int)TubeType.Plain, f.Expected);
        f.FillExpected();
        Finish(f);
        // The 20 points were charged for the first wrong tube, so this one is marked wrong at no
        // cost.
        Assert.Equal((F.DropResult.Wrong, 0f), f.Drop(TubeType.EDTA));
        f.FillExpected();
        Finish(f);
        Assert.Equal(F.DropResult.Accepted, f.Drop(TubeType.EDTA).result);
        Finish(f);
        Assert.True(f.AllFilled);
        // The record keeps what the learner dropped, not what was filled: Citrate, EDTA twice by
        // mistake, then EDTA in its turn. The locked drop of Plain is absent.
        Assert.Equal([1, 4, 4, 4], f.Order);
        Assert.False(f.OrderRight);
    }

    [Theory]
    [InlineData(TubeType.Plain, F.Model.Large, 0.5f)]
    [InlineData(TubeType.Citrate, F.Model.Small, 0.7f)]
    [InlineData(TubeType.SST, F.Model.SST, 0.5f)]
    [InlineData(TubeType.Fluorid, F.Model.Small, 0.7f)]
    public void The_pour_fills_the_tube_and_empties_the_syringe_by_its_volume(TubeType type, F.Model model, float k)
    {
        var pour = F.PourFor(type);
        Assert.Equal(model, pour.model);
        // At takes the progress of the pour from 0 to 1 and gives the tube's fill, the plunger
        // position and the blood left.
        var (fill0, z0, blood0) = pour.At(0);
        var (fill1, z1, blood1) = pour.At(1);
        Assert.Equal(pour.fillStart, fill0);
        Assert.Equal(pour.fillEnd, fill1, 5);
        Assert.Equal(F.PLUNGER_FULL, z0);
        // k is the share that stays in the syringe, so a large tube takes it from 100 to 50 and a
        // small one from 100 to 70.
        Assert.Equal(k * F.PLUNGER_FULL, z1, 5);
        Assert.Equal(100f, blood0);
        Assert.Equal(k * 100f, blood1, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => F.PourFor(TubeType.NotTube));
    }

    [Fact]
    public void Mixing_counts_slider_travel_either_way_from_ninety_degrees()
    {
        var f = new F([4]);
        // Back and forth between 0 and 180: the first move is 90 degrees, every later one 180.
        float angle = 0;
        int events = 0;
        // Mix returns false while it still counts travel and true on the call that finds the
        // process already full.
        while (!f.Mix(angle))
        {
            events++;
            angle = angle == 0 ? 180 : 0;
        }
        // 90 + 7 x 180 = 1350 degrees reach 101.25; the event after that reports full.
        Assert.Equal(8, events);
        // The value may pass 100, because the last move is added whole: 6.75 for the first 90
        // degrees and 13.5 for each of the seven that follow.
        Assert.InRange(f.mixProcess, 100f, 102f);
        var still = new F([4]);
        // Travel is measured from a start of 90 degrees, so a slider held there adds nothing
        // however often it reports.
        for (int i = 0; i < 50; i++) still.Mix(90);
        Assert.Equal(0f, still.mixProcess);
    }
}
