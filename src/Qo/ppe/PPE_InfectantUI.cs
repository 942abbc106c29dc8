/*
 * Enabling the view restarts the spots, puts the tissue in place and zooms in on the figure. The
 * tissue reports to VirusDie, which tells the owner and closes the view once no spot is active.
 * StartAnim runs both ways and starts from the values in force, with m_Size remembering the last
 * size, so a close during the opening zoom goes on from where it stands.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The wiping view of the removing step: the figure is brought close and every virus spot is rubbed away
// with the tissue. The figure is drawn on the screen canvas, so its holder's position and scale stand in for
// a camera's position and size.
public class PPE_InfectantUI : Behaviour
{
    public delegate void FinishRemove();

    public const float ZOOM_SECONDS = 0.5f;

    public RectTransform? m_PatientCamera;
    public CanvasGroup? m_DarkBackGround;
    public Vector3 m_NormalPosition;
    public Vector3 m_ChestZoomPosition;
    public float m_NormalCameraSize = 1f;
    public float m_ChestZoomCameraSize = 0.5f;
    public Transform? m_TissuePosition;
    public PPE_InfectantTissue? m_Tissue;
    public CanvasGroup? m_VirusParent;
    public GameObject? m_BasicUI;
    public GameObject[] m_Virus = [];
    public FinishRemove? m_Callback;

    private static readonly AnimationCurve s_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>
    /// The size last applied; it cannot be read back directly from the holder, which only carries
    /// the derived scale.
    /// </summary>
    private float m_Size = 1f;

    public void SetCallback(FinishRemove callback) => m_Callback = callback;

    protected override void OnEnable()
    {
        InitInfectantUI();
        StartCoroutine(StartAnim(true));
    }

    public void InitInfectantUI()
    {
        // The spots lie over the figure, outside the view's own object: they come and go with the view.
        m_VirusParent?.gameObject.SetActive(true);
        foreach (var virus in m_Virus)
        {
            // Off and on again makes the spot's OnEnable run even if it was still active, which
            // restores its wear and restarts its pulse.
            virus.SetActive(false);
            virus.SetActive(true);
        }
        if (m_Tissue != null && m_TissuePosition != null) m_Tissue.transform.position = m_TissuePosition.position;
        m_Tissue?.SetCallback(VirusDie);
        m_BasicUI?.SetActive(false);
    }

    public IEnumerator StartAnim(bool forward)
    {
        m_DarkBackGround?.gameObject.SetActive(true);
        var fromPosition = m_PatientCamera?.localPosition ?? Vector3.Zero;
        float fromSize = m_Size;
        float fromAlpha = m_DarkBackGround?.alpha ?? 0;
        var toPosition = forward ? m_ChestZoomPosition : m_NormalPosition;
        float toSize = forward ? m_ChestZoomCameraSize : m_NormalCameraSize;
        float toAlpha = forward ? 1f : 0.1f;
        float start = QoUtil.GetNowTime();
        // If the view is found disabled here, the loop ends early and the end values below are set
        // at once.
        while (QoUtil.GetNowTime() - start < ZOOM_SECONDS && isActiveAndEnabled)
        {
            float t = s_Curve.Evaluate((QoUtil.GetNowTime() - start) / ZOOM_SECONDS);
            Apply(Vector3.Lerp(fromPosition, toPosition, t), fromSize + (toSize - fromSize) * t, fromAlpha + (toAlpha - fromAlpha) * t);
            yield return null;
        }
        Apply(toPosition, toSize, toAlpha);
        m_DarkBackGround?.gameObject.SetActive(forward);
        m_BasicUI?.SetActive(!forward);
        if (!forward) m_VirusParent?.gameObject.SetActive(false);
        // The view's own object goes last when closing, because this coroutine runs on it and the
        // steps above must be done first.
        gameObject.SetActive(forward);
    }

    // A smaller camera size shows the figure larger.
    private void Apply(Vector3 position, float size, float alpha)
    {
        m_Size = size;
        if (m_PatientCamera != null)
        {
            m_PatientCamera.localPosition = position;
            // With a normal size of 1, a size of 0.5 gives scale 2. A size of zero or less falls
            // back to 1 instead of dividing by it.
            float scale = size > 0 ? m_NormalCameraSize / size : 1f;
            m_PatientCamera.localScale = new Vector3(scale, scale, 1);
        }
        if (m_DarkBackGround) m_DarkBackGround!.alpha = alpha;
        if (m_VirusParent) m_VirusParent!.alpha = alpha;
        // The tissue grows and shrinks with the fade, so its scale ends at 1 when open and 0.1
        // when closed.
        if (m_Tissue != null) m_Tissue.transform.localScale = new Vector3(alpha, alpha, alpha);
    }

    public void VirusDie(int idx)
    {
        // The number passed in is not used: the spots' own state decides. This works for the last
        // spot because Touch deactivates it before the tissue reports it.
        foreach (var virus in m_Virus)
            if (virus.activeSelf) return;
        m_Callback?.Invoke();
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
        CloseUI();
    }

    public void CloseUI()
    {
        // Stops an opening zoom still running; otherwise two runs would write the same position,
        // scale and alpha.
        StopAllCoroutines();
        StartCoroutine(StartAnim(false));
    }
}
