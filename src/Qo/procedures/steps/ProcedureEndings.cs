using Assets.Parlowen;
using Qo.Model;

namespace Qo.Procedures;

// The give-up and reload-retry of the procedure trainers' play objects: a yes/no alert each, and the record
// edit that keeps a left play out of the evaluation.
public static class ProcedureEndings
{
    public static void ConfirmGiveUp(Action onYes) => Confirm("GCS.Exit.Notice", onYes);

    public static void ConfirmReload(Action onYes) => Confirm("GCS.Retry.Notice", onYes);

    private static void Confirm(string key, Action onYes) =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(key), AlertPopup.AlertType.YesorNo, QoConfig.CONFIRM, yes =>
        {
            if (yes) onYes();
        });

    // No casualty counted and the patient removed, so the home page opens no evaluation.
    public static void DropPatient(ScenarioData_IV? scenario)
    {
        if (scenario == null) return;
        scenario.casualties_count = 0;
        if (scenario.patients is { Count: > 0 } patients) patients.RemoveAt(0);
    }
}
