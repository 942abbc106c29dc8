using Qo.Procedures;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Desktop.Tests;

/// <summary>The blood-draw trainer as the desktop program starts it: its embedded server, version check, home, the
/// Diagnostic tests tile's patient list, the quiz, and through the loader to the card and the tool choice over the
/// 3D rooms.</summary>
[Collection(WindowCollection.Name)]
public sealed class BdStartUpTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-bd-start-").FullName;
    private readonly string[] m_Saved = [QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Api.HOST];

    // The addresses are run-wide: the other tests of this process get theirs back.
    public void Dispose()
    {
        (QoConfig.WWW_HOST, QoConfig.WWW_ASSET_SERVER, QoConfig.WWW_TEST_ASSET_SERVER, QoConfig.WWW_SHEET_HOST, QoConfig.WWW_POLICY_HOST, Api.HOST) =
            (m_Saved[0], m_Saved[1], m_Saved[2], m_Saved[3], m_Saved[4], m_Saved[5]);
        Directory.Delete(m_Folder, true);
    }

    [Fact]
    public async Task The_diagnostic_tests_tile_leads_through_the_quiz_and_the_card_to_the_tool_choice()
    {
        using var log = new LogLines();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(m_Folder, "server"));
        ServerSettings.Apply(server.Address, null);
        Content.ContentServices.Install();
        using var app = ProcedureStartUp.OpenHome(m_Folder, server, log, "bdstart");

        app.WaitFor<Home_CourseMenuItem>(c => c.m_CourseType == "diagnostic_test", 1200).ClickSeeMore();
        var tile = app.WaitFor<Home_ScenarioItem_Blood_Draw>(null, 1200);
        tile.ShowList();
        var row = app.WaitFor<Home_ScenarioItem_PatientList>(r => r.m_BDData?.unique_id == "bd-001", 3000);
        row.m_OnClick!.Invoke(row.m_BDData!.unique_id!);
        app.WaitForScene(QoConfig.SCENE_BLOOD_DRAW, 6000);
        ProcedureStartUp.PassQuiz(app);

        var play = app.Find<BDCreateObjectManager>();
        Assert.True(QoUtil.GetSharedData().m_IsDBQuizPlayed);
        Assert.Equal("bd-001", play.m_PatientData!.unique_id);
        var runner = play.m_Runner!;
        var start = (BD_Start)runner.m_Steps[0];
        app.WaitUntil(() => start.m_InfoPopup!.IsOpen, "the patient card", 1500);
        Assert.True(play.m_ProgressManager!.gameObject.activeInHierarchy);
        Assert.True(play.m_PatientModel!.activeInHierarchy && play.m_NurseRoom!.gameObject.activeInHierarchy);
        app.Seconds(0.5f);
        ProcedureStartUp.Press(app, start.m_InfoPopup!.GetComponentsInChildren<QoButton>(true).Single(b => b.name == "CloseButton"));
        app.WaitUntil(() => start.m_NextButton!.gameObject.activeInHierarchy && start.m_NextButton.alpha >= 1f, "the next button", 1500);
        ProcedureStartUp.Press(app, start.m_NextButton!);

        var tools = (BD_SelectToolUI)runner.m_Steps[1];
        app.WaitUntil(() => tools.isActiveAndEnabled, "the tool choice", 1500);
        Assert.Equal(tools.m_Data!.itemList.Count, tools.m_ToolList.Count);
        Assert.Equal(1, play.m_ProgressManager.m_CurrIdx);
    }
}
