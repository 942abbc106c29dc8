/*
 * Keeps a screen button over a point of the model: SetTarget gives it the joint to follow and
 * FixedUpdate moves it to that joint's projected position.
 */
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The scissors over one piece of clothing, kept over its cut line as the model turns.
public sealed class ClothCutBtn : Behaviour
{
    public const string OPEN_BTN = "ClothCutIdle";

    public Camera? m_UICamera;
    public UiAnimator? m_Animator;
    public Transform? m_Target;
    public Transform? m_TargetCenter;

    public void SetTarget(Transform? joint, Transform? center)
    {
        m_Target = joint;
        m_TargetCenter = center;
    }

    protected override void FixedUpdate()
    {
        // Without a target or camera the button stays where it was last placed.
        if (m_Target != null && m_UICamera != null && gameObject.rectTransform is { } rect)
            ScreenProjection.PlaceLabel(rect, m_UICamera, m_Target.position);
    }

    /// <summary>
    /// An inactive button ignores this, so show it first.
    /// </summary>
    public void Open()
    {
        if (gameObject.activeInHierarchy) m_Animator?.Play(OPEN_BTN);
    }

    public void StartCutting() => gameObject.SetActive(false);

    public void EndCutting() => gameObject.SetActive(false);
}
