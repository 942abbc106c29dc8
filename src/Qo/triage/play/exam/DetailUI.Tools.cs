/*
 * Handles the examination tools of the close-up page: triage tags, pulse sites, finding injuries,
 * cutting cloth and giving interventions. Click handlers change the selected patient's record or
 * the model, then call refresh methods that redraw the controls from that record. Several
 * refreshes are static and take their controls as arguments, with thin instance versions passing
 * in the page's own. Interventions may take two steps: ClickIntervation stores the item in
 * m_SelectedIntervationNum, a wound or chest button supplies the rest, and RunIntervation passes
 * the work to a popup that reports back to AddIntervation. That method records the result and
 * clears the selection.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.TriageSim.Play;

// Tags, pulse sites, injuries, cloth and interventions.
public sealed partial class DetailUI
{
    // Menu item numbers, 0-based: item i is entry i of the intervention code table.
    public const int ITEM_BANDAGE = 2, ITEM_TOURNIQUET = 3, ITEM_CHEST = 4;

    // Tags ----------------------------------------------------------------------------------------------------

    /// <summary>The tag buttons by letter; SALT adds the expectant grey tag.</summary>
    public Dictionary<string, QoButton> m_TagButtons = new(StringComparer.Ordinal);

    /// <summary>
    /// Redraws the tags from the patient's history. All slots are hidden before any entry is
    /// replayed, because SetTriageUI fills the first hidden slot; a slot left over from another
    /// patient would push the entries along. Entries beyond the number of slots are not shown.
    /// </summary>
    private void SetTagsOpening(PatientData_Triage data)
    {
        // The grey "GR" button is offered under SALT only; the other letters show under every
        // method.
        foreach (var (letter, button) in m_TagButtons) button.gameObject.SetActive(letter != "GR" || m_SelectedTriageMethod == QoConfig.TRIAGE_SALT);
        m_TriageOutTags?.gameObject.SetActive(false);
        bool tagged = data.triage_history is { Count: > 0 };
        // Called with either value, so an untagged patient also clears the look left by a tagged
        // one.
        ShowTagged(tagged);
        foreach (var tag in m_TriageTags) tag.gameObject.SetActive(false);
        for (int t = 0; t < m_TriageTags.Length; t++)
            if (data.triage_history is { } history && t < history.Count) SetTriageUI(history[t]);
    }

    /// <summary>
    /// Swaps the page between its tagged and untagged look: the hint above the back button and the
    /// tagged backs show together, and the untagged back shows when they do not.
    /// </summary>
    private void ShowTagged(bool tagged)
    {
        m_NextText?.SetActive(tagged);
        foreach (var back in m_TagOnBack) back.SetActive(tagged);
        m_TagOffBack?.SetActive(!tagged);
    }

    /// <summary>
    /// Adds a tag to the record first, then draws the entry the record now ends with. It stops
    /// without a sound when no patient is selected or the history already holds MAX_TRIAGE entries;
    /// a null history counts as empty.
    /// </summary>
    public void AddTriage(string letter)
    {
        if (m_SelectedPatient is not { } patient || patient.Data.triage_history is { Count: >= RecordPatient.MAX_TRIAGE }) return;
        Sound(QoConfig.SOUND_TAB);
        patient.AddTriage(letter, m_SelectedTriageMethod);
        if (patient.Data.triage_history is { Count: > 0 } history) SetTriageUI(history[^1]);
    }

    /// <summary>
    /// Draws one entry in the first free slot. Filled slots passed on the way lose their delete
    /// button, so only the newest tag can be removed: with slot 0 in use, a second entry hides its
    /// button and goes to slot 1. When every slot is in use, nothing is drawn.
    /// </summary>
    public void SetTriageUI(Triage entry)
    {
        for (int i = 0; i < m_TriageTags.Length; i++)
        {
            if (m_TriageTags[i].gameObject.activeSelf)
            {
                if (i < m_TriageDeleteBtns.Length) m_TriageDeleteBtns[i].gameObject.SetActive(false);
                continue;
            }
            var color = QoConfig.GetTriageColor(entry.value);
            m_TriageTags[i].gameObject.SetActive(true);
            m_TriageTags[i].color = color;
            // Yellow is too light for white lettering.
            var ink = entry.value == "Y" ? new Color(0.11f, 0.14f, 0.19f) : Color.white;
            if (i < m_TriageTagTexts.Length)
            {
                // The text is looked up under "Traige." plus the letter, as in "Traige.Y". The
                // spelling is part of the key.
                m_TriageTagTexts[i].text = LocalizationManager.Localize("Traige." + entry.value);
                m_TriageTagTexts[i].color = ink;
            }
            if (i < m_TriageTagTimeTexts.Length) m_TriageTagTimeTexts[i].color = ink;
            // The time is in seconds and shown as minutes and seconds: 125 gives 02:05. Minutes
            // are not rolled into hours, so 3725 gives 62:05.
            if (i < m_TriageTagTimeTexts.Length)
                m_TriageTagTimeTexts[i].text = string.Format(CultureInfo.InvariantCulture, "{0} {1:00}:{2:00}",
                    LocalizationManager.Localize("TriageTime"), entry.time / 60, entry.time % 60);
            if (i < m_TriageDeleteBtns.Length) m_TriageDeleteBtns[i].gameObject.SetActive(true);
            ShowTagged(true);
            if (m_TriageOutTags != null)
            {
                m_TriageOutTags.gameObject.SetActive(true);
                m_TriageOutTags.color = color;
            }
            // One entry fills one slot; without this return the loop would copy it into the
            // remaining free slots.
            return;
        }
    }

    public void DeleteTriage(int index)
    {
        // The unsigned comparison rejects a negative index along with one past the last slot,
        // since -1 becomes a very large number.
        if (m_SelectedPatient is not { } patient || (uint)index >= (uint)m_TriageTags.Length) return;
        Sound(QoConfig.SOUND_TAB);
        patient.DeleteTriage(index);
        m_TriageTags[index].gameObject.SetActive(false);
        // Slot 0 has a delete button only while it holds the newest tag, so removing it leaves the
        // patient untagged.
        if (index == 0)
        {
            m_TriageOutTags?.gameObject.SetActive(false);
            ShowTagged(false);
        }
        else if (index == 1)
        {
            // Slot 0 is the newest tag again and gets back the button that SetTriageUI hid.
            if (m_TriageDeleteBtns.Length > 0) m_TriageDeleteBtns[0].gameObject.SetActive(true);
            // The outside tag goes back to the colour of the tag that remains.
            if (m_TriageOutTags != null && m_TriageTags.Length > 0) m_TriageOutTags.color = m_TriageTags[0].color;
        }
    }

    public void OpenTriageTag(bool open)
    {
        // Through the toggle, so an open pulse check closes its sites and stopwatch too.
        if (m_MenuSTART.Length > 2 && m_MenuSTART[2].isOn) m_MenuSTART[2].isOn = false;
        // The checks are dimmed and blocked while the tag panel is open, and released when it
        // closes.
        PlayAnim(m_MenuAnim, open ? "MenuOut" : "MenuIn");
        // The panel's own animator only runs while the panel is shown.
        if (open) m_TriageTagAnim?.gameObject.SetActive(true);
        // Closing plays the clip only if the panel is actually showing; this also covers a page
        // without the panel.
        if (open || m_TriageTagAnim is { gameObject.activeInHierarchy: true }) PlayAnim(m_TriageTagAnim, open ? "TriageTagOpen" : "TriageTagClose");
    }

    // Pulse ---------------------------------------------------------------------------------------------------

    // Site 0 over the carotid, 1 over the radial and 2 over the femoral artery.
    private static readonly int[] s_PulseJoint = [0, 1, 3];

    private void SetPulseSites(PatientData_Triage data, bool dead) => SetPulseSites(m_PulseBtns, m_TempPatient, data, dead);

    /// <summary>
    /// Gives each pulse button its place on the model and the patient's figures. Sites map to
    /// joints through s_PulseJoint, so site 2 uses joint 3, not 2. Buttons beyond that table are
    /// left as they are.
    /// </summary>
    internal static void SetPulseSites(PulseBtn[] sites, CloseUpPatient? model, PatientData_Triage data, bool dead)
    {
        for (int i = 0; i < sites.Length && i < s_PulseJoint.Length; i++)
        {
            var joints = model?.m_PulseJoints ?? [];
            // A missing model or too short a joint list gives a null joint, while the pulse
            // figures are still passed on.
            var joint = s_PulseJoint[i] < joints.Length ? joints[s_PulseJoint[i]] : null;
            sites[i].SetPulse(joint, data.injury, data.diagnosis.pulse, data.diagnosis.bp_sp, dead, null);
        }
    }

    public void SetPatientDie(bool dead) => SetPatientDie(m_PulseBtns, Data, dead);

    // Only a patient whom an intervention can bring back has a pulse that stops and starts again.
    internal static void SetPatientDie(PulseBtn[] sites, PatientData_Triage? data, bool dead)
    {
        // Also stops here when there is no patient data.
        if (data is not { is_revive: true }) return;
        foreach (var site in sites) site.SetIsDie(dead);
    }

    /// <summary>One site held: it beats, the others stop taking presses until it is let go.</summary>
    internal static void PressPulse(PulseBtn[] sites, int site)
    {
        // An index that matches no site turns all of them off, until ReleasePulse turns them on
        // again.
        for (int i = 0; i < sites.Length; i++)
        {
            if (i == site) sites[i].Play(PulseBtn.PULSE);
            else sites[i].ButtonOn(false);
        }
    }

    internal static void ReleasePulse(PulseBtn[] sites, int site)
    {
        // The range check guards only the idle animation. The loop after it runs regardless, so no
        // button stays blocked after a release.
        if ((uint)site < (uint)sites.Length) sites[site].Play(PulseBtn.IDLE);
        foreach (var btn in sites) btn.ButtonOn(true);
    }

    // Injuries and cloth --------------------------------------------------------------------------------------

    public void ClickInjuryBtn(int index)
    {
        // Marks an injury as found and redraws the spots, whether or not an intervention is
        // pending.
        if (index < 0 || Data is not { } data) return;
        Sound(QoConfig.SOUND_TAB);
        if (data.injury_check is { } found && index < found.Length) found[index] = true;
        RefreshSpots(data);
        // Chosen while a bleeding control waits for its wound: that wound is treated now.
        if (m_SelectedIntervationNum is ITEM_BANDAGE or ITEM_TOURNIQUET && index < (data.injury?.Length ?? 0))
        {
            // Set before the popup starts, because AddIntervation reads it later to record which
            // wound was treated.
            m_SelectedInjuryNum = index;
            CloseToast();
            RunIntervation(m_SelectedIntervationNum);
        }
    }

    /// <summary>
    /// Redraws each spot from two facts: whether its injury has been found, and which aid has been
    /// given so far.
    /// </summary>
    private void RefreshSpots(PatientData_Triage data)
    {
        for (int j = 0; j < m_InjurySpots.Length; j++) m_InjurySpots[j].SetState(Found(data, j), data.aid_history);
    }

    public void UpdateScissorsBtn(bool refreshButtons)
    {
        // The result is kept so that ClickScissorsBtn can tell when the last piece has been cut.
        if (Data is { } data) m_ClothBtnActive = UpdateScissorsBtn(data, m_TempPatient, m_ClothBtns, m_ClothToggle, refreshButtons);
    }

    /// <summary>Keeps each piece's scissors over that piece's cut line on this model.</summary>
    internal static void SetClothTargets(ClothCutBtn[] buttons, CloseUpPatient? model)
    {
        if (model == null) return;
        // A piece without a cut joint on this model gets a null target; the hips joint is passed
        // with every piece.
        for (int k = 0; k < buttons.Length; k++)
            buttons[k].SetTarget(k < model.m_ClothCutJoints.Length ? model.m_ClothCutJoints[k] : null, model.GetJoint(QoConfig.JOINT.Hips));
    }

    /// <summary>Shows the scissors over the uncut pieces and the cloth tool while any is left; true while one is.</summary>
    internal static bool UpdateScissorsBtn(PatientData_Triage data, CloseUpPatient? model, ClothCutBtn[] buttons, QoToggle2? toggle, bool refreshButtons)
    {
        // True while at least one piece is uncut: [true, false] gives true, [true, true] gives
        // false. A missing list counts as nothing left to cut.
        bool left = data.cloth_cut?.Any(c => !c) == true;
        // Skipped after a single cut or an intervention, so the buttons are not opened a second
        // time.
        if (refreshButtons)
        {
            for (int k = 0; k < buttons.Length; k++)
            {
                buttons[k].gameObject.SetActive(!Cut(data, k));
                buttons[k].Open();
            }
        }
        toggle?.gameObject.SetActive(left);
        // Done on every call, since each cut may uncover an injury that can now be tapped.
        OpenInjuryColliders(model, data);
        return left;
    }

    // An injury can be tapped on the model only where no cloth covers it: uncovered parts, or the piece is cut.
    internal static void OpenInjuryColliders(CloseUpPatient? model, PatientData_Triage data)
    {
        if (model == null) return;
        var injuries = data.injury ?? [];
        var colliders = model.m_Colliders;
        // Every collider starts closed, and the loop opens those of uncovered injuries. The result
        // is applied only afterwards, so if two injuries share a collider, one being uncovered is
        // enough and the order does not matter.
        var open = new bool[colliders.Length];
        for (int j = 0; j < injuries.Length && j < model.m_InjuryColliders.Length; j++)
        {
            if (model.m_InjuryColliders[j] is not { } collider) continue;
            // -1 means that this type of clothing does not cover the injured part.
            int piece = QoConfig.GetInjuryClothNum(injuries[j].part, data.cloth_type);
            // Each injury's collider must also be listed in m_Colliders; otherwise IndexOf returns
            // -1 and the write throws.
            if (piece == -1 || Cut(data, piece)) open[Array.IndexOf(colliders, collider)] = true;
        }
        for (int c = 0; c < colliders.Length; c++) colliders[c].gameObject.SetActive(open[c]);
    }

    public void ClickClothToggle(bool on)
    {
        m_InjuryUI?.SetActive(true);
        m_ClothCutUI?.SetActive(on);
        // Switching off only hides the cutting controls; the injury spots stay visible either way.
        if (!on) return;
        ToastPopup(LocalizationManager.Localize("ClothCut.Ment"), 1.5f);
        UpdateScissorsBtn(true);
    }

    public void ClickScissorsBtn(int piece)
    {
        if ((uint)piece >= (uint)m_ClothBtns.Length) return;
        Sound(QoConfig.SOUND_SCISSORS);
        m_ClothBtns[piece].gameObject.SetActive(false);
        // The cut comes before the update below, which works out what is left and which injuries
        // are uncovered.
        m_TempPatient?.ClothCut(piece, true);
        UpdateScissorsBtn(false);
        // No cloth is left, so the tool is switched off and its controls hidden.
        if (!m_ClothBtnActive)
        {
            SetToggle(m_ClothToggle, false);
            m_ClothCutUI?.SetActive(false);
        }
    }

    // Interventions -------------------------------------------------------------------------------------------

    public void ClickIntervationToggle(bool on)
    {
        // Refreshed on opening, so items used up since last time appear dimmed.
        if (on) UpdateIntervationMenu();
        PlayAnim(m_IntervationUI?.GetComponent<UiAnimator>(), on ? "IntervationOpen" : "IntervationClose");
        m_IntervationUI?.SetActive(on);
        if (!on) m_ChestBtnUI?.SetActive(false);
        // Both choices are dropped whether the menu opens or closes, so a bleeding control still
        // waiting for a wound is cancelled.
        m_SelectedIntervationNum = -1;
        m_SelectedInjuryNum = -1;
        if (on) m_InjuryUI?.SetActive(true);
    }

    public void UpdateIntervationMenu() => UpdateIntervationMenu(Data, m_IntervationMenus, m_IntervationDeams);

    // Each item once, except the two bleeding controls: once per injury, counted by their "a" and "b" codes.
    internal static void UpdateIntervationMenu(PatientData_Triage? data, QoButton[] menus, GameObject[] dims)
    {
        // With no injuries the two bleeding controls are disabled, as 0 < 0 is false. With two
        // injuries and one bandage given, 1 < 2 keeps the bandage available; the second bandage
        // disables it.
        int injuries = data?.injury?.Length ?? 0;
        for (int i = 0; i < menus.Length; i++)
        {
            bool enabled = true;
            int count = 0;
            string code = i < QoConfig.INTERVATION_CODE.Length ? QoConfig.INTERVATION_CODE[i] : "";
            foreach (var aid in data?.aid_history ?? [])
            {
                // Looks for the item's code inside the aid id, not for an equal id, because the id
                // can carry more, such as the final letter checked below. An item beyond the code
                // table has an empty code and matches nothing.
                if (code.Length == 0 || aid.aid_id?.Contains(code, StringComparison.Ordinal) != true) continue;
                if (i is ITEM_BANDAGE or ITEM_TOURNIQUET)
                {
                    if (aid.aid_id.EndsWith(i == ITEM_BANDAGE ? 'a' : 'b')) count++;
                }
                else
                {
                    // One use is enough to close any other item, so the search stops.
                    enabled = false;
                    break;
                }
            }
            if (i is ITEM_BANDAGE or ITEM_TOURNIQUET) enabled = count < injuries;
            menus[i].interactable = enabled;
            if (i < dims.Length) dims[i].SetActive(!enabled);
        }
    }

    /// <summary>
    /// Stores the choice, then either waits or acts. A bleeding control waits for ClickInjuryBtn to
    /// name the wound, the chest item waits for ClickChestBtn, and any other item runs at once.
    /// </summary>
    public void ClickIntervation(int number)
    {
        m_SelectedIntervationNum = number;
        switch (number)
        {
            case ITEM_BANDAGE or ITEM_TOURNIQUET:
                // The menu is hidden directly and not through its toggle handler, which would
                // reset the number just stored.
                m_IntervationUI?.SetActive(false);
                m_InjuryUI?.SetActive(true);
                ToastPopup(LocalizationManager.Localize("Intervation.InjuryMent"), 1.5f);
                break;
            case ITEM_CHEST:
                m_IntervationUI?.SetActive(false);
                m_ChestBtnUI?.SetActive(true);
                // Moves the close-up camera to the chest, where the chest buttons are to be
                // pressed.
                m_CameraManager?.SetCamera(PatientCameraManager.State.Chest);
                ToastPopup(LocalizationManager.Localize("Intervation.ChestMent"), 1.5f);
                m_InjuryUI?.SetActive(false);
                break;
            default:
                RunIntervation(number);
                break;
        }
    }

    /// <summary>A chest button: the needle goes in at the second intercostal space on that side.</summary>
    public void ClickChestBtn(int side)
    {
        // Ignores a press that arrives when the chest item is no longer the one selected.
        if (m_SelectedIntervationNum != ITEM_CHEST) return;
        _ = side;
        m_ChestBtnUI?.SetActive(false);
        RunIntervation(ITEM_CHEST);
    }

    /// <summary>
    /// Entry for the breathing menu: it needs no wound, so it runs at once, with the flag that
    /// tells the popup where the number came from.
    /// </summary>
    public void ClickBreathIntervation(int number)
    {
        m_SelectedIntervationNum = number;
        RunIntervation(number, breath: true);
    }

    /// <summary>
    /// Hands the item to the popup with AddIntervation as its callback. The flag is set before the
    /// start so the popup has it when it begins. Without a popup nothing happens and nothing is
    /// recorded.
    /// </summary>
    private void RunIntervation(int number, bool breath = false)
    {
        if (m_IntervationPopup == null) return;
        m_IntervationPopup.IntervationFlag = breath ? IntervationClips.BREATH_FLAG : IntervationClips.MENU_FLAG;
        m_IntervationPopup.StartIntervation(number, AddIntervation);
    }

    /// <summary>
    /// Finishes an intervention. A negative number records nothing, yet the clean-up at the end
    /// still runs, so the page never keeps a stale selection.
    /// </summary>
    public void AddIntervation(int number)
    {
        if (number >= 0 && m_SelectedPatient is { } patient)
        {
            string code = patient.AddIntervation(number, m_SelectedInjuryNum);
            // An empty code means there is nothing to show on the model, so the prop and the
            // refreshes that depend on it are skipped.
            if (code.Length > 0)
            {
                m_TempPatient?.AddProp(code);
                if (patient.Data.is_revive)
                {
                    patient.SetSimpleAnimation(true);
                    // IsDie is asked after the intervention is recorded, so the pulse sites follow
                    // the patient's new state.
                    SetPatientDie(patient.Data.IsDie());
                }
                UpdateScissorsBtn(false);
            }
        }
        if (m_ChestBtnUI != null && m_ChestBtnUI.activeSelf) m_ChestBtnUI.SetActive(false);
        UpdateIntervationMenu();
        if (Data is { } data) RefreshSpots(data);
        // Cleared last, because the injury number is needed above when the intervention is
        // recorded.
        m_SelectedIntervationNum = -1;
        m_SelectedInjuryNum = -1;
    }
}
