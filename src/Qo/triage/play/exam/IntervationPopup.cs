using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The card that shows an intervention being carried out, step by step. Its clips decide which step texts it asks
// for and which number it reports when done; the caller only names the clip.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The delegate type EndPlaying and its field endPlaying are both names callers bind to.")]
public sealed class IntervationPopup : Behaviour
{
    public delegate void EndPlaying(int number);

    public const string IDLE = "IntervationIdle";

    public UiAnimator? m_Animator;
    public Text? m_ProgressText;
    public Text? m_ProgressText2;
    public string IntervationFlag = "Breath";
    public EndPlaying? endPlaying;

    public static string StateName(string flag, int number) => flag + number.ToString("00", CultureInfo.InvariantCulture);

    public void StartIntervation(int number, EndPlaying? completion)
    {
        gameObject.SetActive(true);
        endPlaying = completion;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_INTERVATION);
        m_Animator?.Play(StateName(IntervationFlag, number));
    }

    public void SetProgressText(int n)
    {
        string text = LocalizationManager.Localize(string.Format(CultureInfo.InvariantCulture, "{0}.Progress{1}", IntervationFlag, n));
        if (m_ProgressText != null) m_ProgressText.text = text;
        if (m_ProgressText2 != null) m_ProgressText2.text = text;
    }

    // Clip events carry their number as text.
    public void SetProgressText(string n) => SetProgressText(int.Parse(n, CultureInfo.InvariantCulture));

    public void EndProgressing(int number)
    {
        var sound = QoUtil.GetSoundManager();
        sound.Stop();
        sound.Play(QoConfig.SOUND_COMPLETE);
        m_Animator?.Play(IDLE);
        // Cleared first: a completion that starts the next intervention keeps its own callback.
        var completion = endPlaying;
        endPlaying = null;
        completion?.Invoke(number);
        if (endPlaying is null) gameObject.SetActive(false);
    }

    public void EndProgressing(string number) => EndProgressing(int.Parse(number, CultureInfo.InvariantCulture));
}
