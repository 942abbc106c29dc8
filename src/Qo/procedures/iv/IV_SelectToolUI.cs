/*
 * Runs a multiple-choice step in which list rows and chosen chips are kept in line through one
 * callback. SetData builds the rows once from the play object's data and clears the selection at
 * each entry; rows report their toggles to SpawnSelectItem, which updates the chip dictionary, the
 * key list and the index list together. CheckAnswer compares these with the required entries,
 * writes the picks into the patient record and opens a result popup. For tools that popup's button
 * ends the step; for a fluid it starts a timed preparation, whose closing popup ends it. m_Judged
 * outlives resets, and only ClearPlayState lifts it.
 */
using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

// Steps 1 and 2: the tools, then the fluid, each from a shuffled list of required entries and distractors.
// Only the fluid step has the IV-set overlay. Each step judges the choice once; a wrong one costs 20 points,
// the right answer is shown and the procedure goes on.
public class IV_SelectToolUI : IV_StepAction
{
    public const float SCROLL_SECONDS = ChoiceScroll.SCROLL_SECONDS;
    public const float POINTS = 20f;
    public const float PREPARE_SECONDS = 5f;
    public const float ATTACH_AT = 3f;
    /// <summary>
    /// Counted from the attach caption, not from the start: 3 + 2.5 puts the hand-rub caption at
    /// 5.5 seconds.
    /// </summary>
    public const float HAND_RUB_AFTER = 2.5f;
    /// <summary>
    /// Index into the patient's correct_part array, as is FLUID_PART.
    /// </summary>
    public const int TOOLS_PART = 1;
    public const int FLUID_PART = 2;

    public Text? m_Title;
    public Transform? m_ListContents;
    public Transform? m_SelectedListContents;
    public ScrollRect? m_ToolListScroll;
    public GameObject? m_LeftArrow;
    public GameObject? m_RightArrow;
    public string m_ToolItemPrefab = "";
    public string m_SelectedToolItemPrefab = "";
    public ScrollRect? m_SelectToolScroll;
    public PPE_HandsanitizerProgress? m_InfusionProgress;
    public Text? m_InfusionText;
    public IV_StepResultPopup? m_ResultPopup;
    public IV_ContentsData? m_Data;
    /// <summary>
    /// Keyed by toolName with ordinal comparison, so two entries of the same name count as one
    /// choice.
    /// </summary>
    public Dictionary<string, GameObject> m_SelectedList = new(StringComparer.Ordinal);
    /// <summary>
    /// Spawn order, required entries first; the shuffled order on screen lives in the sibling
    /// indices.
    /// </summary>
    public List<IV_ToolListItem> m_ToolList = [];
    /// <summary>
    /// Holds localizeKeys for tools and toolNames for fluids while choosing; CheckAnswer turns it
    /// into display text for the popup.
    /// </summary>
    public List<string> m_SelectedLocalizeKeyList = [];
    public string m_IV_Localized = "";
    public IV_ContentsData? m_contents;
    public GameObject? m_CatheterObj;
    /// <summary>
    /// The itemIndex of each chosen entry in tap order, so element 0 is the earliest pick still
    /// selected.
    /// </summary>
    public List<int> answerIndex = [];
    public IV_AwakeObjects? m_Gdata;

    private bool m_Judged;

    /// <summary>
    /// The wiring decides which step this is: without a progress overlay the same class serves the
    /// tools.
    /// </summary>
    public bool IsFluidStep => m_InfusionProgress != null;

    public override void SetData(IV_ContentsData? data)
    {
        m_Gdata = IV_AwakeObjects.GetScript();
        // Build sets m_IsInit as its last act, so when it returns early for lack of data the next
        // SetData tries again.
        if (!m_IsInit && m_Gdata != null) Build(m_Gdata);
        StepReset();
        m_SelectedLocalizeKeyList = [];
        StartCoroutine(ChoiceScroll.Arrows(m_ToolListScroll, m_LeftArrow, m_RightArrow));
    }

    private void Build(IV_AwakeObjects play)
    {
        m_Data = IsFluidStep ? play.m_Infusions : play.m_Tools;
        if (m_Data == null || play.m_PatientData == null) return;
        m_IV_Localized = LocalizationManager.Localize("IV." + m_Data.localizeKey);
        if (m_Title) m_Title!.text = LocalizationManager.Localize(IsFluidStep ? "IV.Tool.Select.Title2" : "IV.Tool.Select.Title", m_IV_Localized);
        if (IsFluidStep)
        {
            var icon = m_CatheterObj?.transform.Find("Catheter")?.Find("icon")?.GetComponent<Image>();
            if (icon != null) PPE_FigureArt.SetIcon(icon, play.m_Tools?.GetCatheterSize(play.m_PatientData.catheter_size), "catheter");
            m_Data.selectToolData = [];
            // A copy, so the RemoveAt below leaves infusions intact. With four infusions and
            // fluid_required 2, entry 2 becomes the required one and 0, 1 and 3 the distractors;
            // an index outside the list throws.
            m_Data.noneSelectToolData = [.. m_Data.infusions];
            int required = play.m_PatientData.fluid_required;
            m_Data.selectToolData.Add(m_Data.infusions[required]);
            m_Data.noneSelectToolData.RemoveAt(required);
        }
        m_ToolList = [];
        foreach (var entry in m_Data.selectToolData.Concat(m_Data.noneSelectToolData)) SpawnRow(entry);
        m_IsInit = true;
    }

