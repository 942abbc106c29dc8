/*
 * Checks that content records and figure layouts fit together. A record's modelPrefab names the
 * layout file, and Layout reads its touch areas, sprite layers and initial layer indices. Their
 * counts are passed to PPEContentValidator, which can then check the record's indices against the
 * figure. The second test damages a record to show that such an index is reported.
 */
using System.Text.Json;
using Qo.PPE;

namespace Qo.Tests.Ppe;

// The figure templates are drawn from the layouts stored beside the content; the records index into them.
public class PpeFigureLayoutTests
{
    private sealed record Figure(string[] Colliders, string[] Layers, int[] WearingInit, int[] RemovingInit);

    private static Figure Layout(string name)
    {
        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "ppe", "figures", name + ".json"))).RootElement;
        string[] Names(string key) => [.. root.GetProperty(key).EnumerateArray().Select(e => e.GetString()!)];
        int[] Ints(string key) => [.. root.GetProperty(key).EnumerateArray().Select(e => e.GetInt32())];
        // The name inside the file must equal the file name, so a layout copied without renaming
        // is caught on loading.
        Assert.Equal(name, root.GetProperty("name").GetString());
        return new Figure(Names("colliders"), Names("spriteLayers"), Ints("wearingInitIdxs"), Ints("removingInitIdxs"));
    }

    public static TheoryData<string> Contents => [.. PpeContentFiles.Names];

    [Theory]
    [MemberData(nameof(Contents))]
    public void Records_index_only_into_their_figure(string name)
    {
        var data = PpeContentFiles.Load(name);
        var figure = Layout(data.modelPrefab);

        Assert.Empty(PPEContentValidator.Validate(data, null, figure.Colliders.Length, figure.Layers.Length));
        Assert.All(figure.Colliders.Concat(figure.Layers), n => Assert.True(PPEContentValidator.IsSafeAssetName(n), n));
        // The initial indices point into the sprite layers, not the touch areas, so the highest
        // allowed value is the layer count minus one.
        Assert.All(figure.WearingInit.Concat(figure.RemovingInit), i => Assert.InRange(i, 0, figure.Layers.Length - 1));
        // A drop counts on every touch area whose name contains the target, so a target must name exactly one area.
        foreach (var a in data.wearingData.Where(a => a.actionType == PPE_ActionType.SocketDrag))
            Assert.Single(figure.Colliders, c => c.Contains(a.targetColliderName, StringComparison.Ordinal));
    }

    [Fact]
    public void An_index_past_the_figure_is_reported()
    {
        // Read is used because the record is about to be damaged. The counts themselves serve as
        // the bad indices: with n touch areas the valid ones are 0 to n - 1, so n is the first one
        // outside.
        var data = PpeContentFiles.Read("PPE_LevelD_removingdata");
        var figure = Layout(data.modelPrefab);
        data.removingData[2].actionDatas[0].targetColliderIdx = [figure.Colliders.Length];
        data.removingData[3].actionDatas[0].offSprite = [figure.Layers.Length];

        var errors = PPEContentValidator.Validate(data, null, figure.Colliders.Length, figure.Layers.Length);

        Assert.Contains(errors, e => e.StartsWith("PPE_LevelD_removingdata: removingData[2].actionDatas[0].targetColliderIdx: holds a touch area outside", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("PPE_LevelD_removingdata: removingData[3].actionDatas[0].offSprite: holds a sprite layer outside", StringComparison.Ordinal));
    }
}
