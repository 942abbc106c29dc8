/*
 * Runs TalkUI on the fake clock and checks its timing, its callback and the layout of its bubbles.
 * Say writes the two texts straight into the widget, ShowTalk starts the show, and RunUntil or
 * Seconds moves time to just before or after an expected change. Callbacks add a name to m_Calls,
 * so one list shows both how often and in which order they ran.
 */
using Qo.Engine;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Play;

// The show on the fake clock: when each bubble appears, when the talk ends and how often the callback runs.
[Collection(Framework.StaticStateCollection.Name)]
public sealed class TalkUITests : IDisposable
{
    /// <summary>
    /// Two frames at 60 frames a second, the slack left on either side of an expected moment
    /// because time moves in whole frames.
    /// </summary>
    private const float MARGIN = 2f / 60f;

    private readonly QoTestApp m_App = new();
    private readonly TalkUI m_Talk;
    private readonly List<string> m_Calls = [];

    public TalkUITests()
    {
        var canvas = QoUi.MainCanvas();
        m_Talk = TalkUI.Create(canvas.transform);
    }

    public void Dispose()
    {
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Say(string question, string answer)
    {
        m_Talk.m_YourTalk!.text = question;
        m_Talk.m_PatientTalk!.text = answer;
    }

    /// <summary>
    /// Time is measured from the given start, not from the last call, so overshoot does not add up
    /// over several calls. A moment already past runs no frame.
    /// </summary>
    private float RunUntil(float start, float elapsed)
    {
        while (Time.time - start < elapsed) m_App.Frames(1);
        return Time.time - start;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so it is false as soon as the widget itself is hidden.
    /// </summary>
    private bool Question => m_Talk.m_YourTalkGroup!.gameObject.activeInHierarchy;

    private bool Answer => m_Talk.m_PatientTalkGroup!.gameObject.activeInHierarchy;

    /// <summary>
    /// The lengths fit one timer for each bubble plus 0.3 seconds: 2 × 1.5 + 0.3 = 3.3 with an
    /// answer, 1.5 + 0.3 = 1.8 without one, and 2 × 3 + 0.3 = 6.3 with the longer timer.
    /// </summary>
    [Theory]
    [InlineData("  (...)", 1.5f, 3.3f)]
    [InlineData("", 1.5f, 1.8f)]
    [InlineData("I hit my leg.", 3f, 6.3f)]
    public void ATalkShowsItsBubblesInTurnAndCallsBackOnceAtItsEnd(string answer, float nextTimer, float length)
    {
        Say("Can you hear me?", answer);
        m_Talk.m_NextTimer = nextTimer;
        float start = Time.time;
        m_Talk.ShowTalk(() => m_Calls.Add("end"));

        RunUntil(start, TalkUI.FADE_IN_SECONDS + MARGIN);
        Assert.True(Question);
        Assert.Equal(1f, m_Talk.m_YourTalkGroup!.alpha);
        Assert.False(Answer);

        RunUntil(start, nextTimer + MARGIN);
        Assert.Equal(answer.Length > 0, Answer);

        RunUntil(start, length - MARGIN);
        Assert.True(m_Talk.gameObject.activeSelf, "still on screen just before the end");
        Assert.Empty(m_Calls);

        RunUntil(start, length + MARGIN);
        Assert.False(m_Talk.gameObject.activeSelf);
        Assert.False(Question || Answer);
        Assert.Equal(["end"], m_Calls);

        // Five more seconds would reveal a callback that fires again after the end.
        m_App.Seconds(5);
        Assert.Equal(["end"], m_Calls);
    }

    /// <summary>
    /// Two seconds is past the 1.5 at which the answer appears, so the first talk is cut off with
    /// both bubbles up. Its callback must run inside the second ShowTalk, before any further frame.
    /// </summary>
    [Fact]
    public void ANewTalkEndsTheRunningOneAtOnceAndStartsFromTheBeginning()
    {
        Say("first", "answer");
        m_Talk.ShowTalk(() => m_Calls.Add("first"));
        m_App.Seconds(2f);
        Assert.True(Answer);

        Say("second", "");
        float start = Time.time;
        m_Talk.ShowTalk(() => m_Calls.Add("second"));
        Assert.Equal(["first"], m_Calls);
        Assert.True(Question);
        Assert.False(Answer);

        RunUntil(start, 1.8f - MARGIN);
        Assert.Equal(["first"], m_Calls);
        RunUntil(start, 1.8f + MARGIN);
        Assert.Equal(["first", "second"], m_Calls);
    }

    /// <summary>
    /// Hiding already ends the talk and runs the callback, so the stop that follows and the time
    /// after it must add nothing.
    /// </summary>
    [Fact]
    public void HidingTheWidgetOrStoppingItRunsTheCallbackOnce()
    {
        Say("question", "answer");
        m_Talk.ShowTalk(() => m_Calls.Add("end"));
        m_App.Seconds(0.5f);

        m_Talk.gameObject.SetActive(false);
        m_Talk.StopShowTalk();
        m_App.Seconds(4f);

        Assert.Equal(["end"], m_Calls);
        Assert.False(Question || Answer);
    }

    // The callback is cleared before it runs, so a callback that starts the next talk neither recurses nor loses it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACallbackThatStartsTheNextTalkRunsOnceAndTheNextTalkPlays(bool stopped)
    {
        Say("first", "");
        m_Talk.ShowTalk(() =>
        {
            m_Calls.Add("first");
            Say("next", "");
            m_Talk.ShowTalk(() => m_Calls.Add("next"));
        });
        // Either half a second, to stop the talk midway, or just past 1.8 seconds, to let it end
        // by itself. Both ways must lead to the same state.
        m_App.Seconds(stopped ? 0.5f : 1.8f + MARGIN);

        if (stopped) m_Talk.StopShowTalk();
        Assert.Equal(["first"], m_Calls);
        Assert.True(m_Talk.gameObject.activeSelf);
        Assert.True(Question);
        Assert.True(Talking(m_Talk));
        Assert.Equal("next", m_Talk.m_YourTalk!.text);

        m_App.Seconds(2f);
        Assert.Equal(["first", "next"], m_Calls);
    }

    /// <summary>
    /// The exception reaches whoever stopped the talk. The second stop then finds no callback left,
    /// so the count stays at 1.
    /// </summary>
    [Fact]
    public void ACallbackThatFailsStillLeavesTheWidgetIdle()
    {
        Say("question", "");
        int calls = 0;
        m_Talk.ShowTalk(() =>
        {
            calls++;
            throw new InvalidOperationException("caller fault");
        });

        Assert.Throws<InvalidOperationException>(m_Talk.StopShowTalk);
        m_Talk.StopShowTalk();
        Assert.Equal(1, calls);
        Assert.False(Talking(m_Talk));
    }

    /// <summary>
    /// The text must come out as a single run with no colour and no bold; parsed markup would split
    /// it or style it. A null callback is accepted.
    /// </summary>
    [Fact]
    public void MarkupInATextIsShownAsTyped()
    {
        const string name = "<b>Kim</b> <color=red>[x]</color>";
        Say(name, name);
        m_Talk.ShowTalk(null);
        m_App.Frames(2);

        foreach (var text in new[] { m_Talk.m_YourTalk!, m_Talk.m_PatientTalk! })
        {
            var run = Assert.Single(text.Runs);
            Assert.Equal(name, run.text);
            Assert.Null(run.color);
            Assert.False(run.bold);
        }
    }

    [Fact]
    public void BubblesFitTheirTextAndALongTextWrapsInsideTheCap()
    {
        const string line = "It hurts. ";
        Say("Where?", string.Concat(Enumerable.Repeat(line, 30)));
        m_Talk.ShowTalk(null);
        // The answer appears at 1.5 seconds, so its bubble has been laid out by now.
        m_App.Seconds(1.6f);

        var question = m_Talk.m_YourTalkGroup!.gameObject.rectTransform!.rect;
        var answer = m_Talk.m_PatientTalkGroup!.gameObject.rectTransform!.rect;
        var answerText = m_Talk.m_PatientTalk!;
        // With no limit on the width nothing wraps, which gives the height of a single line to
        // measure the long answer against.
        float oneLine = m_Talk.m_YourTalk!.GetPreferredHeight(float.MaxValue);

        Assert.True(question.width < 400, $"a short question keeps a small bubble ({question.width})");
        // The extra 120 leaves room for the bubble's border around text that has reached the cap.
        Assert.InRange(answer.width, TalkUI.MAX_TEXT_WIDTH, TalkUI.MAX_TEXT_WIDTH + 120);
        Assert.True(answer.height > 3 * oneLine, $"the long answer takes several lines ({answer.height})");
        Assert.True(answerText.rectTransform.rect.height >= answerText.GetPreferredHeight(answerText.rectTransform.rect.width) - 0.5f,
            "the text's rectangle holds every wrapped line");
        var questionOnScreen = m_Talk.m_YourTalkGroup.gameObject.rectTransform!.ScreenRectYDown;
        var answerOnScreen = m_Talk.m_PatientTalkGroup.gameObject.rectTransform!.ScreenRectYDown;
        Assert.True(answerOnScreen.y >= questionOnScreen.yMax, "the answer sits below the question");
    }

    /// <summary>
    /// A width set on the layout replaces the fitted one: the bubble stays 300 wide and the
    /// sentence grows downwards to more than two lines.
    /// </summary>
    [Fact]
    public void ABubbleGivenAWidthByItsCallerWrapsInsideIt()
    {
        m_Talk.m_YourTalkLayout!.preferredWidth = 300;
        Say("Please tell me your name and your date of birth.", "");
        m_Talk.ShowTalk(null);
        m_App.Frames(3);

        var bubble = m_Talk.m_YourTalkGroup!.gameObject.rectTransform!.rect;
        var text = m_Talk.m_YourTalk!;
        Assert.Equal(300, bubble.width, 0.5f);
        Assert.True(text.rectTransform.rect.width <= 300);
        Assert.True(text.rectTransform.rect.height >= text.GetPreferredHeight(text.rectTransform.rect.width) - 0.5f);
        Assert.True(bubble.height > 2 * text.GetPreferredHeight(float.MaxValue));
    }

    private static bool Talking(TalkUI talk) => talk.m_TalkAnim is { IsDone: false };
}
