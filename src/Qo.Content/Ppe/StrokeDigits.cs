using Qo.Content.Drawing;

namespace Qo.Content.Ppe;

// Figures 0-9 as round-ended strokes in a 40 x 70 cell, so that numbers can be drawn without a font (a font
// would make the pictures depend on the machine).
internal static class StrokeDigits
{
    private static readonly float[][][] s_Digits =
    [
        [[8, 10, 32, 10, 32, 60, 8, 60, 8, 10]],
        [[12, 18, 22, 10, 22, 60], [12, 60, 32, 60]],
        [[8, 16, 14, 10, 30, 10, 32, 18, 32, 28, 8, 60, 32, 60]],
        [[8, 10, 32, 10, 20, 32, 32, 40, 32, 54, 26, 60, 8, 60]],
        [[28, 60, 28, 10, 6, 44, 34, 44]],
        [[32, 10, 10, 10, 8, 32, 26, 30, 32, 38, 32, 54, 26, 60, 8, 60]],
        [[30, 10, 16, 10, 8, 24, 8, 60, 32, 60, 32, 36, 8, 36]],
        [[8, 10, 32, 10, 16, 60]],
        [[8, 10, 32, 10, 32, 34, 8, 34, 8, 10], [8, 34, 8, 60, 32, 60, 32, 34]],
        [[32, 34, 8, 34, 8, 10, 32, 10, 32, 46, 24, 60, 10, 60]],
    ];

    public static void Draw(Pen p, string digits, Rgba colour, float width)
    {
        float x = 0;
        foreach (char d in digits)
        {
            if (d is < '0' or > '9') throw new ArgumentException($"'{d}' is not a figure", nameof(digits));
            foreach (var stroke in s_Digits[d - '0'])
            {
                var xy = stroke.Select((v, i) => i % 2 == 0 ? v + x : v).ToArray();
                p.Fill(p.Path(width, xy), colour);
            }
            x += 48;
        }
    }
}
