/*
 * Checks what happens to the record of a finished wearing play: a failed upload, a retry of the
 * upload, a second try of the whole play and a reply that comes too late. The play sends its
 * record by itself when the last tip closes, so the tests set the server's reply first and play
 * afterwards. They then compare what the result page shows with the requests the server has
 * recorded.
 */
using System.Text.Json.Nodes;
using Qo.PPE;
using Qo.TestKit;

namespace Qo.Tests.Ppe;

public sealed class ScreensUploadTests : ScreensPlay
{
    private const string OK = """{"_id":"r1"}""";

    /// <summary>
    /// Plays LevelD to its end, which already triggers the upload; the reply for SAVE has to be
    /// registered before this is called.
    /// </summary>
    private PPE_WearingUI PlayedWearing()
    {
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        PlayWearingToEnd(wearing);
        return wearing;
    }

    /// <summary>
    /// Counts the requests that reached the server, whether or not they were answered well.
    /// </summary>
    private int Sent => Server.Requests.Count(r => r.Path == SAVE);

    // A server error answers with a reply; an unreadable body and a lost connection answer with none, and the
    // page waits for the learner to confirm the network alert.
    [Theory]
    [InlineData(500, "oops")]
    [InlineData(200, "not an envelope")]
    public void AFailedUploadStillOpensThePageSaysNotSavedAndSavesOnRetry(int status, string body)
    {
        Server.On("POST", SAVE, status, body);
        var wearing = PlayedWearing();
        // The list is copied first because answering an alert may close it and so change Alerts
        // during the loop. After a server error there may be no alert to answer.
        foreach (var alert in Alerts.ToList()) alert.Callback?.Invoke(true);
        Test.Frames(2);

        var page = wearing.m_ResultUI!;
        Assert.True(page.gameObject.activeInHierarchy, "the page opens with the local record");
        Assert.Equal("100%", page.m_ScorePercent!.text);
        Assert.False(page.IsSaved);
        Assert.True(page.m_NotSaved!.activeInHierarchy, "the page says the result was not saved");

        // A new reply for the same address takes the place of the failing one, so only the retry
        // succeeds.
        Server.On("POST", SAVE, 200, Envelope.Of(200, "", OK));
        Test.Tap(ButtonOf(page, "RetryUpload"));
        WaitIdle();
        Test.Frames(2);
        Assert.True(page.IsSaved);
        Assert.False(page.m_NotSaved.activeSelf);
        Assert.Equal(2, Sent);
        // The retry has to send the stored record unchanged, times included, and not build a new
        // one.
        Assert.Equal(Server.Requests.First(r => r.Path == SAVE).Body, Server.Requests.Last(r => r.Path == SAVE).Body);

        // Saved once: the button does nothing more.
        page.RetryUpload();
        WaitIdle();
        Assert.Equal(2, Sent);
    }

    [Fact]
    public void RetryFromTheResultPageStartsAFreshRecordAndSendsOnlyTheSecondTry()
    {
        Server.On("POST", SAVE, 200, Envelope.Of(200, "", OK));
        var wearing = PlayedWearing();
        var first = JsonNode.Parse(Server.Single("POST", SAVE).Body)!;
        // Time passes on the page so that the second start time can be strictly later than the
        // first end time. A start time kept from the first play would fail the check below.
        Test.Seconds(3f);

        Press(ButtonOf(wearing.m_ResultUI!, "RetryButton"));
        Assert.False(wearing.m_ResultUI!.gameObject.activeSelf);
        Assert.Equal(0, wearing.m_CurrentActionIdx);
        Assert.Empty(Play.m_ResultManager!.m_ResultDatas);
        Assert.All(wearing.m_Sockets, s => Assert.True(s.interactable));
        // After a retry the step's opening popup is back and has to be confirmed before tools can
        // be dragged.
        Press(wearing.m_ResultPopup!.m_RightBtn!);
        PlayWearingToEnd(wearing);

        Assert.Equal(2, Sent);
        var second = JsonNode.Parse(Server.Requests.Last(r => r.Path == SAVE).Body)!;
        Assert.Equal(first["results"]!.AsArray().Count, second["results"]!.AsArray().Count);
        Assert.True((long)second["start_time"]! > (long)first["end_time"]!, "the second record starts at the retry");
        Assert.True(wearing.m_ResultUI.gameObject.activeInHierarchy);
        Assert.Equal(second["results"]!.AsArray().Count, wearing.m_ResultUI.m_ResultItemContents!.childCount);
    }

    [Fact]
    public void AReplyForAPlayThatWasRestartedMeanwhileIsIgnored()
    {
        // The reply is held back until the play has been restarted. The limit of 20 seconds keeps
        // the server thread from waiting forever if the test fails before Set.
        using var hold = new ManualResetEventSlim(false);
        Server.On("POST", SAVE, _ =>
        {
            hold.Wait(TimeSpan.FromSeconds(20));
            return new LoopbackWebServer.Reply(200, Envelope.Of(200, "", OK));
        });
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        // The loop stops with the last action still open; with 5 actions that is index 4.
        var last = wearing.m_ActionData.Count - 1;
        while (wearing.m_CurrentActionIdx < last) DoWearingAction(wearing);
        // The last action opens its tip; closing it sends the record. The play is restarted before the reply.
        DoWearingAction(wearing);
        Play.ResetStep();
        hold.Set();
        WaitIdle();
        Test.Frames(3);

        // The record did leave before the restart, so the closed page proves that the reply was
        // ignored and not that nothing was sent.
        Assert.Equal(1, Sent);
        Assert.False(wearing.m_ResultUI!.gameObject.activeSelf, "the old reply opens no page");
        Assert.True(Play.m_OrderUI!.gameObject.activeSelf);
    }
}
