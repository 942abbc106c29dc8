/*
 * SetData builds one list item per stage the first time, and each call then returns to the first
 * stage. Selection goes through the toggles: StepReset and NextOrder switch an item on, and the
 * item's callback brings SetOrder, which sets the current index, loads the video and scrolls the
 * list. Going past the last stage, or skipping, finishes the step.
 */
using Assets.Parlowen;
using System.Collections;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The first step of every PPE play: the stages of the procedure in order, each with its thumbnail and video.
public class PPE_OrderUI : PPE_StepAction
{
    public const float SCROLL_SECONDS = 0.2f;

    public Transform? m_ListContents;
    public List<PPE_OrderListItem> m_OrderLists = [];
    public ScrollRect? m_ListScrollBar;
    public QoToggleGroup? m_ListToggleGroup;
    public QoVideoPlayer? m_VideoPlayer;
    public RawImage? m_ThumbnailUI;
    public string m_ListPrefab = "";
    public GameObject? m_LeftButton;
    public GameObject? m_RightButton;
    public Text? m_Title;
    public int m_CurrentIndex;
    public int m_LastIndex;

    private static readonly AnimationCurve s_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public override void SetData(PPE_ContentsData data)
    {
        // The list is built once; later calls only reset it and do not read their data argument.
        if (!m_IsInit)
        {
            m_Data = data;
            m_LastIndex = data.orderData.Count - 1;
            string nameKey = NameKey(data);
            string titleKey = data.isWearing ? "PPE.Order.Wearing.Title" : "PPE.Order.Removing.Title";
            if (m_Title) m_Title!.text = LocalizationManager.Localize(titleKey, LocalizationManager.Localize(nameKey));
            m_OrderLists = [];
            var toggles = new QoToggle2?[data.orderData.Count];
            for (int i = 0; i < data.orderData.Count; i++)
            {
                var order = data.orderData[i];
                var item = gameObject.App.Templates.Instantiate(m_ListPrefab, m_ListContents).GetComponent<PPE_OrderListItem>()!;
                // Titles in the content are key endings: the label is looked up under the name
                // key, a dot and the title.
                string label = LocalizationManager.Localize(nameKey + "." + order.title);
                item.SetItem(order, label, m_ListToggleGroup!, SetOrder);
                m_OrderLists.Add(item);
                toggles[i] = item;
            }
            if (m_ListToggleGroup) m_ListToggleGroup!.m_Toggles = toggles;
            m_IsInit = true;
        }
        StepReset();
    }

    public override void StepReset()
    {
        if (m_ListContents is RectTransform rt) rt.anchoredPosition = System.Numerics.Vector2.Zero;
        m_CurrentIndex = 0;
        if (m_OrderLists.Count > 0) m_OrderLists[0].isOn = true;
    }

    public void SetOrder(PPE_OrderData orderData, string title)
    {
        if (m_Data == null) return;
        // NextOrder and the scroll position treat this as a place in m_OrderLists, so the content
        // must number its stages from 0 in list order.
        m_CurrentIndex = orderData.orderIdx;
        int v = orderData.videoIdx;
        // A video index outside the list gives null, and the thumbnail and video of the stage
        // before stay as they are.
        var video = v >= 0 && v < m_Data.videoData.Count ? m_Data.videoData[v] : null;
        if (video != null)
        {
            if (m_ThumbnailUI) PPE_FigureArt.SetPicture(m_ThumbnailUI!, video.thumbnail, orderData.title);
            m_VideoPlayer?.SetVideoData(video, title, null);
        }
        m_LeftButton?.SetActive(m_CurrentIndex != 0);
        StopAllCoroutines();
        // The scroll value is 1 at the top and 0 at the bottom: with five stages the second one
        // gives 1 - 1/4 = 0.75. A single stage stays at 1, which also avoids dividing by zero.
        float target = m_LastIndex <= 0 ? 1f : 1f - m_CurrentIndex / (float)m_LastIndex;
        // The glide needs an active step to run on. Otherwise the list jumps, and the target is
        // stored so that OnDisable does not put back an older one.
        if (isActiveAndEnabled) StartCoroutine(Scroll(target));
        else
        {
            m_ScrollTarget = target;
            SetScroll(target);
        }
    }

    private float m_ScrollTarget = 1f;

    // A scroll cut short by the step going away still ends at its target.
    protected override void OnDisable()
    {
        StopAllCoroutines();
        SetScroll(m_ScrollTarget);
    }

    private IEnumerator Scroll(float target)
    {
        m_ScrollTarget = target;
        // Starts from where the list stands now, so a quick second choice glides on from the
        // middle of the first scroll.
        float from = m_ListScrollBar ? m_ListScrollBar!.verticalNormalizedPosition : target;
        float start = QoUtil.GetNowTime();
        while (QoUtil.GetNowTime() - start < SCROLL_SECONDS && isActiveAndEnabled)
        {
            float t = s_Curve.Evaluate((QoUtil.GetNowTime() - start) / SCROLL_SECONDS);
            SetScroll(from + (target - from) * t);
            yield return null;
        }
        SetScroll(target);
    }

    private void SetScroll(float value)
    {
        if (m_ListScrollBar) m_ListScrollBar!.verticalNormalizedPosition = value;
    }

    public float ScrollValue => m_ListScrollBar ? m_ListScrollBar!.verticalNormalizedPosition : 1f;

    public void NextOrder(bool right)
    {
        int index = m_CurrentIndex + (right ? 1 : -1);
        // Going right from the last stage ends the step, while going left from the first does
        // nothing.
        if (index >= m_OrderLists.Count)
        {
            FinishAction();
            return;
        }
        if (index < 0) return;
        // m_CurrentIndex is not changed here; it follows when the item's callback reaches
        // SetOrder.
        m_OrderLists[index].isOn = true;
    }

    public void ShowVideo() => m_VideoPlayer?.ShowVideo();

    public void Skip() => FinishAction();
}
