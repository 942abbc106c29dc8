using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Qo.TriageSim.Characters;

public sealed partial class QoResourceManager
{
    /// <summary>Reads an injury position table: runs of rows per region key fill slots 0..17 in order of appearance.</summary>
    /// <returns>The 18 slots, or null for a text of fewer than two lines.</returns>
    public static List<InjuryPosData>[]? ParseInjuryTable(string text)
    {
        var lines = Regex.Split(text, LINE_SPLIT_RE);
        if (lines.Length < 2) return null;
        var slots = new List<InjuryPosData>[REGION_COUNT];
        for (int i = 0; i < slots.Length; i++) slots[i] = [];
        int slot = -1;
        string previousKey = "";
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = Regex.Split(lines[i], SPLIT_RE);
            // Short rows (a blank last line, a truncated row) carry no position and are skipped.
            if (fields.Length < 6) continue;
            if (slot < 0 || fields[0] != previousKey)
            {
                if (slot + 1 >= REGION_COUNT) break;
                slot++;
                previousKey = fields[0];
            }
            slots[slot].Add(new InjuryPosData
            {
                tile = new Vector2(Number(fields[2]), Number(fields[3])),
                offset = new Vector2(Number(fields[4]), Number(fields[5])),
            });
        }
        return slots;
    }

    private static float Number(string field) =>
        float.TryParse(field.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    public Vector2 GetInjuryTileData(string modelName, float part) => Row(modelName, part)?.tile ?? Vector2.Zero;

    public Vector2 GetInjuryOffsetData(string modelName, float part) => Row(modelName, part)?.offset ?? Vector2.Zero;

    private InjuryPosData? Row(string modelName, float part)
    {
        int region = (int)MathF.Floor(part);
        int flag = QoUtil.GetFlag(part);
        if (region < 1 || flag < 1 || region > REGION_COUNT) return null;
        if (!m_InjuryPosData.TryGetValue(modelName, out var table)) return null;
        var rows = table[region - 1];
        return flag <= rows.Count ? rows[flag - 1] : null;
    }

    /// <summary>1 for the chest and waist regions (drawn with the larger pictures), else 0.</summary>
    public static int GetInjuryTexSize(float part)
    {
        int region = (int)MathF.Floor(part);
        return region is 4 or 5 ? 1 : 0;
    }

    /// <summary>The wound-atlas picture of an injury, or -1 when its kind has none.</summary>
    public static int GetInjuryTextureIdx(Qo.Model.Injury injury)
    {
        int s = GetInjuryTexSize(injury.part);
        int d = injury.degree;
        int h = (d - 1) / 2 * 2;
        return injury.injury switch
        {
            1 => d <= 3 ? s + 2 : s,
            2 => d <= 3 ? s + 23 : s + 21,
            3 or 6 => s + 33,
            4 => s + 27 + h,
            5 => s + 4,
            7 => s + 8 + h,
            8 or 9 or 13 => s + 23,
            11 or 12 or 15 => s + 21,
            14 or 18 => s + 25,
            16 => s + 6,
            _ => -1,
        };
    }

    /// <summary>The burn area of a part code.</summary>
    public static TriageWoundManager.Burn GetBurnInjuryIdx(float part)
    {
        int r = (int)MathF.Floor(part);
        int f = QoUtil.GetFlag(part);
        int area = r switch
        {
            >= 1 and <= 3 => 0,
            >= 4 and <= 6 => f == 2 ? 2 : 1,
            7 or 9 or 11 => f == 1 ? 5 : 6,
            8 or 10 => f switch { 1 => 3, 2 => 5, 3 => 4, _ => 6 },
            12 => f switch { 1 => 3, 2 => 4, 3 or 5 => 5, _ => 6 },
            13 => 1,
            >= 14 and <= 16 => f switch { 1 => 7, 2 => 9, 3 => 8, _ => 10 },
            17 or 18 => f is 1 or 3 ? 7 : 8,
            _ => 11,
        };
        return (TriageWoundManager.Burn)area;
    }
}
