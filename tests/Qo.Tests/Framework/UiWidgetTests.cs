/*
 * Drives buttons, toggles and toggle groups with a simulated pointer and checks their colours,
 * clicks and event order. UiBench starts an application with a main canvas, places widgets at
 * fixed offsets and turns a widget's centre into a screen point for the pointer. Input takes
 * effect only when a frame runs, so PointerAt sets the pointer and then steps one frame. Painted
 * reads the three colours a widget really shows, and tests compare them with the Normal, Highlight
 * and Disabled triples. LoggingToggle and LoggingGroup write to one shared list to expose the
 * order of callbacks.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.TestKit;

namespace Qo.Tests.Framework;

// A fresh application with a main canvas; widgets are placed on it and driven by the pointer.
internal sealed class UiBench : IDisposable
{
    public UiBench()
    {
        // The application comes first: MainCanvas is given none, so it relies on the one already
        // running.
        App = new QoTestApp();
        Canvas = QoUi.MainCanvas();
    }

    public QoTestApp App { get; }

    public GameObject Canvas { get; }

    public QoButton Button(string label, float x = 0)
    {
        var button = QoUi.Button(Canvas.transform, label, label, QoStyle.Look.Standard);
        // Centred on the canvas and 300 wide. Use offsets at least 300 apart for widgets that must
        // not overlap.
        QoUi.Place(button.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(300, 88));
        return button;
    }

    public QoToggle2 Toggle(string label, float x = 0, QoToggleGroup? group = null)
    {
        var toggle = QoUi.Toggle(Canvas.transform, label, label, QoStyle.Look.Standard);
        // Toggles sit 300 units off the button row. At x -200 and 200 they span -350 to -50 and 50
        // to 350, so a tap hits just one.
        QoUi.Place(toggle.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, -300), new Vector2(300, 88));
        if (group is not null)
        {
            toggle.m_Group = group;
            // The link is made on both sides: the toggle knows its group and the group lists the
            // toggle. Appending keeps creation order, which is the index GetToggleOnIdx reports.
            group.m_Toggles = [.. group.m_Toggles, toggle];
        }
        return toggle;
    }

    public QoToggleGroup Group(bool allowOff)
    {
        var group = QoUi.Node("Group", Canvas.transform).AddComponent<QoToggleGroup>();
        group.m_AllowToggleOff = allowOff;
        return group;
    }

    // Screen point (y down) of a widget's centre.
    public Vector2 Centre(Component c)
    {
        // Layout runs first so the rectangle is up to date even for a widget placed since the last
        // frame.
        App.Host.Layout();
        return ((RectTransform)c.transform).ScreenRectYDown.center;
    }

    /// <summary>
    /// One call is one pointer state for one frame. A click therefore takes two calls at the same
    /// point, first with down true and then with down false.
    /// </summary>
    public void PointerAt(Vector2 p, bool down)
    {
        App.App.Input.SetPointer(0, p, down);
        App.Frames(1);
    }

    public void Dispose() => App.Dispose();
}

public class UiWidgetTests
{
    /// <summary>
    /// Border, background and text must all be set on the widget, as they are read without a null
    /// check.
    /// </summary>
    private static (Color border, Color bg, Color content) Painted(QoSelectable c) => (c.m_Border!.color, c.m_BG!.color, c.m_Text!.color);

    /// <summary>
    /// Same order as Painted: border, background, content. The border colour is equal in all three
    /// looks, so background and text tell them apart.
    /// </summary>
    private static readonly (Color, Color, Color) Normal = (QoConfig.COLOR_GRAYD8, Color.white, Color.black);
    private static readonly (Color, Color, Color) Highlight = (QoConfig.COLOR_GRAYD8, QoConfig.COLOR_LIGHTBLUE, Color.white);
    private static readonly (Color, Color, Color) Disabled = (QoConfig.COLOR_GRAYD8, QoConfig.COLOR_GRAYD8, QoConfig.COLOR_GRAY);

    [Fact]
    public void ButtonPaintsEachPointerStateAndClicksOnce()
    {
        using var bench = new UiBench();
        var button = bench.Button("OK");
        // Gives the pressed state its own background, so that it can be told from the highlight.
        button.m_SelectColor = QoConfig.COLOR_BLUE;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = bench.Centre(button);
        bench.App.Frames(1);
        Assert.Equal(Normal, Painted(button));

        bench.PointerAt(centre, false);
        Assert.True(button.m_IsPointEnter);
        Assert.Equal(Highlight, Painted(button));

        bench.PointerAt(centre, true);
        Assert.Equal(QoConfig.COLOR_BLUE, button.m_BG!.color);

        // Releasing over the button completes the click and returns it to the highlight, since the
        // pointer is still on it.
        bench.PointerAt(centre, false);
        Assert.Equal(Highlight, Painted(button));
        Assert.Equal(1, clicks);

        // A point near the screen corner, well outside the button in the middle.
        bench.PointerAt(new Vector2(5, 5), false);
        Assert.False(button.m_IsPointEnter);
        Assert.Equal(Normal, Painted(button));
    }

    [Theory]
    [InlineData("hidden under the pointer")]
    [InlineData("pointer left the window")]
    public void AHoverLookDoesNotOutliveThePointer(string how)
    {
        using var bench = new UiBench();
        var button = bench.Button("OK");
        bench.PointerAt(bench.Centre(button), false);
        Assert.Equal(Highlight, Painted(button));
        if (how == "hidden under the pointer")
        {
            // The pointer moves away while the button is inactive, so the button has to drop its
            // hover state without having seen the pointer leave.
            button.gameObject.SetActive(false);
            bench.App.Frames(1);
            bench.App.App.Input.SetPointer(0, new Vector2(5, 5), false);
            bench.App.Frames(1);
            button.gameObject.SetActive(true);
        }
        else
        {
            // Here the pointer vanishes without ever being placed outside the button.
            bench.App.App.Input.RemovePointer(0);
        }
        bench.App.Frames(1);
        Assert.False(button.m_IsPointEnter);
        Assert.Equal(Normal, Painted(button));
    }

    [Fact]
    public void DisabledButtonShowsDisabledColoursAndIgnoresTaps()
    {
        using var bench = new UiBench();
        var button = bench.Button("OK");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.interactable = false;
        // Checked before any frame runs: setting interactable repaints at once.
        Assert.Equal(Disabled, Painted(button));

        bench.App.Tap(button);

        Assert.Equal(0, clicks);
        Assert.Equal(Disabled, Painted(button));
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void ButtonInANonInteractableGroupLooksDisabledAndDoesNotClickButReportsItsOwnFlag()
    {
        using var bench = new UiBench();
        var button = bench.Button("OK");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The group sits on the canvas, above the button, and leaves the button's own flag
        // untouched. That is why IsInteractable still returns true below while the look and the
        // tap follow the group.
        bench.Canvas.AddComponent<CanvasGroup>().interactable = false;

        bench.App.Tap(button);

        Assert.Equal(0, clicks);
        Assert.True(button.IsInteractable());
        Assert.Equal(Disabled, Painted(button));
    }

    private sealed class LoggingToggle : QoToggle2
    {
        public List<string> Log { get; } = [];

        public override void OnChange(bool isOn)
        {
            // Logged before the base call, so the entry marks when OnChange was entered and not
            // when it finished.
            Log.Add($"OnChange:{isOn}");
            base.OnChange(isOn);
        }
    }

    private sealed class LoggingGroup : QoToggleGroup
    {
        /// <summary>
        /// Null until the test hands over the toggle's list; calls before that go unlogged.
        /// </summary>
        public List<string>? Log { get; set; }

        public override void ToggleChange(QoToggle2 toggle)
        {
            Log?.Add($"group:{toggle.isOn}");
            base.ToggleChange(toggle);
        }
    }

    [Fact]
    public void SettingIsOnLetsTheGroupActBeforeTheEventAndRunsOnChangeLast()
    {
        using var bench = new UiBench();
        var toggle = QoUi.Node("T", bench.Canvas.transform).AddComponent<LoggingToggle>();
        var group = QoUi.Node("G", bench.Canvas.transform).AddComponent<LoggingGroup>();
        group.m_AllowToggleOff = true;
        group.m_Toggles = [toggle];
        // One list for both objects, since separate lists could not show which callback ran first.
        group.Log = toggle.Log;
        toggle.m_Group = group;
        toggle.onChangeEvent!.AddListener(v => toggle.Log.Add($"event:{v}"));

        toggle.isOn = true;
        // The group already sees the new value, then listeners hear it, and OnChange closes the
        // sequence.
        Assert.Equal(["group:True", "event:True", "OnChange:True"], toggle.Log);

        // Setting the value it already has skips the group and the listeners, but OnChange still
        // runs.
        toggle.Log.Clear();
        toggle.isOn = true;
        Assert.Equal(["OnChange:True"], toggle.Log);
    }

    [Fact]
    public void TappingTheOnlyToggleOnOfAStrictGroupKeepsItOnAndReportsTrueTwice()
    {
        using var bench = new UiBench();
        var group = bench.Group(allowOff: false);
        var a = bench.Toggle("A", -200, group);
        bench.Toggle("B", 200, group);
        // Switched on before the listener is added, so heard holds only what the tap causes.
        a.isOn = true;
        var heard = new List<bool>();
        a.onChangeEvent!.AddListener(heard.Add);

        bench.App.Tap(a);

        Assert.True(a.isOn);
        // The tap asks for off, yet no false is heard. The group acts before the event goes out,
        // so listeners are told the value after A has been put back on.
        Assert.Equal([true, true], heard);
        Assert.Equal(0, group.GetToggleOnIdx());
        Assert.Equal(Highlight, Painted(a));
    }

    [Fact]
    public void TappingAnotherToggleSwitchesTheFirstOffBeforeTheNewOneReports()
    {
        using var bench = new UiBench();
        var group = bench.Group(allowOff: false);
        var a = bench.Toggle("A", -200, group);
        var b = bench.Toggle("B", 200, group);
        a.isOn = true;
        var heard = new List<string>();
        a.onChangeEvent!.AddListener(v => heard.Add($"A:{v}"));
        b.onChangeEvent!.AddListener(v => heard.Add($"B:{v}"));

        bench.App.Tap(b);

        // The group turns A off before B's own event goes out, so a listener on B never finds both
        // toggles on.
        Assert.Equal(["A:False", "B:True"], heard);
        Assert.Same(b, group.GetSelectedQoToggle2());
        Assert.Equal(Normal, Painted(a));
    }

    [Fact]
    public void GroupThatAllowsOffLetsTheLastToggleGoAndClearsOnRequest()
    {
        using var bench = new UiBench();
        var group = bench.Group(allowOff: true);
        var a = bench.Toggle("A", -200, group);
        var b = bench.Toggle("B", 200, group);

        bench.App.Tap(a);
        Assert.True(a.isOn);
        // The second tap takes the last toggle off, which this group permits. With nothing on, the
        // index is -1 and the selected text is empty.
        bench.App.Tap(a);
        Assert.False(group.IsAnyToggleOn());
        Assert.Equal(-1, group.GetToggleOnIdx());
        Assert.Equal("", group.GetSelectedText());

        b.isOn = true;
        group.SetAllTogglesOff();
        Assert.False(b.isOn);
    }

    [Fact]
    public void StrictGroupIgnoresSetAllTogglesOffAndSkipsEmptyPlaces()
    {
        using var bench = new UiBench();
        var group = bench.Group(allowOff: false);
        var a = bench.Toggle("A", -200, group);
        // The empty place stays in the list and counts towards the index, so A is found at 1 and
        // not at 0.
        group.m_Toggles = [null, a];
        a.isOn = true;

        // Has no effect in a strict group, which must keep a toggle on.
        group.SetAllTogglesOff();

        Assert.True(a.isOn);
        Assert.Equal(1, group.GetToggleOnIdx());
    }

    /// <summary>
    /// The value wins when it is not empty, as with ko; an empty value falls back to the visible
    /// label.
    /// </summary>
    [Theory]
    [InlineData("ko", "한국어", "ko")]
    [InlineData("", "한국어", "한국어")]
    public void SelectedTextIsTheValueOrElseTheLabel(string value, string label, string expected)
    {
        using var bench = new UiBench();
        var group = bench.Group(allowOff: false);
        var a = bench.Toggle("A", 0, group);
        a.SetToggle(label, false);
        a.value = value;
        a.isOn = true;

        Assert.Equal(expected, group.GetSelectedText());
    }

    [Fact]
    public void DisabledToggleThatIsOnKeepsTheSelectColoursAndIgnoresTaps()
    {
        using var bench = new UiBench();
        // No group is passed, so the two toggles do not influence each other.
        var on = bench.Toggle("On", -200);
        var off = bench.Toggle("Off", 200);
        on.m_SelectColor = QoConfig.COLOR_BLUE;
        on.isOn = true;
        // Disabled only after being switched on. The select colour outranks the disabled
        // background for a toggle that is on, while the one that is off takes the plain disabled
        // look.
        on.interactable = false;
        off.interactable = false;

        bench.App.Tap(on);

        Assert.True(on.isOn);
        Assert.Equal(QoConfig.COLOR_BLUE, on.m_BG!.color);
        Assert.Equal(Disabled, Painted(off));
    }
}
