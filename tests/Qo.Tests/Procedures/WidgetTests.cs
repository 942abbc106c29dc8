/*
 * Tests single widgets of the procedure screens: the patient info card, the fading text guide, the
 * arc slider and the choice of catheter picture. Each widget is built in code with its fields set
 * by hand. The card and guide tests advance simulated time and check states on both sides of a
 * deadline, while the slider and picture tests compare results directly.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Procedures;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Procedures;

[Collection(StaticStateCollection.Name)]
public sealed class WidgetTests
{
    /// <summary>
    /// The card starts hidden and its button visible, the state in which Open has something to
    /// change.
    /// </summary>
    private static IV_InfoPopup Card(out GameObject button)
    {
        var root = GameObject.CreateUi("InfoPopup", null);
        var popup = root.AddComponent<IV_InfoPopup>();
        var card = GameObject.CreateUi("Card", root.transform);
        popup.m_PopupAnimator = card.AddComponent<UiAnimator>();
        card.SetActive(false);
        button = GameObject.CreateUi("InfoButton", root.transform);
        popup.m_Button = button;
        popup.m_PatientInfo = GameObject.CreateUi("Info", card.transform).AddComponent<Text>();
        popup.m_PatientNo = GameObject.CreateUi("No", card.transform).AddComponent<Text>();
        popup.m_PatientStatus = GameObject.CreateUi("Status", card.transform).AddComponent<Text>();
        popup.m_Description = GameObject.CreateUi("Desc", card.transform).AddComponent<Text>();
        return popup;
    }

    [Fact]
    public void The_card_runs_its_first_close_callback_once_before_the_close_and_hides_a_quarter_second_later()
    {
        using var app = new QoTestApp();
        LocalizationManager.Reset();
        var popup = Card(out var button);
        var states = new List<string?>();
        // The callback records the animator state at the moment it runs. Finding the open state in
        // the list proves that it ran before Close switched the animation.
        popup.SetInfo(new PatientData_IV { patient_name = "Kim", gender = true, age = 45, id = 20261227, status = "none.key", prescription = "NS 1000 ml" },
            () => states.Add(popup.m_PopupAnimator!.currentState));
        Assert.Equal("NS 1000 ml", popup.m_Description!.text);
        Assert.EndsWith("  20261227", popup.m_PatientNo!.text, StringComparison.Ordinal);
        Assert.StartsWith("Kim / ", popup.m_PatientInfo!.text, StringComparison.Ordinal);

        popup.Open();
        Assert.Equal(IV_InfoPopup.STATE_OPEN_POPUP, popup.m_PopupAnimator!.currentState);
        Assert.False(button.activeSelf);
        popup.Close();
        Assert.Equal([IV_InfoPopup.STATE_OPEN_POPUP], states);
        // Still open at 0.2 seconds and hidden at 0.3, which encloses the quarter-second delay;
        // the button returns together with the hide.
        app.Seconds(0.2f);
        Assert.True(popup.IsOpen);
        app.Seconds(0.1f);
        Assert.False(popup.IsOpen);
        Assert.True(button.activeSelf);

        // The second opening plays a different state from the first, and its close must not run
        // the callback again, so the list keeps one entry.
        popup.Open();
        Assert.Equal(IV_InfoPopup.STATE_OPEN, popup.m_PopupAnimator.currentState);
        popup.Close();
        app.Seconds(0.3f);
        Assert.Single(states);
        // A second close with no open in between restarts the finished hide: nothing happens.
        button.SetActive(false);
        popup.Close();
        app.Seconds(0.3f);
        Assert.False(button.activeSelf);
    }

    private static TextGuide Guide(float time = 1f)
    {
        var go = GameObject.CreateUi("Guide", null);
        var guide = go.AddComponent<TextGuide>();
        guide.m_CanvasGroup = go.AddComponent<CanvasGroup>();
        guide.m_Text = go.AddComponent<Text>();
        guide.m_Time = time;
        // Left inactive so that a test can set further fields, such as m_IsOnEnable, before
        // activation reads them.
        go.SetActive(false);
        return guide;
    }

    /// <summary>
    /// With a time of 1 the guide is opaque at 0.6 seconds and still active at 1.5. It restarts
    /// there, so the first run's end at 2 seconds would fall half a second into the second run.
    /// Being active 1.4 seconds after the restart proves that the old run was stopped.
    /// </summary>
    [Fact]
    public void A_guide_is_fully_shown_after_its_fade_in_and_gone_two_seconds_after_the_start()
    {
        using var app = new QoTestApp();
        var guide = Guide();
        guide.m_Text!.text = "old";
        guide.StartGuide(0f);
        app.Seconds(0.6f);
        Assert.Equal(1f, guide.m_CanvasGroup!.alpha);
        app.Seconds(0.9f);
        Assert.True(guide.gameObject.activeSelf, "still shown before its time plus the fade-in");
        // Restarting with no key keeps the text and starts again from alpha 0.
        guide.StartGuide(0f);
        Assert.Equal(0f, guide.m_CanvasGroup.alpha);
        Assert.Equal("old", guide.CurrentText);
        app.Seconds(1.4f);
        Assert.True(guide.gameObject.activeSelf, "the restart gives a whole show");
        app.Seconds(0.8f);
        Assert.False(guide.gameObject.activeSelf);
    }

    /// <summary>
    /// A time of 0 means no fade-out by itself. ActiveImmediatly also stays, even though that guide
    /// has a time of 1, until FadeOut is called; the fade ends within 0.6 seconds, while
    /// ForceDisable needs no time.
    /// </summary>
    [Fact]
    public void A_guide_with_no_time_stays_and_force_disable_hides_at_once()
    {
        using var app = new QoTestApp();
        var guide = Guide(0f);
        guide.StartGuide(5f);
        app.Seconds(3f);
        Assert.True(guide.gameObject.activeSelf);
        Assert.Equal(1f, guide.m_CanvasGroup!.alpha);
        guide.ForceDisable();
        Assert.False(guide.gameObject.activeSelf);

        var shown = Guide();
        shown.ActiveImmediatly();
        app.Seconds(3f);
        Assert.True(shown.gameObject.activeSelf);
        Assert.Equal(1f, shown.m_CanvasGroup!.alpha);
        shown.FadeOut();
        app.Seconds(0.6f);
        Assert.False(shown.gameObject.activeSelf);
    }

    [Fact]
    public void A_guide_that_shows_itself_on_activation_fades_out_after_its_time()
    {
        using var app = new QoTestApp();
        var guide = Guide();
        // Must be set before the activation on the next line, since that is what starts the show.
        guide.m_IsOnEnable = true;
        guide.gameObject.SetActive(true);
        app.Seconds(1.4f);
        Assert.True(guide.gameObject.activeSelf);
        app.Seconds(0.8f);
        Assert.False(guide.gameObject.activeSelf);
    }

    // Pivot at (100, 100), handle 50 px to the right: travel 0..45 degrees, band 10..30.
    [Theory]
    [InlineData(200f, 100f, 0f, true, 0f)]
    [InlineData(150f, 150f, 45f, true, 45f)]
    [InlineData(150f, 80f, 0f, false, 0f)]
    [InlineData(100f, 200f, 45f, false, 0f)]
    [InlineData(150f, 150f + 0.01f, 45f, false, 0f)]
    public void The_arc_handle_follows_the_pointer_inside_its_travel_only(float x, float y, float angle, bool moves, float handleAngle)
    {
        using var app = new QoTestApp();
        var axis = new GameObject("Axis").transform;
        axis.position = new Vector3(100, 100, 0);
        var handle = new GameObject("Handle").transform;
        handle.position = new Vector3(150, 100, 0);
        handle.gameObject.AddComponent<IV_ArcHandle>();
        var slider = new GameObject("Slider").AddComponent<IV_ArcSlider>();
        slider.m_Axis = axis;
        slider.m_Button = handle;
        // Takes the radius from the distance between axis and handle, 150 - 100 = 50, so both must
        // be placed and assigned first.
        slider.MeasureRadius();
        Assert.Equal(50f, slider.m_Distance, 3);

        // Only the pointer's direction from the axis counts: at (200, 100) it is 100 px away, yet
        // the handle stays on its 50 px circle. Outside the travel the angle is clamped but the
        // handle keeps its place: (100, 200) lies at 90 degrees, which gives angle 45 and no
        // movement.
        slider.OnButtonDrag(new Vector2(x, y));
        Assert.Equal(angle, slider.m_Angle, 2);
        // Converts degrees to radians. At 45 degrees the handle belongs at about (135.36, 135.36);
        // in rows without movement it is expected at its start, (150, 100).
        float rad = handleAngle / 57.29578f;
        var expected = moves ? new Vector2(100 + 50 * MathF.Cos(rad), 100 + 50 * MathF.Sin(rad)) : new Vector2(150, 100);
        Assert.Equal(expected.X, handle.position.X, 2);
        Assert.Equal(expected.Y, handle.position.Y, 2);

        // Once stopped, a drag is ignored: this pointer lies at about 31 degrees, inside the
        // travel, and would otherwise change the angle.
        slider.m_AllStop = true;
        slider.OnButtonDrag(new Vector2(150, 130));
        Assert.Equal(angle, slider.m_Angle, 2);
    }

    [Theory]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    [InlineData(30.01f, false)]
    public void The_band_includes_both_edges(float angle, bool correct)
    {
        using var app = new QoTestApp();
        var slider = new GameObject("Slider").AddComponent<IV_ArcSlider>();
        slider.m_AngleMin = 10;
        slider.m_AngleMax = 30;
        slider.m_Angle = angle;
        Assert.Equal(correct, slider.IsCorrect());
        // The centre is the middle of the band, (10 + 30) / 2 = 20, whatever the current angle is.
        Assert.Equal(20f, slider.GetCenterAngle());
    }

    /// <summary>
    /// The index is the picture's place in catheterSprites, and -1 marks a text that matches no
    /// gauge. Case and spaces count, so "18g" and "18 G" are unknown. For those GetCatheterSize
    /// returns null, but SetCatheterColor must not pass that null on to the catheter, which keeps
    /// its picture.
    /// </summary>
    [Theory]
    [InlineData("18G", 0)]
    [InlineData("24G", 3)]
    [InlineData("18g", -1)]
    [InlineData("18 G", -1)]
    [InlineData("", -1)]
    public void Gauge_texts_are_matched_exactly_and_others_leave_the_catheter_picture(string gauge, int index)
    {
        var sprites = Enumerable.Range(0, 4).Select(i => new Sprite(new Qo.Engine.Rendering.Texture("c" + i, 1, 1, new byte[4]))).ToArray();
        var keep = new Sprite(new Qo.Engine.Rendering.Texture("keep", 1, 1, new byte[4]));
        var data = new IV_ContentsData { catheterSprites = sprites, catheter = new IV_ToolData { sprite = keep } };
        data.SetCatheterColor(gauge);
        Assert.Same(index < 0 ? null : sprites[index], data.GetCatheterSize(gauge));
        Assert.Same(index < 0 ? keep : sprites[index], data.catheter!.sprite);
    }
}
