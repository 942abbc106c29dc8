using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading.Tasks;
using System.Threading;
using Qo.Content;
using Qo.Engine.Storage;

namespace Qo.DevServer.Assets;

// The generated content on disk, in a folder named after its content hash. Beside it a small file named after
// the generator's inputs points at that folder, so a start with unchanged inputs reads the manifest and
// generates nothing; only a changed build or a missing folder runs the generator.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The stop source is cancelled when the server stops and never disposed: an encoder left running past the stop may still hold its token.")]
public sealed class ContentCache
{
    private const string STAGING = ".tmp-";
    private const string KEY_EXTENSION = ".inputs";

    private static readonly ConcurrentDictionary<string, object> s_RootLocks = new(StringComparer.Ordinal);

    private readonly HashSet<string> m_Files;
    private readonly HashSet<string> m_Videos;
    private readonly Lazy<IReadOnlyDictionary<string, Func<string, TimeSpan, CancellationToken, string?>>> m_VideoMakers;

    private ContentCache(string folder, string contentHash, IEnumerable<string> files, IEnumerable<string> videos, bool generated)
    {
        Folder = folder;
        ContentHash = contentHash;
        Generated = generated;
        m_Files = new HashSet<string>(files, StringComparer.Ordinal);
        m_Videos = new HashSet<string>(videos, StringComparer.Ordinal);
        m_VideoMakers = new(ContentGenerator.VideoMakers);
    }

    public string Folder { get; }

    public string ContentHash { get; }

    // Whether this start ran the generator (false: the folder of the same inputs was found complete).
    public bool Generated { get; }

    public IEnumerable<string> Paths => m_Files;

    public IReadOnlyCollection<string> VideoPaths => m_Videos;

    // The argument of the server program that prepares a cache folder and ends.
    public const string GENERATE_ARGUMENT = "--prepare-content";

    // Prepares the cache under the folder. A generator program, when given, is asked first to fill a folder that
    // is missing (so that the generator's garbage never lands in this process); when it cannot, or was built from
    // other inputs, the content is generated here.
    public static ContentCache Prepare(string cacheRoot, string? generatorProgram = null, Action<string>? log = null)
    {
        var root = Path.GetFullPath(cacheRoot);
        Directory.CreateDirectory(root);
        var keyFile = Path.Combine(root, ContentInputs.Key + KEY_EXTENSION);
        ContentCache? cache;
        // Servers of one process on one folder (tests) wait for the first one's generation and then read it.
        lock (s_RootLocks.GetOrAdd(root, _ => new object()))
        {
            cache = TryRead(root, keyFile);
            if (cache == null && generatorProgram != null && RunGenerator(generatorProgram, root, log)) cache = TryRead(root, keyFile);
            cache ??= Generate(root, keyFile);
        }
        var now = DateTime.UtcNow;
        Directory.SetLastWriteTimeUtc(cache.Folder, now);
        File.SetLastWriteTimeUtc(keyFile, now);
        RemoveStale(root, cache.ContentHash, now);
        return cache;
    }

