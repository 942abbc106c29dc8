using Qo.Engine.Audio;
using Qo.Engine.Ui;

namespace Qo;

// The application's button: border, background and content painted in one of four colour states
// (normal, pointer over, pressed, disabled), a click sound on the effect group and a click event.
public class QoButton : QoSelectable, IPointerClickHandler
{
    public OnClickEvent OnClick = new();
    public AudioSource? m_Audio;

    protected override void Start()
    {
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) PaintSelect();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable()) PaintMouseOver();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        m_IsPointEnter = true;
        if (IsInteractable()) PaintMouseOver();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        m_IsPointEnter = false;
        if (IsInteractable()) PaintNormal();
    }

    // Paints the state as a side effect and answers with the button's own flag; enclosing groups only change the look.
    public override bool IsInteractable()
    {
        bool allowed = AcceptsInput;
        if (!allowed) PaintDisable();
        else if (m_IsPointEnter) PaintMouseOver();
        else PaintNormal();
        return interactable;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // A button inside a group that takes input away looks disabled, so it must not answer either.
        if (!IsInteractable() || !AcceptsInput) return;
        if (m_Audio)
        {
            var effect = QoUtil.GetSoundManager().m_Effect;
            if (m_Audio!.outputAudioMixerGroup != effect) m_Audio.outputAudioMixerGroup = effect;
            m_Audio.Play();
        }
        OnClick.Invoke();
    }
}
