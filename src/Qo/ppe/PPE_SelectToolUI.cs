/*
 * Runs the tool choice from list to verdict. The first SetData spawns a row for each tool, and
 * every SetData ends in StepReset, which clears the choice. A row that is switched reports to
 * SpawnSelectItem, which adds or removes its chip; m_SelectedList maps the tool name to that chip
 * and is what CheckAnswer judges. Tapping a chip only switches its row off, so removal comes back
 * through the same callback.
 */
using Assets.Parlowen;
using System.Collections;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// Second step of a wearing play: the needed tools and the distractors in one shuffled list; the chosen
// ones show as chips; checking opens the step popup with the outcome.
public class PPE_SelectToolUI : PPE_StepAction
{
    public const float SCROLL_SECONDS = 0.2f;

    public Text? m_Title;
    public Transform? m_ListContents;
    public Transform? m_SelectedListContents;
    public ScrollRect? m_ToolListScroll;
    public string m_ToolItemPrefab = "";
    public string m_SelectedToolItemPrefab = "";
    public ScrollRect? m_SelectToolScroll;
    public StepResultPopup? m_ResultPopup;
    public Dictionary<string, GameObject>? m_SelectedList;
    /// <summary>
    /// Rows in the order they were spawned, not in the shuffled order on screen.
    /// </summary>
    public List<PPE_ToolListItem> m_ToolList = [];
    public string m_PPE_Localized = "";

    private static readonly AnimationCurve s_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>
    /// Used only while rows are spawned, so a seeded generator has to be set before the first
    /// SetData.
    /// </summary>
    private Random m_Random = Random.Shared;

    // Tests fix the shuffle with a seeded generator.
    public void SetRandom(Random random) => m_Random = random;

    /// <summary>
    /// Data and rows are taken from the first call only; later calls ignore the argument and just
    /// reset the choice.
    /// </summary>
    public override void SetData(PPE_ContentsData data)
    {
        if (!m_IsInit)
        {
            m_Data = data;
            m_PPE_Localized = LocalizedName(data);
            if (m_Title) m_Title!.text = LocalizationManager.Localize("PPE.Tool.Select.Title", m_PPE_Localized);
            m_SelectedList = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            m_ToolList = [];
            foreach (var tool in data.selectToolData) SpawnRandomToolList(tool);
            foreach (var tool in data.noneSelectToolData) SpawnRandomToolList(tool);
            m_IsInit = true;
        }
        StepReset();
    }

    public void SpawnRandomToolList(PPE_ToolData toolData)
    {
        var item = gameObject.App.Templates.Instantiate(m_ToolItemPrefab, m_ListContents).GetComponent<PPE_ToolListItem>()!;
        m_ToolList.Add(item);
        item.SetData(toolData, SpawnSelectItem);
        int count = m_ListContents?.childCount ?? 1;
        // The new row is already a child, so count includes it and every index up to the last is
        // possible. For the third row Next(3) gives 0, 1 or 2. Inserting each row this way makes
        // all orders equally likely.
        item.transform.SetSiblingIndex(m_Random.Next(count));
    }

    /// <summary>
    /// Repeated reports change nothing: switching on a chosen tool or off an unchosen one matches
    /// neither branch. The tool name is the key, so rows with equal names would share one chip.
    /// </summary>
    public void SpawnSelectItem(PPE_ToolListItem data, bool spawn)
    {
        if (m_SelectedList == null || data.m_Data == null) return;
        string key = data.m_Data.toolName;
        bool chosen = m_SelectedList.ContainsKey(key);
        if (spawn && !chosen)
        {
            var chip = gameObject.App.Templates.Instantiate(m_SelectedToolItemPrefab, m_SelectedListContents).GetComponent<PPE_SelectedToolItem>()!;
            chip.SetItem(data);
            m_SelectedList[key] = chip.gameObject;
            // Ends a scroll still running from the previous chip, so two of them don't set the
            // position in turn. An inactive object can't run the coroutine and jumps to the end
            // instead.
            StopAllCoroutines();
            if (isActiveAndEnabled) StartCoroutine(ScrollChipsToEnd());
            else SetChipScroll(1f);
        }
        else if (!spawn && chosen)
        {
            EngineObject.Destroy(m_SelectedList[key]);
            m_SelectedList.Remove(key);
        }
    }

    private IEnumerator ScrollChipsToEnd()
    {
        float from = m_SelectToolScroll ? m_SelectToolScroll!.horizontalNormalizedPosition : 1f;
        float start = QoUtil.GetNowTime();
        while (QoUtil.GetNowTime() - start < SCROLL_SECONDS && isActiveAndEnabled)
        {
            // Eases from the current position to 1. Starting at 0.5, after 0.1 of the 0.2 seconds
            // the curve gives 0.5 and the position is 0.5 + 0.5 * 0.5 = 0.75.
            SetChipScroll(from + (1f - from) * s_Curve.Evaluate((QoUtil.GetNowTime() - start) / SCROLL_SECONDS));
            yield return null;
        }
        SetChipScroll(1f);
    }

    private void SetChipScroll(float value)
    {
        if (m_SelectToolScroll) m_SelectToolScroll!.horizontalNormalizedPosition = value;
    }

    /// <summary>
    /// A live view of the keys, which changes with the choice; empty before the first SetData.
    /// </summary>
    public IReadOnlyCollection<string> Chosen => m_SelectedList?.Keys ?? (IReadOnlyCollection<string>)[];

    public void CheckAnswer()
    {
        if (m_Data == null || m_SelectedList == null || m_ResultPopup == null) return;
        foreach (var tool in m_Data.selectToolData)
        {
            if (m_SelectedList.ContainsKey(tool.toolName)) continue;
            m_ResultPopup.ShowPopup(StepResultPopup.PPEPopupType.ToolFailNotEnough, m_PPE_Localized, null, LaterAction);
            return;
        }
        // All needed tools are known to be chosen here, so a larger count means extras. With A and
        // B needed, A, B, C ends here, while A, C has already failed above for lack of B.
        if (m_Data.selectToolData.Count < m_SelectedList.Count)
        {
            m_ResultPopup.ShowPopup(StepResultPopup.PPEPopupType.ToolFailNoNeed, m_PPE_Localized, null, LaterAction);
            return;
        }
        m_ResultPopup.ShowPopup(StepResultPopup.PPEPopupType.ToolSucceess, m_PPE_Localized, FinishAction, null);
    }

    public void ClickResetButton() =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("PPE.Tool.Ment.AllToolDelete"), AlertPopup.AlertType.YesorNo, "Yes", yes =>
        {
            if (yes) StepReset();
        });

    public override void StepReset()
    {
        if (m_SelectedList != null)
        {
            // Switching rows off can remove chips through SpawnSelectItem, which is why the loop
            // runs over the rows and not over m_SelectedList. The steps below clear whatever is
            // left.
            foreach (var item in m_ToolList) item.isOn = false;
            m_SelectedList.Clear();
            if (m_SelectedListContents != null)
                foreach (var child in m_SelectedListContents.Children.ToArray()) EngineObject.Destroy(child.gameObject);
        }
        if (m_ToolListScroll) m_ToolListScroll!.horizontalNormalizedPosition = 0;
    }
}
