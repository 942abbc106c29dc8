using Assets.Parlowen;
using Qo.Model;

namespace Qo.Procedures;

// The record edits of the procedure trainers' play objects at the start and on the way out: the start stamp,
// and the give-up and reload-retry, a yes/no alert each with the edit that keeps a left play out of the evaluation.
public static class ProcedureEndings
{
    public static void ConfirmGiveUp(Action onYes) => Confirm("GCS.Exit.Notice", onYes);

    public static void ConfirmReload(Action onYes) => Confirm("GCS.Retry.Notice", onYes);

    // A procedure whose notices say what giving up or reloading means for it.
    public static void ConfirmGiveUp(string key, Action onYes) => Confirm(key, onYes);

    public static void ConfirmReload(string key, Action onYes) => Confirm(key, onYes);

    private static void Confirm(string key, Action onYes) =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(key), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (yes) onYes();
        });

    // The play's start as the record keeps it: when and by whom.
    public static void StampStart(ScenarioData_IV scenario, PatientData_IV patient)
    {
        long now = QoUtil.GetCurrentUnixTime();
        scenario.start_time = now;
        patient.found_time = now;
        scenario.user_email = Me.Instance.Email;
        scenario.nickname = Me.Instance.NickName;
    }

    // No casualty counted and the patient removed, so the home page opens no evaluation.
    public static void DropPatient(ScenarioData_IV? scenario)
    {
        if (scenario == null) return;
        scenario.casualties_count = 0;
        if (scenario.patients is { Count: > 0 } patients) patients.RemoveAt(0);
    }
}
