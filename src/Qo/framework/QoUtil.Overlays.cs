using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;

namespace Qo;

// Alerts, toasts and the loading circle, created under the scene's main canvas.
public static partial class QoUtil
{
    public const string MARKETING_DESC_KEY = "MarketingConsent.Desc";

    public static LoadingCircle? g_LoadingCircle;

    // The confirm button label is a localization key; it is looked up once, when the popup opens.
    public static AlertPopup ShowAlertPopup(string message, AlertPopup.AlertType alertType = AlertPopup.AlertType.Yes,
        string buttonText = "", Action<bool>? callback = null)
    {
        var popup = InstantiateOnMainCanvas<AlertPopup>(QoPopupTemplates.ALERT);
        if (!string.IsNullOrEmpty(buttonText)) popup.SetOkText(buttonText, true);
        popup.onFinishConfirm = callback;
        popup.OpenPopup(message, 1f, alertType);
        return popup;
    }

    public static AlertPopup ShowToastPopup(string message, float seconds)
    {
        var popup = InstantiateOnMainCanvas<AlertPopup>(QoPopupTemplates.TOAST);
        popup.OpenPopup(message, seconds, AlertPopup.AlertType.Toast);
        return popup;
    }

    // Returns the consent time (unix milliseconds) the caller stores with the learner's choice.
    public static long ShowMarketingPopup()
    {
        long now = GetCurrentUnixTime();
        var popup = InstantiateOnMainCanvas<AlertPopup>(QoPopupTemplates.MARKETING);
        popup.OpenPopup(MarketingText(now), 1f, AlertPopup.AlertType.Yes);
        return now;
    }

    public static string MarketingText(long unixMilliseconds)
    {
        var date = FromUnixTime(unixMilliseconds);
        return LocalizationManager.Localize(MARKETING_DESC_KEY, date.Year, date.Month, date.Day);
    }

    // The circle belongs to its scene: a cached one from a scene that is gone counts as absent.
    public static LoadingCircle GetLoadingCircle()
    {
        if (IsUsable(g_LoadingCircle)) return g_LoadingCircle!;
        var found = GameObject.Find(LoadingCircle.OBJECT_NAME)?.GetComponent<LoadingCircle>();
        if (found == null)
        {
            found = InstantiateOnMainCanvas<LoadingCircle>(LoadingCircle.TEMPLATE);
            found.name = LoadingCircle.OBJECT_NAME;
        }
        g_LoadingCircle = found;
        return found;
    }

    public static Transform GetMainCanvas()
    {
        var canvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG);
        if (canvas != null) return canvas.transform;
        // Without a canvas an overlay would be invisible yet still wait for an answer.
        Log.Warning("No object tagged MainCanvas in the scene; a canvas is made for the overlay");
        return QoUi.MainCanvas().transform;
    }

    private static T InstantiateOnMainCanvas<T>(string template) where T : Component
    {
        var go = App.Current.Templates.Instantiate(template, GetMainCanvas());
        go.transform.localScale = Vector3.One;
        go.transform.SetAsLastSibling();
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template}' has no {typeof(T).Name}");
    }
}
