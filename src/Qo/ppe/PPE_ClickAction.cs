using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.PPE;

// A tap prompt with a caption, placed over a point of the screen; its owner hides it.
public class PPE_ClickAction : Behaviour
{
    public delegate void OnClick();

    public Text? m_Text;
    public Camera? m_UICamera;
    public OnClick? m_Callback;
    // The caption's box, hidden with an empty caption.
    public GameObject? m_CaptionBox;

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
    }

    public void ClickButton() => m_Callback?.Invoke();
}
