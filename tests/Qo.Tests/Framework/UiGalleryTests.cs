/*
 * Exercises the gallery scene with its overlays and language switch, the click sound of a button,
 * and the rebinder that restores animator controllers. The gallery tests start the scene through
 * QoTestApp and join the static-state collection, because tapping a language changes the run-wide
 * LocalizationManager.Language. The other two classes build just the objects they need in a
 * UiBench.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Audio;
using Qo.TestKit;

namespace Qo.Tests.Framework;

[Collection(StaticStateCollection.Name)]
public class UiGalleryTests
{
    [Fact]
    public void GalleryShowsEveryOverlayAndSwitchesLanguage()
    {
        using var app = new QoTestApp(UiGallery.SCENE_NAME);
        app.Frames(20);

        Assert.Equal(4, app.App.FindObjectsOfType<AlertPopup>().Count());
        Assert.Single(app.App.FindObjectsOfType<LoadingCircle>());
        Assert.Single(app.App.FindObjectsOfType<QoTogglePopup>());
        // An AdvisoryPopup is an InfoPopup too, so it has to be filtered out to leave the plain
        // one.
        Assert.Single(app.App.FindObjectsOfType<InfoPopup>(), p => p is not AdvisoryPopup);
        Assert.Single(app.App.FindObjectsOfType<AdvisoryPopup>());
        Assert.Equal("English", LocalizationManager.Language);

        app.Tap(app.Find<QoToggle2>(t => t.value == "Korean"));
        app.Frames(2);

        Assert.Equal("Korean", LocalizationManager.Language);
        // Looks at the visible text as well as the setting: labels already on screen must have
        // been refreshed by the switch.
        Assert.Contains(app.App.FindObjectsOfType<Engine.Ui.Text>(), t => t.text == "UI 갤러리");
    }

    [Fact]
    public void TappingAScreenOpensTheRealOverlayAndThePictureOfTheCircleIsNotTheScenesOwn()
    {
        using var app = new QoTestApp(UiGallery.SCENE_NAME);
        app.Frames(2);
        var canvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!.transform;

        app.Tap(GameObject.Find("Gallery.Tile.YesNo")!.transform);
        // The gallery displays alert popups of its own, so the parent tells the one just opened,
        // which hangs directly under the main canvas.
        var opened = app.Find<AlertPopup>(p => p.transform.parent == canvas);
        Assert.True(opened.m_NoBtn!.gameObject.activeSelf);

        var circle = QoUtil.GetLoadingCircle();
        // The gallery's picture of a loading circle must not be mistaken for the working one,
        // which sits directly under the main canvas and starts switched off.
        Assert.Same(canvas, circle.transform.parent);
        Assert.False(circle.isOn);
    }
}

public class UiButtonSoundTests
{
    [Fact]
    public void ClickSoundIsMovedToTheEffectGroupAndPlayed()
    {
        using var bench = new UiBench();
        var button = bench.Button("OK");
        var source = button.gameObject.AddComponent<AudioSource>();
        source.clip = new AudioClip("tab", [], 1f);
        button.m_Audio = source;

        bench.App.Tap(button);

        Assert.Same(QoUtil.GetSoundManager().m_Effect, source.outputAudioMixerGroup);
        Assert.True(source.isPlaying);
    }
}

public class UiAnimatorRebinderTests
{
    /// <summary>
    /// With a null clip the layer and state are still there but have nothing to play, which is how
    /// the rebinder recognises a controller that lost its clips.
    /// </summary>
    private static AnimatorController Controller(AnimationClip? clip) => new()
    {
        Layers = [new AnimatorLayer { Name = "Base", States = [new AnimatorState { Name = "Idle", Clip = clip }] }],
    };

    [Fact]
    public void OnlyStateMachinesWhoseControllerLostItsClipsGetTheSavedOneBack()
    {
        using var bench = new UiBench();
        var saved = Controller(new AnimationClip { name = "idle" });
        var emptied = new GameObject("A").AddComponent<Animator>();
        emptied.runtimeAnimatorController = Controller(null);
        var intact = new GameObject("B").AddComponent<Animator>();
        var own = Controller(new AnimationClip { name = "walk" });
        intact.runtimeAnimatorController = own;
        var rebinder = new GameObject("Rebinder").AddComponent<AnimatorControllerRebinder>();
        rebinder.AddAnimatorContainer(emptied, saved);
        rebinder.AddAnimatorContainer(intact, saved);

        rebinder.Rebind();

        Assert.Same(saved, emptied.runtimeAnimatorController);
        Assert.Same(own, intact.runtimeAnimatorController);
        // Rebinding is done once: the component has destroyed itself by the time Rebind returns.
        Assert.True(rebinder.IsDestroyed);
    }
}
