/*
 * Exercises ContentCache.Prepare, which returns a content folder named by its hash and generates
 * it when no complete one is there. The fixture generates once into a temporary root, and the
 * tests that reuse or damage content work on copies from CopyRoot, so the shared result stays
 * intact. Other tests name a root that does not exist yet, to follow generation in a separate
 * process and the fallback when that process fails. Those roots all begin with the fixture's own
 * path, and its Dispose relies on this to remove them.
 */
using Qo.Content;
using Qo.DevServer.Assets;

namespace Qo.DevServer.Tests;

// One generation for the class; each test works on a copy of its folder.
public sealed class GeneratedCacheFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "qo-content-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Property initializers run before the constructor body, so Root already has its value here.
    /// </summary>
    public GeneratedCacheFixture() => Cache = ContentCache.Prepare(Root);

    public ContentCache Cache { get; }

    /// <summary>
    /// Rebuilds the tree file by file under a new name. The "-copy-" name must keep Root as its
    /// prefix, or Dispose will not find the folder.
    /// </summary>
    public string CopyRoot()
    {
        var copy = Root + "-copy-" + Guid.NewGuid().ToString("N");
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    public void Dispose()
    {
        // The pattern matches Root itself, the copies and the roots that tests made up with the
        // same prefix.
        foreach (var dir in Directory.EnumerateDirectories(Path.GetDirectoryName(Root)!, Path.GetFileName(Root) + "*"))
            Directory.Delete(dir, true);
    }
}

public sealed class ContentCacheTests(GeneratedCacheFixture generated) : IClassFixture<GeneratedCacheFixture>
{
    [Fact]
    public void A_start_with_the_same_inputs_reads_the_folder_and_generates_nothing()
    {
        Assert.True(generated.Cache.Generated);
        Assert.Equal(generated.Cache.ContentHash, Path.GetFileName(generated.Cache.Folder));

        var root = generated.CopyRoot();
        var manifest = Path.Combine(root, generated.Cache.ContentHash, ContentIds.MANIFEST);
        // Noted before the second Prepare; an unchanged time afterwards shows that the manifest
        // was not written again.
        var written = File.GetLastWriteTimeUtc(manifest);
        var again = ContentCache.Prepare(root);

        Assert.False(again.Generated);
        Assert.Equal(generated.Cache.ContentHash, again.ContentHash);
        // Both sides are sorted because the comparison is about which paths exist, not the order
        // they are listed in.
        Assert.Equal(generated.Cache.Paths.Order(StringComparer.Ordinal), again.Paths.Order(StringComparer.Ordinal));
        Assert.Equal(generated.Cache.VideoPaths.Order(StringComparer.Ordinal), again.VideoPaths.Order(StringComparer.Ordinal));
        Assert.Equal(written, File.GetLastWriteTimeUtc(manifest));
        var bundle = again.FileOf(ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + CommonBundle.NAME);
        Assert.True(File.Exists(bundle));
    }

    [Fact]
    public void A_folder_cut_short_is_generated_again()
    {
        var root = generated.CopyRoot();
        var folder = Path.Combine(root, generated.Cache.ContentHash);
        var bundle = Path.Combine(folder, ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + CommonBundle.NAME);
        // The bundle and the manifest both go while the folder and its other files stay, as after
        // a generation that was interrupted.
        File.Delete(bundle);
        File.Delete(Path.Combine(folder, ContentIds.MANIFEST));

        var repaired = ContentCache.Prepare(root);

        Assert.True(repaired.Generated);
        Assert.True(File.Exists(bundle));
        Assert.True(File.Exists(Path.Combine(repaired.Folder, ContentIds.MANIFEST)));
        // A further start finds the repaired folder complete and generates nothing.
        Assert.False(ContentCache.Prepare(root).Generated);
    }

