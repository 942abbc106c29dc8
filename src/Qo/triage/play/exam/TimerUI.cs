using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The stopwatch for counting breaths and beats: a hand that sweeps once a minute and a ring that fills with it,
// drawn full in a second colour at each whole minute so a learner counting over 60 s sees when to stop.
public sealed class TimerUI : Behaviour
{
    public const float FADE_SECONDS = 0.3f;

    public RectTransform? m_Hands;
    public Image? m_HansBG;
    public Color m_NormalColor = QoStyle.Accent;
    public Color m_OneTimeColor = new(0.85f, 0.27f, 0.24f);
    public CanvasGroup? m_Group;
    public Routine? m_Timer;
    public Routine? m_Opener;

    /// <summary>Seconds shown now.</summary>
    public int Seconds { get; private set; }

    public void StartTimer()
    {
        StopRoutine(ref m_Timer);
        gameObject.SetActive(true);
        Redraw(0);
        StopRoutine(ref m_Opener);
        if (m_Group != null) m_Opener = StartCoroutine(QoUtil.FadeInOut(FADE_SECONDS, true, m_Group, false));
        m_Timer = StartCoroutine(Count());
    }

    public void StopTimer()
    {
        StopRoutine(ref m_Timer);
        StopRoutine(ref m_Opener);
        if (m_Group != null && gameObject.activeInHierarchy) m_Opener = StartCoroutine(QoUtil.FadeInOut(FADE_SECONDS, false, m_Group, false));
    }

    protected override void OnDisable() => m_Timer = null;

    private IEnumerator Count()
    {
        yield return new WaitForSecondsRealtime(FADE_SECONDS);
        int s = 0;
        while (gameObject.activeInHierarchy)
        {
            yield return new WaitForSecondsRealtime(1f);
            Redraw(++s);
        }
    }

    public void Redraw(int s)
    {
        Seconds = s;
        int inMinute = s % 60;
        if (m_Hands != null) m_Hands.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, inMinute * -6f * MathF.PI / 180f);
        if (m_HansBG == null) return;
        if (s < 60 || inMinute != 0)
        {
            m_HansBG.fillAmount = inMinute / 60f;
            m_HansBG.color = m_NormalColor;
        }
        else
        {
            m_HansBG.fillAmount = 1;
            m_HansBG.color = m_OneTimeColor;
        }
    }

    private void StopRoutine(ref Routine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }
}
