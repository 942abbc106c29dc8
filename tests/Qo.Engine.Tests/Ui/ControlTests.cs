/*
 * Checks when buttons click, which visual states they pass through, and how their listeners behave
 * when cloned, removed or throwing. Most tests build a small tree in a UiFixture, send taps or
 * pointer moves in pixels from the top left, and then read click counts or recorded states. The
 * last test needs no UI and calls a UiEvent directly.
 */
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Overrides the transition hook without calling the base, so states are only recorded, in the
    /// order in which the button reports them.
    /// </summary>
    private sealed class StateRecorder : Button
    {
        public List<SelectionState> States { get; } = [];
        protected override void DoStateTransition(SelectionState state, bool instant) => States.Add(state);
    }

    [Fact]
    public void AButtonClicksOnlyWhileItAndItsGroupsAreInteractable()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 800, 800);
        var group = panel.AddComponent<CanvasGroup>();
        var button = ui.Add<Button>("ok", 100, 100, 200, 80, panel.transform);
        // The image is what the pointer hits; the button on the same object then gets the click.
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The middle of the button: 100 + 200 / 2 and 100 + 80 / 2.
        ui.Tap(200, 140);
        Assert.Equal(1, clicks);

        button.interactable = false;
        ui.Tap(200, 140);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        // The button's own flag is on again, so only the group above it can be what blocks the
        // next tap.
        button.interactable = true;
        group.interactable = false;
        ui.Tap(200, 140);
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());

        // A group below one that ignores its parents restores interaction.
        var inner = ui.Box("inner", 100, 300, 200, 200, panel.transform);
        inner.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        var other = ui.Add<Button>("other", 100, 300, 200, 80, inner.transform);
        other.gameObject.AddComponent<Image>();
        // Adds 10 instead of 1, so the total of 11 shows that this button clicked once and the
        // blocked one not again. The panel's group is still off at this point.
        other.onClick.AddListener(() => clicks += 10);
        ui.Tap(200, 340);
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void PointerStatesReachTheTransitionHookAndTheDefaultTint()
    {
        using var ui = new UiFixture();
        var b = ui.Add<StateRecorder>("b", 100, 100, 200, 80);
        b.gameObject.AddComponent<Image>();
        // Moves over the button, presses, releases, then leaves to an empty spot.
        ui.Pointer(200, 140, false);
        ui.Pointer(200, 140, true);
        ui.Pointer(200, 140, false);
        ui.Pointer(900, 900, false);
        // Focus arrives with the press, so Selected shows just before Pressed and stays after the pointer leaves.
        var distinct = b.States.Where((s, i) => i == 0 || b.States[i - 1] != s).ToArray();
        // Repeated neighbours were dropped above, so this checks the order of the changes and not
        // how often the hook ran.
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Selected, SelectionState.Pressed, SelectionState.Selected], distinct);
        // A tap on empty space takes the focus away, which ends the Selected state.
        ui.Tap(900, 900);
        Assert.Equal(SelectionState.Normal, b.States[^1]);

        b.interactable = false;
        // No frame is stepped in between, so the setter itself must report the new state.
        Assert.Equal(SelectionState.Disabled, b.States[^1]);

        var tinted = ui.Add<Button>("t", 400, 100, 100, 100);
        tinted.targetGraphic = tinted.gameObject.AddComponent<Image>();
        ui.Pointer(450, 150, true);
        Assert.Equal(tinted.colors.pressedColor, tinted.targetGraphic.tintColor);
        // Released first, so that the disabled colour is checked on a button that is no longer
        // pressed.
        ui.Pointer(450, 150, false);
        tinted.interactable = false;
        Assert.Equal(tinted.colors.disabledColor, tinted.targetGraphic.tintColor);
    }

    [Fact]
    public void ACanvasGroupTurningNonInteractableShowsTheDisabledStateNextFrame()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("panel", 0, 0, 800, 800);
        var group = panel.AddComponent<CanvasGroup>();
        var b = ui.Add<StateRecorder>("b", 100, 100, 200, 80, panel.transform);
        // Lets the button settle while the group is still interactable. Its own properties don't
        // change afterwards, so each new state must come from the group's change being noticed
        // during a step.
        ui.Host.Step();
        group.interactable = false;
        ui.Host.Step();
        Assert.Equal(SelectionState.Disabled, b.States[^1]);
        group.interactable = true;
        ui.Host.Step();
        Assert.Equal(SelectionState.Normal, b.States[^1]);
    }

    [Fact]
    public void AClonedButtonCallsTheClonedListener()
    {
        using var ui = new UiFixture();
        var row = ui.Box("row", 0, 0, 400, 100);
        var counter = row.AddComponent<ClickCounter>();
        var button = ui.Add<Button>("button", 0, 0, 100, 100, row.transform);
        button.gameObject.AddComponent<Image>();
        // The listener's target sits on the row, inside the tree that gets cloned. The copy's
        // button must therefore call the copy's counter, not this one.
        button.onClick.AddListener(counter.Hit);

        var copy = EngineObject.Instantiate(row, ui.Canvas.transform);
        var copyRt = copy.rectTransform!;
        // Anchored y points up, so -500 moves the copy down to y = 500 to 600. The tap at 550 then
        // misses the original, which covers 0 to 100.
        copyRt.anchoredPosition += new System.Numerics.Vector2(0, -500);
        ui.Tap(50, 550);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, counter.Clicks);

        // The listener lists are separate: clearing the copy leaves the original working.
        copy.GetComponentInChildren<Button>()!.onClick.RemoveAllListeners();
        ui.Tap(50, 50);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    [Fact]
    public void UiEventListenersMayRemoveThemselvesAndAThrowingOneDoesNotStopTheRest()
    {
        var e = new UiEvent<int>();
        var seen = new List<string>();
        // Declared before it is assigned, because the lambda has to name itself to be removed.
        Action<int>? once = null;
        once = v =>
        {
            seen.Add($"once {v}");
            e.RemoveListener(once!);
        };
        e.AddListener(once);
        // Sits between the two recording listeners: "last" can be seen only if the exception is
        // contained and the removal during the call skips nobody.
        e.AddListener(_ => throw new InvalidOperationException("listener fault"));
        e.AddListener(v => seen.Add($"last {v}"));
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["once 1", "last 1", "last 2"], seen);
    }
}
