using Assets.Parlowen;
using Qo.Engine.Audio;
using Qo.Engine.Ui;

namespace Qo;

// The application's toggle: an on state shown in the pressed colours until switched off, a value text for
// lists and answer groups, and a change event that runs after the group has acted.
public class QoToggle2 : QoSelectable, IPointerClickHandler
{
    public QoToggleGroup? m_Group;
    public string value = "";
    public bool m_IsOn;
    public OnChangeEvent? onChangeEvent = new();
    public AudioSource? m_Audio;

    // The group acts first (it may switch this toggle back on), then the listeners hear the state it left;
    // OnChange runs in every case, also when the value did not change.
    public bool isOn
    {
        get => m_IsOn;
        set
        {
            if (value != m_IsOn)
            {
                m_IsOn = value;
                if (m_Group) m_Group!.ToggleChange(this);
                onChangeEvent?.Invoke(m_IsOn);
            }
            OnChange(m_IsOn);
        }
    }

    public void SetToggle(string text, bool localize)
    {
        value = text;
        if (m_Text) m_Text!.text = localize ? LocalizationManager.Localize(text) : text;
    }

    public virtual void OnChange(bool isOn)
    {
        if (!IsInteractable()) return;
        if (isOn) PaintSelect();
        else PaintNormal();
    }

    protected override void OnEnable()
    {
        if (!interactable) PaintDisable();
        else if (m_IsOn) PaintSelect();
        else PaintNormal();
        base.OnEnable();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        m_IsPointEnter = true;
        if (m_IsOn) return;
        base.OnPointerEnter(eventData);
        if (IsInteractable()) PaintMouseOver();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        m_IsPointEnter = false;
        if (!m_IsOn && IsInteractable()) PaintNormal();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !AcceptsInput) return;
        if (m_Audio) m_Audio!.Play();
        isOn = !m_IsOn;
    }

    // Paints the state as a side effect and answers with the toggle's own flag; an on toggle keeps its
    // pressed colours even when it takes no input.
    public override bool IsInteractable()
    {
        bool allowed = AcceptsInput;
        if (m_IsOn) PaintSelect();
        else if (!allowed) PaintDisable();
        else if (m_IsPointEnter) PaintMouseOver();
        else PaintNormal();
        return interactable;
    }
}
