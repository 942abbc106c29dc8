using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// The notices tab: a panel sliding in from the left over a darkening shadow, one row per notice.
public sealed partial class NoticePopup : Behaviour
{
    public const float SLIDE_TIME = 0.25f;

    public Transform? m_ListContents;
    public Image? m_Shadow;
    public RectTransform? m_AlertPopup;
    public QoWebView? m_WebView;
    public Func<Transform, AlertItem>? m_AlertsPrefab;
    // Told when the learner closed the panel, so that the tab bar no longer shows the notices tab as chosen.
    public Action? m_OnClosed;

    private Routine? m_Slide;
    private float m_Alpha;

    // Ease in and out with flat ends.
    public static float Ease(float t) => t * t * (3f - (2f * t));

    private float Width => m_AlertPopup?.rect.width is > 0 and var w ? w : m_AlertPopup?.sizeDelta.X ?? 0;

    protected override void OnEnable()
    {
        if (m_WebView == null) return;
        m_WebView.SetFullScreenFrame();
        m_WebView.Stop();
        m_WebView.showOnLoaded = false;
        m_WebView.showCloseButton = true;
        m_WebView.Hide();
    }

    public void ShowPopup(List<NoticeData> notices)
    {
        Place(0);
        if (m_ListContents != null)
            for (int i = m_ListContents.childCount - 1; i >= 0; i--) Destroy(m_ListContents.GetChild(i).gameObject);
        if (m_ListContents != null && m_AlertsPrefab != null)
            foreach (var notice in notices) m_AlertsPrefab(m_ListContents).SetItem(notice, ShowWebView);
        if (m_Slide != null) StopCoroutine(m_Slide);
        gameObject.SetActive(true);
        m_Slide = StartCoroutine(OpenAlertPopup(SLIDE_TIME, true));
        m_WebView?.Hide();
    }

    public void ClosePopup()
    {
        if (m_Slide != null) StopCoroutine(m_Slide);
        m_Slide = StartCoroutine(OpenAlertPopup(SLIDE_TIME, false));
    }

    public void ShowWebView(string link)
    {
        if (m_WebView == null) return;
        if (m_WebView.url != link) m_WebView.ClearCache();
        m_WebView.Show();
        m_WebView.showOnLoaded = true;
        m_WebView.LoadURL(link);
    }

    public float ShadowAlpha => m_Alpha;

    private void Place(float a)
    {
        m_Alpha = a;
        if (m_AlertPopup != null) m_AlertPopup.anchoredPosition = new Vector2(-Width + (Width * a), m_AlertPopup.anchoredPosition.Y);
        if (m_Shadow != null)
        {
            var c = m_Shadow.color;
            m_Shadow.color = new Color(c.r, c.g, c.b, a * SHADOW_ALPHA);
        }
    }

    private IEnumerator OpenAlertPopup(float time, bool open)
    {
        // Closing always starts from fully open, also when the opening slide was cut short.
        Place(open ? 0 : 1);
        float start = QoUtil.GetNowTime(), elapsed = 0;
        while (elapsed < time && gameObject.activeInHierarchy)
        {
            elapsed = QoUtil.GetNowTime() - start;
            float a = Ease(Math.Clamp(elapsed / time, 0f, 1f));
            Place(open ? a : 1f - a);
            yield return null;
        }
        Place(open ? 1 : 0);
        gameObject.SetActive(open);
        if (!open) m_OnClosed?.Invoke();
    }
}
