using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Collections.Concurrent;
using System.Threading;
using System.Threading.Tasks;
using Qo.Content;

namespace Qo.DevServer.Assets;

// The generated content on disk, in a folder named after its content hash: a start with the same content
// finds the folder complete and writes nothing.
public sealed class ContentCache
{
    private const string STAGING = ".tmp-";

    private ContentCache(string folder, GeneratedContent content)
    {
        Folder = folder;
        Content = content;
    }

    public string Folder { get; }

    public GeneratedContent Content { get; }

    public static ContentCache Prepare(string cacheRoot)
    {
        var content = ContentGenerator.Build();
        var root = Path.GetFullPath(cacheRoot);
        var folder = Path.Combine(root, content.ContentHash);
        if (!File.Exists(Path.Combine(folder, ContentIds.MANIFEST)))
        {
            // Written beside and moved into place, so that a crash half-way leaves no folder that looks complete.
            var staging = folder + STAGING + Guid.NewGuid().ToString("N");
            ContentGenerator.Write(content, staging);
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
                Directory.Move(staging, folder);
            }
            catch (IOException) when (File.Exists(Path.Combine(folder, ContentIds.MANIFEST)))
            {
                // Another server on the same data folder finished the same content first.
                Directory.Delete(staging, true);
            }
        }
        var now = DateTime.UtcNow;
        Directory.SetLastWriteTimeUtc(folder, now);
        RemoveStale(root, content.ContentHash, now);
        return new ContentCache(folder, content);
    }

    // The file of a generated path, or null: only paths the generator wrote are ever served, so no request
    // can name anything else on the disk.
    public string? FileOf(string relativePath) =>
        Content.Files.ContainsKey(relativePath) ? Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar)) : null;

    // Staging folders left by a crash, and generations nobody has started for a week. Another server on the
    // same data folder may still be writing or serving a younger one, so those stay.
    private static void RemoveStale(string root, string keep, DateTime now)
    {
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            var name = Path.GetFileName(dir);
            bool staging = name.Length > 64 && IsHash(name[..64]) && name[64..].StartsWith(STAGING, StringComparison.Ordinal);
            if (name == keep || !(IsHash(name) || staging)) continue;
            if (now - Directory.GetLastWriteTimeUtc(dir) < (staging ? TimeSpan.FromHours(1) : TimeSpan.FromDays(7))) continue;
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsHash(string name) => name.Length == 64 && name.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    public IEnumerable<string> Paths => Content.Files.Keys;

    // One making per video: the background pass at start and a request for the same video share it.
    private readonly ConcurrentDictionary<string, Lazy<Task<string?>>> m_Making = new(StringComparer.Ordinal);
    private Action<string> m_Log = _ => { };
    private volatile string? m_NoEncoder;
    private readonly CancellationTokenSource m_Stop = new();
    private Task m_Background = Task.CompletedTask;

    public bool IsVideo(string relativePath) => Content.VideoPaths.Contains(relativePath);

    // Makes every order video that is not on disk yet, one after another, off the request threads.
    public void StartVideos(Action<string> log, bool makeAll)
    {
        m_Log = log;
        if (!makeAll) return;
        m_Background = Task.Run(async () =>
        {
            foreach (var path in Content.VideoPaths)
            {
                if (m_NoEncoder != null || m_Stop.IsCancellationRequested) return;
                await Make(path).ConfigureAwait(false);
            }
        });
    }

    // Ends the making when the server stops: a running encoder is stopped and nothing new is begun.
    public async Task StopVideosAsync()
    {
        await m_Stop.CancelAsync().ConfigureAwait(false);
        var running = m_Making.Values.Where(l => l.IsValueCreated).Select(l => l.Value).Append(m_Background).ToArray();
        try
        {
            await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // An encoder that does not end on its kill is left behind rather than holding the stop.
        }
    }

    // The file of a generated order video, waiting at most `wait` for it to be made. Busy: it is still being
    // made (or the encoder gave up on it and it may be tried again), so the caller answers "try later"; null
    // without busy: it cannot be made here at all.
    public async Task<(string? Path, bool Busy)> VideoFileAsync(string relativePath, TimeSpan wait, CancellationToken cancel)
    {
        if (!IsVideo(relativePath)) return (null, false);
        var path = PathOf(relativePath);
        if (File.Exists(path)) return (path, false);
        if (m_NoEncoder != null) return (null, false);
        try
        {
            var problem = await Make(relativePath).WaitAsync(wait, cancel).ConfigureAwait(false);
            if (problem == null) return (path, false);
            return (null, m_NoEncoder == null);
        }
        catch (TimeoutException)
        {
            return (null, true);
        }
    }

    // Bounds one encoder run; a stuck encoder is stopped and the video tried again on its next request.
    public TimeSpan EncoderTimeLimit { get; set; } = TimeSpan.FromMinutes(2);

    private Task<string?> Make(string relativePath) =>
        m_Making.GetOrAdd(relativePath, p => new Lazy<Task<string?>>(() => Task.Run(() => Encode(p)))).Value;

    private string? Encode(string relativePath)
    {
        var path = PathOf(relativePath);
        if (File.Exists(path)) return null;
        if (m_Stop.IsCancellationRequested) return "the server is stopping";
        string? problem;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            problem = Content.MakeVideo(relativePath, path, EncoderTimeLimit, m_Stop.Token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{relativePath}: {e.Message}";
        }
        if (problem == null) return null;
        if (m_Stop.IsCancellationRequested) return problem;
        m_Log(problem);
        // Without an encoder nothing will ever be made; any other failure may pass on a later try.
        if (problem.Contains(Qo.Content.GeneratedContent.NO_ENCODER, StringComparison.Ordinal)) m_NoEncoder = problem;
        else m_Making.TryRemove(relativePath, out _);
        return problem;
    }

    private string PathOf(string relativePath) => Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar));
}
