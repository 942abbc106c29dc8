/*
 * Opens or closes a web view on one of the policy pages, chosen by the title. The title does
 * double duty: it selects the address and, behind the prefix "Join.", the localization key of the
 * returned heading.
 */
using Assets.Parlowen;
using Qo.Engine;

namespace Qo;

public static partial class QoUtil
{
    public const string TERMS_OF_USE = "TermsOfUse";
    public const string PRIVACY_POLICY = "PrivacyPolicy";
    public const string TRAINING_GUIDE = "TrainingGuide";

    // Shows a policy page over the view's own rectangle and returns its localized heading; an empty title
    // closes the view and its parent instead.
    public static string SetWebView(QoWebView webView, GameObject parent, string? title)
    {
        if (string.IsNullOrEmpty(title))
        {
            webView.Stop();
            webView.showOnLoaded = false;
            webView.Hide();
            parent.SetActive(false);
            return "";
        }
        parent.SetActive(true);
        // Closing from within the view also hides the parent; otherwise its empty frame would stay
        // on screen.
        webView.onClose = () =>
        {
            webView.Stop();
            webView.showOnLoaded = false;
            parent.SetActive(false);
        };
        webView.FrameOwnRect();
        webView.Show();
        webView.showOnLoaded = true;
        // The test is for a contained name, first match wins, so a longer title still finds its
        // page. A title with none of the names loads nothing, yet the view stays open.
        if (title.Contains(TERMS_OF_USE, StringComparison.Ordinal)) webView.LoadURL(QoConfig.WWW_TERMS_OF_USE);
        else if (title.Contains(PRIVACY_POLICY, StringComparison.Ordinal)) webView.LoadURL(QoConfig.WWW_PRIVACY_POLICY);
        else if (title.Contains(TRAINING_GUIDE, StringComparison.Ordinal)) webView.LoadURL(QoConfig.WWW_TRAINIG_GUIDE);
        return LocalizationManager.Localize("Join." + title);
    }
}
