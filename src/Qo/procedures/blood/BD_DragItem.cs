using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

/// <summary>A tray item of the draw and filling steps: pressed, it follows the pointer; let go over the drop area it offers
/// itself to the step there (a tube to the filling step, any other item to the draw step). Taken, it stays dimmed.</summary>
public sealed class BD_DragItem : Behaviour, IPointerDownHandler
{
    public const string DROP_TAG = IV_DragItem.DROP_TAG;
    public const float TAKEN_ALPHA = 0.3f;
    public static readonly Color USED_TUBE = new(1f, 0f, 0f, 0.3f);

    public BD_DrawChances.DragItems m_DragItem;
    public TubeType m_TubeType = TubeType.NotTube;
    public Vector3 m_OriginPosition;
    public bool clicked;
    public TouchArea2D? inBoxOther;
    public CanvasGroup? m_CanvasGroup;
    public Image? m_Image;
    public Image? m_BG;
    public Routine? m_CoDrag;

    private static readonly WaitForEndOfFrame s_EndOfFrame = new();
    private Color m_BGColour;
    private bool m_HasOrigin;

    protected override void Awake()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_Image ??= GetComponent<Image>();
        m_OriginPosition = transform.localPosition;
        m_HasOrigin = true;
        if (m_BG != null) m_BGColour = m_BG.color;
    }

    protected override void Start() => m_CoDrag ??= StartCoroutine(CoDrag());

    protected override void OnEnable() => clicked = false;

    protected override void OnDisable()
    {
        if (m_HasOrigin) transform.localPosition = m_OriginPosition;
    }

    public void OnPointerDown(PointerEventData eventData) => Drag();

    public void Drag()
    {
        if (m_CoDrag != null) clicked = true;
    }

    // The tray's layout may place the item after it was made; its resting place is where it lies when first pressed.
    public void SetOrigin(Vector3 local) => m_OriginPosition = local;

    private IEnumerator CoDrag()
    {
        while (true)
        {
            yield return s_EndOfFrame;
            if (!clicked) continue;
            var app = gameObject.App;
            var input = app.Input;
            var yDown = input.mousePosition;
            var p = new Vector2(yDown.X, app.ScreenHeight - yDown.Y);
            if (!input.GetPointerUp(0) && input.GetPointer(0))
            {
                transform.position = new Vector3(p.X, p.Y, transform.position.Z);
                inBoxOther = Over(app, p);
                continue;
            }
            inBoxOther = Over(app, p);
            bool accepted = inBoxOther != null && Offer(inBoxOther);
            inBoxOther = null;
            clicked = false;
            transform.localPosition = m_OriginPosition;
            if (accepted)
            {
                Used();
                m_CoDrag = null;
                yield break;
            }
        }
    }

    // Only asked while the item is dragged.
    private static TouchArea2D? Over(App app, Vector2 p) => TouchArea2D.OverlapPointAll(app, p, DROP_TAG).FirstOrDefault();

    private bool Offer(TouchArea2D target)
    {
        if (m_TubeType != TubeType.NotTube) return target.GetComponentInParent<BD_MixBlood>() is { } mix && mix.DropItem(m_TubeType);
        return target.GetComponentInParent<BD_DoBloodDraw>() is { } draw && draw.DropItem(m_DragItem);
    }

    private void Used()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = TAKEN_ALPHA;
        if (m_Image != null) m_Image.raycastTarget = false;
        clicked = false;
        transform.localPosition = m_OriginPosition;
        if (m_TubeType != TubeType.NotTube && m_BG != null) m_BG.color = USED_TUBE;
    }

    /// <summary>True once the item was taken (or put out of play).</summary>
    public bool IsUsed => m_CoDrag == null && m_Image != null && !m_Image.raycastTarget;

    public void ResetItem()
    {
        if (m_CoDrag != null) StopCoroutine(m_CoDrag);
        m_CoDrag = isActiveAndEnabled ? StartCoroutine(CoDrag()) : null;
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = 1f;
        if (m_Image != null) m_Image.raycastTarget = true;
        if (m_BG != null) m_BG.color = m_BGColour;
        clicked = false;
        transform.localPosition = m_OriginPosition;
    }

    public void ForceDisable()
    {
        if (m_CoDrag != null) StopCoroutine(m_CoDrag);
        m_CoDrag = null;
        Used();
    }
}
