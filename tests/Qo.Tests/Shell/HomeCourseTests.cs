/*
 * Opens the home page on generated content and checks its course tiles, scenario pages, tabs,
 * dialogs and layout. OpenHome puts the bundle and the version record in place, loads the scene
 * and returns the page, and each test then works on that page through taps or direct calls. State
 * passes between scenes through Shared, which is how the trainer test sees the chosen location and
 * the missing record.
 */
using Qo.Engine.Ui;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Tests.Server;

namespace Qo.Tests.Shell;

// The home page built from the generated "common" bundle and asset-version record, as the learner meets it.
public sealed class HomeCourseTests(DevServerFixture dev) : HomeTestBase(dev)
{

    /// <summary>
    /// The bundle and the version record go in before the scene is loaded, because the page is
    /// built from them. A test that changes the window or signs in does so before calling this.
    /// </summary>
    private Home_new OpenHome()
    {
        var content = Qo.TestKit.TestContent.Built;
        // The slash makes the whole file name match, so a file whose name merely ends in the
        // bundle's name is not picked.
        var bundle = content.Files.First(f => f.Key.EndsWith("/" + CommonBundle.NAME, StringComparison.Ordinal));
        QoResourceBundle.AddBundle(CommonBundle.NAME, AssetBundle.LoadFromMemory(bundle.Value));
        var record = content.Files.First(f => f.Key.EndsWith(ContentIds.VERSION_FILE, StringComparison.Ordinal));
        Shared.SetData(QoConfig.VERSION_CHECK, QoJson.Deserialize<QoAssetsInfo>(System.Text.Encoding.UTF8.GetString(record.Value)));
        App.Scenes.LoadScene(QoConfig.SCENE_HOME);
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Test.Frames(2);
        return Test.Find<Home_new>();
    }

    [Fact]
    public void EveryCourseHasItsTileAndTheScenarioPageShowsOneCourseAtATime()
    {
        var home = OpenHome();
        Assert.Equal(CommonBundle.Courses, home.m_CourseLists.Keys);
        Assert.True(home.m_CourseInit);

        // The first course is opened by tapping its tile and the second by calling ClickCourse, so
        // both ways in are covered.
        Test.Tap(home.m_CourseLists["neurological_assessment"].transform.Find("SeeMore")!.GetComponent<QoButton>()!);
        var menu = home.m_ScenarioUI!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.Single(menu.m_ScenarioList.Values, item => item.activeSelf);
        var tiles = menu.m_ScenarioList["neurological_assessment"].GetComponentsInChildren<Home_ScenarioItem_NeurologicalAssessment>();
        Assert.Equal(["gcs", "pupil_reaction", "motor_power"], tiles.Select(t => t.m_ScenarioType));
        Assert.All(tiles, t => Assert.Equal(CommonBundle.NEURO_ACCIDENT, t.m_Accident));

        menu.Back();
        home.ClickCourse("triage", true);
        // Single fails on two active lists as well as on none, so the neurological list must have
        // been hidden again.
        Assert.Single(menu.m_ScenarioList.Values, item => item.activeSelf);
        Assert.True(menu.m_ScenarioList["triage"].activeSelf);
        Assert.Equal(2, menu.m_ScenarioList["triage"].GetComponentsInChildren<Home_ScenarioItem_Triage>().Length);
    }

