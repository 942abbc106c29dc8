using System.Collections;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

// A timed overlay of an action (a hand rub, a disinfection): it grows in, its bar fills over the given
// time on the real-time clock, it shrinks out and then calls back.
public class PPE_HandsanitizerProgress : Behaviour
{
    public const float GROW = 0.2f;

    public Transform? m_ProgressGroup;
    public CanvasGroup? m_BG;
    public RawImage? m_Image;
    public Image? m_Progressbar;

    private static readonly AnimationCurve s_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    private Routine? m_Run;

    public bool IsRunning => m_Run != null && gameObject.activeInHierarchy;

    public void StartProgress(Texture? texture, float time, Action? finish)
    {
        if (m_Image) m_Image!.texture = texture;
        StartProgress(time, finish);
    }

    public void StartProgress(float time, Action? finish)
    {
        gameObject.SetActive(true);
        // A new run replaces the old one, whose finish is dropped.
        if (m_Run != null) StopCoroutine(m_Run);
        m_Run = StartCoroutine(Run(time, finish));
    }

    private bool Live => isActiveAndEnabled;

    private IEnumerator Run(float time, Action? finish)
    {
        Set(0.1f, 0f);
        if (m_Progressbar) m_Progressbar!.fillAmount = 0;
        float start = QoUtil.GetNowTime();
        while (Live && QoUtil.GetNowTime() - start < GROW)
        {
            float a = Lerp(0.1f, 1f, s_Curve.Evaluate((QoUtil.GetNowTime() - start) / GROW));
            Set(a, a);
            yield return null;
        }
        Set(1f, 1f);
        start = QoUtil.GetNowTime();
        while (Live && QoUtil.GetNowTime() - start < time)
        {
            if (m_Progressbar) m_Progressbar!.fillAmount = Math.Min(1f, (QoUtil.GetNowTime() - start) / time);
            yield return null;
        }
        if (m_Progressbar) m_Progressbar!.fillAmount = 1f;
        start = QoUtil.GetNowTime();
        while (Live && QoUtil.GetNowTime() - start < GROW)
        {
            float a = Lerp(1f, 0.1f, s_Curve.Evaluate((QoUtil.GetNowTime() - start) / GROW));
            Set(a, a);
            yield return null;
        }
        m_Run = null;
        // Hidden by someone else meanwhile: the run ends without its finish.
        if (!Live) yield break;
        finish?.Invoke();
        gameObject.SetActive(false);
    }

    private void Set(float scale, float alpha)
    {
        if (m_ProgressGroup != null) m_ProgressGroup.localScale = new System.Numerics.Vector3(scale, scale, scale);
        if (m_BG) m_BG!.alpha = alpha;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
