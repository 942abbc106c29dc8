namespace Qo.Desktop.Tests;

/// <summary>The motor power trainer in the shipped program: the embedded stand-in on its data folder, a learner signed in,
/// the "triage" bundle downloaded, the trainer opened through the loader and a limb test started.</summary>
[Collection(WindowCollection.Name)]
public sealed class MotorWindowTests : IDisposable
{
    private const string EMAIL = "motor.check@example.com";
    private const string PASSWORD = "secret123";
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-motor-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [WindowFact]
    public void TheTrainerOpensThroughTheLoaderWithTheStageAndALimbTestInBothLanguages()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        string data = Path.Combine(m_Folder, "server");
        PrepareLearnerAsync(data).GetAwaiter().GetResult();
        foreach (var lang in new[] { "en", "ko" })
        {
            string shot = Path.Combine(m_Folder, $"motor-{lang}.png");
            // Signing in, the download, the loader and the test take longer than a page check: the wait is longer too.
            var result = DesktopProcess.Wait(DesktopProcess.Start(["--lang", lang, "--screenshot", "MotorCheck", "1200", shot], new Dictionary<string, string?>
            {
                ["QO_DEVSERVER_DATA"] = data,
                ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data-" + lang),
                ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config-" + lang),
                ["QO_MOTOR_CHECK_EMAIL"] = EMAIL,
                ["QO_MOTOR_CHECK_PASSWORD"] = PASSWORD,
            }), TimeSpan.FromSeconds(240));
            string log = result.Output + result.Errors;
            Assert.True(result.ExitCode == 0, log);
            Assert.Contains("motor check: signed in, triage bundle of", log, StringComparison.Ordinal);
            Assert.Contains("scene opened: 8_MotorPower", log, StringComparison.Ordinal);
            Assert.Contains("motor check: 10 patients", log, StringComparison.Ordinal);
            Assert.Contains("motor check: left arm raise test started at grade", log, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
            var png = Screenshot.Load(shot);
            string keep = Environment.GetEnvironmentVariable("QO_KEEP_SHOT") ?? "";
            if (keep.Length > 0) File.Copy(shot, keep + "-motor-" + lang + ".png", true);
            int X(int x) => png.Width * x / 1280;
            int Y(int y) => png.Height * y / 720;
            // The stage between the panels: blue garments (the nurse's scrubs, the patient's clothes) and skin are on screen.
            int scrubs = png.Count(X(280), Y(80), X(580), Y(640), c => c.B > 70 && c.B - c.R > 30 && c.G < c.B);
            int skin = png.Count(X(280), Y(80), X(580), Y(640), c => c.R > 170 && c.R - c.B > 50 && c.G > 110);
            Assert.True(scrubs > 2000 && skin > 2000, $"{scrubs} scrub and {skin} skin pixels on the stage\n{log}");
        }
    }

    // The content is made once here, so the program's frames go to the trainer.
    private static Task PrepareLearnerAsync(string data) =>
        StandInLearner.PrepareAsync(data, EMAIL, PASSWORD, (host, _, _) => host.ContentReady);
}
