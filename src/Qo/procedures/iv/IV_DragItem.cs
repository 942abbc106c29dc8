using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

/// <summary>A tool icon of the arm check's tray: pressed, it follows its finger; let go over the arm's drop area it asks
/// the step to take the tool. A taken tool stays faded and takes no more presses; every icon goes back to its place.</summary>
public sealed class IV_DragItem : Behaviour, IPointerDownHandler
{
    public const string DROP_TAG = "Virus";
    public const float TAKEN_ALPHA = 0.3f;

    public IV_ArmCheck.DragItems m_DragItem;
    public Vector3 m_OriginPosition;
    public bool clicked;
    public TouchArea2D? inBoxOther;
    public CanvasGroup? m_CanvasGroup;
    public Image? m_Image;
    public Routine? m_CoDrag;
    public int m_MyFingerId = -1;

    private bool m_Taken;

    /// <summary>True once the step took this tool (or it was put out of play).</summary>
    public bool IsAccepted => m_Taken;

    protected override void Awake()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_Image ??= GetComponent<Image>();
        m_OriginPosition = transform.localPosition;
    }

    protected override void OnEnable()
    {
        clicked = false;
        if (!m_Taken) m_CoDrag = StartCoroutine(Follow());
    }

    protected override void OnDisable()
    {
        transform.localPosition = m_OriginPosition;
        m_CoDrag = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_Taken) return;
        m_MyFingerId = eventData.pointerId;
        clicked = true;
    }

    public void Drag() => clicked = true;

    private IEnumerator Follow()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (m_MyFingerId < 0) continue;
            var app = gameObject.App;
            var input = app.Input;
            if (input.GetPointerPosition(m_MyFingerId) is not { } yDown) continue;
            var p = new Vector2(yDown.X, app.ScreenHeight - yDown.Y);
            if (input.GetPointer(m_MyFingerId) && !input.GetPointerUp(m_MyFingerId))
            {
                transform.position = new Vector3(p.X, p.Y, transform.position.Z);
                // Entering the drop area remembers it, leaving it forgets it.
                inBoxOther = TouchArea2D.OverlapPointAll(app, p, DROP_TAG).FirstOrDefault();
                continue;
            }
            bool taken = inBoxOther != null && inBoxOther.GetComponentInParent<IV_ArmCheck>() is { } step && step.DropItem(m_DragItem);
            transform.localPosition = m_OriginPosition;
            clicked = false;
            inBoxOther = null;
            m_MyFingerId = -1;
            if (taken)
            {
                Fade();
                m_CoDrag = null;
                yield break;
            }
        }
    }

    private void Fade()
    {
        m_Taken = true;
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.alpha = TAKEN_ALPHA;
            m_CanvasGroup.blocksRaycasts = false;
        }
        if (m_Image != null) m_Image.raycastTarget = false;
    }

    public void ForceDisable()
    {
        if (m_CoDrag is not null) StopCoroutine(m_CoDrag);
        m_CoDrag = null;
        Fade();
        clicked = false;
        m_MyFingerId = -1;
        transform.localPosition = m_OriginPosition;
    }

    /// <summary>Back in play at its place, as at the start of a play.</summary>
    public void Restore()
    {
        m_Taken = false;
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.alpha = 1;
            m_CanvasGroup.blocksRaycasts = true;
        }
        if (m_Image != null) m_Image.raycastTarget = true;
        clicked = false;
        m_MyFingerId = -1;
        transform.localPosition = m_OriginPosition;
        if (m_CoDrag is null && isActiveAndEnabled) m_CoDrag = StartCoroutine(Follow());
    }
}
