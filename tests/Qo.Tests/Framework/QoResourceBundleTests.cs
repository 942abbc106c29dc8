/*
 * Checks the cache of asset bundles that QoResourceBundle keeps by name and fills from files in
 * the persistent data folder. Get loads a file on first use and returns the cached bundle
 * afterwards; failures are not cached, so a later call can succeed. The remaining tests cover
 * unloading and the refusal of names that could point outside the folder. Each test works in the
 * folder of its own QoTestApp.
 */
using Qo.Engine.Bundles;
using Qo.TestKit;

namespace Qo.Tests.Framework;

public sealed class QoResourceBundleTests : IDisposable
{
    private readonly QoTestApp m_App = new();

    public void Dispose() => m_App.Dispose();

    private string Folder => m_App.App.Paths.PersistentDataPath;

    /// <summary>
    /// The name is written into the bundle itself, so a test can store a bundle under a file name
    /// that does not match it.
    /// </summary>
    private static byte[] Bundle(string name, int version = 1) =>
        new BundleWriter(name, version).AddText("CourseItem_triage", BundleEntryKind.Template, "{}").ToArray();

    [Fact]
    public void AMissingFileIsRetriedUntilItHasBeenDownloaded()
    {
        Assert.Null(QoResourceBundle.Get("common"));
        // A miss must leave no entry behind, or the file written next would not be looked for.
        Assert.Empty(QoResourceBundle.bundles);

        File.WriteAllBytes(Path.Combine(Folder, "common"), Bundle("common"));
        var first = QoResourceBundle.Get("common");
        Assert.NotNull(first);
        Assert.True(first.Contains("CourseItem_triage"));

        // Loaded once: a newer file does not replace the bundle of the run.
        File.WriteAllBytes(Path.Combine(Folder, "common"), Bundle("common", 2));
        Assert.Same(first, QoResourceBundle.Get("common"));
        Assert.Equal(1, first.Version);
    }

    [Fact]
    public void AnUnreadableFileIsNotCachedAndIsReadAgainLater()
    {
        var path = Path.Combine(Folder, "triage");
        // The first 40 bytes make a truncated file.
        File.WriteAllBytes(path, Bundle("triage")[..40]);
        Assert.Null(QoResourceBundle.Get("triage"));
        // This bundle is complete but names itself "ppe", so it must be refused under "triage".
        File.WriteAllBytes(path, Bundle("ppe"));
        Assert.Null(QoResourceBundle.Get("triage"));
        Assert.Empty(QoResourceBundle.bundles);

        File.WriteAllBytes(path, Bundle("triage"));
        Assert.Equal("triage", QoResourceBundle.Get("triage")?.name);
    }

    [Fact]
    public void AddKeepsTheFirstBundleAndDestroyUnloadsIt()
    {
        var first = AssetBundle.LoadFromMemory(Bundle("iv_assets"));
        var second = AssetBundle.LoadFromMemory(Bundle("iv_assets", 2));
        QoResourceBundle.AddBundle("iv_assets", first);
        QoResourceBundle.AddBundle("iv_assets", second);
        Assert.Same(first, QoResourceBundle.Get("iv_assets"));

        QoResourceBundle.DestroyBundle("iv_assets");
        // Destroying a name that is not in the cache must do nothing rather than throw.
        QoResourceBundle.DestroyBundle("never_loaded");
        Assert.True(first.IsUnloaded);
        // The rejected duplicate never entered the cache, so it stays loaded and remains its
        // caller's to unload.
        Assert.False(second.IsUnloaded);
        // No file of this name exists on disk, so an emptied cache entry cannot be refilled.
        Assert.Null(QoResourceBundle.Get("iv_assets"));

        var a = AssetBundle.LoadFromMemory(Bundle("ppe"));
        var b = AssetBundle.LoadFromMemory(Bundle("triage_map"));
        QoResourceBundle.AddBundle("ppe", a);
        QoResourceBundle.AddBundle("triage_map", b);
        QoResourceBundle.AllBundleUnload();
        Assert.True(a.IsUnloaded && b.IsUnloaded);
        Assert.Empty(QoResourceBundle.bundles);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData(" ")]
    public void ANameThatIsNotAPlainFileNameIsRefused(string name)
    {
        Assert.False(QoResourceBundle.IsSafeBundleName(name));
        Assert.Null(QoResourceBundle.GetBundlePath(name));
        Assert.Null(QoResourceBundle.Get(name));
        // Adding under a refused name is ignored without an exception, so such a key cannot enter
        // the cache from this side either.
        QoResourceBundle.AddBundle(name, AssetBundle.LoadFromMemory(Bundle("x")));
        Assert.Empty(QoResourceBundle.bundles);
    }

    [Fact]
    public void AParentFolderNameNeverReadsTheBundleThere()
    {
        var parent = Path.GetDirectoryName(Folder)!;
        // Valid bundles are placed exactly where the two names would lead, so a null result comes
        // from refusing the name and not from a missing file.
        File.WriteAllBytes(Path.Combine(parent, "x"), Bundle("x"));
        Directory.CreateDirectory(Path.Combine(Folder, "a"));
        File.WriteAllBytes(Path.Combine(Folder, "a", "b"), Bundle("b"));

        Assert.Null(QoResourceBundle.Get("../x"));
        Assert.Null(QoResourceBundle.Get("a/b"));
        Assert.Empty(QoResourceBundle.bundles);
        Assert.Equal(Path.Combine(Folder, "x"), QoResourceBundle.GetBundlePath("x"));
    }

    [Fact]
    public void ARootedNameNeverReadsTheFileItNames()
    {
        var elsewhere = Directory.CreateTempSubdirectory("qo-outside-").FullName;
        try
        {
            // Path.Combine drops the folder when its second part is rooted, so joining such a name
            // to the data folder would open this very file. The file exists and is a valid bundle,
            // which leaves the name check as the reason for null.
            var path = Path.Combine(elsewhere, "common");
            File.WriteAllBytes(path, Bundle("common"));
            Assert.Null(QoResourceBundle.Get(path));
            Assert.Empty(QoResourceBundle.bundles);
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }
}
