/*
 * Checks that preferences and secrets survive a restart, that damaged files do no harm, and that
 * user folders come out absolute. A restart is played by disposing one App and opening another
 * with NewApp over the same folder. That folder is temporary and belongs to one test object, so
 * cases don't see each other's files.
 */
namespace Qo.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("qo-prefs-").FullName;

    /// <summary>
    /// Deletes the whole tree. It runs after the test method has returned, when the apps held by
    /// its using statements are already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Dir, true);

    /// <summary>
    /// Gives each call the same three paths, so a later app finds what an earlier one stored.
    /// </summary>
    private App NewApp() => new(new AppOptions { PersistentDataPath = Path.Combine(m_Dir, "d"), PreferencesPath = Path.Combine(m_Dir, "p"), SecureStorePath = Path.Combine(m_Dir, "s") });

    [Fact]
    public void PreferencesSurviveARestartOfTheHost()
    {
        // The block ends before the next app opens, so the two never hold the same files at once.
        using (var app = NewApp())
        {
            app.Prefs.SetInt("gcs_tutorial", 1);
            app.Prefs.SetFloat("Effect Volume", -80f);
            app.Prefs.SetString("language", "English");
            // Save isn't called here: the step or the disposal has to write the preferences. The
            // secret is set after this only step, so keeping it can't depend on a later frame.
            app.Step(0.016f);
            app.SecureStore.Set("clienttoken", "tok");
        }
        using var again = NewApp();
        Assert.Equal(1, again.Prefs.GetInt("gcs_tutorial"));
        Assert.Equal(-80f, again.Prefs.GetFloat("Effect Volume"));
        Assert.Equal("English", again.Prefs.GetString("language"));
        Assert.Equal("tok", again.SecureStore.Get("clienttoken"));
        Assert.False(again.Prefs.HasKey("missing"));
        // The key becomes the file name, with ".secret" added, and only the owner may read or
        // write it. Windows is skipped because GetUnixFileMode isn't supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(m_Dir, "s", "clienttoken.secret")));
    }

    [Fact]
    public void NumbersReadBackInAnyNumericFormBeforeAndAfterARestart()
    {
        using (var app = NewApp())
        {
            app.Prefs.SetFloat("Voice Volume", -80f);
            app.Prefs.SetInt("level", 3);
            Assert.Equal(-80, app.Prefs.GetInt("Voice Volume"));
            Assert.Equal(3f, app.Prefs.GetFloat("level"));
            app.Prefs.SetFloat("fraction", 0.1f);
            // The text must be the short form of the float; widening 0.1f to a double first would
            // give 0.10000000149011612.
            Assert.Equal("0.1", app.Prefs.GetString("fraction"));
            app.Prefs.Save();
        }
        // These values now come from the file and not from memory, yet must still read as floats,
        // including the 3 that was set as an int.
        using var again = NewApp();
        Assert.Equal(-80f, again.Prefs.GetFloat("Voice Volume"));
        Assert.Equal(3f, again.Prefs.GetFloat("level"));
    }

    [Fact]
    public void AHalfWrittenFileNeverReplacesAGoodOne()
    {
        using (var app = NewApp())
        {
            app.Prefs.SetString("language", "Korean");
            app.Prefs.Save();
        }
        // A crash mid-write leaves only a temporary file beside the good one.
        File.WriteAllText(Path.Combine(m_Dir, "p", ".preferences.json.1.tmp"), "{\"language\": \"Eng");
        using (var app = NewApp()) Assert.Equal("Korean", app.Prefs.GetString("language"));

        // A corrupt main file is reported and the store starts empty instead of crashing.
        File.WriteAllText(Path.Combine(m_Dir, "p", "preferences.json"), "{\"language\": ");
        using var broken = NewApp();
        // The key can't be read from the broken file, so the caller's default comes back.
        Assert.Equal("dflt", broken.Prefs.GetString("language", "dflt"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void SecureStoreRejectsKeysThatLeaveItsFolder(string key)
    {
        // Keys are used as file names, so a separator or ".." could point outside the store's
        // folder. Set must throw instead of changing the key.
        using var app = NewApp();
        Assert.Throws<ArgumentException>(() => app.SecureStore.Set(key, "x"));
    }

    // HOME, XDG_DATA_HOME, XDG_CONFIG_HOME; the data and configuration folders expected under "/h" (the missing home).
    [Theory]
    [InlineData("/h/missing", null, null, "/h/missing/.local/share", "/h/missing/.config")]
    [InlineData("/h/missing", "relative/data", "relative/config", "/h/missing/.local/share", "/h/missing/.config")]
    [InlineData("/h/missing", "/x/data", "/x/config/", "/x/data", "/x/config/")]
    [InlineData("/h/./missing/../other", "", "", "/h/other/.local/share", "/h/other/.config")]
    public void UserFoldersAreAbsoluteEvenForAHomeThatDoesNotExist(string home, string? data, string? config, string wantData, string wantConfig)
    {
        // The variables are passed in through a lookup, so the process's own environment stays
        // untouched. Unset, empty and relative XDG values fall back to folders under HOME,
        // absolute ones are returned unchanged down to a trailing slash, and
        // "/h/./missing/../other" is reduced to "/h/other".
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config };
        Assert.Equal(wantData, Qo.Engine.Storage.AppPaths.UserDataHome(name => env.GetValueOrDefault(name)));
        Assert.Equal(wantConfig, Qo.Engine.Storage.AppPaths.UserConfigHome(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void AMissingOrRelativeHomeFallsBackToTheAccountsHome()
    {
        // None of these can serve as a base folder. The account's real home differs between
        // machines, so only an absolute result is required.
        foreach (var home in new[] { null, "", "relative/home" })
            Assert.True(Path.IsPathRooted(Qo.Engine.Storage.AppPaths.UserDataHome(name => name == "HOME" ? home : null)), $"HOME={home ?? "unset"}");
    }
}
