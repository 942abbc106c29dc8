/*
 * Checks a parsed catalogue record against the kind it was loaded for and returns the faults as
 * text, an empty list meaning that it passed. Validate goes on after a fault, so one run reports
 * them together; BD_ContentsLoader.Parse logs them and refuses the record if the list holds one or
 * more. The order of the first tubes matters because BD_ContentData_Tools.Tube uses a tube's type
 * as its position in the list.
 */
using Qo.PPE;

namespace Qo.Procedures;

// The invariants of a blood-draw catalogue: positions are the records' numbers (itemIndex equals position),
// names are unique keys, tube position k is the tube of type k, and every picture is named.
public static class BD_ContentsValidator
{
    public static List<string> Validate(BD_ContentData_Tools data, ItemType kind)
    {
        var errors = new List<string>();
        void Fail(string message) => errors.Add($"{data.name}: {message}");

        if (data.itemList.Count == 0) Fail("itemList is empty");
        for (int i = 0; i < data.itemList.Count; i++)
        {
            var e = data.itemList[i];
            if (e == null)
            {
                Fail($"itemList[{i}] is empty");
                // The checks below read the entry's fields, so a null one is reported and passed
                // over; the duplicate search further down filters nulls for the same reason.
                continue;
            }
            if (e.itemIndex != i) Fail($"itemList[{i}] \"{e.toolName}\" has itemIndex {e.itemIndex}");
            if (string.IsNullOrEmpty(e.toolName)) Fail($"itemList[{i}] has no toolName");
            if (string.IsNullOrEmpty(e.sprite?.name)) Fail($"itemList[{i}] \"{e.toolName}\" has no sprite");
            if (e.itemType != kind) Fail($"itemList[{i}] \"{e.toolName}\" is of type {e.itemType}");
            if (kind == ItemType.Tools)
            {
                if (e.tubeType != TubeType.NotTube) Fail($"tool \"{e.toolName}\" has tubeType {e.tubeType}");
                if (string.IsNullOrEmpty(e.localizeKey)) Fail($"tool \"{e.toolName}\" has no localizeKey");
            }
            else if (i < BD_ContentData_Tools.TUBE_KINDS && (int)e.tubeType != i)
            {
                Fail($"itemList[{i}] \"{e.toolName}\" is tubeType {e.tubeType}, not {(TubeType)i}");
            }
            else if (!Enum.IsDefined(e.tubeType) || e.tubeType == TubeType.NotTube)
            {
                // Decides for tubes past the fixed positions: they may repeat a kind already
                // listed, but it must be a defined one other than NotTube.
                Fail($"tube \"{e.toolName}\" has tubeType {(int)e.tubeType}");
            }
        }
        if (kind == ItemType.Tubes && data.itemList.Count < BD_ContentData_Tools.TUBE_KINDS)
            Fail($"{data.itemList.Count} tubes are listed, {BD_ContentData_Tools.TUBE_KINDS} are needed");
        foreach (var dup in data.itemList.Where(e => e != null).GroupBy(e => e.toolName, StringComparer.Ordinal).Where(g => g.Count() > 1))
            Fail($"toolName \"{dup.Key}\" is used {dup.Count()} times");
        if (data.localizeKey.Length == 0 || !PPEContentValidator.IsSafeAssetName(data.localizeKey)) Fail($"localizeKey \"{data.localizeKey}\" is not a plain name");
        return errors;
    }
}
