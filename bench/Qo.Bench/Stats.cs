/*
 * Computes percentiles by nearest rank and formats the summary lines that Runner's patterns read
 * back, so their wording and number format must stay in step.
 */
using System.Globalization;

namespace Qo.Bench;

/// <summary>Medians, percentiles and the process's peak memory, printed the way the application's timing run prints them.</summary>
internal static class Stats
{
    /// <summary>Nearest-rank percentile; NaN with no samples.</summary>
    public static double Percentile(IReadOnlyCollection<double> samples, double share)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.Order().ToArray();
        // Five samples at 0.95 give 4.75, rank 5, index 4: the largest. A share of 0 gives rank 0,
        // which the clamp below lifts to the first sample.
        int rank = (int)Math.Ceiling(Math.Clamp(share, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static string Summary(string name, IReadOnlyCollection<double> samples) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}: median {Percentile(samples, 0.5):0.00} ms, p95 {Percentile(samples, 0.95):0.00} ms");

    public static string PeakMemory()
    {
        // VmHWM is Linux's peak resident memory in kB, so 204800 kB prints as 200 MiB.
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return string.Create(CultureInfo.InvariantCulture, $"peak memory: {long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0:0} MiB");
        return "peak memory: unknown";
    }
}
