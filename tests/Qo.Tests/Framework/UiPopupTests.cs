/*
 * Pins down the life of the alerts, toasts and loading circle opened through QoUtil: what they
 * show, when they close, how often they call back and whether they take taps from the screen
 * below. The tests step frames or seconds themselves, so a timed close is checked by advancing to
 * a moment and looking at the state there. The text tests have a class of their own in the
 * static-state collection, because they replace the run-wide text sheet and language.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Tests.Framework;

public class UiPopupTests
{
    private static bool Alive(EngineObject o) => EngineObject.IsAlive(o);

    /// <summary>
    /// A toast given time t starts to close at 0.8 t and is gone at 1.1 t. With t = 2 it is open
    /// until 1.6 s, fades from then on and no longer exists after 2.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void ToastWithTimeTIsGoneAtOnePointOneT(float t)
    {
        using var bench = new UiBench();
        float opened = Time.time;
        var toast = QoUtil.ShowToastPopup("저장했습니다", t);
        // Two sixtieths of a second, about 0.033 s, on each side of an expected moment, because
        // time moves in whole frames and rarely lands on it exactly.
        const float margin = 2f / 60f;
        // Counts from the opening and not from the previous call, so the targets have to be passed
        // in rising order.
        void RunUntil(float elapsed)
        {
            while (Time.time - opened < elapsed) bench.App.Frames(1);
        }

        RunUntil(0.8f * t - margin);
        Assert.Equal(QoPopupMotion.OPEN, toast.m_Animator!.currentState);
        RunUntil(0.8f * t + margin);
        Assert.Equal(QoPopupMotion.CLOSE, toast.m_Animator!.currentState);
        RunUntil(1.1f * t - margin);
        Assert.True(Alive(toast), "still fading out just before 1.1 t");
        RunUntil(1.1f * t + margin);
        Assert.False(Alive(toast));
    }

    [Fact]
    public void YesAlertNeverClosesItselfAndItsButtonEndsIt()
    {
        using var bench = new UiBench();
        var answers = new List<bool>();
        var alert = QoUtil.ShowAlertPopup("Network error", AlertPopup.AlertType.Yes, "", answers.Add);

        // Far longer than the toast times used here, so an alert that closed by a timer would be
        // gone.
        bench.App.Seconds(30);
        Assert.True(Alive(alert));
        Assert.True(alert.gameObject.activeInHierarchy);

        bench.App.Tap(alert.m_YesBtn!);
        Assert.Equal([true], answers);
        bench.App.Seconds(0.3f);
        Assert.False(Alive(alert));
    }

    [Fact]
    public void SecondPressDuringTheCloseCallsBackOnce()
    {
        using var bench = new UiBench();
        var answers = new List<bool>();
        var alert = QoUtil.ShowAlertPopup("Leave the play?", AlertPopup.AlertType.YesorNo, "", answers.Add);
        bench.App.Seconds(0.3f);
        // The position of the No button is taken before the close begins, so the second press
        // lands where the button stood when the first answer was given.
        var no = bench.Centre(alert.m_NoBtn!);

        bench.App.Tap(alert.m_YesBtn!);
        bench.App.Tap(no);
        bench.App.Tap(alert.m_YesBtn!);

        Assert.Equal([true], answers);
        Assert.False(alert.m_YesBtn!.interactable);
        bench.App.Seconds(0.3f);
        Assert.False(Alive(alert));
    }

    [Fact]
    public void AFailingAnswerHandlerStillClosesThePopup()
    {
        using var bench = new UiBench();
        int calls = 0;
        var alert = QoUtil.ShowAlertPopup("x", AlertPopup.AlertType.Yes, "", _ =>
        {
            // Counts before throwing, so the second tap would show up as another call. The close
            // must not depend on the handler returning normally.
            calls++;
            throw new InvalidOperationException("caller fault");
        });

        bench.App.Tap(alert.m_YesBtn!);
        bench.App.Tap(alert.m_YesBtn!);
        bench.App.Seconds(0.35f);

        Assert.Equal(1, calls);
        Assert.False(Alive(alert));
    }

    [Fact]
    public void YesWithoutACallbackOnlyCloses()
    {
        using var bench = new UiBench();
        var alert = QoUtil.ShowAlertPopup("x");
        bench.App.Tap(alert.m_YesBtn!);
        bench.App.Seconds(0.35f);
        Assert.False(Alive(alert));
    }

    /// <summary>
    /// The last value is the left anchor of the Yes button. Alone it starts at the left edge (0);
    /// beside No it starts in the middle (0.5). A toast hides both buttons, and the anchor of the
    /// hidden Yes is still 0.5.
    /// </summary>
    [Theory]
    [InlineData(AlertPopup.AlertType.Yes, true, false, 0f)]
    [InlineData(AlertPopup.AlertType.YesorNo, true, true, 0.5f)]
    [InlineData(AlertPopup.AlertType.Toast, false, false, 0.5f)]
    public void OpenPopupShowsTheButtonsOfItsType(AlertPopup.AlertType type, bool yes, bool no, float yesLeftAnchor)
    {
        using var bench = new UiBench();
        var alert = QoUtil.ShowAlertPopup("message", type);

        Assert.Equal(yes, alert.m_YesBtn!.gameObject.activeSelf);
        Assert.Equal(no, alert.m_NoBtn!.gameObject.activeSelf);
        Assert.Equal(new Vector2(yesLeftAnchor, 0), alert.m_YesBtn.rectTransform.anchorMin);
        Assert.Equal("message", alert.m_Text!.text);
        Assert.Same(GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!.transform, alert.transform.parent);
    }

    // Opened without buttons, the alert template would stay on screen for good; it closes like a toast.
    [Fact]
    public void AlertOpenedAsAToastClosesItself()
    {
        using var bench = new UiBench();
        var alert = QoUtil.ShowAlertPopup("saved", AlertPopup.AlertType.Toast);
        // No time is passed to ShowAlertPopup, so closing within 1.15 s comes from the default
        // duration.
        bench.App.Seconds(1.15f);
        Assert.False(Alive(alert));
    }

    [Fact]
    public void PopupBlocksTheScreenUnderItButAToastDoesNot()
    {
        using var bench = new UiBench();
        var below = bench.Button("Below");
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);

        // Ten seconds keep the toast on screen during both taps, which the last assertion
        // confirms. The first tap therefore really goes past a visible toast.
        var toast = QoUtil.ShowToastPopup("saved", 10);
        bench.App.Tap(below);
        Assert.Equal(1, clicks);

        QoUtil.ShowAlertPopup("stop");
        bench.App.Tap(below);
        Assert.Equal(1, clicks);
        Assert.True(Alive(toast));
    }

    [Fact]
    public void LoadingCircleFoundByNameIsReusedAndNoSecondIsMade()
    {
        using var bench = new UiBench();
        // Built by hand with the name the lookup searches for, so the finder has to return this
        // component instead of making its own.
        var existing = QoUi.Node(LoadingCircle.OBJECT_NAME, bench.Canvas.transform).AddComponent<LoadingCircle>();

        Assert.Same(existing, QoUtil.GetLoadingCircle());
        Assert.Same(existing, QoUtil.GetLoadingCircle());
        Assert.Single(bench.App.App.FindObjectsOfType<LoadingCircle>(true));
    }

    [Fact]
    public void LoadingCircleIsMadeOnceUnderTheMainCanvasAndAgainInTheNextApp()
    {
        LoadingCircle first;
        using (var bench = new UiBench())
        {
            first = QoUtil.GetLoadingCircle();
            Assert.Equal(LoadingCircle.OBJECT_NAME, first.name);
            Assert.Same(bench.Canvas.transform, first.transform.parent);
            Assert.Same(first, QoUtil.GetLoadingCircle());
            Assert.Single(bench.App.App.FindObjectsOfType<LoadingCircle>(true));
        }
        // The first bench is already disposed here, but its circle is still referenced; the lookup
        // must not hand that one out in the new application.
        using (new UiBench())
            Assert.NotSame(first, QoUtil.GetLoadingCircle());
    }

    [Fact]
    public void NextSceneGetsALoadingCircleOfItsOwn()
    {
        using var app = new TestKit.QoTestApp(EngineDemo.SCENE_NAME);
        var first = QoUtil.GetLoadingCircle();
        // Loading the scene again, even under the same name, destroys the circle with the old one.
        // The next lookup has to make another instead of returning the dead object.
        app.App.Scenes.LoadScene(EngineDemo.SCENE_NAME);
        app.Frames(2);

        var second = QoUtil.GetLoadingCircle();

        Assert.False(Alive(first));
        Assert.NotSame(first, second);
        Assert.True(Alive(second));
    }

    [Fact]
    public void LoadingCircleSpinsAndBlocksTapsOnlyWhileOn()
    {
        using var bench = new UiBench();
        var below = bench.Button("Below");
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        var circle = QoUtil.GetLoadingCircle();

        circle.LoadingOn(true);
        float before = circle.circle!.AngleZ;
        bench.App.Frames(3);
        // Three frames turn the circle by -30 degrees, ten per frame. Delta is needed because the
        // angle may wrap past zero on the way.
        Assert.Equal(-30f, Delta(before, circle.circle.AngleZ), 2);
        bench.App.Tap(below);
        Assert.Equal(0, clicks);

        circle.LoadingOn(false);
        Assert.False(circle.circle.gameObject.activeSelf);
        // Taps get through again once the background is disabled along with the spinner, as the
        // next tap shows.
        Assert.False(circle.m_bg!.enabled);
        bench.App.Tap(below);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Signed shortest turn between two angles, from -180 up to but not including 180. From 10 to
    /// 340: 340 - 10 + 540 = 870, modulo 360 is 150, minus 180 is -30. Adding 540 keeps the left
    /// side of % positive for angles from 0 to 360.
    /// </summary>
    private static float Delta(float from, float to) => ((to - from + 540f) % 360f) - 180f;

    [Fact]
    public void PopupOutsideAnyCanvasGetsOneMadeSoItIsSeen()
    {
        // Started without a scene, so no main canvas is set up for the alert to attach to.
        using var app = new TestKit.QoTestApp();
        var alert = QoUtil.ShowAlertPopup("x");
        Assert.NotNull(alert.GetComponentInParent<Canvas>());
    }
}

[Collection(StaticStateCollection.Name)]
public class UiPopupTextTests
{
    [Fact]
    public void ConfirmLabelIsALocalizationKeyLookedUpOnce()
    {
        using var bench = new UiBench();
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nRetry,다시 시도,Retry\nConfirm,확인,OK\nCancel,취소,Cancel"));
        LocalizationManager.Language = "Korean";

        // "Retry" is passed as a key, not as the label itself, so the button shows its Korean
        // text. The second alert passes none and falls back to the Confirm key.
        var custom = QoUtil.ShowAlertPopup("x", AlertPopup.AlertType.YesorNo, "Retry");
        var plain = QoUtil.ShowAlertPopup("y", AlertPopup.AlertType.YesorNo);
        // Switched after both alerts are open. The labels stay Korean, which shows that they are
        // looked up once at opening and do not follow the language.
        LocalizationManager.Language = "English";
        bench.App.Frames(2);

        Assert.Equal("다시 시도", custom.m_YesBtnText!.text);
        Assert.Equal("확인", plain.m_YesBtnText!.text);
        Assert.Equal("취소", plain.m_NoBtn!.m_Text!.text);
    }

    [Fact]
    public void MarketingPopupShowsTheConsentDateAndReturnsItsTime()
    {
        using var bench = new UiBench();
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean\nMarketingConsent.Desc,{0}년 {1}월 {2}일 수신 동의"));
        LocalizationManager.Language = "Korean";
        long expected = QoUtil.GetCurrentUnixTime();

        long consent = QoUtil.ShowMarketingPopup();

        Assert.Equal(expected, consent);
        // The expected date is worked out from the returned time, so the text shown and the value
        // handed to the caller must agree.
        var date = QoUtil.FromUnixTime(consent);
        var popup = bench.App.Find<AlertPopup>();
        Assert.Equal($"{date.Year}년 {date.Month}월 {date.Day}일 수신 동의", popup.m_Text!.text);
        Assert.False(popup.m_NoBtn!.gameObject.activeSelf);
    }
}
