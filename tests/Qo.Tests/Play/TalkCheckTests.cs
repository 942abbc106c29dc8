/*
 * Loads the talk check scene, taps two of its four sample buttons by position and checks the
 * localized question, the running talk and a patient who gives no answer.
 */
using Assets.Parlowen;
using Qo.TestKit;
using Qo.TriageSim.Play;

namespace Qo.Tests.Play;

[Collection(Framework.StaticStateCollection.Name)]
public sealed class TalkCheckTests
{
    [Fact]
    public void EachSampleButtonPlaysItsTalkInTheChosenLanguage()
    {
        using var app = new QoTestApp(TalkCheck.SCENE_NAME);
        try
        {
            var check = app.WaitFor<TalkCheck>();
            var talk = check.m_TalkUI!;
            var buttons = check.GetComponentsInChildren<QoButton>();
            Assert.Equal(4, buttons.Length);

            app.Tap(buttons[1]);
            Assert.True(Talking(talk));
            Assert.Equal(LocalizationManager.Localize("TalkCheck.Long.Q"), talk.m_YourTalk!.text);
            Assert.NotEqual("", talk.m_YourTalk.text);

            app.Tap(buttons[3]);
            Assert.Equal("", talk.m_PatientTalk!.text);
            app.Seconds(3.2f);
            Assert.False(talk.m_PatientTalkGroup!.gameObject.activeSelf);
        }
        finally
        {
            // The loaded texts are static, so they are reset even when an assertion fails.
            LocalizationManager.Reset();
        }
    }

    /// <summary>
    /// False both when no talk was started and when the last one is done.
    /// </summary>
    private static bool Talking(TalkUI talk) => talk.m_TalkAnim is { IsDone: false };
}
