namespace Qo.Desktop.Tests;

/// <summary>The cannulation close-ups as the real window draws them: the vein fills under the tourniquet, and the
/// catheter hub shows its gauge colour over the back of the hand.</summary>
[Collection(WindowCollection.Name)]
public sealed class IvRigWindowTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-ivrig-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    private Screenshot Shot(string view)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set: the window tests cannot run");
        var path = Path.Combine(m_Folder, view + ".png");
        var run = DesktopProcess.Run(["--screenshot", "LookDevIV_" + view, "20", path]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        return Screenshot.Load(path);
    }

    // The filled vein: blue over red by a margin with green about as strong as red (the arm board is bluer still in green).
    private static bool Vein(Raylib_cs.Color c) => c.B - c.R > 20 && Math.Abs(c.G - c.R) < 14;

    private static bool Skin(Raylib_cs.Color c) => c.R - c.B > 40 && c.R > 150;

    [WindowFact]
    public void The_vein_stands_out_only_under_the_tourniquet()
    {
        var risen = Shot("Tourniquet");
        var rest = Shot("Connected");
        int veinRisen = risen.Count(0, 0, risen.Width, risen.Height, Vein);
        int veinRest = rest.Count(0, 0, rest.Width, rest.Height, Vein);
        Assert.True(risen.Count(0, 0, risen.Width, risen.Height, Skin) > risen.Width * risen.Height / 12, "the forearm fills the view");
        Assert.True(veinRisen > 8000, $"raised vein pixels {veinRisen}");
        Assert.True(veinRest < veinRisen / 20, $"vein pixels at rest {veinRest}, under the tourniquet {veinRisen}");
    }

    [WindowFact]
    public void The_hub_over_the_back_of_the_hand_is_pink_for_the_20_gauge()
    {
        var shot = Shot("Hand");
        // The 20G hub (236, 110, 160) seen through its own translucent plastic over the skin.
        int pink = shot.Count(0, 0, shot.Width, shot.Height, c => c.R > 180 && c.B > 100 && c.G < 120 && c.R - c.G > 70);
        int green = shot.Count(0, 0, shot.Width, shot.Height, c => c.G > c.R + 40 && c.G > c.B + 40);
        Assert.True(pink > 1500, $"pink hub pixels {pink}");
        Assert.True(green < 50, $"green pixels {green}");
    }
}
