/*
 * Shows an injury's name where the model was tapped and reports the tap to its listener.
 * InjuryCollider.Tap calls CollierClick, which stores the index, screen position and text, then
 * passes to ClickBtn to start the Rise animation and invoke onClick.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

// The name of a tapped injury, rising from where the finger touched the body and fading out.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The delegate type OnClick and its field onClick are both names callers bind to.")]
public sealed class InjuryBtn : Behaviour
{
    public delegate void OnClick(int index);

    public const float RISE_SECONDS = 0.5f;
    public const float RISE_UNITS = 50f;

    public Camera? m_UICamera;
    public Camera? m_PatientCamera;
    public RectTransform? m_Rect;
    public Transform? m_Target;
    public int m_InjuryIndex = -1;
    public Text? m_InjuryName;
    public bool m_Interactable;
    public Routine? m_ClickAnim;
    public OnClick? onClick;

    private CanvasGroup? m_Group;
    /// <summary>
    /// Where the rise starts, in the patient camera's screen coordinates with depth dropped.
    /// </summary>
    private Vector3 m_Anchor;

    public void CollierClick(int index, Vector3 point, Injury injury, int degree)
    {
        m_InjuryIndex = index;
        m_Interactable = true;
        m_Rect ??= gameObject.rectTransform;
        if (m_Rect != null && m_PatientCamera != null)
        {
            var screen = m_PatientCamera.WorldToScreenPoint(point);
            m_Anchor = new Vector3(screen.X, screen.Y, 0);
        }
        if (m_InjuryName != null) m_InjuryName.text = QoUtil.GetInjuryText(injury.injury, degree);
        ClickBtn();
    }

    public void ClickBtn()
    {
        if (!m_Interactable) return;
        if (!string.IsNullOrEmpty(m_InjuryName?.text))
        {
            // A quick second tap restarts the label; two Rise routines would fight over position
            // and alpha.
            if (m_ClickAnim is not null) StopCoroutine(m_ClickAnim);
            // Must precede StartCoroutine, since a coroutine needs an active object.
            gameObject.SetActive(true);
            m_ClickAnim = StartCoroutine(Rise(RISE_SECONDS));
        }
        // Runs even when the name is empty, so the tap still counts without a label.
        onClick?.Invoke(m_InjuryIndex);
    }

    protected override void OnDisable()
    {
        m_ClickAnim = null;
        // Clears the object's own active flag, so a label cut off by its parent closing does not
        // reappear half-risen.
        gameObject.SetActive(false);
    }

    private IEnumerator Rise(float duration)
    {
        m_Group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_Group.alpha = 1;
        float start = Time.time;
        float scale = m_Rect?.lossyScale.Y ?? 1;
        while (true)
        {
            float p = (Time.time - start) / duration;
            if (p >= 1) break;
            // Opaque for the first half, then fading: at p = 0.75 alpha is 0.5 and the label has
            // risen 37.5 units times the canvas scale.
            if (p > 0.5f) m_Group.alpha = (1 - p) * 2;
            if (m_Rect != null) m_Rect.position = m_Anchor + new Vector3(0, p * RISE_UNITS * scale, 0);
            yield return null;
        }
        m_ClickAnim = null;
        gameObject.SetActive(false);
    }
}
