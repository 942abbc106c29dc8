using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.PPE;

// A swipe prompt laid along the line between two points of the figure: a slider the learner pulls from the
// first point to the second.
public class PPE_DragAction : Behaviour
{
    public delegate void OnClick();

    public const float DONE_VALUE = 0.97f;
    public const float MIN_LENGTH = 260f;

    public bool m_IsDrag;
    public RectTransform? m_Rect;
    public Transform? m_TestFrom;
    public Transform? m_TestTo;
    public Slider? m_DragSlider;
    public Camera? m_UICamera;
    public Transform? m_HandIcon;
    public Transform? m_GuideIcon;
    public OnClick? m_Callback;
    // What to do, beside the figure; hidden with an empty instruction.
    public Text? m_Text;
    public GameObject? m_CaptionBox;
    public RectTransform? m_Figure;

    // The slider tells the prompt when it is pressed and let go.
    public sealed class DragSlider : Slider
    {
        public PPE_DragAction? m_Owner;

        public override void OnPointerDown(PointerEventData eventData)
        {
            m_Owner?.DragStart();
            base.OnPointerDown(eventData);
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            m_Owner?.DragEnd();
        }
    }

    public void SetCallback(OnClick? callback) => m_Callback = callback;

    public void ShowDragAction(Transform from, Transform to, string instruction = "")
    {
        var a = from.position;
        var b = to.position;
        ShowDragAction(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), instruction);
    }

    // Points are screen pixels, y up: the prompt's parent is an overlay canvas in screen pixels.
    public void ShowDragAction(Vector2 a, Vector2 b, string instruction = "")
    {
        var rect = m_Rect ?? (RectTransform)transform;
        var mid = (a + b) / 2f;
        rect.position = new Vector3(mid.X, mid.Y, 0);
        float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        float scale = rect.parent is RectTransform p ? ScreenScale(p) : 1f;
        // Two points close together (the ends of a nose clip) would leave the handle no room to travel: the
        // prompt keeps a length it can be pulled along, centred between them.
        rect.sizeDelta = new Vector2(Math.Max(Vector2.Distance(a, b) / scale, MIN_LENGTH), rect.sizeDelta.Y);
        // The chevrons turn with the track, so they point from the first point to the second.
        Upright(m_HandIcon, angle);
        DragEnd();
        if (m_Text) m_Text!.text = instruction ?? "";
        m_CaptionBox?.SetActive(!string.IsNullOrEmpty(instruction));
        gameObject.SetActive(true);
        PPE_ClickAction.PlaceCaption(m_CaptionBox, m_Figure, mid);
    }

    // The prompt's turn about the view axis, in (-180, 180].
    public float AngleDegrees
    {
        get
        {
            float z = MathUtil.ToEulerDegrees((m_Rect ?? (RectTransform)transform).localRotation).Z % 360f;
            return z > 180f ? z - 360f : z <= -180f ? z + 360f : z;
        }
    }

    // Screen pixels per local unit of a rectangle.
    private static float ScreenScale(RectTransform rt)
    {
        var m = rt.LocalToScreen;
        return new Vector2(m.M11, m.M12).Length();
    }

    // The icons keep the identity rotation in screen space, whatever the prompt's angle.
    private static void Upright(Transform? icon, float parentAngle)
    {
        if (icon != null) icon.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -parentAngle);
    }

    public void DragStart()
    {
        m_IsDrag = true;
        m_GuideIcon?.gameObject.SetActive(false);
    }

    public void DragEnd()
    {
        m_IsDrag = false;
        m_GuideIcon?.gameObject.SetActive(true);
        if (m_DragSlider) m_DragSlider!.value = 0;
    }

    public void SlideValueChange()
    {
        if (!m_DragSlider || m_DragSlider!.value <= DONE_VALUE || !m_IsDrag) return;
        DragEnd();
        m_Callback?.Invoke();
    }
}
