using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

// One palpable pulse site over a joint of the close-up model. Held down, it beats at the patient's rate; a site
// whose pressure threshold the patient's systolic pressure does not reach stays still, as a missing radial pulse does.
public sealed class PulseBtn : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string OPEN_PULSE = "OpenPulse";
    public const string CLOSE_PULSE = "ClosePulse";
    public const string PUSLE_SPEED = "pulse_speed";
    public const string PULSE = "Pulse";
    public const string IDLE = "Idle";
    public const float CLOSE_SECONDS = 0.25f;

    public Camera? m_UICamera;
    public UiAnimator? m_Animator;
    public AudioSource? m_Audio;
    public int m_MinBP_SP;
    public float[] m_TargetParts = [];
    public Transform? m_Target;
    public float m_Speed;
    public float m_OrignSpeed;
    public bool m_IsBtnOn;

    // The animator's "pulse_speed": the rate the beat state plays at.
    public float m_PulseSpeedValue;
    public Action? onPress;
    public Action? onRelease;

    public void SetPulse(Transform? joint, Injury[]? injuries, int pulse, int bp_sp, bool dead, Transform? secondJoint)
    {
        _ = injuries;
        _ = secondJoint;
        if (m_TargetParts.Length > 0) m_Target = joint;
        m_IsBtnOn = m_Target != null;
        gameObject.SetActive(m_IsBtnOn);
        if (!m_IsBtnOn) return;
        if (m_Audio != null) m_Audio.clip = QoUtil.GetSoundManager().GetPulseSound(pulse);
        m_OrignSpeed = bp_sp >= m_MinBP_SP ? pulse / 60f : 0f;
        m_Speed = dead ? 0 : m_OrignSpeed;
        WriteSpeed();
    }

    protected override void OnEnable() => WriteSpeed();

    protected override void FixedUpdate()
    {
        if (m_Target != null && m_UICamera != null && gameObject.rectTransform is { } rect)
            ScreenProjection.PlaceLabel(rect, m_UICamera, m_Target.position);
    }

    public void Open(bool open)
    {
        if (gameObject.activeInHierarchy)
        {
            CancelInvoke(nameof(ParentOff));
            if (open) WriteSpeed();
            else Invoke(nameof(ParentOff), CLOSE_SECONDS);
            gameObject.SetActive(true);
            Play(open ? OPEN_PULSE : CLOSE_PULSE);
        }
        else if (!open) ParentOff();
    }

    public void ParentOff() => transform.parent?.gameObject.SetActive(false);

    // The beat state runs at the pulse rate; every other state at its own pace.
    public void Play(string state)
    {
        if (m_Animator == null) return;
        m_Animator.speed = state == PULSE ? m_PulseSpeedValue : 1f;
        m_Animator.Play(state);
    }

    public void PlayPulseAudio()
    {
        if (m_Speed <= 0) return;
        if (m_Audio != null) m_Audio.Play();
    }

    public void StopPulseAudio() => m_Audio?.Stop();

    public void ButtonOn(bool on)
    {
        if (m_IsBtnOn) gameObject.SetActive(on);
    }

    public void SetIsDie(bool dead)
    {
        m_Speed = dead ? 0 : m_OrignSpeed;
        WriteSpeed();
    }

    private void WriteSpeed()
    {
        m_PulseSpeedValue = m_Speed;
        if (m_Animator != null && m_Animator.currentState == PULSE) m_Animator.speed = m_Speed;
    }

    public void OnPointerDown(PointerEventData eventData) => onPress?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => onRelease?.Invoke();
}
