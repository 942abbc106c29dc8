/*
 * Runs failing exchanges against the real loading circle and alert popup instead of the recorded
 * ones. The constructor switches the overlays and creates the main canvas before a test sends
 * anything; the tests then find the popup among the live objects and press its button.
 */
using Qo.Engine;
using Qo.Web;

namespace Qo.Tests.Server;

// The exchanges with the overlays the learner really sees.
public sealed class ServerOverlayTests : ClientTestBase
{
    public ServerOverlayTests()
    {
        UseRealOverlays();
        _ = QoUi.MainCanvas();
    }

    [Fact]
    public void EndedSignInShowsItsAlertWhoseButtonOpensTheSignInScene()
    {
        SignIn(token: "stale");
        Server.On("GET", "/user/notifications", 401, "");
        bool circleSeenOn = false;

        var got = Exchange(cb =>
        {
            Api.GetNoticeList(cb);
            // Read straight after the call, while the exchange is still running; by the time
            // Exchange returns the circle is off again.
            circleSeenOn = QoUtil.GetLoadingCircle().isOn;
        });

        Assert.True(circleSeenOn);
        Assert.False(QoUtil.GetLoadingCircle().isOn);
        Assert.Equal(QoStatusCode.TokkenError, (QoStatusCode)got!.statusCode);
        var alert = Assert.Single(App.FindObjectsOfType<AlertPopup>());
        Assert.Equal(Api.TOKEN_ERROR_ALERT, alert.m_Text!.text);
        // The alert offers one way on, so its No button must be hidden.
        Assert.False(alert.m_NoBtn!.gameObject.activeSelf);

        Test.Seconds(0.5f);
        Test.Tap(alert.m_YesBtn!);
        Test.WaitForScene(QoConfig.SCENE_LOGIN);
    }

    [Fact]
    public void NoConnectionShowsTheNetworkAlertAndTheCircleGoesOff()
    {
        Api.HOST = RefusedUrl;

        var got = Exchange(cb => Api.VerifyPW("pw", cb));

        Assert.Null(got);
        Assert.False(QoUtil.GetLoadingCircle().isOn);
        Assert.Single(App.FindObjectsOfType<AlertPopup>());
    }
}
