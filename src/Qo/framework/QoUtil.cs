using System.Globalization;
using Qo.Engine;

namespace Qo;

public static partial class QoUtil
{
    // Splits a comma-separated line on the commas outside double quotes.
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public const string LINE_SPLIT_RE = "\r\n|\n\r|\n|\r";

    // Every random draw of the application comes from here, so a test can seed it.
    public static Random RandomSource { get; set; } = new();

    public static long GetCurrentUnixTime() => Time.UnixMilliseconds;

    public static DateTime FromUnixTime(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).LocalDateTime;

    public static float GetNowTime() => Time.realtimeSinceStartup;

    // Whole seconds of play without the paused intervals; a pause with no resume yet is not subtracted.
    // Kept in 64-bit milliseconds: a 32-bit float of unix milliseconds is off by minutes.
    public static long GetElapsedTime(long startTime, long nowTime, IReadOnlyList<long>? pause, IReadOnlyList<long>? resume)
    {
        long elapsed = nowTime - startTime;
        int pairs = Math.Min(pause?.Count ?? 0, resume?.Count ?? 0);
        for (int i = 0; i < pairs; i++)
            elapsed -= resume![i] - pause![i];
        return elapsed / 1000;
    }

    // The digits after the last point of the number as written with 7 significant digits; a number
    // written without a point is read whole (5 gives 5).
    public static int GetFlag(float number)
    {
        string text = number.ToString("G7", CultureInfo.InvariantCulture);
        int dot = text.LastIndexOf('.');
        string digits = dot < 0 ? text : text[(dot + 1)..];
        return int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int flag) ? flag : 0;
    }

    public static int GetDecimalPoint(float number) => GetFlag(number);

    public static int StrToInt(string? text)
    {
        int value = 0;
        foreach (char c in text ?? "")
            value = unchecked(value * 10 + (c - '0'));
        return value;
    }

    // Passwords go through here: a text that has no exact UTF-8 form (a lone surrogate) fails instead of
    // being sent changed or in the clear.
    public static string ToBase64Encoded(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return Convert.ToBase64String(s_StrictUtf8.GetBytes(text));
    }

    private static readonly System.Text.UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string ToBase64Decoded(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var bytes = new byte[text.Length];
        return Convert.TryFromBase64String(text, bytes, out int written) ? System.Text.Encoding.UTF8.GetString(bytes, 0, written) : text;
    }

    public static string URLEncode(string? text) => Uri.EscapeDataString(text ?? "");

    public static Color HexToColor(string? text) => Color.TryParseHtml("#" + text, out var color) ? color : Color.clear;

    public static Color GetRandomPastelColor()
    {
        var random = RandomSource;
        float v = Range(random, 0.4f, 0.8f);
        float s = v > 0.5f ? Range(random, 0.2f, 0.5f) : Range(random, 0.2f, 0.9f);
        float h = Range(random, 0f, 1f);
        return Color.HSVToRGB(h, s, v);
    }

    // Distinct integers of [min, max) in drawing order. A count larger than the range cannot be met
    // and is refused rather than drawn for ever.
    public static int[] GetRandomInt(int count, int min, int max)
    {
        long range = (long)max - min;
        if (count < 0 || count > range)
            throw new ArgumentException(
                string.Create(CultureInfo.InvariantCulture, $"Cannot draw {count} different integers from [{min}, {max})."),
                nameof(count));

        // A partial shuffle over a sparse view of the range: each draw is uniform among the values left.
        var random = RandomSource;
        var moved = new Dictionary<long, long>();
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            long j = i + random.NextInt64(range - i);
            long picked = moved.GetValueOrDefault(j, j);
            moved[j] = moved.GetValueOrDefault(i, i);
            result[i] = (int)(min + picked);
        }
        return result;
    }

    private static float Range(Random random, float min, float max) => min + random.NextSingle() * (max - min);
}
