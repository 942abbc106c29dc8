using Assets.Parlowen;
using Qo.Engine;
using Qo.Web;

namespace Qo;

public static partial class QoUtil
{
    public const string PREF_LANGUAGE = "language";

    // The table in use, the stored preference and the server's language segment change together, so that
    // texts and server replies never disagree about the language.
    public static void SetLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language)) language = "Korean";
        LocalizationManager.Language = language;
        if (App.HasCurrent) App.Current.Prefs.SetString(PREF_LANGUAGE, language);
        QoConfig.WWW_LANG = language == "Korean" ? "ko/" : "en/";
        Api.HOST = QoConfig.WWW_HOST + QoConfig.WWW_LANG;
    }
}
