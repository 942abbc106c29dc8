/*
 * Steers the loading scene into triage play by hand. The constructor swaps the static map loader
 * for one that only keeps the progress callback, so the map stage advances when a test calls
 * m_Map, and Restore puts the saved loader back. From there the tests follow the tip, the stage
 * text, the fill and the final scene change. A small separate class checks the banner's easing
 * curve.
 */
using Assets.Parlowen;
using Qo.Model;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

// The triage way in: the tip of the learner's protocol and the three stages over the resource manager and the map.
public sealed class HomeTriageLoadingTests : ClientTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader as it was
    /// before the swap.
    /// </summary>
    private readonly Action<Action<float>>? m_SavedMap = Loading.s_LoadTriageMap;
    /// <summary>
    /// Stays null until Loading reaches the map stage, which makes it the sign that the stage has
    /// begun.
    /// </summary>
    private Action<float>? m_Map;

    public HomeTriageLoadingTests()
    {
        ShellScenes.Register(App);
        App.Scenes.Register(QoConfig.SCENE_PLAY, _ => { });
        Loading.s_LoadTriageMap = progress => m_Map = progress;
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nGlobalStart.Tip1,전체 분류 팁,Global sorting tip\nStart.Tip1,시작 팁,Start tip"));
        LocalizationManager.Language = "English";
    }

    protected override void Restore() => Loading.s_LoadTriageMap = m_SavedMap;

    [Theory]
    [InlineData(true, "Global sorting tip")]
    [InlineData(false, "Start tip")]
    public void TheTriageStagesFollowTheResourceManagerAndTheMap(bool globalSorting, string tip)
    {
        SignIn();
        // One tip is counted for each protocol, so the number can only be 1 and the expected text
        // is fixed.
        Shared.SetData(QoConfig.VERSION_CHECK, new QoAssetsInfo { tip_count = new QoTipCountInfo { start = 1, global_start = 1 } });
        Shared.SetData(QoConfig.SCENARIO_TYPE_TRIAGE, new ScenarioData_Triage
        {
            participants = [new Participant { user_email = "learner@example.com", global_sorting = globalSorting }],
        });
        Loading.LoadScene(QoConfig.SCENE_PLAY);
        Test.WaitForScene(QoConfig.SCENE_LOADING);
        Test.WaitUntil(() => m_Map != null, "the map stage");
        var loading = Test.Find<Loading>();
        Assert.Equal(tip, loading.m_TipText!.text);
        Assert.True(loading.m_TipPanel!.activeSelf);
        Assert.Equal("2 / 3", loading.m_LoadingText!.text);
        Assert.Equal("4_Play", Shared.GetData(QoConfig.PRE_SCENE_NAME));

        m_Map!(0.5f);
        Assert.Equal(0.5f, loading.Fill);
        Assert.Equal("2 / 3", loading.m_LoadingText.text);
        // Half progress must not end the stage, however many frames pass.
        Test.Frames(10);
        Assert.Equal(QoConfig.SCENE_LOADING, App.Scenes.ActiveScene.name);

        // 0.9 already completes the map stage; the callback does not have to reach 1.
        m_Map(0.9f);
        Assert.Equal("3 / 3", loading.m_LoadingText.text);
        Test.WaitForScene(QoConfig.SCENE_PLAY);
    }

    [Fact]
    public void AnInitialisedResourceManagerGoesStraightToTheMap()
    {
        SignIn();
        // With the manager already initialised the first stage has nothing to wait for, so one
        // frame is enough to be at "2 / 3".
        QoUtil.GetResourceManager().m_Init = true;
        Loading.LoadScene(QoConfig.SCENE_PLAY);
        Test.WaitForScene(QoConfig.SCENE_LOADING);
        Test.Frames(1);
        Assert.NotNull(m_Map);
        Assert.Equal("2 / 3", Test.Find<Loading>().m_LoadingText!.text);
        // Without a tip count the key is "Tip1".
        Assert.Equal(LocalizationManager.Localize("Tip1"), Test.Find<Loading>().m_TipText!.text);
    }
}

public sealed class HomeBannerTests
{
    /// <summary>
    /// The first half of the curve is 2t², so 0.25 gives 2 × 0.0625 = 0.125. The last argument of
    /// Equal is a number of decimal places.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.125f)]
    public void TheBannerEasesInAndOut(float t, float eased) => Assert.Equal(eased, MovingBanner.EaseInOutQuad(t), 4);
}
