/*
 * Checks how the sound and resource managers are found or created on demand, and how audio sources
 * get their mixer group once a sound manager exists. The QoUtil finders take no application
 * argument, so each test starts a QoTestApp first and the finders work against the one that is
 * running. Frames are run between a change and its assertion, because the rebind component and
 * scene loads do their work as the application advances.
 */
using Qo.TriageSim.Characters;
using Qo.Engine;
using Qo.Engine.Audio;
using Qo.TestKit;

namespace Qo.Tests.Framework;

public sealed class ServiceObjectTests
{
    /// <summary>
    /// Pairs the expected object name with its finder. The finder is passed as a delegate, so
    /// nothing is looked up until the test has started its application.
    /// </summary>
    public static TheoryData<string, Func<Component>> Finders => new()
    {
        { QoSoundManager.OBJECT_NAME, QoUtil.GetSoundManager },
        { QoResourceManager.OBJECT_NAME, QoUtil.GetResourceManager },
    };

    [Theory]
    [MemberData(nameof(Finders))]
    public void AFinderMakesOneObjectThatOutlivesTheScene(string objectName, Func<Component> find)
    {
        using var app = new QoTestApp();
        var first = find();
        Assert.Equal(objectName, first.name);
        Assert.Same(first, find());

        app.App.Scenes.LoadScene(EngineDemo.SCENE_NAME);
        app.WaitForScene(EngineDemo.SCENE_NAME);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, find());
        // Counting by name catches a duplicate that the finder would not reveal, since it returns
        // just one object.
        Assert.Single(app.App.AllObjects(true), o => o.name == objectName);

        // Gone (destroyed by hand), it is made again.
        EngineObject.Destroy(first.gameObject);
        app.Frames(1);
        var again = find();
        Assert.NotSame(first, again);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void AFinderTakesTheObjectAlreadyInTheScene()
    {
        using var app = new QoTestApp();
        // The manager is placed before the first lookup, so the finder has to adopt it; making its
        // own would leave two in the scene.
        var placed = app.App.Templates.Instantiate<QoSoundManager>(QoSoundManager.TEMPLATE);
        Assert.Same(placed, QoUtil.GetSoundManager());
        Assert.Single(app.App.FindObjectsOfType<QoSoundManager>());
    }

    [Fact]
    public void AnObjectOfAnotherApplicationIsNeverHandedOut()
    {
        QoSoundManager first;
        // This application is disposed before the second one starts, while the reference to its
        // manager is kept. A lookup that still held the old manager would return it and fail both
        // assertions.
        using (new QoTestApp()) first = QoUtil.GetSoundManager();
        using var second = new QoTestApp();
        var manager = QoUtil.GetSoundManager();
        Assert.NotSame(first, manager);
        Assert.Same(second.App, manager.gameObject.App);
    }

    [Theory]
    [InlineData(RebindAudioMixerForBundles.SOUND_TYPE.Master, "Master")]
    [InlineData(RebindAudioMixerForBundles.SOUND_TYPE.Effect, "Master/Effect")]
    [InlineData(RebindAudioMixerForBundles.SOUND_TYPE.Voice, "Master/Voice")]
    [InlineData(RebindAudioMixerForBundles.SOUND_TYPE.BGM, "Master/BGM")]
    public void BundleSourcesAreRoutedOnceTheSoundManagerExists(RebindAudioMixerForBundles.SOUND_TYPE type, string group)
    {
        using var app = new QoTestApp();
        var content = new GameObject("IV_AdultMale_Patient");
        var breath = content.AddComponent<AudioSource>();
        var voice = new GameObject("Voice").AddComponent<AudioSource>();
        var rebind = content.AddComponent<RebindAudioMixerForBundles>();
        rebind.m_SoundType = type;
        // The null in the middle shows that an empty slot is passed over and that the source after
        // it is still routed.
        rebind.m_Sources = [breath, null, voice];

        // With no sound manager yet, the rebind has to wait: ten frames pass and the group is
        // still unset.
        app.Frames(10);
        Assert.Null(breath.outputAudioMixerGroup);

        var manager = QoUtil.GetSoundManager();
        app.Frames(2);
        Assert.Equal(group, breath.outputAudioMixerGroup?.Path);
        Assert.Same(manager.m_Mixer, breath.outputAudioMixerGroup!.audioMixer);
        Assert.Same(breath.outputAudioMixerGroup, voice.outputAudioMixerGroup);
    }

    [Fact]
    public void ARebindWithoutSourcesDoesNothing()
    {
        using var app = new QoTestApp();
        QoUtil.GetSoundManager();
        var rebind = new GameObject("map").AddComponent<RebindAudioMixerForBundles>();
        rebind.m_SoundType = RebindAudioMixerForBundles.SOUND_TYPE.BGM;
        app.Frames(2);
        var again = new GameObject("map2").AddComponent<RebindAudioMixerForBundles>();
        // No group is expected for the cast value 9, so the source keeps a null group instead of
        // receiving some default.
        again.m_SoundType = (RebindAudioMixerForBundles.SOUND_TYPE)9;
        again.m_Sources = [new GameObject("s").AddComponent<AudioSource>()];
        app.Frames(2);
        Assert.Null(again.m_Sources[0]!.outputAudioMixerGroup);
    }
}
