using System.Text.RegularExpressions;

namespace Qo.Desktop.Tests;

/// <summary>The pupil trainer in the real program: entered through the loader on the embedded stand-in, one eye close up,
/// its pupil drawn by the eye shader at the size the patient's record gives.</summary>
[Collection(WindowCollection.Name)]
public sealed class PupilWindowTests : IDisposable
{
    private const string EMAIL = "pupil.check@example.com";
    private const string PASSWORD = "secret123";
    // The 1280x720 window: the answer panel takes the right 467 pixels, the eye is centred in the rest.
    private const int EYE_X = 406;
    private const int EYE_Y = 360;
    private const int BOX = 70;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-pupil-window-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [XDoToolFact]
    public void A_pinpoint_and_a_dilated_pupil_differ_plainly_in_the_close_up()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        string data = Path.Combine(m_Folder, "server");
        StandInLearner.PrepareAsync(data, EMAIL, PASSWORD).GetAwaiter().GetResult();

        var dark = new Dictionary<int, int>();
        foreach (int size in new[] { 2, 8 })
        {
            using var run = new FirstRunWindowTests.RunningProgram(new Dictionary<string, string?>
            {
                ["QO_DEVSERVER_DATA"] = data,
                ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data-" + size),
                ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config-" + size),
                ["QO_PUPIL_CHECK_EMAIL"] = EMAIL,
                ["QO_PUPIL_CHECK_PASSWORD"] = PASSWORD,
                ["QO_PUPIL_CHECK_SIZE"] = size.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }, ["--lang", "en", "--scene", "PupilCheck"]);
            run.WaitForLog(new Regex(Regex.Escape($"pupil check: ready, the left eye close up with {size} mm pupils")), "the close-up");
            Assert.Contains("scene opened: 7_PupilReflex", run.Log, StringComparison.Ordinal);
            var window = run.FindWindow();
            // The window has drawn the close-up by the time it is read.
            Thread.Sleep(500);
            var png = window.Grab() ?? throw new InvalidOperationException("the window could not be read");
            // The iris is there, brown, around the pupil.
            Assert.True(png.Count(EYE_X - BOX, EYE_Y - BOX, 2 * BOX, 2 * BOX, c => c.R > c.B + 8 && c.R is > 24 and < 220) > 1500, $"no iris around ({EYE_X}, {EYE_Y})");
            dark[size] = png.Count(EYE_X - BOX, EYE_Y - BOX, 2 * BOX, 2 * BOX, c => c.R + c.G + c.B < 30);
        }
        // At about 16 pixels to the millimetre, 2 mm is some 800 pixels of pupil and 8 mm some 13,000.
        Assert.True(dark[2] is >= 150 and <= 2000, $"dark pixels at 2 mm: {dark[2]}");
        Assert.True(dark[8] > 6 * dark[2], $"dark pixels: {dark[2]} at 2 mm, {dark[8]} at 8 mm");
    }
}
