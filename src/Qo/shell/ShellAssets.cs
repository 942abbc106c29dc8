namespace Qo;

// The lists the home page and the loader read from the asset-version record kept under "VersionCheck".
public static class ShellAssets
{
    public static QoAssetsInfo? Record(SharedData shared) => shared.GetData(QoConfig.VERSION_CHECK) as QoAssetsInfo;

    public static IReadOnlyList<string> CourseList(SharedData shared) => Record(shared)?.course_list ?? [];

    public static IReadOnlyList<string> JobList(SharedData shared) => Record(shared)?.job_list ?? [];

    // The number of loading tips of a family ("start", "global_start", "ppe"); 0 when unknown.
    public static int TipCount(SharedData shared, string family)
    {
        var tips = Record(shared)?.tip_count;
        int n = family switch
        {
            "start" => tips?.start ?? 0,
            "global_start" => tips?.global_start ?? 0,
            "ppe" => tips?.ppe ?? 0,
            _ => 0,
        };
        return Math.Max(0, n);
    }
}
