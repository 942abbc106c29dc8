using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The short message over the close-up stage: it fades in and, after its time, out again; a negative time keeps it
// until it is closed. It lives on the page, not on the message, so its timers run while the message is hidden.
public sealed class StageToast : Behaviour
{
    public const float FADE = 0.2f;

    public CanvasGroup? m_Group;
    public Text? m_Text;
    private Routine? m_Fade;

    public static StageToast Build(Transform root, float top)
    {
        var toast = root.gameObject.AddComponent<StageToast>();
        (toast.m_Group, toast.m_Text) = DetailUI.Toast(root, "Toast", "", top);
        return toast;
    }

    public void Show(string text, float seconds)
    {
        if (m_Group == null) return;
        if (m_Fade is not null) StopCoroutine(m_Fade);
        m_Fade = StartCoroutine(QoUtil.FadeInOut(FADE, true, m_Group, false));
        if (m_Text != null) m_Text.text = text;
        CancelInvoke(nameof(Exit));
        if (seconds >= 0) Invoke(nameof(Exit), seconds);
    }

    public void Exit()
    {
        if (m_Group == null) return;
        if (m_Fade is not null) StopCoroutine(m_Fade);
        if (m_Group.gameObject.activeInHierarchy) m_Fade = StartCoroutine(QoUtil.FadeInOut(FADE, false, m_Group, false));
        else m_Group.gameObject.SetActive(false);
    }

    public void Close()
    {
        CancelInvoke(nameof(Exit));
        Exit();
    }
}
