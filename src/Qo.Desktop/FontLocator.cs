using System.ComponentModel;
using System.Diagnostics;
using Qo.Engine;

namespace Qo.Desktop;

/// <summary>The TrueType files the text is drawn with.</summary>
internal sealed record FontFiles(string Regular, string? Bold);

/// <summary>Finds a Hangul TrueType font through fontconfig.</summary>
/// <remarks>raylib reads only single-font files: the .ttc collections (Noto CJK) load as its default font, so they are skipped here.</remarks>
internal static class FontLocator
{
    private const string NANUM_GOTHIC = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";

    public static FontFiles? Find()
    {
        var candidates = new List<string>();
        var best = Run("fc-match", "-f", "%{file}", ":lang=ko");
        // fc-match always answers with something; only a font fontconfig lists for Korean has the glyphs.
        var korean = (Run("fc-list", ":lang=ko", "file") ?? "")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.TrimEnd(':'))
            .ToList();
        if (best is not null && korean.Contains(best, StringComparer.Ordinal)) candidates.Add(best);
        candidates.Add(NANUM_GOTHIC);
        candidates.AddRange(korean.OrderBy(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase)).ThenBy(f => f, StringComparer.Ordinal));
        return Choose(candidates, File.Exists);
    }

    /// <summary>The first existing single-font file among the candidates, with its bold face when one sits beside it.</summary>
    internal static FontFiles? Choose(IEnumerable<string> candidates, Func<string, bool> exists)
    {
        foreach (var path in candidates)
        {
            if (!IsSingleFontFile(path) || !exists(path)) continue;
            var bold = BoldSibling(path);
            return new FontFiles(path, bold is not null && exists(bold) ? bold : null);
        }
        return null;
    }

    internal static bool IsSingleFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>"NanumGothic.ttf" becomes "NanumGothicBold.ttf"; a face that is already bold has none.</summary>
    internal static string? BoldSibling(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.EndsWith("Bold", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var suffix in new[] { "-Regular", "Regular", "-Medium" })
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                name = name[..^suffix.Length] + (suffix.StartsWith('-') ? "-" : "");
                break;
            }
        return Path.Combine(Path.GetDirectoryName(path) ?? "", name + "Bold" + Path.GetExtension(path));
    }

    private static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Win32Exception e)
        {
            Log.Debug($"{program} is not available: {e.Message}");
            return null;
        }
    }
}
