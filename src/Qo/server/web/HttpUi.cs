using Assets.Parlowen;
using Qo.Engine;

namespace Qo.Web;

// The overlays a server exchange puts on screen (alerts, the loading circle) and the scenes it opens,
// behind one door so that the request code does not depend on how the overlays are made.
internal static class HttpUi
{
    // Alert types as the alert popup numbers them.
    internal const int ALERT_TOAST = 0;
    internal const int ALERT_YES_OR_NO = 1;
    internal const int ALERT_YES = 2;

    internal static Action<string, int, string, Action<bool>?> ShowAlert = (message, alertType, buttonText, callback) =>
        Log.Info($"alert ({alertType}): {message}");

    internal static Action<bool> LoadingOn = on => { };

    internal static void ShowYesAlert(string message, Action<bool>? callback) =>
        ShowAlert(message, ALERT_YES, LocalizationManager.Localize(QoConfig.CONFIRM), callback);

    // Opens a scene at the end of the frame; a name the application does not know is reported, not thrown
    // into whatever button or reply asked for it.
    internal static void OpenScene(string name)
    {
        var scenes = App.Current.Scenes;
        if (!scenes.IsRegistered(name))
        {
            Log.Error($"scene '{name}' is not registered; staying on '{scenes.ActiveScene.name}'");
            return;
        }
        scenes.LoadScene(name);
    }
}
