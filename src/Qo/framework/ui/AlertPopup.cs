using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The message popup: one full-width yes button, yes and no buttons, or no button at all as a toast that
// closes by itself. It destroys itself a share of its time after it ends.
public class AlertPopup : Behaviour
{
    public enum AlertType
    {
        Toast = 0,
        YesorNo = 1,
        Yes = 2,
    }

    public const float TOAST_SHARE = 0.8f;
    public const float DELETE_SHARE = 0.3f;

    public AlertType m_AlertType = AlertType.Yes;
    public Text? m_Text;
    public QoButton? m_YesBtn;
    public QoButton? m_NoBtn;
    public Text? m_YesBtnText;
    public UiAnimator? m_Animator;
    public float m_Time = 1f;
    public Action<bool>? onFinishConfirm;

    public void OpenPopup(string content, float time, AlertType type)
    {
        if (m_YesBtn) m_YesBtn!.gameObject.SetActive(type != AlertType.Toast);
        if (m_NoBtn) m_NoBtn!.gameObject.SetActive(type == AlertType.YesorNo);
        if (type == AlertType.Yes && m_YesBtn) m_YesBtn!.rectTransform.anchorMin = Vector2.Zero;
        if (m_Text) m_Text!.text = content;
        m_Time = time;
        gameObject.SetActive(true);
        if (m_Animator) m_Animator!.Play(QoPopupMotion.OPEN);
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_POPUP);
        // A popup opened without buttons could never be closed by the learner, so it closes itself like a toast.
        if (m_AlertType == AlertType.Toast || type == AlertType.Toast) Invoke(nameof(EndPopup), TOAST_SHARE * m_Time);
    }

    public void SetOkText(string text, bool localize)
    {
        if (m_YesBtnText) m_YesBtnText!.text = localize ? LocalizationManager.Localize(text) : text;
    }

    public void OnClickYes() => Confirm(true);

    public void OnClickCancel() => Confirm(false);

    // The popup ends even when the caller's handler fails, so it can neither stay on screen nor answer twice.
    private void Confirm(bool yes)
    {
        try
        {
            onFinishConfirm?.Invoke(yes);
        }
        finally
        {
            EndPopup();
        }
    }

    public void EndPopup()
    {
        if (gameObject.activeInHierarchy)
        {
            if (m_YesBtn) m_YesBtn!.interactable = false;
            if (m_NoBtn) m_NoBtn!.interactable = false;
            if (m_Animator) m_Animator!.Play(QoPopupMotion.CLOSE);
        }
        // The engine's delayed destroy also runs for a popup that was hidden meanwhile.
        Destroy(gameObject, DELETE_SHARE * m_Time);
    }

    public void DeleteObject() => Destroy(gameObject);
}