    [Fact]
    public void ATrainerStartedFromItsTileLeadsThroughTheLoaderAndBackHome()
    {
        NewLearner();
        var home = OpenHome();
        home.ClickCourse("neurological_assessment", true);
        var motor = home.m_ScenarioUI!.m_ScenarioList["neurological_assessment"].GetComponentsInChildren<Home_ScenarioItem_NeurologicalAssessment>()
            .Single(t => t.m_ScenarioType == QoConfig.SCENARIO_TYPE_MOTOR_POWER);
        Test.Tap(motor.GetComponentsInChildren<QoButton>().Single(b => b.name == "Button"));
        Test.WaitForScene(QoConfig.SCENE_MOTOR_POWER);
        // The tile hands its location to the trainer through Shared, so the value must still be
        // there once the trainer's scene is open.
        Assert.Equal(CommonBundle.NEURO_LOCATION, Shared.GetData(QoConfig.MOTOR_POWER_SELECTED_LOCATION));
        Test.Frames(1);
        // The trainer's exit asks first; leaving this way records nothing.
        Test.Find<Qo.Neuro.MotorPower>().ChangeSceneToHome();
        Test.Find<AlertPopup>().OnClickYes();
        Test.WaitForScene(QoConfig.SCENE_HOME);
        Assert.Null(Shared.GetScenarioData<ScenarioData_Motor>());
        Assert.Empty(Alerts);
    }

    [Fact]
    public void AnEditDialogIsModalOverTheTabBarAndATabChangeClosesIt()
    {
        NewLearner();
        var home = OpenHome();
        Test.Tap(home.m_SettingToggle!);
        var settings = home.m_Settings!;
        Assert.True(settings.gameObject.activeInHierarchy);
        Test.Tap(settings.m_mPageToggle!);
        settings.ClickModify(Settings.FIELD_SCHOOL);
        Test.Frames(1);
        // The dialog covers the tab bar and takes this tap, so the settings tab stays selected.
        Test.Tap(home.m_HomeToggle!);
        Assert.True(settings.m_InputPopup!.activeInHierarchy, "a tap on the tab bar went through the open dialog");
        Assert.True(home.m_SettingToggle!.isOn);

        settings.HideInputPopup();
        settings.ClickModify(Settings.FIELD_SCHOOL);
        // Set in code because a tap would be stopped by the open dialog; this is the tab change
        // that must close it.
        home.m_HomeToggle!.isOn = true;
        Test.Frames(1);
        Assert.False(settings.m_InputPopup.activeInHierarchy);
        // Returning to the settings tab shows its page again, and the dialog must stay closed with
        // it.
        Test.Tap(home.m_SettingToggle);
        Assert.False(settings.m_InputPopup.activeInHierarchy, "the dialog came back over another tab");
    }

    [Fact]
    public void ClosingTheNoticesPanelGivesTheHomeTabBackItsHighlight()
    {
        NewLearner();
        var home = OpenHome();
        Test.Tap(home.m_AlarmToggle!);
        var panel = home.m_NoticePopup!;
        // Waits until the shadow is fully opaque, so that ClosePopup meets a panel that has
        // finished opening.
        Test.WaitUntil(() => panel.gameObject.activeSelf && panel.ShadowAlpha >= 1f, "the notices panel to open");
        Assert.True(home.m_AlarmToggle!.isOn);
        panel.ClosePopup();
        Test.WaitUntil(() => !panel.gameObject.activeSelf, "the notices panel to close");
        Assert.True(home.m_HomeToggle!.isOn);
        Assert.False(home.m_AlarmToggle.isOn);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(1080, 1920)]
    public void TheTilesHangUnderTheBannerInATallWindowToo(int width, int height)
    {
        // The size is set before the page opens, so the page is built for this window.
        App.ScreenWidth = width;
        App.ScreenHeight = height;
        var home = OpenHome();
        Test.Host.Layout();
        var banner = ((RectTransform)Test.Find<MovingBanner>().transform).ScreenRectYDown;
        var tiles = ((RectTransform)home.m_CourseListContents!).ScreenRectYDown;
        // Turns screen pixels into design units, in which the banner is 1920 - 240 = 1680 wide. A
        // banner 840 pixels wide gives a scale of 0.5, so a gap of 46 pixels counts as 92.
        float scale = banner.width / (1920 - 240);
        // With y growing downwards this is the space from the banner's lower edge to the tiles'
        // upper edge, compared after rounding to one decimal.
        Assert.Equal(92, (tiles.yMin - banner.yMax) / scale, 1);
        Assert.True(tiles.yMax <= height, $"the tiles end at {tiles.yMax}, below a window of {height}");
    }
}
