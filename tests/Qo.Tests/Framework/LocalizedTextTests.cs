/*
 * Checks that labels carrying a LocalizedText component show the text of their key and follow a
 * language switch. A label takes its first text when a frame runs, and later changes reach it
 * through the manager without another frame. The small table loaded in the constructor is static
 * state, so Dispose resets it.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.TestKit;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizedTextTests : IDisposable
{
    private readonly QoTestApp m_App = new();

    public LocalizedTextTests() =>
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nOk,확인,OK\nBack,뒤로,Back\nOnlyEnglish,,Hello"));

    public void Dispose()
    {
        LocalizationManager.Reset();
        m_App.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void EveryLabelFollowsALanguageSwitchAtOnce()
    {
        var ok = Label("Ok");
        var back = Label("Back");
        var english = Label("OnlyEnglish");
        m_App.Frames(1);
        Assert.Equal(("OK", "Back", "Hello"), (ok.text, back.text, english.text));

        // No frame runs between the switch and the check, so the labels must be updated by the
        // notification itself. The empty Korean cell blanks the third label.
        LocalizationManager.Language = "Korean";
        Assert.Equal(("확인", "뒤로", ""), (ok.text, back.text, english.text));
    }

    [Fact]
    public void ALabelMadeInCodeTakesItsKeyWhenItStarts()
    {
        var label = Label("");
        label.GetComponent<LocalizedText>()!.LocalizationKey = "Back";
        Assert.Equal("", label.text);

        m_App.Frames(1);
        Assert.Equal("Back", label.text);
    }

    [Fact]
    public void ADestroyedLabelNoLongerListens()
    {
        var gone = Label("Ok");
        var kept = Label("Ok");
        m_App.Frames(1);

        EngineObject.Destroy(gone.gameObject);
        m_App.Frames(1);
        // A label still listening would overwrite this marker on the switch; the kept label proves
        // that the notification was sent.
        gone.text = "untouched";
        LocalizationManager.Language = "Korean";

        Assert.Equal(("untouched", "확인"), (gone.text, kept.text));
    }

    private static Text Label(string key)
    {
        var go = new GameObject("Label " + key, true);
        var label = go.AddComponent<Text>();
        go.AddComponent<LocalizedText>().LocalizationKey = key;
        return label;
    }
}
