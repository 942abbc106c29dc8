using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// Step 5: the chart of the injection (the prescription, not the learner's choices) with the grade popup,
// whose button completes the play.
public class IV_EMR : IV_StepAction
{
    public GameObject? m_PauseButton;
    public GameObject? m_InfoPopupBtn;
    public IV_StepResultPopup? m_ResultPopup;
    public IV_AwakeObjects? m_Data;
    public Text? m_PInfo;
    public Text? m_Infusion;
    public Text? m_InfusionSpeed;
    public Text? m_InfusionTime;

    private bool m_PopupPending;

    public override void SetData(IV_ContentsData? data)
    {
        m_PauseButton?.SetActive(false);
        m_InfoPopupBtn?.SetActive(false);
        m_Data = IV_AwakeObjects.GetScript();
        var patient = m_Data?.m_PatientData;
        if (m_Data == null || patient == null) return;
        m_Data.SetTopMenu(false, false);
        if (m_PInfo) m_PInfo!.text = PatientLine(patient.patient_name, patient.gender, patient.age);
        if (m_Infusion) m_Infusion!.text = FluidName(m_Data.m_Infusions, patient.fluid_required);
        if (m_InfusionSpeed) m_InfusionSpeed!.text = RateText(patient.infusion_rate_required);
        if (m_InfusionTime) m_InfusionTime!.text = TimeText(patient.injected_time);
        m_Data.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_EMR, AnalyticsManagerDefines.TRUE);
        m_PopupPending = true;
    }

    // Before the first frame in which the step is shown, after SetData.
    protected override void Update()
    {
        if (!m_PopupPending) return;
        m_PopupPending = false;
        ShowResultPopup();
    }

    public void ShowResultPopup()
    {
        if (m_Data == null || m_ResultPopup == null) return;
        m_ResultPopup.ShowPopup(IV_AwakeObjects.Grade(m_Data.m_Score), m_Data.IvExit);
    }

    public static string PatientLine(string? name, bool male, float age) =>
        name + " / " + LocalizationManager.Localize(male ? "Game.Male" : "Game.Female") + " / "
        + age.ToString(CultureInfo.CurrentCulture) + LocalizationManager.Localize("Game.Year");

    public static string FluidName(IV_ContentsData? fluids, int code) =>
        fluids != null && code >= 0 && code < fluids.infusions.Count ? fluids.infusions[code].toolName : "";

    public static string RateText(int rate) => rate != 0 ? rate.ToString(CultureInfo.CurrentCulture) + "cc/hr" : "Full Drop";

    // No time written yet (the label was never made) shows nothing rather than the start of the epoch.
    public static string TimeText(long unixMilliseconds) =>
        unixMilliseconds <= 0 ? "" : QoUtil.FromUnixTime(unixMilliseconds).ToLocalTime().ToString(CultureInfo.CurrentCulture);

    public override void StepReset() => throw new NotImplementedException();
}
