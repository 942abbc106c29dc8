/*
 * Starts the demo scene, runs three frames and checks that the draw list holds a mesh and the
 * card's Korean and English lines as separate text commands.
 */
using Qo.Engine.Rendering;
using Qo.TestKit;

namespace Qo.Tests;

public class DemoSceneTests
{
    [Fact]
    public void DemoSceneDrawsItsMeshAndBilingualCard()
    {
        using var app = new QoTestApp(EngineDemo.SCENE_NAME);
        app.Frames(3);
        var list = app.Host.Draw();
        Assert.Contains(list.Commands, c => c is MeshCommand);
        var texts = list.Commands.OfType<TextCommand>().Select(t => t.Text).ToList();
        Assert.Contains("임상 술기 훈련", texts);
        Assert.Contains("Clinical skills training", texts);
    }
}
