/*
 * Plays a LevelD removal through RemovingPlay, saves the result against a fake server and checks
 * both the JSON that was posted and the record handed to the callback. The test clock is set by
 * hand before and after the play, which makes the start and end times exact. An error reply is
 * paired with a failed play, so the callback must still get the record when the server answers
 * 500.
 */
using System.Text.Json.Nodes;
using Qo.Model;
using Qo.TestKit;
using Qo.Tests.Server;

namespace Qo.Tests.Ppe;

public sealed class PpeResultUploadTests : ClientTestBase
{
    private const long T0 = 1_767_225_600_000;

    [Theory]
    [InlineData(200, true)]
    [InlineData(500, false)]
    public void The_finished_record_is_sent_and_handed_on_whatever_the_reply(int status, bool fullPlay)
    {
        SignIn();
        Server.On("POST", "/ppe/result/save", status, Envelope.Of(status));
        Test.Host.UnixClock!.Value = T0;
        var play = new RemovingPlay("PPE_LevelD_removingdata");
        // The short branch makes four moves, giving 4 results and a score of 0.21.
        if (fullPlay) play.InOrder();
        else play.Wipe().Rub().Remove("RemoveOuterGloves").Rub();
        Test.Host.UnixClock!.Value = T0 + 90_000;
        PPE_ResultData? handed = null;

        play.Manager.SaveResultData(r => handed = r);
        WaitIdle();

        Assert.Same(play.Manager.ResultData, handed);
        var sent = JsonNode.Parse(Server.Single("POST", "/ppe/result/save").Body)!;
        Assert.Equal("LevelD", (string?)sent["cloth_type"]);
        Assert.Equal("removing", (string?)sent["play_type"]);
        Assert.Equal("PPE_LevelD_removingdata", (string?)sent["texture_asset_name"]);
        Assert.Equal(T0, (long)sent["start_time"]!);
        Assert.Equal(T0 + 90_000, (long)sent["end_time"]!);
        Assert.Equal(fullPlay, (bool)sent["pass"]!);
        // Comparing JSON text also pins how the number is written, so rounding noise such as
        // 0.2100001 would fail.
        Assert.Equal(fullPlay ? "1" : "0.21", sent["total_score"]!.ToJsonString());
        Assert.Equal(fullPlay ? 14 : 4, sent["results"]!.AsArray().Count);
        Assert.Contains(Analytics.EngineEvents, e => e.Kind == (fullPlay ? EngineEventKind.LevelComplete : EngineEventKind.LevelFail));
    }
}
