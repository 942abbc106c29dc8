using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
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

    private readonly object m_VideoLock = new();
    private string? m_VideoProblem;

    public bool IsVideo(string relativePath) => Content.VideoPaths.Contains(relativePath);

    // A generated order video as a file, made on its first request (one at a time, each a few seconds) and kept
    // with the content; null when it cannot be made, with the reason given once to the log.
    public string? VideoFileOf(string relativePath, Action<string> log)
    {
        if (!IsVideo(relativePath)) return null;
        var path = Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar));
        lock (m_VideoLock)
        {
            if (File.Exists(path)) return path;
            if (m_VideoProblem != null) return null;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            m_VideoProblem = Content.MakeVideo(relativePath, path);
            if (m_VideoProblem == null) return path;
            log(m_VideoProblem);
            return null;
        }
    }
}
