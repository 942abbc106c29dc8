using Qo.Content;

namespace Qo.TestKit;

/// <summary>The generated content, made once per test process: a generation takes seconds and every test reads the same bytes.</summary>
public static class TestContent
{
    private static readonly Lazy<GeneratedContent> s_Built = new(ContentGenerator.Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The content of this build, generated on first use.</summary>
    public static GeneratedContent Built => s_Built.Value;

    /// <summary>A content cache folder for the test servers of this process: only the first server generates, the others find it.</summary>
    /// <remarks>One per process, so that what a test makes in it (order videos) never leaks into another run; removed at exit.</remarks>
    public static string CacheFolder => s_CacheFolder.Value;

    private static readonly Lazy<string> s_CacheFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "qo-test-content", Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder does no harm.
            }
        };
        return folder;
    });
}
