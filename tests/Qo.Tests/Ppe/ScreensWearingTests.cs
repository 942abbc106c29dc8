/*
 * Plays the wearing screen by dragging tools from their slots onto the figure and checks what
 * counts as a right drop. A drop needs both the slot and the body area named by the current entry
 * of m_ActionData. A wrong slot is answered with an alert and a wrong area with silence, and in
 * both cases m_CurrentActionIdx stays where it is. One test carries the play through to the result
 * page, the saved record and the change to the removing play.
 */
using System.Text.Json.Nodes;
using Assets.Parlowen;
using Qo.PPE;
using Qo.TestKit;

namespace Qo.Tests.Ppe;

public sealed class ScreensWearingTests : ScreensPlay
{
    private const string SAVED = """{"_id":"r1"}""";

    [Fact]
    public void LevelDInOrderReachesTheResultPageWithFullMarks()
    {
        // Playing to the end uploads the record, so the reply has to be set before the play.
        Server.On("POST", SAVE, 200, Envelope.Of(200, "", SAVED));
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        PlayWearingToEnd(wearing);

        var page = wearing.m_ResultUI!;
        Assert.True(page.gameObject.activeInHierarchy, "result page is open");
        Assert.Equal("100%", page.m_ScorePercent!.text);
        Assert.Equal("PASS", page.m_ResultText!.text);
        Assert.Equal(QoConfig.COLOR_PASS, page.m_ResultText.color);
        Assert.Equal("0", page.m_WrongCount!.text);
        Assert.True(page.IsSaved);
        Assert.False(page.m_NotSaved!.activeSelf);
        Assert.True(page.m_RemoveBtn!.activeSelf, "a wearing result offers the removing play");
        var rows = page.m_ResultItemContents!.Children.Select(c => c.GetComponent<PPE_ResultItem>()!).ToList();
        Assert.Equal(page.m_CollectCount!.text, rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Every row must carry the pass colour, so a single wrong step would show up here even if
        // the percentage were rounded up to 100.
        Assert.All(rows, r => Assert.Equal(QoUtil.HexToColor(PPE_ResultItem.PASS_HEX), r.m_BGColor!.color));

        var sent = JsonNode.Parse(Server.Single("POST", SAVE).Body)!;
        // The score is sent as a fraction, so 1 stands for the 100% on the page.
        Assert.Equal(1f, (float)sent["total_score"]!);
        Assert.True((bool)sent["pass"]!);
        Assert.Equal("wearing", (string?)sent["play_type"]);
        Assert.Equal("PPE_LevelD_wearingdata", (string?)sent["texture_asset_name"]);

        // "Go to removing" opens the scene again as a removing play of the same cloth type.
        Test.Tap(ButtonOf(page, "GoRemoveButton"));
        // Opening the scene again creates another PPE_Play. The old one is excluded by reference,
        // and waiting for m_Data makes sure that the new one has loaded its content before it is
        // read.
        var removing = Test.WaitFor<PPE_Play>(p => p != Play && p.m_Data != null);
        Assert.False(removing.m_Data!.isWearing);
        Assert.Equal("PPE_LevelD_removingdata", removing.m_Data.name);
        Assert.True(removing.m_OrderUI!.gameObject.activeSelf);
    }

    [Fact]
    public void ADropFromTheWrongSlotIsRefusedWithTheSlotsName()
    {
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        var needed = wearing.m_ActionData[0];
        // The tool is wrong but the target below is right, so the refusal can only come from the
        // slot.
        var wrong = wearing.m_Sockets.First(s => s.m_Idx != needed.socketIndex);

        Drag(wrong, Area(wearing, needed.targetColliderName));

        var alert = Test.Find<AlertPopup>();
        Assert.Equal(LocalizationManager.Localize("PPE.Wearing.StepFailMent", wrong.m_LocalizedName), alert.m_Text!.text);
        Assert.Contains(wrong.m_LocalizedName, alert.m_Text.text, StringComparison.Ordinal);
        Assert.Equal(0, wearing.m_CurrentActionIdx);
        Assert.True(wrong.interactable, "the wrong slot stays available");
    }

    [Fact]
    public void ADropOnTheWrongPartOfTheFigureIsIgnored()
    {
        Open("LevelD", PPE_Play.WEARING);
        var wearing = ToWearing();
        var needed = wearing.m_ActionData[0];
        // The area must belong to the body without being the one asked for; otherwise the drag
        // would either hit the right target or miss the figure altogether.
        var elsewhere = wearing.m_Model!.gameObject.GetComponentsInChildren<Qo.Engine.Ui.TouchArea2D>()
            .First(a => !a.name.Contains(needed.targetColliderName, StringComparison.Ordinal) && a.name.Contains("Body", StringComparison.Ordinal));

        Drag(wearing.m_Sockets[needed.socketIndex], elsewhere);

        // Unlike a wrong slot, a wrong area raises no alert.
        Assert.Empty(App.FindObjectsOfType<AlertPopup>());
        Assert.Equal(0, wearing.m_CurrentActionIdx);
        Assert.True(wearing.m_Sockets[needed.socketIndex].interactable);
        Assert.False(wearing.m_SocketDragItem!.gameObject.activeSelf, "the dragged icon is put away");
        // The right drop still counts afterwards.
        DoWearingAction(wearing);
        Assert.Equal(1, wearing.m_CurrentActionIdx);

        // The used slot is greyed with its mark and no longer picks its tool up.
        var used = wearing.m_Sockets[needed.socketIndex];
        Assert.False(used.interactable);
        Assert.True(used.m_checkIcon!.activeSelf);
        // The target is the area that was right before, so the unchanged index and the missing
        // alert show that the used slot starts no drag at all.
        Drag(used, Area(wearing, needed.targetColliderName));
        Assert.Equal(1, wearing.m_CurrentActionIdx);
        Assert.Empty(App.FindObjectsOfType<AlertPopup>());
    }
}
