/*
 * Checks the exam page's widgets one at a time. Each test gets a fresh QoTestApp and main canvas,
 * builds either a bare pulse site through Site or a whole page through DetailUI.Create, and takes
 * the one part it needs from it. Timed widgets are driven by advancing the app's seconds or
 * frames, after which their fields are read. The test collection keeps these tests from running
 * beside others in it that touch the same static state.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Exam;

// The examination page's small parts on their own: pulse speeds, stopwatch rings, body-chart markers, the
// intervention popup's clips and the injury label.
[Collection(Framework.StaticStateCollection.Name)]
public sealed class ExamWidgetTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the app exists before MainCanvas is asked for
    /// the canvas; keep this field first.
    /// </summary>
    private readonly QoTestApp m_App = new();
    private readonly GameObject m_Canvas = QoUi.MainCanvas();

    public void Dispose()
    {
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds a site by hand with its own animator. One target part is enough for the site to
    /// switch on; an empty list is what the hidden-site test relies on.
    /// </summary>
    private PulseBtn Site(int minimum, bool hasParts = true)
    {
        var go = QoUi.Node("Site", m_Canvas.transform);
        var site = go.AddComponent<PulseBtn>();
        site.m_MinBP_SP = minimum;
        site.m_TargetParts = hasParts ? [1] : [];
        site.m_Animator = go.AddComponent<UiAnimator>();
        return site;
    }

    /// <summary>
    /// The speed is pulse / 60, so 72 gives 1.2 and 150 gives 2.5. A pressure equal to the minimum
    /// still counts (80 against 80), one below it gives 0 (85 against 90), and death gives 0 even
    /// with enough pressure.
    /// </summary>
    [Theory]
    [InlineData(72, 85, 80, false, 1.2f)]
    [InlineData(72, 85, 90, false, 0f)]
    [InlineData(72, 80, 80, false, 1.2f)]
    [InlineData(150, 120, 60, false, 2.5f)]
    [InlineData(72, 85, 80, true, 0f)]
    public void A_site_beats_at_the_pulse_rate_only_at_or_above_its_minimum_pressure(int pulse, int bp, int minimum, bool dead, float expected)
    {
        var site = Site(minimum);
        site.SetPulse(new GameObject("Joint").transform, [], pulse, bp, dead, null);
        Assert.True(site.m_IsBtnOn);
        Assert.Equal(expected, site.m_Speed, 4);
        // The saved speed has to reach the animator as well, and Play is the step that hands it
        // over.
        site.Play(PulseBtn.PULSE);
        Assert.Equal(expected, site.m_Animator!.speed, 4);
    }

    /// <summary>
    /// Pressure 100 clears the minimum of 80, so death alone causes the 0. SetPulse's 90 / 60 = 1.5
    /// is kept meanwhile, which lets SetIsDie(false) bring it back without a new SetPulse.
    /// </summary>
    [Fact]
    public void A_dead_patients_sites_show_but_stay_silent_and_reviving_restores_the_saved_speed()
    {
        var site = Site(80);
        site.SetPulse(new GameObject("Joint").transform, [], 90, 100, true, null);
        Assert.True(site.gameObject.activeSelf);
        Assert.Equal(0, site.m_Speed);
        site.SetIsDie(false);
        Assert.Equal(1.5f, site.m_Speed, 4);
        site.SetIsDie(true);
        Assert.Equal(0, site.m_Speed);
    }

    [Fact]
    public void A_site_without_body_parts_takes_no_joint_and_stays_hidden()
    {
        var site = Site(80, hasParts: false);
        // Pulse and pressure would do for a beating site, so the empty part list is what hides it,
        // and ButtonOn(true) must not override that.
        site.SetPulse(new GameObject("Joint").transform, [], 90, 120, false, null);
        Assert.False(site.m_IsBtnOn);
        Assert.False(site.gameObject.activeSelf);
        site.ButtonOn(true);
        Assert.False(site.gameObject.activeSelf);
    }

    /// <summary>
    /// The fill is the seconds past the last whole minute over 60, so 125 gives 5 / 60. At 60 and
    /// 120 that remainder is 0, yet the ring is shown full in m_OneTimeColor; 0 seconds stays empty
    /// in the normal colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false)]
    [InlineData(30, 0.5f, false)]
    [InlineData(60, 1f, true)]
    [InlineData(61, 1 / 60f, false)]
    [InlineData(120, 1f, true)]
    [InlineData(125, 5 / 60f, false)]
    public void The_stopwatch_ring_fills_with_the_minute_and_shows_whole_minutes_in_the_second_colour(int seconds, float fill, bool minuteColour)
    {
        var timer = DetailUI.Create(m_Canvas.transform).m_Timer!;
        timer.Redraw(seconds);
        Assert.Equal(fill, timer.m_HansBG!.fillAmount, 4);
        Assert.Equal(minuteColour ? timer.m_OneTimeColor : timer.m_NormalColor, timer.m_HansBG.color);
    }

    [Fact]
    public void The_stopwatch_counts_real_seconds_after_its_fade_in_and_stops_when_told()
    {
        var timer = DetailUI.Create(m_Canvas.transform).m_Timer!;
        timer.StartTimer();
        // The 0.3 covers the fade-in, and the extra 0.05 carries the clock just past the third
        // second so that frame rounding cannot leave it at 2.
        m_App.Seconds(0.3f + 3.05f);
        Assert.Equal(3, timer.Seconds);
        timer.StopTimer();
        m_App.Seconds(2f);
        Assert.Equal(3, timer.Seconds);
        Assert.False(timer.gameObject.activeSelf);
    }

    /// <summary>
    /// Injury and degree are the same in each case, so the part code alone decides the panel (an
    /// index into m_Parent) and the anchored position.
    /// </summary>
    [Theory]
    [InlineData(8.2f, 1, -40f, 70f)]
    [InlineData(4.3f, 0, 18f, 70f)]
    [InlineData(14.3f, 0, -15f, -30f)]
    public void A_marker_goes_to_its_chart_panel_side_and_spot(float part, int panel, float x, float y)
    {
        var page = DetailUI.Create(m_Canvas.transform);
        var spot = page.m_InjurySpots[0];
        spot.SetInjury(new Injury { part = part, injury = 4, degree = 2 }, null);
        Assert.Same(spot.m_Parent[panel], spot.transform.parent);
        Assert.Equal(new Vector2(x, y), spot.gameObject.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void A_marker_with_no_part_or_an_unknown_part_stays_where_it_was()
    {
        var spot = DetailUI.Create(m_Canvas.transform).m_InjurySpots[0];
        var parent = spot.transform.parent;
        var at = spot.gameObject.rectTransform!.anchoredPosition;
        spot.SetInjury(new Injury { part = 0, injury = 4 }, null);
        spot.SetInjury(new Injury { part = 19.7f, injury = 4 }, null);
        Assert.Same(parent, spot.transform.parent);
        Assert.Equal(at, spot.gameObject.rectTransform!.anchoredPosition);
    }

    /// <summary>
    /// Items count from 0 but are reported from 1, and text keys go in tens: item 3 opens with (3 +
    /// 1) * 10 + 1, Progress41, and reports 4.
    /// </summary>
    [Theory]
    [InlineData(IntervationClips.MENU_FLAG, 0, 1)]
    [InlineData(IntervationClips.MENU_FLAG, 3, 4)]
    [InlineData(IntervationClips.MENU_FLAG, 6, 7)]
    [InlineData(IntervationClips.BREATH_FLAG, 1, 2)]
    public void An_intervention_clip_steps_through_its_texts_and_reports_its_item_plus_one_once(string flag, int item, int reported)
    {
        var popup = DetailUI.Create(m_Canvas.transform).m_IntervationPopup!;
        popup.IntervationFlag = flag;
        var reports = new List<int>();
        popup.StartIntervation(item, reports.Add);
        Assert.True(popup.gameObject.activeSelf);
        m_App.Frames(2);
        Assert.Equal(Assets.Parlowen.LocalizationManager.Localize($"{flag}.Progress{(item + 1) * 10 + 1}"), popup.m_ProgressText!.text);
        m_App.Seconds(IntervationClips.Length + 0.2f);
        // Comparing the whole list also catches a second report.
        Assert.Equal([reported], reports);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(popup.m_ProgressText.text, popup.m_ProgressText2!.text);
    }

    [Fact]
    public void A_tapped_burn_shows_its_degree_and_a_second_tap_restarts_the_rise()
    {
        var page = DetailUI.Create(m_Canvas.transform);
        var label = page.m_InjuryBtn!;
        var taps = new List<int>();
        label.onClick = taps.Add;
        label.CollierClick(1, Vector3.Zero, new Injury { part = 4.1f, injury = 7, degree = 3 }, 3);
        Assert.Equal(QoUtil.GetInjuryText(7, 3), label.m_InjuryName!.text);
        // Degree 3 gives a text that starts with 2, so the stored degree is not the number shown.
        Assert.StartsWith("2", label.m_InjuryName.text);
        var first = label.m_ClickAnim;
        // The second tap comes at 0.3 s. The label is still up at 0.7 s and gone at 0.9 s, so a
        // rise lasts between 0.4 and 0.6 s; one that was not restarted would have ended before the
        // 0.7 s check.
        m_App.Seconds(0.3f);
        label.ClickBtn();
        Assert.NotSame(first, label.m_ClickAnim);
        m_App.Seconds(0.4f);
        Assert.True(label.gameObject.activeSelf, "the second tap's rise is still on");
        m_App.Seconds(0.2f);
        Assert.False(label.gameObject.activeSelf);
        Assert.Equal([1, 1], taps);
    }
}
