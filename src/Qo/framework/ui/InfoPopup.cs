/*
 * Fills an information popup, opens its link in a web view and closes it after an animation.
 * ShowPopup sets the texts and stores the link in m_Link, which LinkClick later loads;
 * AdvisoryPopup sets m_Link itself before calling LinkClick. EndPopup starts the closing motion
 * and leaves the removal to FinishEnd.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The information popup: a title, a text and the advisory source, whose link opens in the in-app web view.
public class InfoPopup : Behaviour
{
    public const string VIEW_ON_CLICK_KEY = "ViewOnClick";
    public const float END_DELAY = 0.3f;

    public Text? m_Title;
    public Text? m_Contents;
    public Text? m_Agency;
    public QoButton? m_LinkButton;
    public QoWebView? m_WebView;
    public UiAnimator? m_Animator;
    /// <summary>
    /// When false, FinishEnd only hides the popup, so the same object can be shown again.
    /// </summary>
    public bool m_IsEndDelete = true;
    public string m_Link = "";

    protected override void OnEnable()
    {
        if (!m_WebView) return;
        m_WebView!.SetFullScreenFrame();
        m_WebView.Stop();
        // Keeps a finished load from bringing the view up by itself; LinkClick turns this on when
        // the learner asks for the page.
        m_WebView.showOnLoaded = false;
        m_WebView.showCloseButton = true;
        m_WebView.Hide();
    }

    public void ShowPopup(string title, string contents, string advisory, string? link)
    {
        if (m_Title) m_Title!.text = title;
        if (m_Contents) m_Contents!.text = contents;
        if (string.IsNullOrEmpty(link))
        {
            if (m_Agency) m_Agency!.text = advisory;
            if (m_LinkButton) m_LinkButton!.interactable = false;
        }
        else
        {
            // Sheet texts come trimmed, so the two parts are joined with a space.
            if (m_Agency) m_Agency!.text = advisory + " " + LocalizationManager.Localize(VIEW_ON_CLICK_KEY);
            m_Link = link;
            if (m_LinkButton) m_LinkButton!.interactable = true;
        }
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_POPUP);
        gameObject.SetActive(true);
        if (m_Animator) m_Animator!.Play(QoPopupMotion.OPEN);
        if (m_WebView) m_WebView!.Hide();
    }

    public void LinkClick()
    {
        if (!m_WebView) return;
        // The cache is kept when the same address is opened again and cleared only for a different
        // one.
        if (m_WebView!.url != m_Link) m_WebView.ClearCache();
        m_WebView.Show();
        m_WebView.showOnLoaded = true;
        m_WebView.LoadURL(m_Link);
    }

    public void EndPopup()
    {
        if (m_Animator) m_Animator!.Play(QoPopupMotion.CLOSE);
        // The object has to stay active meanwhile for the closing motion to be seen.
        Invoke(nameof(FinishEnd), END_DELAY);
    }

    private void FinishEnd()
    {
        if (m_IsEndDelete) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
