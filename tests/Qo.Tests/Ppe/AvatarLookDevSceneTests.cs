/*
 * Runs the avatar look-dev scene on the test clock and checks the outfit at three moments: at the
 * start, six seconds in when fully dressed, and just past the end of the clip when undressed
 * again. The scene's own timeline calls the dresser's operations; the test only lets time pass and
 * reads the result from scene.Dresser, which is null until the avatar is built.
 */
using Qo.Content;
using Qo.Engine.Scene3D;
using Qo.PPE;
using Qo.TestKit;
using Qo.Tests.Framework;

namespace Qo.Tests.Ppe;

[Collection(StaticStateCollection.Name)]
public sealed class AvatarLookDevSceneTests
{
    /// <summary>
    /// An exchange swaps the mesh and keeps the renderer, so the mesh name tells which garment is
    /// worn. Folder and extension are dropped, leaving a bare name such as "Hair".
    /// </summary>
    private static string MeshOf(SkinnedMeshRenderer? part) => Path.GetFileNameWithoutExtension(part!.sharedMesh!.Name);

    [Fact]
    public void The_timeline_dresses_the_generated_avatar_in_order_and_undresses_it_again()
    {
        ContentServices.Install();
        using var app = new QoTestApp(AvatarLookDevScene.SCENE_NAME);
        var scene = app.WaitFor<AvatarLookDevScene>();
        app.WaitUntil(() => scene.Dresser is not null, "the avatar to be built");
        var d = scene.Dresser!;
        // Gives the dresser's start-up time to run, which is what hides the legs.
        app.Frames(2);

        // Every part the operations read is wired to the generated avatar.
        Assert.All(new object?[] { d.SocketGoggles, d.SocketMask, d.SocketRightHand, d.SocketTrashCan, d.Goggles, d.Mask, d.hairPart, d.hairPart1, d.hairPart2,
            d.armsPart, d.armsPart1, d.armsPart2, d.armsPart3, d.legsPart, d.legsPart1, d.bodyPart, d.bodyPart1, d.bodyPart2, d.skinMat, d.hairMat, d.ScrubsMat, d.ProtectiveMat },
            Assert.NotNull);
        Assert.Equal("Scrubs", MeshOf(d.bodyPart));
        Assert.False(d.legsPart!.gameObject.activeSelf, "the legs are hidden at the start");

        // Dressed: cap, gown with its legs and sleeves, mask, goggles, gloves.
        app.Seconds(6f);
        Assert.Equal("ScrubCap", MeshOf(d.hairPart));
        Assert.Equal("ProtectiveGown", MeshOf(d.bodyPart));
        Assert.Equal("ProtectiveLegs", MeshOf(d.legsPart));
        Assert.True(d.legsPart.gameObject.activeInHierarchy);
        Assert.Equal("ScrubGloves", MeshOf(d.armsPart));
        Assert.Same(d.SocketGoggles, d.AttachGoggle!.transform.parent);
        Assert.Same(d.SocketMask, d.AttachMask!.transform.parent);
        Assert.Same(d.ProtectiveMat, d.bodyPart!.sharedMaterial);
        // Each worn part follows the avatar's own skeleton.
        foreach (var part in new[] { d.hairPart!, d.bodyPart, d.legsPart, d.armsPart! })
            Assert.All(part.bones, b => Assert.True(b is not null && b.IsChildOf(d.transform), $"{part.name}: every bone is the avatar's"));

        // Undressed: gloves off, goggles into the can, gown off, hair back; the mask stays on.
        app.Seconds(AvatarLookDevScene.CLIP_LENGTH - 6f + 0.5f);
        Assert.Equal("BareHands", MeshOf(d.armsPart));
        Assert.Same(d.skinMat, d.armsPart!.sharedMaterial);
        Assert.Equal("Scrubs", MeshOf(d.bodyPart));
        Assert.Same(d.ScrubsMat, d.bodyPart.sharedMaterial);
        Assert.False(d.legsPart.gameObject.activeSelf);
        Assert.Equal("Hair", MeshOf(d.hairPart));
        Assert.Same(d.SocketTrashCan, d.AttachGoggle.transform.parent);
        // Each drop into the can adds 0.1, so this value also shows that the goggles were dropped
        // once.
        Assert.Equal(0.1f, d.trashHeight, 5);
    }
}
