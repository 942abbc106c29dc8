/*
 * Checks the generated PPE content from three sides: the bundle's pictures and figure templates,
 * the trainee avatar, and the order videos with their subtitles. The generated content and the
 * opened bundle are built lazily once and shared, so a test must not alter them. The theories run
 * over the four record names or over the video names read from those records. Where a test
 * generates something a second time, it compares the result with the first, which holds only while
 * generation is deterministic.
 */
using System.Text.Json;
using Qo.Content;
using Qo.Content.Ppe;
using Qo.Engine.Bundles;
using Qo.Engine.Video;
using Qo.PPE;

namespace Qo.Tests.Content;

// The generated "ppe" bundle and order videos against the four records: every name a record uses is there,
// the records load through the application's loader, and the figures and subtitles fit.
public sealed class PpeBundleTests
{
    /// <summary>
    /// Lazy runs the generator once however many theory rows ask for the content; the first test to
    /// touch it pays for the build.
    /// </summary>
    private static readonly Lazy<GeneratedContent> s_Content = new(ContentGenerator.Build);
    private static readonly Lazy<AssetBundle> s_Bundle = new(() =>
        AssetBundle.LoadFromMemory(s_Content.Value.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + PpeBundle.NAME], PpeBundle.NAME));

    /// <summary>
    /// Each name is used as the text entry in the bundle, as the loader's argument and as the name
    /// PpeContentFiles reads.
    /// </summary>
    private static readonly string[] Records = ["PPE_BasicPPE_wearingdata", "PPE_BasicPPE_removingdata", "PPE_LevelD_wearingdata", "PPE_LevelD_removingdata"];

    public static TheoryData<string> Names => [.. Records];

    /// <summary>
    /// Reads the size straight from the PNG header: 8 signature bytes, then the first chunk's
    /// 4-byte length and 4-byte type, so the big-endian width starts at byte 16 and the height at
    /// byte 20. The signature is not checked, so the input must be a PNG of at least 24 bytes.
    /// </summary>
    private static (int width, int height) SizeOf(byte[] png) =>
        (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    /// <summary>
    /// Pairs each picture name with a label for the failure message. A missing reference is yielded
    /// as null rather than skipped, which lets the caller report the field that lacks it.
    /// </summary>
    private static IEnumerable<(string field, string? name)> PictureNames(PPE_ContentsData d)
    {
        // The index counts across the three joined lists, not within one: with 4 entries in
        // selectToolData, tool 4 is the first of noneSelectToolData.
        foreach (var (t, i) in d.selectToolData.Concat(d.noneSelectToolData).Concat(d.socketData).Select((t, i) => (t, i))) yield return ($"tool {i} {t.toolName}", t.sprite?.name);
        foreach (var (v, i) in d.videoData.Select((v, i) => (v, i))) yield return ($"videoData[{i}].thumbnail", v.thumbnail?.Name);
        // Only Waste actions have to name a picture; for other action types a null wasteSprite is
        // not reported.
        foreach (var a in d.removingData.SelectMany(s => s.actionDatas).Where(a => a.actionType == PPE_RemovingType.Waste)) yield return ("wasteSprite of " + a.localizeKey, a.wasteSprite?.name);
        for (int i = 0; i < d.handsanitizerTexture.Length; i++) yield return ($"handsanitizerTexture[{i}]", d.handsanitizerTexture[i]?.Name);
        for (int i = 0; i < d.resultThumbnail.Length; i++) yield return ($"resultThumbnail[{i}]", d.resultThumbnail[i]?.name);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_a_record_names_is_in_the_bundle_and_the_record_loads_whole(string name)
    {
        var bundle = s_Bundle.Value;
        var data = PPEContentLoader.Load(bundle, name);
        Assert.NotNull(data);

        // The record is parsed again from its text because Load has already put drawn pictures in
        // place of the named ones; the names to look up must come from the plain parse.
        foreach (var (field, picture) in PictureNames(PPEContentLoader.Parse(bundle.LoadText(name), name)!))
        {
            Assert.False(string.IsNullOrEmpty(picture), $"{name}: {field} names no picture");
            Assert.True(bundle.Contains(picture + PpeBundle.PNG), $"{name}: {field} \"{picture}\" is not in the bundle");
        }
        // Every stand-in was replaced by a drawn picture.
        var textures = data!.videoData.Select(v => v.thumbnail).Concat(data.handsanitizerTexture)
            .Concat(data.selectToolData.Concat(data.noneSelectToolData).Concat(data.socketData).Select(t => t.sprite?.texture))
            .Concat(data.resultThumbnail.Select(s => s?.texture))
            .Concat(data.removingData.SelectMany(s => s.actionDatas).Where(a => a.wasteSprite != null).Select(a => a.wasteSprite!.texture));
        Assert.All(textures, t => Assert.False(PPE_AssetName.IsPlaceholder(t), $"{name}: {t?.Name} is still a stand-in"));
    }

    /// <summary>
    /// Compares the template packed in the bundle with the JSON description on disk that shares its
    /// modelPrefab name. Names are compared element by element, so a changed order fails as well,
    /// because records address layers and colliders by index. The test for an empty layer looks at
    /// bytes 3, 7, 11 and so on, the alpha of each RGBA pixel, and wants more than 200 pixels that
    /// are not fully transparent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_figure_template_matches_its_description_and_bounds_the_records_indices(string name)
    {
        var bundle = s_Bundle.Value;
        var data = PPEContentLoader.Parse(bundle.LoadText(name), name)!;
        var template = JsonDocument.Parse(bundle.LoadText(data.modelPrefab)).RootElement;
        var described = JsonDocument.Parse(File.ReadAllText(Path.Combine(Ppe.PpeContentFiles.DataFolder, "ppe", "figures", data.modelPrefab + ".json"))).RootElement;
        string[] Strings(JsonElement e, string key) => [.. e.GetProperty(key).EnumerateArray().Select(x => x.GetString()!)];

        string[] layers = Strings(template, "spriteLayers"), colliders = Strings(template, "colliders"), sprites = Strings(template, "layerSprites");
        Assert.Equal(Strings(described, "spriteLayers"), layers);
        Assert.Equal(Strings(described, "colliders"), colliders);
        // A layer finds its picture, and a collider its area, at the same position in the other
        // array, so the lengths have to agree.
        Assert.Equal(layers.Length, sprites.Length);
        Assert.Equal(colliders.Length, template.GetProperty("colliderAreas").GetArrayLength());
        foreach (var sprite in sprites)
        {
            Assert.True(bundle.Contains(sprite), $"{data.modelPrefab}: layer picture {sprite} is missing");
            Assert.Equal((PpeFigure.WIDTH, PpeFigure.HEIGHT), SizeOf(bundle.LoadBytes(sprite)));
        }
        // Every layer draws something: a blank layer would make an action look as if nothing happened.
        foreach (var layer in layers)
            Assert.True(PpeFigure.Layer(layer).ToRgba().Where((b, i) => i % 4 == 3).Count(a => a > 0) > 200, $"{data.modelPrefab}: layer {layer} is empty");
        // The two counts are the limits for the record's collider and layer indices; an empty
        // result means the validator found nothing to report.
        Assert.Empty(PPEContentValidator.Validate(data, null, colliders.Length, layers.Length));
    }

    [Fact]
    public void The_trainee_avatar_ships_in_the_bundle_the_same_from_one_generation_to_the_next()
    {
        var bundle = s_Bundle.Value;
        var entries = PpeAvatar.Entries();
        Assert.All(entries, e => Assert.Equal(e.bytes, bundle.LoadBytes(e.name)));
        Assert.Equal(entries.Select(e => e.bytes), PpeAvatar.Entries().Select(e => e.bytes));

        // The host is started before Dress builds scene objects and lives until the test ends.
        using var host = new Qo.Engine.Hosting.HeadlessHost();
        var dresser = AvatarLookDevScene.Dress(bundle, null);
        var names = dresser.GetComponentsInChildren<Qo.Engine.Transform>(true).Select(t => t.name).ToHashSet();
        // Superset takes the required names first: further transforms are allowed, a missing one
        // fails.
        Assert.Superset(new HashSet<string> { AvatarLookDevScene.SOCKET_GOGGLES, AvatarLookDevScene.SOCKET_MASK, AvatarLookDevScene.SOCKET_RIGHT_HAND, "Head", "RightHand" }, names);
        Assert.NotNull(dresser.SocketTrashCan);
        // Every skinned part, worn or kept as a variant, is bound to the avatar's skeleton without a gap.
        foreach (var part in dresser.GetComponentsInChildren<Qo.Engine.Scene3D.SkinnedMeshRenderer>(true))
            Assert.All(part.bones, b => Assert.True(b is not null && b.IsChildOf(dresser.transform), $"{part.name} has a bone outside the avatar"));
    }

    [Fact]
    public void The_version_record_lists_the_ppe_bundle()
    {
        // Single fails when the bundle is listed twice as well as when it is absent.
        var entry = Assert.Single(s_Content.Value.Record.list, e => e.name == PpeBundle.NAME);
        Assert.Equal(s_Content.Value.Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + PpeBundle.NAME].Length, entry.size);
    }

    /// <summary>
    /// Takes the names from the record files, so listing the theory rows does not trigger a content
    /// build. A video used by two records gives two rows.
    /// </summary>
    public static TheoryData<string> VideoNames()
    {
        var names = new TheoryData<string>();
        foreach (var r in Records)
            foreach (var v in Ppe.PpeContentFiles.Read(r).videoData) names.Add(v.streamingUrl);
        return names;
    }

    /// <summary>
    /// Follows one video from its path to its plan and then to one subtitle file per language. The
    /// subtitle name carries the language's own LanguageFlag text, so the English file of a video
    /// has "_en" after the video's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoNames))]
    public void Every_video_is_generated_with_subtitles_covering_it_in_both_languages(string video)
    {
        var content = s_Content.Value;
        Assert.Contains(ContentIds.VIDEO_FOLDER + video + PpeVideo.MP4, content.VideoPaths);
        var plan = content.Videos[ContentIds.VIDEO_FOLDER + video + PpeVideo.MP4].Plan;
        Assert.InRange(plan.Seconds, 3.0, 6.0);

        // Tracks are kept by flag so the English and Korean cues can be compared with the text
        // tables after the loop.
        var tracks = new Dictionary<string, SubtitleTrack>();
        foreach (var flag in TextTables.Languages.Select(l => content.Texts.Text(l, "LanguageFlag")!))
        {
            string path = $"{ContentIds.VIDEO_FOLDER}{video}_{flag}{PpeVideo.SRT}";
            Assert.True(content.Files.ContainsKey(path), path + " is missing");
            var track = SubtitleTrack.Parse(System.Text.Encoding.UTF8.GetString(content.Files[path]));
            // From the first frame to the last without a gap, every cue with text.
            Assert.Equal(0, track.Cues[0].Start);
            // Three decimals compare to the millisecond, which is the resolution of SRT times.
            for (int i = 1; i < track.Cues.Count; i++) Assert.Equal(track.Cues[i - 1].End, track.Cues[i].Start, 3);
            Assert.Equal(plan.Seconds, track.Cues[^1].End, 3);
            Assert.All(track.Cues, c => Assert.False(string.IsNullOrWhiteSpace(c.Text)));
            // One cue for the title and one for each segment: a plan of 3 segments needs 4 cues.
            Assert.Equal(plan.Segments.Count + 1, track.Cues.Count);
            tracks[flag] = track;
        }
        // The title cue is the stage's name from the order list.
        Assert.Equal(content.Texts.Text("English", plan.Title), tracks["en"].Cues[0].Text);
        Assert.Equal(content.Texts.Text("Korean", plan.Title), tracks["ko"].Cues[0].Text);
        // Cue 0 is the title, so cue 1 belongs to segment 0. Only its first line is compared, as
        // the cue may hold more lines below the main text.
        Assert.Equal(content.Texts.Text("English", plan.Segments[0].Main.Key), tracks["en"].Cues[1].Text.Split('\n')[0]);
    }

    [Fact]
    public void Video_frames_are_the_same_from_one_generation_to_the_next_and_change_during_a_video()
    {
        // A fresh build is needed here; taking both videos from the shared content would compare
        // an object with itself.
        var first = ContentGenerator.Build().Videos.Values.First();
        var second = s_Content.Value.Videos.Values.First();
        Assert.Equal(first.Recipe, second.Recipe);
        Assert.Equal(first.FrameHash(), second.FrameHash());

        var frames = new PpeVideoFrames(first.Plan);
        // A frame is packed RGB-sized data, three bytes a pixel, with no alpha and no row padding.
        Assert.Equal(PpeVideoPlan.WIDTH * PpeVideoPlan.HEIGHT * 3, frames.Frame(0).Length);
        Assert.NotEqual(frames.Frame(0), frames.Frame(frames.Count / 2));
        Assert.NotEqual(frames.Frame(frames.Count / 2), frames.Frame(frames.Count - 1));
        // Different videos must have different recipes, so a recipe that ignored the plan would
        // fail here.
        Assert.NotEqual(first.Recipe, s_Content.Value.Videos.Values.Last().Recipe);
    }
}
