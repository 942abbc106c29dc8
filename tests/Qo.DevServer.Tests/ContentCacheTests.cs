using Qo.Content;
using Qo.DevServer.Assets;

namespace Qo.DevServer.Tests;

public sealed class ContentCacheTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "qo-content-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void The_same_content_is_written_once_and_an_incomplete_folder_is_written_again()
    {
        var first = ContentCache.Prepare(m_Root);
        var manifest = Path.Combine(first.Folder, ContentIds.MANIFEST);
        var written = File.GetLastWriteTimeUtc(manifest);
        Assert.Equal(first.Content.ContentHash, Path.GetFileName(first.Folder));

        var again = ContentCache.Prepare(m_Root);
        Assert.Equal(first.Folder, again.Folder);
        Assert.Equal(written, File.GetLastWriteTimeUtc(manifest));

        // A folder without its manifest was cut short: it is made whole again.
        var bundle = again.FileOf(ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + CommonBundle.NAME)!;
        File.Delete(bundle);
        File.Delete(manifest);
        var repaired = ContentCache.Prepare(m_Root);
        Assert.True(File.Exists(bundle));
        Assert.True(File.Exists(Path.Combine(repaired.Folder, ContentIds.MANIFEST)));
    }

    [Fact]
    public void Stale_staging_and_old_generations_are_removed_and_young_ones_kept()
    {
        Directory.CreateDirectory(m_Root);
        string Make(string name, TimeSpan age)
        {
            var dir = Directory.CreateDirectory(Path.Combine(m_Root, name)).FullName;
            Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow - age);
            return dir;
        }
        var oldGeneration = Make(new string('a', 64), TimeSpan.FromDays(30));
        var youngGeneration = Make(new string('b', 64), TimeSpan.FromHours(2));
        var deadStaging = Make(new string('c', 64) + ".tmp-x", TimeSpan.FromHours(3));
        var liveStaging = Make(new string('d', 64) + ".tmp-y", TimeSpan.FromMinutes(1));
        var unrelated = Make("keep-me", TimeSpan.FromDays(30));

        ContentCache.Prepare(m_Root);

        Assert.False(Directory.Exists(oldGeneration));
        Assert.False(Directory.Exists(deadStaging));
        Assert.True(Directory.Exists(youngGeneration));
        Assert.True(Directory.Exists(liveStaging));
        Assert.True(Directory.Exists(unrelated));
    }

    [Theory]
    [InlineData("assets/1.0.0/Android/../../content-manifest.json")]
    [InlineData("content-manifest.json")]
    [InlineData("policy/../content-manifest.json")]
    [InlineData("")]
    public void Only_generated_paths_have_a_file(string path)
    {
        Assert.Null(ContentCache.Prepare(m_Root).FileOf(path));
    }
}
