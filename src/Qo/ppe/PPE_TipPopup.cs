/*
 * Fills and shows the tip popup, then closes it in two stages. ShowPopup rebuilds the lines and
 * sets up the video before it activates the object; ClosePopup starts the closing motion and
 * leaves the hiding to a delayed UnAtive.
 */
using Assets.Parlowen;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// Tips after a finished action: a title, one line per tip and, when there is one, a video.
public class PPE_TipPopup : Behaviour
{
    public delegate void OnClose();

    public Text? m_Title;
    public UiAnimator? m_Animator;
    public string m_TipPrefab = "";
    public Transform? m_TipContents;
    public ScrollRect? m_ScollBar;
    public QoButton? m_VideoButton;
    public QoVideoPlayer? m_VideoPlayer;
    public OnClose? m_Callback;

    public void SetCallback(OnClose? callback) => m_Callback = callback;

    public void ShowPopup(string titleKey, string[]? tipKey, PPE_VideoData? video)
    {
        // A hide still pending from the last close would otherwise switch off the newly opened
        // popup.
        CancelInvoke(nameof(UnAtive));
        gameObject.SetActive(false);
        string title = LocalizationManager.Localize(titleKey);
        if (m_Title) m_Title!.text = title;
        if (m_TipContents != null)
        {
            // Iterates over a copy, because destroying lines can change the child list.
            foreach (var child in m_TipContents.Children.ToArray()) EngineObject.Destroy(child.gameObject);
            foreach (string key in tipKey ?? [])
            {
                var line = gameObject.App.Templates.Instantiate(m_TipPrefab, m_TipContents).GetComponentInChildren<Text>(true);
                if (line != null) line.text = LocalizationManager.Localize(key);
            }
        }
        bool hasVideo = video != null && !string.IsNullOrEmpty(video.streamingUrl);
        if (hasVideo && m_VideoPlayer) m_VideoPlayer!.SetVideoData(video!, title, null);
        // Without a streaming address the button stays visible but can't be pressed.
        if (m_VideoButton) m_VideoButton!.interactable = hasVideo;
        gameObject.SetActive(true);
        if (m_Animator) m_Animator!.Play(QoPopupMotion.OPEN);
        if (m_TipContents is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
    }

    public int LineCount => m_TipContents?.childCount ?? 0;

    public void ShowVideo() => m_VideoPlayer?.ShowVideo();

    public void ClosePopup()
    {
        if (m_Animator) m_Animator!.Play(QoPopupMotion.CLOSE);
        // The callback runs at once, while the popup stays active for another second so the motion
        // can be seen.
        m_Callback?.Invoke();
        Invoke(nameof(UnAtive), 1f);
    }

    public void UnAtive() => gameObject.SetActive(false);
}
