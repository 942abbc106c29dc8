using System.Globalization;

namespace Qo.Desktop;

/// <summary>Durations of frames in milliseconds, summarised as median and 95th percentile.</summary>
internal sealed class FrameStats(string name)
{
    private readonly List<double> m_Samples = [];

    public string Name { get; } = name;

    public int Count => m_Samples.Count;

    public void Add(double milliseconds) => m_Samples.Add(milliseconds);

    /// <summary>The value below which a share of the samples lie (nearest rank); 0 with no samples.</summary>
    public double Percentile(double share)
    {
        if (m_Samples.Count == 0) return 0;
        var sorted = m_Samples.Order().ToArray();
        int rank = (int)Math.Ceiling(Math.Clamp(share, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The process's peak resident memory as "peak memory: N MiB", or a line saying it is unknown where /proc is missing.</summary>
    public static string PeakMemorySummary()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kib))
                    return string.Create(CultureInfo.InvariantCulture, $"peak memory: {kib / 1024.0:0} MiB");
        }
        catch (IOException)
        {
        }
        return "peak memory: unknown";
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"{Name}: median {Percentile(0.5):0.00} ms, p95 {Percentile(0.95):0.00} ms");
}
