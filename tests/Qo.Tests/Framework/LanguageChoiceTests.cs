/*
 * Checks that the language name, the server path segment, the API host and the stored preference
 * change together, both at start-up and on an explicit switch. The values involved are static, so
 * each test sets a known host first and Dispose puts the saved ones back.
 */
using Assets.Parlowen;
using Qo.TestKit;
using Qo.Web;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class LanguageChoiceTests : IDisposable
{
    private readonly QoTestApp m_App = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the host as it was before
    /// the test address replaces it.
    /// </summary>
    private readonly string m_Host = QoConfig.WWW_HOST;
    private readonly string m_Lang = QoConfig.WWW_LANG;
    private readonly string m_ApiHost = Api.HOST;

    public LanguageChoiceTests() => QoConfig.WWW_HOST = "https://api.example.test/";

    public void Dispose()
    {
        QoConfig.WWW_HOST = m_Host;
        QoConfig.WWW_LANG = m_Lang;
        Api.HOST = m_ApiHost;
        LocalizationManager.Reset();
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("ko", "", "Korean", "ko/")]
    [InlineData("en", "", "English", "en/")]
    [InlineData("ja", "", "English", "en/")]
    [InlineData("ko", "English", "English", "en/")]
    [InlineData("en", "Korean", "Korean", "ko/")]
    public void StartUpTakesTheStoredChoiceElseTheDeviceLanguage(string device, string stored, string language, string segment)
    {
        if (stored.Length > 0) m_App.App.Prefs.SetString("language", stored);
        LocalizationManager.DeviceLanguageCode = device;

        // With no worksheets to read, the call comes down to choosing the language.
        LocalizationManager.LocalizationSetting("id", [], null);

        Assert.Equal(language, LocalizationManager.Language);
        Assert.Equal(segment, QoConfig.WWW_LANG);
        Assert.Equal("https://api.example.test/" + segment, Api.HOST);
        Assert.Equal(language, m_App.App.Prefs.GetString("language"));
    }

    /// <summary>
    /// A null or empty name means Korean. Japanese is accepted and stored as a language, yet it
    /// uses the English server segment.
    /// </summary>
    [Theory]
    [InlineData("", "Korean", "ko/")]
    [InlineData(null, "Korean", "ko/")]
    [InlineData("English", "English", "en/")]
    [InlineData("Japanese", "Japanese", "en/")]
    public void SettingALanguageSwitchesTableServerSegmentAndPreferenceTogether(string? name, string language, string segment)
    {
        var seen = new List<string>();
        LocalizationManager.LocalizationChanged += (_, now) => seen.Add(now);

        QoUtil.SetLanguage(name);

        Assert.Equal([language], seen);
        Assert.Equal(segment, QoConfig.WWW_LANG);
        Assert.Equal("https://api.example.test/" + segment, Api.HOST);
        Assert.Equal(language, m_App.App.Prefs.GetString("language"));
    }
}
