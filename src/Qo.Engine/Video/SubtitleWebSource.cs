namespace Qo.Engine.Video;

/// <summary>The web client and time-out video players use to fetch subtitles, registered as an app service by the host.</summary>
/// <remarks>Without one registered, subtitles are read from local files only.</remarks>
public sealed record SubtitleWebSource(HttpClient Client, TimeSpan Timeout);
