/*
 * Supplies the answer texts of an IV injection evaluation and adapts the inherited scoring and
 * comment popup to it. RowTexts sets the required answer beside the learner's for each row,
 * PartialPoints grades hemostasis by steps done, and OpenCommentPopup adjusts the flow rate
 * comment before the base method runs.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Model;
using Qo.Procedures;

namespace Qo.Records;

public class Evaluation_iv_injection : ProcedureEvaluationUI
{
    public const string TOOLS = "IV_ContentsData_Tools";
    public const string FLUIDS = "IV_ContentsData_Infusion";
    public const string FULL_DROP = "Full Drop";
    /// <summary>
    /// Index of the flow rate comment, in line with row 4 of RowTexts.
    /// </summary>
    public const int FLOW_RATE_COMMENT = 4;
    /// <summary>
    /// The order must match the flags in hemostasis_success, because step and flag are paired by
    /// index.
    /// </summary>
    private static readonly string[] s_Hemostasis = ["IV.Comment.RemoveStylet", "IV.Comment.RemoveTourniquet", "IV.Comment.AttachIVSet"];

    protected override (string, string) RowTexts(int row, PatientData_IV p)
    {
        switch (row)
        {
            case 0:
            {
                var tools = IV_ContentsLoader.Load(TOOLS);
                string selected = p.items_selected is { Length: > 0 } ? Names(tools, p.items_selected, true) : LocalizationManager.Localize("IV.Comment.None");
                return (Names(tools, p.items_required, true), selected);
            }
            case 1:
            {
                var fluids = IV_ContentsLoader.Load(FLUIDS);
                return (At(fluids, p.fluid_required)?.toolName ?? "", At(fluids, p.fluid_selected)?.toolName ?? "");
            }
            case 2:
                return (IdentificationKey(), Identification(p));
            case 3:
            {
                string required = QoUtil.ConvertStringBuilder([.. s_Hemostasis.Select(LocalizationManager.Localize)], ", ");
                var done = p.hemostasis_success ?? [];
                // Flags of true, false, true list the first and third step; steps beyond the end
                // of a short array count as not done.
                string[] steps = [.. s_Hemostasis.Where((_, i) => i < done.Length && done[i]).Select(LocalizationManager.Localize)];
                return (required, steps.Length > 0 ? QoUtil.ConvertStringBuilder(steps, ", ") : LocalizationManager.Localize("IV.Comment.None"));
            }
            default:
                return (Rate(p.infusion_rate_required), Rate(p.infusion_rate_selected));
        }
    }

    /// <summary>
    /// A rate of 0 stands for full drop, not for a closed clamp.
    /// </summary>
    public static string Rate(int rate) => rate == 0 ? FULL_DROP : rate.ToString(CultureInfo.InvariantCulture);

    // Hemostasis keeps 7 points for each of its three steps done, all three being the full 20.
    protected override int PartialPoints(int flag, PatientData_IV p)
    {
        if (flag != 3) return base.PartialPoints(flag, p);
        var done = p.hemostasis_success ?? [];
        int count = done.Take(3).Count(d => d);
        // Two steps give 14 points. Three give ROW_POINTS, since 3 * 7 = 21 would exceed the full
        // score.
        return count == 3 ? ROW_POINTS : 7 * count;
    }

    // With "full drop" prescribed, the server's "0 cc/hr" reads as what the learner set on the clamp.
    public override void OpenCommentPopup(int idx)
    {
        var p = scenario != null ? Patient(scenario) : null;
        // The pattern makes sure that index 4 exists. The new text is stored in the patient's own
        // comments, so it stays changed after the popup closes.
        if (idx == FLOW_RATE_COMMENT && p is { infusion_rate_required: 0, comments: { Length: > FLOW_RATE_COMMENT } comments } && comments[idx] != null)
            comments[idx] = comments[idx].Replace("0 cc/hr", FULL_DROP, StringComparison.Ordinal);
        base.OpenCommentPopup(idx);
    }
}
