/*
 * Checks how toggles change state by taps and from code, and how a ToggleGroup keeps them
 * consistent. Group builds a row of toggles with given start states, logs each change as index and
 * value, and steps one frame so that the group can correct its state. The tests then compare the
 * states, written as a string of ones and zeros, with the order of the log. A group with
 * allowSwitchOff false is the strict kind.
 */
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class ToggleTests
{
    /// <summary>
    /// Toggles are 150 wide and 200 apart, so their centres lie at x 75, 275 and 475, y 75, where
    /// the tests tap.
    /// </summary>
    private static (UiFixture ui, ToggleGroup group, Toggle[] toggles, List<string> log) Group(bool allowOff, params bool[] on)
    {
        var ui = new UiFixture();
        var g = ui.Box("group", 0, 0, 1000, 200).AddComponent<ToggleGroup>();
        g.allowSwitchOff = allowOff;
        var log = new List<string>();
        var toggles = new Toggle[on.Length];
        for (int i = 0; i < on.Length; i++)
        {
            var t = ui.Add<Toggle>($"t{i}", i * 200, 0, 150, 150, g.transform);
            t.gameObject.AddComponent<Image>();
            // The state is set silently and before joining, so the group meets each toggle with
            // its start state and the order of joining follows the index.
            t.SetIsOnWithoutNotify(on[i]);
            t.group = g;
            // The listener runs later and would otherwise see the loop variable's final value, so
            // each one gets its own copy.
            int idx = i;
            t.onValueChanged.AddListener(v => log.Add($"{idx}:{v}"));
            toggles[i] = t;
        }
        ui.Host.Step();
        return (ui, g, toggles, log);
    }

    private static string States(Toggle[] ts) => string.Concat(ts.Select(t => t.isOn ? "1" : "0"));

    [Fact]
    public void ClickingTheOnlyToggleOnOfAStrictGroupKeepsItOnAndReportsTrue()
    {
        var (ui, _, ts, log) = Group(false, true, false, false);
        using var _ui = ui;
        ui.Tap(75, 75);
        Assert.Equal("100", States(ts));
        // The state ends as it was, yet the tap still reports True, once and with no False before
        // it.
        Assert.Equal(["0:True"], log);
    }

    [Fact]
    public void SwitchingOneOnSwitchesTheOthersOffBeforeItsOwnListenersRun()
    {
        var (ui, g, ts, log) = Group(false, true, false, false);
        using var _ui = ui;
        ui.Tap(475, 75);
        Assert.Equal("001", States(ts));
        // The toggle that loses its state reports first, so listeners of the new one already see a
        // group with a single toggle on.
        Assert.Equal(["0:False", "2:True"], log);
        Assert.Same(ts[2], g.GetFirstActiveToggle());
    }

    /// <summary>
    /// With none on, a strict group switches on the first toggle, and one that allows off leaves
    /// them alone. With the second and third on, the third joined last and stays on in both kinds.
    /// </summary>
    [Theory]
    [InlineData(false, "000", "100")]
    [InlineData(true, "000", "000")]
    [InlineData(false, "011", "001")]
    [InlineData(true, "011", "001")]
    public void AGroupMendsItsStateWhenItStartsAndTheLastToJoinOnWins(bool allowOff, string initial, string expected)
    {
        var (ui, _, ts, _) = Group(allowOff, [.. initial.Select(c => c == '1')]);
        using var _ui = ui;
        Assert.Equal(expected, States(ts));
    }

    [Fact]
    public void AGroupThatAllowsSwitchingOffCanBeEmptiedAndSetAllTogglesOffAlwaysEmptiesIt()
    {
        var (ui, g, ts, log) = Group(true, false, true);
        using var _ui = ui;
        ui.Tap(275, 75);
        Assert.Equal("00", States(ts));
        Assert.Equal(["1:False"], log);

        var (ui2, g2, ts2, _) = Group(false, true, false);
        using var _ui2 = ui2;
        // SetAllTogglesOff empties even a strict group and leaves its allowSwitchOff setting as it
        // was.
        g2.SetAllTogglesOff();
        Assert.Equal("00", States(ts2));
        Assert.False(g2.allowSwitchOff);
        Assert.False(g.AnyTogglesOn());
    }

    [Fact]
    public void ATogglesCheckMarkFollowsItsStateAndADisabledToggleIgnoresClicks()
    {
        using var ui = new UiFixture();
        var t = ui.Add<Toggle>("t", 0, 0, 100, 100);
        t.gameObject.AddComponent<Image>();
        var check = ui.Add<Image>("check", 10, 10, 80, 80, t.transform);
        // The check mark covers the tapped point once it shows, so it is taken out of raycasting
        // and the toggle's own image receives the tap.
        check.raycastTarget = false;
        t.graphic = check;
        ui.Host.Step();
        Assert.False(check.enabled);
        ui.Tap(50, 50);
        Assert.True(t.isOn);
        Assert.True(check.enabled);
        t.interactable = false;
        ui.Tap(50, 50);
        Assert.True(t.isOn);
    }

    [Fact]
    public void SettingTheSameValueRunsNoListener()
    {
        var (ui, _, ts, log) = Group(false, true, false);
        using var _ui = ui;
        // Both assignments repeat the current state. The empty log also shows that a valid start
        // state needed no correction.
        ts[0].isOn = true;
        ts[1].isOn = false;
        Assert.Empty(log);
    }
}