    private void SpawnRow(IV_ToolData entry)
    {
        var row = gameObject.App.Templates.Instantiate(m_ToolItemPrefab, m_ListContents).GetComponent<IV_ToolListItem>()!;
        m_ToolList.Add(row);
        row.SetData(entry, SpawnSelectItem);
        // The new row is already a child and counts itself: the third row draws 0, 1 or 2, so it
        // can land at any place, the last included.
        int count = m_ListContents?.childCount ?? 1;
        row.transform.SetSiblingIndex(QoUtil.RandomSource.Next(count));
    }

    /// <summary>
    /// Callback handed to each row: spawn true adds a chip, false removes it. A request that
    /// matches the current state does nothing, so repeated calls cannot add a second chip or index.
    /// </summary>
    public void SpawnSelectItem(IV_ToolListItem row, bool spawn)
    {
        if (row.m_Data == null) return;
        var entry = row.m_Data;
        string key = entry.toolName;
        bool chosen = m_SelectedList.ContainsKey(key);
        if (spawn && !chosen)
        {
            var chip = gameObject.App.Templates.Instantiate(m_SelectedToolItemPrefab, m_SelectedListContents).GetComponent<IV_SelectedToolItem>()!;
            chip.SetItem(row);
            m_SelectedList[key] = chip.gameObject;
            if (IsFluidStep) m_CatheterObj?.SetActive(false);
            m_SelectedLocalizeKeyList.Add(IsFluidStep ? entry.toolName : entry.localizeKey);
            answerIndex.Add(entry.itemIndex);
            // The arrow routine stops too: the arrows keep their last state.
            StopAllCoroutines();
            if (isActiveAndEnabled) StartCoroutine(ChoiceScroll.ScrollTo(m_SelectToolScroll, 1f, () => isActiveAndEnabled));
            if (entry.toolType == IV_ToolType.Infusion)
            {
                // A fluid is judged from this prompt: yes goes straight to CheckAnswer, no clears
                // the choice so that another can be tapped.
                QoUtil.ShowAlertPopup(LocalizationManager.Localize("IV.Tool.Ment.SelectThisInfusion", entry.toolName), AlertPopup.AlertType.YesorNo, "Yes", yes =>
                {
                    if (yes) CheckAnswer();
                    else StepReset();
                });
            }
        }
        else if (!spawn && chosen)
        {
            EngineObject.Destroy(m_SelectedList[key]);
            m_SelectedList.Remove(key);
            // Has to pick the same field as the add above; otherwise a dropped tool's key would
            // stay behind and be named among the surplus picks.
            m_SelectedLocalizeKeyList.Remove(IsFluidStep ? entry.toolName : entry.localizeKey);
            answerIndex.Remove(entry.itemIndex);
        }
    }

    /// <summary>
    /// A live view of the dictionary's keys, so it changes with the next tap or reset.
    /// </summary>
    public IReadOnlyCollection<string> Chosen => m_SelectedList.Keys;