    private static bool RunGenerator(string program, string root, Action<string>? log)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GENERATE_ARGUMENT);
        start.ArgumentList.Add(root);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode == 0) return true;
            log?.Invoke($"the content generator {program} ended with {process.ExitCode}: {errors.GetAwaiter().GetResult().Trim()} {output.GetAwaiter().GetResult().Trim()}");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log?.Invoke($"the content generator {program} could not run: {e.Message}");
            return false;
        }
    }

    private static ContentCache? TryRead(string root, string keyFile)
    {
        try
        {
            if (!File.Exists(keyFile)) return null;
            var hash = File.ReadAllText(keyFile).Trim();
            if (!IsHash(hash)) return null;
            var folder = Path.Combine(root, hash);
            var manifest = Path.Combine(folder, ContentIds.MANIFEST);
            if (!File.Exists(manifest)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(manifest));
            var top = doc.RootElement;
            if (top.GetProperty("content_hash").GetString() != hash) return null;
            var files = top.GetProperty("files").EnumerateArray().Select(f => f.GetProperty("path").GetString()!).ToList();
            var videos = top.GetProperty("videos").EnumerateArray().Select(v => v.GetProperty("path").GetString()!).ToList();
            return new ContentCache(folder, hash, files, videos, generated: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A damaged pointer or manifest is no reason to fail the start: generating again repairs it.
            return null;
        }
    }

    private static ContentCache Generate(string root, string keyFile)
    {
        var content = ContentGenerator.Build();
        var folder = Path.Combine(root, content.ContentHash);
        if (!File.Exists(Path.Combine(folder, ContentIds.MANIFEST)))
        {
            // Written beside and moved into place, so that a crash half-way leaves no folder that looks complete.
            var staging = folder + STAGING + Guid.NewGuid().ToString("N");
            ContentGenerator.Write(content, staging);
            try
            {
                // A folder without its manifest was cut short; a complete one may be served by another process.
                if (Directory.Exists(folder) && !File.Exists(Path.Combine(folder, ContentIds.MANIFEST))) Directory.Delete(folder, true);
                Directory.Move(staging, folder);
            }
            catch (IOException) when (File.Exists(Path.Combine(folder, ContentIds.MANIFEST)))
            {
                // Another server on the same data folder finished the same content first.
                Directory.Delete(staging, true);
            }
        }
        AtomicFile.WriteAllBytes(keyFile, System.Text.Encoding.ASCII.GetBytes(content.ContentHash));
        // Only the paths are kept: the bytes are on disk now, and holding them would keep the generator's
        // hundreds of megabytes alive for the life of the server.
        return new ContentCache(folder, content.ContentHash, content.Files.Keys, content.VideoPaths, generated: true);
    }

    // The file of a generated path, or null: only paths the generator wrote are ever served, so no request
    // can name anything else on the disk.
    public string? FileOf(string relativePath) =>
        m_Files.Contains(relativePath) ? Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar)) : null;

    // Staging folders left by a crash, and generations nobody has started for a week. Another server on the
    // same data folder may still be writing or serving a younger one, so those stay. A pointer whose folder
    // is gone points nowhere and goes too.
    private static void RemoveStale(string root, string keep, DateTime now)
    {
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            var name = Path.GetFileName(dir);
            bool staging = name.Length > 64 && IsHash(name[..64]) && name[64..].StartsWith(STAGING, StringComparison.Ordinal);
            if (name == keep || !(IsHash(name) || staging)) continue;
            if (now - Directory.GetLastWriteTimeUtc(dir) < (staging ? TimeSpan.FromHours(1) : TimeSpan.FromDays(7))) continue;
            TryDelete(() => Directory.Delete(dir, true));
        }
        foreach (var file in Directory.EnumerateFiles(root, "*" + KEY_EXTENSION))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!IsHash(name)) continue;
            string target;
            try
            {
                target = File.ReadAllText(file).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (!IsHash(target) || !Directory.Exists(Path.Combine(root, target))) TryDelete(() => File.Delete(file));
        }
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static bool IsHash(string name) => name.Length == 64 && name.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    // One making per video: the background pass at start and a request for the same video share it.
    private readonly ConcurrentDictionary<string, Lazy<Task<string?>>> m_Making = new(StringComparer.Ordinal);
    private Action<string> m_Log = _ => { };
    private volatile string? m_NoEncoder;
    private readonly CancellationTokenSource m_Stop = new();
    private Task m_Background = Task.CompletedTask;

    public bool IsVideo(string relativePath) => m_Videos.Contains(relativePath);

    // Makes every order video that is not on disk yet, one after another, off the request threads.
    public void StartVideos(Action<string> log, bool makeAll)
    {
        m_Log = log;
        if (!makeAll) return;
        m_Background = Task.Run(async () =>
        {
            foreach (var path in VideoPaths)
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
            problem = m_VideoMakers.Value.TryGetValue(relativePath, out var make)
                ? make(path, EncoderTimeLimit, m_Stop.Token)
                : $"{relativePath}: no such generated video";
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
