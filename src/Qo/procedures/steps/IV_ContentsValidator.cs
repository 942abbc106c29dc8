/*
 * Checks a parsed catalogue and collects its faults instead of stopping at the first, so an empty
 * list means it is accepted. The checks on `infusions` run for both kinds of catalogue, then
 * isSelectTools chooses between the tool-choice rules and the fluid rules. IV_ContentsLoader.Parse
 * calls this before the bundle's pictures are resolved, which is why pictures are judged by name
 * alone.
 */
using Qo.PPE;

namespace Qo.Procedures;

// The invariants a procedure catalogue keeps: the records' codes index `infusions`, names are unique keys,
// every picture is named. Each fault is one message naming the catalogue and the entry.
public static class IV_ContentsValidator
{
    public const int PREPARE_PICTURES = 3;

    public static List<string> Validate(IV_ContentsData data)
    {
        var errors = new List<string>();
        void Fail(string message) => errors.Add($"{data.name}: {message}");

        for (int i = 0; i < data.infusions.Count; i++)
        {
            var e = data.infusions[i];
            if (e == null)
            {
                // The remaining checks read the entry's members, so an empty one is reported and
                // skipped.
                Fail($"infusions[{i}] is empty");
                continue;
            }
            // An entry's itemIndex must equal its position: itemIndex 3 at position 2 is a fault.
            if (e.itemIndex != i) Fail($"infusions[{i}] \"{e.toolName}\" has itemIndex {e.itemIndex}");
            if (string.IsNullOrEmpty(e.toolName)) Fail($"infusions[{i}] has no toolName");
            if (string.IsNullOrEmpty(e.sprite?.name)) Fail($"infusions[{i}] \"{e.toolName}\" has no sprite");
            // An enum field can hold a number that no member names; the cast prints that raw
            // number in the message.
            if (!Enum.IsDefined(e.toolType)) Fail($"infusions[{i}] \"{e.toolName}\" has toolType {(int)e.toolType}");
            if (!Enum.IsDefined(e.fluidSize)) Fail($"infusions[{i}] \"{e.toolName}\" has fluidSize {(int)e.fluidSize}");
        }
        // Names are compared ordinally, so names differing only in case count as distinct. A name
        // used three times gives one message, not two.
        foreach (var dup in data.infusions.Where(e => e != null).GroupBy(e => e.toolName, StringComparer.Ordinal).Where(g => g.Count() > 1))
            Fail($"toolName \"{dup.Key}\" is used {dup.Count()} times");

        if (data.isSelectTools)
        {
            var offered = data.selectToolData.Concat(data.noneSelectToolData).ToList();
            if (data.selectToolData.Count == 0) Fail("no tool must be chosen");
            foreach (var dup in offered.GroupBy(e => e?.toolName, StringComparer.Ordinal).Where(g => g.Count() > 1))
                Fail($"offered toolName \"{dup.Key}\" is used {dup.Count()} times");
            foreach (var e in offered)
            {
                if (e == null) Fail("an offered tool is empty");
                else if (!Indexes(data, e)) Fail($"offered tool \"{e.toolName}\" is not infusions[{e.itemIndex}]");
            }
            // Together with the unique names and the index check, equal counts make the offered
            // tools and `infusions` match one to one.
            if (offered.Count != data.infusions.Count) Fail($"{offered.Count} tools are offered but infusions lists {data.infusions.Count}");
            // The catheter is optional, but once present it needs one named picture per gauge,
            // because GetCatheterSize uses the gauge's position as the index into catheterSprites.
            if (data.catheter != null)
            {
                if (!offered.Any(e => e?.toolName == data.catheter.toolName)) Fail($"catheter \"{data.catheter.toolName}\" is not an offered tool");
                if (data.catheterSprites.Length != IV_ContentsData.CATHETER_GAUGES.Count || data.catheterSprites.Any(s => string.IsNullOrEmpty(s?.name)))
                    Fail($"catheterSprites needs {IV_ContentsData.CATHETER_GAUGES.Count} pictures");
            }
        }
        else
        {
            if (data.infusions.Count == 0) Fail("no fluid is listed");
            // More pictures than the minimum are allowed; only the first PREPARE_PICTURES must be
            // named.
            if (data.handsanitizerTexture.Length < PREPARE_PICTURES || data.handsanitizerTexture.Take(PREPARE_PICTURES).Any(t => string.IsNullOrEmpty(t?.Name)))
                Fail($"handsanitizerTexture needs {PREPARE_PICTURES} pictures");
        }
        if (data.localizeKey.Length == 0 || !PPEContentValidator.IsSafeAssetName(data.localizeKey)) Fail($"localizeKey \"{data.localizeKey}\" is not a plain name");
        return errors;
    }

    /// <summary>
    /// The range is tested before the list is read, so itemIndex -1, or 5 in a list of five, gives
    /// false instead of an exception.
    /// </summary>
    private static bool Indexes(IV_ContentsData data, IV_ToolData e) =>
        e.itemIndex >= 0 && e.itemIndex < data.infusions.Count && data.infusions[e.itemIndex]?.toolName == e.toolName;
}
