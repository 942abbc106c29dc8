/*
 * Supplies the expected and the given answer for each row of a blood-draw evaluation. RowTexts
 * chooses the patient's fields by row number, loads the catalogue they refer to and lets Names
 * turn the stored codes, which are positions in that catalogue, into one joined text.
 */
using Assets.Parlowen;
using Qo.Model;
using Qo.Procedures;

namespace Qo.Records;

public class Evaluation_blood_draw : ProcedureEvaluationUI
{
    public const string TOOLS = "BD_ContentsData_Tools";
    public const string TUBES = "BD_ContentsData_Tubes";
    public const string ORDER_SEPARATOR = " → ";

    protected override (string, string) RowTexts(int row, PatientData_IV p)
    {
        string notSelected = LocalizationManager.Localize("DT.Eval.NotSelected");
        switch (row)
        {
            case 0:
            {
                var tools = BD_ContentsLoader.Load(TOOLS, ItemType.Tools);
                // Only the selected side falls back to the "not selected" text; tools are shown by
                // their localized names.
                return (Names(tools, p.items_required, true), p.items_selected is { Length: > 0 } ? Names(tools, p.items_selected, true) : notSelected);
            }
            case 1:
            {
                var tubes = BD_ContentsLoader.Load(TUBES, ItemType.Tubes);
                // Tubes are shown by toolName, without localization, and here both sides can fall
                // back to "not selected".
                string required = Names(tubes, p.blood_container_required, false);
                return (required.Length > 0 ? required : notSelected,
                    p.blood_container_selected is { Length: > 0 } ? Names(tubes, p.blood_container_selected, false) : notSelected);
            }
            case 2:
                return (IdentificationKey(), Identification(p));
            case 3:
            {
                string inTime = LocalizationManager.Localize("DT.Eval.InTwoMinutes");
                // The fourth flag belongs to this row, which is also number 3. A missing or
                // shorter array counts as over two minutes.
                bool right = p.correct_part is { Length: > 3 } flags && flags[3];
                return (inTime, right ? inTime : LocalizationManager.Localize("DT.Eval.OverTwoMinutes"));
            }
            default:
            {
                // Every row number from 4 up lands here. The sequence matters in this row, hence
                // the arrow between the names.
                var tubes = BD_ContentsLoader.Load(TUBES, ItemType.Tubes);
                return (Names(tubes, p.blood_container_required, false, ORDER_SEPARATOR), Names(tubes, p.blood_container_order, false, ORDER_SEPARATOR));
            }
        }
    }

    // The blood-draw catalogues list their entries in itemList; a code outside it names nothing.
    private static string Names(BD_ContentData_Tools? catalogue, int[]? codes, bool localized, string separator = ", ") =>
        QoUtil.ConvertStringBuilder([.. (codes ?? []).Where(c => catalogue != null && c >= 0 && c < catalogue.itemList.Count)
            .Select(c => catalogue!.itemList[c])
            .Select(t => localized ? LocalizationManager.Localize(t.localizeKey) : t.toolName)], separator);
}