    [Fact]
    public void Stale_staging_old_generations_and_pointers_to_nothing_are_removed_and_young_ones_kept()
    {
        var root = generated.CopyRoot();
        // Creates a folder and then sets its write time back, so its age can be tested without
        // waiting.
        string Make(string name, TimeSpan age)
        {
            var dir = Directory.CreateDirectory(Path.Combine(root, name)).FullName;
            Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow - age);
            return dir;
        }
        // The ages bracket the limits: a generation of 30 days goes and one of 2 hours stays;
        // staging of 3 hours goes and of 1 minute stays. Staging is told apart by the ".tmp-" in
        // its name, and a name of neither form is left alone whatever its age.
        var oldGeneration = Make(new string('a', 64), TimeSpan.FromDays(30));
        var youngGeneration = Make(new string('b', 64), TimeSpan.FromHours(2));
        var deadStaging = Make(new string('c', 64) + ".tmp-x", TimeSpan.FromHours(3));
        var liveStaging = Make(new string('d', 64) + ".tmp-y", TimeSpan.FromMinutes(1));
        var unrelated = Make("keep-me", TimeSpan.FromDays(30));
        // A pointer file holds the name of a generation folder. No folder named with f's exists,
        // so this one must go; the next points to the young generation and must stay.
        var pointsNowhere = Path.Combine(root, new string('e', 64) + ".inputs");
        File.WriteAllText(pointsNowhere, new string('f', 64));
        var pointsYoung = Path.Combine(root, new string('9', 64) + ".inputs");
        File.WriteAllText(pointsYoung, new string('b', 64));

        // The copy is complete, so this also shows that the clean-up runs on a start that
        // generates nothing.
        Assert.False(ContentCache.Prepare(root).Generated);

        Assert.False(Directory.Exists(oldGeneration));
        Assert.False(Directory.Exists(deadStaging));
        Assert.False(File.Exists(pointsNowhere));
        Assert.True(Directory.Exists(youngGeneration));
        Assert.True(Directory.Exists(liveStaging));
        Assert.True(Directory.Exists(unrelated));
        Assert.True(File.Exists(pointsYoung));
    }

    [Fact]
    public void The_server_program_prepares_a_missing_folder_in_a_process_of_its_own()
    {
        var root = generated.Root + "-copy-" + Guid.NewGuid().ToString("N");
        var problems = new List<string>();
        var cache = ContentCache.Prepare(root, Path.Combine(AppContext.BaseDirectory, "Qo.DevServer"), problems.Add);

        Assert.Empty(problems);
        // The child process did the generating, so this process merely reads the finished folder
        // and reports false, unlike the fallback in the next test.
        Assert.False(cache.Generated);
        Assert.Equal(generated.Cache.ContentHash, cache.ContentHash);
        Assert.True(File.Exists(Path.Combine(cache.Folder, ContentIds.MANIFEST)));
    }

    [Fact]
    public void A_generator_program_that_fails_is_named_and_the_content_is_generated_here()
    {
        var root = generated.Root + "-copy-" + Guid.NewGuid().ToString("N");
        var problems = new List<string>();
        // This program exits with a failure code and writes nothing, which leads to one reported
        // problem and generation in this process.
        var cache = ContentCache.Prepare(root, "/bin/false", problems.Add);

        Assert.True(cache.Generated);
        Assert.Contains("/bin/false", Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal(generated.Cache.ContentHash, cache.ContentHash);
    }

    /// <summary>
    /// The manifest does lie in the folder, yet FileOf must return null for it, named directly or
    /// through "..": "policy/../content-manifest.json" resolves to that very file. A path has to be
    /// one of the generated ones, not just lead to an existing file.
    /// </summary>
    [Theory]
    [InlineData("assets/1.0.0/Android/../../content-manifest.json")]
    [InlineData("content-manifest.json")]
    [InlineData("policy/../content-manifest.json")]
    [InlineData("")]
    public void Only_generated_paths_have_a_file(string path)
    {
        Assert.Null(generated.Cache.FileOf(path));
    }
}
