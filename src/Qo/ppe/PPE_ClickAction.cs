using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.PPE;

// A tap prompt with a caption, placed over a point of the screen; its owner hides it.
public class PPE_ClickAction : Behaviour
{
    public delegate void OnClick();

    public const float CAPTION_WIDTH = 380f;
    private const float CAPTION_GAP = 16f;

    public Text? m_Text;
    public Camera? m_UICamera;
    public OnClick? m_Callback;
    // The caption's box, hidden with an empty caption.
    public GameObject? m_CaptionBox;
    // The figure the prompts point at; captions go beside it.
    public RectTransform? m_Figure;

    public void SetCallback(OnClick? callback) => m_Callback = callback;

    // The screens are drawn on an overlay canvas in screen pixels, so a target's position is its screen point.
    public void SetPosition(Transform target, string des)
    {
        var p = target.position;
        SetPosition(new Vector2(p.X, p.Y), des);
    }

    public void SetPosition(Vector2 vec2, string des)
    {
        transform.position = new Vector3(vec2.X, vec2.Y, 0);
        if (m_Text)
        {
            m_Text!.text = des ?? "";
        }
        (m_CaptionBox ?? m_Text?.gameObject)?.SetActive(!string.IsNullOrEmpty(des));
        gameObject.SetActive(true);
        PlaceCaption(m_CaptionBox, m_Figure, vec2);
    }

    // A caption over the figure would hide the part to touch (often the face) and, above the head, the page
    // title: it goes level with the target, outside the figure on the target's side, and upright.
    public static void PlaceCaption(GameObject? caption, RectTransform? figure, Vector2 target)
    {
        if (caption == null || figure == null || caption.transform is not RectTransform box) return;
        var f = figure.GetScreenCorners();
        float left = MathF.Min(f[0].X, f[2].X), right = MathF.Max(f[0].X, f[2].X);
        float bottom = MathF.Min(f[0].Y, f[2].Y), top = MathF.Max(f[0].Y, f[2].Y);
        var c = box.GetScreenCorners();
        float width = Vector2.Distance(c[0], c[3]), height = Vector2.Distance(c[0], c[1]);
        float scale = box.rect.width > 0 ? width / box.rect.width : 1f;
        float gap = CAPTION_GAP * scale;
        float x = target.X < (left + right) / 2 ? left - gap - width / 2 : right + gap + width / 2;
        float y = Math.Clamp(target.Y, bottom + height / 2, MathF.Max(bottom + height / 2, top - height / 2));
        box.position = new Vector3(x, y, 0);
        box.rotation = Quaternion.Identity;
    }

    public void ClickButton() => m_Callback?.Invoke();
}
