namespace Qo.Web;

// How long each kind of web exchange may take. The defaults are the product's; tests shorten them.
public sealed record QoHttpSettings
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    // One request to the training server, reply body included.
    public TimeSpan ServerRequestTimeout { get; init; } = TimeSpan.FromSeconds(60);

    // A download from the asset server fails when no byte arrives for this long, and in any case after the
    // total time; a silent server is reported long before a large bundle would have finished.
    public TimeSpan AssetSilenceTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan AssetTotalTimeout { get; init; } = TimeSpan.FromMinutes(10);

    // Largest file taken from the asset server when its record gives no size.
    public long AssetMaxBytes { get; init; } = 512L * 1024 * 1024;
    public int AssetMaxRedirects { get; init; } = 5;

    public TimeSpan WebPageTimeout { get; init; } = TimeSpan.FromSeconds(20);
    public TimeSpan SheetTimeout { get; init; } = TimeSpan.FromSeconds(20);
    public TimeSpan AnalyticsTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan SubtitleTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
