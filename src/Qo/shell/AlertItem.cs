using System.Collections;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// One notice of the notices panel: date, title and text; a long text is cut to MAX_HEIGHT with a see-more button.
public sealed class AlertItem : Behaviour
{
    public const float MAX_HEIGHT = 440f;
    public const float ANIM_TIME = 0.25f;

    public Text? m_DateText;
    public Text? m_TitleText;
    public Text? m_DetailText;
    public Text? m_DetailBtnText;
    public Image? m_IconBG;
    public string m_Link = "";
    public RectTransform? m_Rect;
    public RectTransform? m_ContentsRect;
    public bool m_RectUpdate;
    public Action<string>? m_OnClick;
    // The space above and below the text inside the row (date, title, button).
    public float m_Chrome = 200f;

    private Routine? m_Anim;
    public bool IsOpen { get; private set; }

    public void SetItem(NoticeData notice, Action<string> callback)
    {
        if (m_DateText != null) m_DateText.text = QoUtil.GetDateText(QoUtil.FromUnixTime(notice.created_at), 2);
        if (m_IconBG != null) m_IconBG.color = notice.view ? QoConfig.COLOR_LIGHTGRAY : QoConfig.COLOR_LIGHTBLUE;
        if (m_TitleText != null) m_TitleText.text = notice.title ?? "";
        if (m_DetailText != null) m_DetailText.text = notice.content ?? "";
        m_Link = notice.link ?? "";
        m_OnClick = callback;
        m_RectUpdate = true;
    }

    // The height of the whole row with its full text shown, at the width the list gives the row (a row made
    // this frame has not been laid out yet, so its own width is not the one it will have).
    public float FullHeight
    {
        get
        {
            if (m_DetailText == null) return m_Chrome;
            float width = m_DetailText.rectTransform.rect.width;
            if (m_Rect != null && m_Rect.parent is RectTransform list && list.rect.width > 0)
                width = list.rect.width - (m_Rect.rect.width - width);
            return m_Chrome + (width <= 0 ? 0 : m_DetailText.GetPreferredHeight(width));
        }
    }

    protected override void LateUpdate()
    {
        if (!m_RectUpdate || m_Rect == null) return;
        float full = FullHeight;
        if (full > MAX_HEIGHT) SetHeight(MAX_HEIGHT);
        else
        {
            m_DetailBtnText?.transform.parent?.gameObject.SetActive(false);
            SetHeight(full);
        }
        m_RectUpdate = false;
    }

    private void SetHeight(float height)
    {
        if (m_Rect == null) return;
        m_Rect.sizeDelta = new Vector2(m_Rect.sizeDelta.X, height);
        if (GetComponent<LayoutElement>() is { } element) element.preferredHeight = height;
    }

    public void ShowDetail(bool open)
    {
        if (!gameObject.activeInHierarchy) return;
        if (m_Anim != null) StopCoroutine(m_Anim);
        IsOpen = open;
        m_Anim = StartCoroutine(OpenDetail(open));
    }

    public void ToggleDetail() => ShowDetail(!IsOpen);

    private IEnumerator OpenDetail(bool open)
    {
        if (m_DetailBtnText != null) m_DetailBtnText.text = LocalizationManager.Localize(open ? "Alert.Close" : "Alert.SeeMore");
        float from = MAX_HEIGHT, to = FullHeight;
        float start = QoUtil.GetNowTime(), elapsed = 0;
        while (elapsed < ANIM_TIME)
        {
            elapsed = QoUtil.GetNowTime() - start;
            float c = NoticePopup.Ease(Math.Clamp(elapsed / ANIM_TIME, 0f, 1f));
            SetHeight(from + ((to - from) * (open ? c : 1f - c)));
            yield return null;
        }
        SetHeight(open ? to : from);
    }
}