    public void CheckAnswer()
    {
        var play = m_Gdata;
        var patient = play?.m_PatientData;
        // Judged once per play: a second press (or a second confirmation) changes nothing.
        if (m_Data == null || play == null || patient == null || m_Judged) return;
        m_Judged = true;
        var missing = new List<string>();
        foreach (var required in m_Data.selectToolData)
        {
            // Strips the required keys, so that for tools the list keeps just the surplus picks,
            // which the too-many popup names. This must run while the list still holds raw keys,
            // before they are localized below.
            m_SelectedLocalizeKeyList.Remove(required.localizeKey);
            if (!m_SelectedList.ContainsKey(required.toolName)) missing.Add(LocalizationManager.Localize(required.localizeKey));
        }
        int part = IsFluidStep ? FLUID_PART : TOOLS_PART;
        if (IsFluidStep)
        {
            m_SelectedLocalizeKeyList = [m_Data.selectToolData[0].toolName];
            patient.fluid_selected = answerIndex.Count > 0 ? answerIndex[0] : -1;
        }
        else
        {
            // A sorted copy: taps 4, 1, 3 are stored as 1, 3, 4, and clearing answerIndex later
            // leaves the record alone.
            patient.items_selected = [.. answerIndex.Order()];
            m_SelectedLocalizeKeyList = [.. m_SelectedLocalizeKeyList.Select(k => LocalizationManager.Localize(k))];
        }
        string status;
        // Missing entries win over surplus ones. With five required, four right and two wrong make
        // six picks but report LESS; all five plus one wrong give 6 > 5 and report OVER.
        if (missing.Count > 0)
        {
            m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.ToolFailNotEnough, ShowRightAnswerPopup, null, !IsFluidStep,
                IsFluidStep ? [m_Data.selectToolData[0].toolName] : missing);
            SetPart(patient, part, false);
            play.Deduct(POINTS);
            status = AnalyticsManagerDefines.LESS;
        }
        else if (m_SelectedList.Count > m_Data.selectToolData.Count)
        {
            m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.ToolFailNoNeed, ShowRightAnswerPopup, null, !IsFluidStep, m_SelectedLocalizeKeyList);
            SetPart(patient, part, false);
            play.Deduct(POINTS);
            status = AnalyticsManagerDefines.OVER;
        }
        else
        {
            if (IsFluidStep) m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.InfusionSuccess, StartConnectInfusion);
            else m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.ToolSucceess, FinishAction);
            SetPart(patient, part, true);
            status = AnalyticsManagerDefines.TRUE;
        }
        play.SendSequence(IsFluidStep ? AnalyticsManagerDefines.SEQ_IV_INJECTION_INFUSIONS : AnalyticsManagerDefines.SEQ_IV_INJECTION_TOOLS, status);
    }

    private static void SetPart(Model.PatientData_IV patient, int part, bool value)
    {
        // A missing array, or one too short for the part, is passed over without an error.
        if (patient.correct_part is { } parts && part < parts.Length) parts[part] = value;
    }

    /// <summary>
    /// Opens no right-answer popup itself: it is the button action of both failure popups and leads
    /// on by the same way as a success.
    /// </summary>
    public void ShowRightAnswerPopup()
    {
        if (IsFluidStep) StartConnectInfusion();
        else FinishAction();
    }

    public void ClickResetButton() => ChoiceScroll.ConfirmReset(StepReset);

    /// <summary>
    /// Clears the choice but not m_Judged, so choosing again after the verdict cannot score twice.
    /// Before the rows exist it just returns the list to its left end.
    /// </summary>
    public override void StepReset()
    {
        if (m_IsInit)
        {
            // Rows go off before the collections are cleared, so a removal callback raised by the
            // toggle still finds its chip in m_SelectedList.
            foreach (var row in m_ToolList) row.isOn = false;
            m_SelectedList.Clear();
            m_SelectedLocalizeKeyList.Clear();
            answerIndex.Clear();
            // The chosen fluid's chip gives its place back to the catheter.
            ChoiceScroll.ClearChips(m_SelectedListContents, IsFluidStep ? m_CatheterObj : null, m_ToolListScroll);
            if (IsFluidStep) m_CatheterObj?.SetActive(true);
        }
        else if (m_ToolListScroll) m_ToolListScroll!.horizontalNormalizedPosition = 0;
    }

    public override void ClearPlayState() => m_Judged = false;

    // ---- IV-set preparation of the fluid step

    public void StartConnectInfusion()
    {
        if (m_InfusionProgress == null || m_Data == null) return;
        var pictures = m_Data.handsanitizerTexture;
        SetCaption("IV.Play.SantiVSet");
        // The overlay's completion callback moves the step on; the caption routine started next
        // only changes what is shown meanwhile.
        m_InfusionProgress.StartProgress(pictures.Length > 0 ? pictures[0] : null, PREPARE_SECONDS, ShowPopupNextSequence);
        StartCoroutine(PrepareCaptions(pictures));
    }

    private IEnumerator PrepareCaptions(Qo.Engine.Rendering.Texture?[] pictures)
    {
        yield return new WaitForSeconds(ATTACH_AT);
        SetCaption("IV.Play.AttachiVSet");
        SetPicture(pictures, 1);
        yield return new WaitForSeconds(HAND_RUB_AFTER);
        SetCaption("IV.Play.SantiHand");
        SetPicture(pictures, 2);
    }

    private void SetCaption(string key)
    {
        if (m_InfusionText) m_InfusionText!.text = LocalizationManager.Localize(key);
    }

    private void SetPicture(Qo.Engine.Rendering.Texture?[] pictures, int i)
    {
        // Fewer than three pictures are allowed: the earlier one then stays on show.
        if (m_InfusionProgress?.m_Image != null && i < pictures.Length) m_InfusionProgress.m_Image.texture = pictures[i];
    }

    public void ShowPopupNextSequence() => m_ResultPopup?.ShowPopup(IV_StepResultPopup.IVPopupType.InfusionEnd, FinishAction);
}
