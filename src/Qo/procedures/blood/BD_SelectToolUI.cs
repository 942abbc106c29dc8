/*
 * Runs a choose-and-grade screen whose catalogue, patient fields, popups and log events come from
 * virtual members, so a subclass can change the subject and keep the flow. SetData fetches the
 * play object, builds the rows on the first showing, splits the catalogue into required and other
 * entries and resets the choice. Rows report their toggles to SpawnSelectItem, which keeps the
 * chips, the key list and the index list in step. CheckAnswer compares them with the required
 * entries, records the choice in the patient data and opens a popup whose action, AfterResult,
 * leads on.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;
using L = Qo.Procedures.BDCreateObjectManager.BDLogType;

namespace Qo.Procedures;

// Step 1 of the blood draw: the tools, from a shuffled list of required entries and distractors. The confirm
// grades the choice once: a missing or an extra entry costs 20 points, the right answer is shown and the
// procedure goes on. The tube step is the same screen over the tube catalogue.
public class BD_SelectToolUI : IV_StepAction
{
    /// <summary>
    /// Taken once per grading, however many entries are wrong: three missing tools still cost 20.
    /// </summary>
    public const float POINTS = 20f;

    public Text? m_Title;
    public Transform? m_ListContents;
    public Transform? m_SelectedListContents;
    public ScrollRect? m_ToolListScroll;
    public GameObject? m_LeftArrow;
    public GameObject? m_RightArrow;
    public string m_ToolItemPrefab = "";
    public string m_SelectedToolItemPrefab = "";
    public ScrollRect? m_SelectToolScroll;
    public BD_StepResultPopup? m_ResultPopup;
    public BD_ContentData_Tools? m_Data;
    /// <summary>
    /// Chips by toolName, which also makes the name the identity of a choice: two entries with the
    /// same name could not both be chosen.
    /// </summary>
    public Dictionary<string, GameObject> m_SelectedList = new(StringComparer.Ordinal);
    public List<BD_ToolListItem> m_ToolList = [];
    public List<string> m_SelectedLocalizeKeyList = [];
    /// <summary>
    /// The itemIndex of each chosen entry in the order of choosing; CheckAnswer sorts a copy for
    /// the record.
    /// </summary>
    public List<int> answerIndex = [];
    public BDCreateObjectManager? m_Gdata;

    /// <summary>
    /// Set by the first grading and cleared only in ClearPlayState. StepReset leaves it alone, so
    /// emptying the choice does not allow a second grading.
    /// </summary>
    private bool m_Judged;

    // ---- what the tube step changes

    protected virtual string TitleKey => "DT.SelectTools.Title";

    protected virtual BD_ContentData_Tools? Catalogue(BDCreateObjectManager play) => play.m_Tools;

    /// <summary>
    /// Positions in the catalogue's itemList. Null counts as an empty list, and then each entry is
    /// a distractor.
    /// </summary>
    protected virtual int[]? Required(Model.PatientData_IV patient) => patient.items_required;

    /// <summary>
    /// The key under which a choice is listed. Choosing, dropping and grading all match by it, so
    /// it must give the same string for an entry each time.
    /// </summary>
    protected virtual string ChipKey(BD_ToolData entry) => entry.localizeKey;

    protected virtual string ShownName(BD_ToolData entry) => LocalizationManager.Localize(entry.localizeKey);

    protected virtual void Record(Model.PatientData_IV patient, int[] chosen) => patient.items_selected = chosen;

    protected virtual BDCreateObjectManager.CorrectParts Part => BDCreateObjectManager.CorrectParts.SelectTools;

    protected virtual (P less, P over, P success) Popups => (P.ToolFailNotEnough, P.ToolFailNoNeed, P.ToolSucceess);

    protected virtual (L setData, L less, L over, L success) Logs => (L.Tool_SetData, L.Tool_Less, L.Tool_Over, L.Tool_Success);

    // ---- building

    public override void SetData(IV_ContentsData? data)
    {
        m_SelectedLocalizeKeyList = [];
        m_Gdata = BDCreateObjectManager.GetScript();
        if (m_Gdata == null) return;
        // The rows survive between showings, so a later one only refills the lists. If Build
        // returns early, m_IsInit stays false and the next showing tries again.
        if (!m_IsInit) Build(m_Gdata);
        else if (m_Data != null && m_Gdata.m_PatientData != null) FillLists(m_Data, m_Gdata.m_PatientData);
        // Has to follow the build, because StepReset clears the choice only once m_IsInit is set.
        StepReset();
        m_Gdata.m_ProgressManager?.SetNextIndex();
        m_Gdata.SendLogEventBD(Logs.setData);
        StartCoroutine(ChoiceScroll.Arrows(m_ToolListScroll, m_LeftArrow, m_RightArrow));
    }

    private void Build(BDCreateObjectManager play)
    {
        m_Data = Catalogue(play);
        if (m_Data == null || play.m_PatientData == null) return;
        if (m_Title) m_Title!.text = LocalizationManager.Localize(TitleKey, []);
        m_SelectedList = new(StringComparer.Ordinal);
        m_ToolList = [];
        // The loops below read the two lists that this call fills, so it must come first.
        FillLists(m_Data, play.m_PatientData);
        foreach (var entry in m_Data.selectToolData) SpawnRandomToolList(entry);
        foreach (var entry in m_Data.noneSelectToolData) SpawnRandomToolList(entry);
        Built(m_Data);
        m_IsInit = true;
    }

    protected virtual void Built(BD_ContentData_Tools catalogue)
    {
    }

    // The offered lists belong to the loaded catalogue and are emptied at every start and retry, so each showing
    // rebuilds them from the record; filled from empty, a second play lists every entry once.
    private void FillLists(BD_ContentData_Tools catalogue, Model.PatientData_IV patient)
    {
        // With required positions 0 and 2 in a catalogue of four, entries 0 and 2 go to
        // selectToolData and 1 and 3 to noneSelectToolData. A position outside the catalogue
        // matches nothing.
        var required = Required(patient) ?? [];
        catalogue.ClearLists();
        for (int p = 0; p < catalogue.itemList.Count; p++)
        {
            (required.Contains(p) ? catalogue.selectToolData : catalogue.noneSelectToolData).Add(catalogue.itemList[p]);
        }
    }

    public void SpawnRandomToolList(BD_ToolData entry)
    {
        var row = gameObject.App.Templates.Instantiate(m_ToolItemPrefab, m_ListContents).GetComponent<BD_ToolListItem>()!;
        m_ToolList.Add(row);
        row.SetData(entry, SpawnSelectItem);
        int count = m_ListContents?.childCount ?? 1;
        // The new row is already a child and so is counted. The upper bound of Next is exclusive,
        // so the third row lands at 0, 1 or 2, and this mixes required entries with distractors.
        row.transform.SetSiblingIndex(QoUtil.RandomSource.Next(count));
    }

    // ---- choosing

    public void SpawnSelectItem(BD_ToolListItem row, bool spawn)
    {
        if (row.m_Data is not { } entry) return;
        string name = entry.toolName;
        // Choosing a chosen entry or dropping an absent one falls through both branches, so
        // repeated toggles cannot put an entry in the lists twice.
        bool chosen = m_SelectedList.ContainsKey(name);
        if (spawn && !chosen)
        {
            var chip = gameObject.App.Templates.Instantiate(m_SelectedToolItemPrefab, m_SelectedListContents).GetComponent<BD_SelectedToolItem>()!;
            chip.SetItem(row);
            m_SelectedList[name] = chip.gameObject;
            m_SelectedLocalizeKeyList.Add(ChipKey(entry));
            answerIndex.Add(entry.itemIndex);
            StopAllCoroutines();
            if (isActiveAndEnabled) StartCoroutine(ScollbarAnim(1f));
        }
        else if (!spawn && chosen)
        {
            EngineObject.Destroy(m_SelectedList[name]);
            m_SelectedList.Remove(name);
            m_SelectedLocalizeKeyList.Remove(ChipKey(entry));
            // Remove on a list takes a value, so this drops the entry's itemIndex and not the
            // element at that position.
            answerIndex.Remove(entry.itemIndex);
        }
    }

    public System.Collections.IEnumerator ScollbarAnim(float target) => ChoiceScroll.ScrollTo(m_SelectToolScroll, target, () => isActiveAndEnabled);

    public IReadOnlyCollection<string> Chosen => m_SelectedList.Keys;

    public void ClickResetButton() => ChoiceScroll.ConfirmReset(StepReset);

    public override void StepReset()
    {
        if (m_IsInit)
        {
            // The rows are switched off first; whatever the choice lists and the chip strip still
            // hold is emptied after that, so that rows, chips and lists agree again.
            foreach (var row in m_ToolList) row.isOn = false;
            m_SelectedList.Clear();
            m_SelectedLocalizeKeyList.Clear();
            answerIndex.Clear();
            ChoiceScroll.ClearChips(m_SelectedListContents, null, m_ToolListScroll);
        }
        else if (m_ToolListScroll) m_ToolListScroll!.horizontalNormalizedPosition = 0;
    }

    public override void ClearPlayState()
    {
        m_Judged = false;
        StopAllCoroutines();
        // Also drops delayed calls, such as the tube step's Invoke of the amount question, which
        // could otherwise open after the play state was cleared.
        CancelInvoke();
    }

    // ---- grading

    // The result of a choice against the required entries: what is missing and what was chosen besides.
    public static (List<BD_ToolData> missing, bool over) Grade(IReadOnlyList<BD_ToolData> required, IReadOnlyCollection<string> chosen) =>
        ([.. required.Where(r => !chosen.Contains(r.toolName))], chosen.Count > required.Count);

    public void CheckAnswer()
    {
        var play = m_Gdata;
        var patient = play?.m_PatientData;
        // One grading per showing: a second press changes nothing.
        if (m_Data == null || play == null || patient == null || m_Judged) return;
        m_Judged = true;
        // Works on a copy, so the live choice stays intact. After the required keys are taken out,
        // only the chosen distractors remain, for the popup's list.
        var extra = new List<string>(m_SelectedLocalizeKeyList);
        foreach (var required in m_Data.selectToolData) extra.Remove(ChipKey(required));
        // Over compares only the counts. With A and B required, choosing A and C gives B missing
        // and over false; choosing A, B and C gives nothing missing and over true.
        var (missing, over) = Grade(m_Data.selectToolData, m_SelectedList.Keys);
        // The choice is recorded whatever the result, in ascending order: 5, 1, 3 is stored as 1,
        // 3, 5.
        Record(patient, [.. answerIndex.Order()]);
        var (lessPopup, overPopup, successPopup) = Popups;
        // Missing entries take precedence: a choice that lacks one tool and has two extra ones is
        // reported as incomplete only, with a single deduction.
        if (missing.Count > 0)
        {
            play.Deduct(POINTS);
            m_ResultPopup?.ShowPopup(lessPopup, AfterResult, null, [.. missing.Select(ShownName)]);
            play.SetCorrectPart(Part, false);
            play.SendLogEventBD(Logs.less);
        }
        else if (over)
        {
            play.Deduct(POINTS);
            m_ResultPopup?.ShowPopup(overPopup, AfterResult, null, [.. extra.Select(ExtraName)]);
            play.SetCorrectPart(Part, false);
            play.SendLogEventBD(Logs.over);
        }
        else
        {
            m_ResultPopup?.ShowPopup(successPopup, AfterResult);
            play.SetCorrectPart(Part, true);
            play.SendLogEventBD(Logs.success);
        }
    }

    // The extra choices as the popup lists them: tool keys are localized, tube names shown as stored.
    protected virtual string ExtraName(string chipKey) => LocalizationManager.Localize(chipKey);

    protected virtual void AfterResult() => ShowRightAnswerPopup();

    /// <summary>
    /// For the tools this opens no popup and only finishes the step; the tube step overrides it
    /// with the amount question.
    /// </summary>
    public virtual void ShowRightAnswerPopup()
    {
        FinishAction();
        m_Gdata?.SendLogEventBD(L.Tool_FinishAction);
    }
}
