using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Holding the seek slider stops it following playback; releasing it seeks there and resumes only when the
// video was playing at the press.
public sealed class QoVideoSeekBar : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public QoVideoPlayer? m_VideoPlayer;
    public Slider? m_Slider;
    public bool m_IsPlaying;

    protected override void Awake() => m_Slider = GetComponent<Slider>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_VideoPlayer == null) return;
        m_IsPlaying = m_VideoPlayer.m_IsPlaying;
        m_VideoPlayer.m_IsSeeking = true;
        m_VideoPlayer.Pause();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_VideoPlayer == null) return;
        m_VideoPlayer.Seek(m_Slider?.value ?? 0);
        m_VideoPlayer.m_IsSeeking = false;
        if (m_IsPlaying) m_VideoPlayer.Play();
    }
}
