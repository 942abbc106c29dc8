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
            var staging = folder + ".tmp-" + Guid.NewGuid().ToString("N");
            ContentGenerator.Write(content, staging);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.Move(staging, folder);
        }
        RemoveOthers(root, content.ContentHash);
        return new ContentCache(folder, content);
    }

    // The file of a generated path, or null: only paths the generator wrote are ever served, so no request
    // can name anything else on the disk.
    public string? FileOf(string relativePath) =>
        Content.Files.ContainsKey(relativePath) ? Path.Combine(Folder, relativePath.Replace('/', Path.DirectorySeparatorChar)) : null;

    // Older generations and abandoned staging folders; a folder in use by another server is skipped.
    private static void RemoveOthers(string root, string keep)
    {
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            var name = Path.GetFileName(dir);
            if (name == keep || !(IsHash(name) || (name.Length > 64 && IsHash(name[..64]) && name[64..].StartsWith(".tmp-", StringComparison.Ordinal)))) continue;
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
}
