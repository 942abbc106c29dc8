/*
 * Runs the PPE screens on the generated bundle and compares what they show and where they react
 * with the bundle's own data. The constructor swaps the bundle before a test opens a scene,
 * because the figure is built from whatever is registered at that time. Expected pictures and
 * touch positions are read from the figure's JSON template, while the screens are driven with the
 * helpers inherited from ScreensPlay. Tests that finish a play register a save reply first, since
 * the end of a play uploads its result.
 */
using System.Numerics;
using System.Text.Json;
using Qo.Content;
using Qo.Content.Ppe;
using Qo.Engine.Bundles;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Tests.Ppe;

// The PPE scene with the generated "ppe" bundle in place of the authored records: the figure shows the
// bundle's layer pictures, its touch areas lie where the figure descriptions place them, and the wiping
// view shows the bundle's pictures.
public sealed class ScreensBundleArtTests : ScreensPlay
{
    /// <summary>
    /// Building the content is shared through a static Lazy, so it runs once for the tests of this
    /// class; each test instance then loads its own AssetBundle from the bytes.
    /// </summary>
    private static readonly Lazy<byte[]> s_Bundle = new(() =>
        ContentGenerator.Build().Files[ContentIds.AssetFolder(ContentIds.TARGET_VERSION) + PpeBundle.NAME]);

    private AssetBundle m_Bundle;

    /// <summary>
    /// The base constructor has already registered the authored records under the same bundle name,
    /// so that bundle is destroyed before the generated one takes its place.
    /// </summary>
    public ScreensBundleArtTests()
    {
        QoResourceBundle.DestroyBundle(PPE_ContentsData.BUNDLE);
        m_Bundle = AssetBundle.LoadFromMemory(s_Bundle.Value, PpeBundle.NAME);
        QoResourceBundle.AddBundle(PPE_ContentsData.BUNDLE, m_Bundle);
    }

    public static TheoryData<string, string> Plays => new()
    {
        { "BasicPPE", PPE_Play.WEARING },
        { "BasicPPE", PPE_Play.REMOVING },
        { "LevelD", PPE_Play.WEARING },
        { "LevelD", PPE_Play.REMOVING },
    };

    /// <summary>
    /// Needs an opened scene, because the template name comes from Play's data. It reads the
    /// current m_Bundle, so a test that replaces the bundle must also reassign this field.
    /// </summary>
    private JsonElement Template() => JsonDocument.Parse(m_Bundle.LoadText(Play.m_Data!.modelPrefab)).RootElement;

    private static string[] Strings(JsonElement e, string key) => [.. e.GetProperty(key).EnumerateArray().Select(x => x.GetString()!)];

    // The centre of a described area on the screen, y down, read from the description and the figure's
    // place on the screen only (not from the touch area the figure built).
    private Vector2 DescribedCentre(PPE_PlayUI step, string collider)
    {
        var template = Template();
        int i = Array.IndexOf(Strings(template, "colliders"), collider);
        Assert.True(i >= 0, $"{collider} is not a touch area of {Play.m_Data!.modelPrefab}");
        // An area is x, y, width and height in the units of the template's frame, whose first two
        // numbers are its width and height.
        int[] a = [.. template.GetProperty("colliderAreas")[i].EnumerateArray().Select(x => x.GetInt32())];
        int[] frame = [.. template.GetProperty("frame").EnumerateArray().Select(x => x.GetInt32())];
        Test.Host.Layout();
        var figure = ((RectTransform)step.m_Model!.transform).ScreenRectYDown;
        // Scales the middle of the area from frame units to the figure's screen rectangle. For
        // example, area 100, 200, 50, 40 in a 1000 by 2000 frame, on a figure 500 wide and 1000
        // high, lies 62.5 right of and 110 below the figure's top left corner.
        return new Vector2(figure.x + (a[0] + a[2] / 2f) / frame[0] * figure.width, figure.y + (a[1] + a[3] / 2f) / frame[1] * figure.height);
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void Every_layer_of_the_figure_shows_the_bundles_picture_of_that_layer(string cloth, string play)
    {
        Open(cloth, play);
        var model = play == PPE_Play.WEARING ? ToWearing().m_Model : ToRemoving().m_Model;
        Assert.NotNull(model);
        string[] sprites = Strings(Template(), "layerSprites");
        // The renderers must match layerSprites in number and order, because the loop below pairs
        // them by index.
        Assert.Equal(sprites.Length, model!.m_SpriteRenderers.Length);
        for (int i = 0; i < sprites.Length; i++)
        {
            var layer = model.m_SpriteRenderers[i];
            var image = layer.GetComponent<Image>();
            Assert.True(image?.sprite != null, $"layer {i} ({layer.name}) shows no picture");
            Assert.Equal(sprites[i], image!.sprite!.name);
            // A matching name could still carry another picture, so the PNG bytes are compared
            // with the bundle entry as well.
            Assert.Equal(m_Bundle.LoadBytes(sprites[i]), image.sprite.texture.Png);
            // No shapes drawn under a picture: the stand-in drawing is only for missing pictures.
            Assert.Empty(layer.transform.Children);
        }
        Assert.Null(model.transform.Find("Body"));
    }

    [Fact]
    public void A_layer_whose_picture_is_missing_is_drawn_from_shapes_and_named_in_the_log()
    {
        const string missing = "PPE_LevelD_Figure_Coverall.png";
        var writer = new BundleWriter(PPE_ContentsData.BUNDLE, 1);
        // Copies the bundle entry by entry except for the one picture; the template still names
        // it, which is what creates the missing layer.
        foreach (var e in m_Bundle.Entries.Where(e => e.Name != missing)) writer.Add(e.Name, e.Kind, m_Bundle.LoadBytes(e.Name));
        QoResourceBundle.DestroyBundle(PPE_ContentsData.BUNDLE);
        m_Bundle = AssetBundle.LoadFromMemory(writer.ToArray());
        QoResourceBundle.AddBundle(PPE_ContentsData.BUNDLE, m_Bundle);
        var log = new Lines();
        // The target is attached before the scene opens, so that lines written while the figure is
        // built are caught. The log is shared, hence the removal in the finally block even when an
        // assertion fails.
        Qo.Engine.Log.AddTarget(log);
        try
        {
            Open("LevelD", PPE_Play.WEARING);
            var model = ToWearing().m_Model!;
            int k = Array.IndexOf(Strings(Template(), "layerSprites"), missing);
            Assert.True(k >= 0, missing + " is not a layer picture of the figure");
            // A layer drawn from shapes has child objects and no Image of its own; the other
            // layers must keep their sprites, so one gap does not affect its neighbours.
            Assert.Null(model.m_SpriteRenderers[k].GetComponent<Image>());
            Assert.NotEmpty(model.m_SpriteRenderers[k].transform.Children);
            Assert.All(model.m_SpriteRenderers.Where((_, i) => i != k), l => Assert.NotNull(l.GetComponent<Image>()?.sprite));
        }
        finally
        {
            Qo.Engine.Log.RemoveTarget(log);
        }
        Assert.Contains(log.All, l => l.Contains(missing, StringComparison.Ordinal));
    }

    /// <summary>
    /// Collects log messages under a lock, so writes from another thread cannot disturb a read.
    /// Reading returns a snapshot array, which later writes do not change.
    /// </summary>
    private sealed class Lines : Qo.Engine.ILogTarget
    {
        private readonly List<string> m_Lines = [];

        public string[] All
        {
            get
            {
                lock (m_Lines) return [.. m_Lines];
            }
        }

        public void Write(Qo.Engine.LogLevel level, string message)
        {
            lock (m_Lines) m_Lines.Add(message);
        }
    }

    [Theory]
    [InlineData("BasicPPE")]
    [InlineData("LevelD")]
    public void A_tool_dropped_at_the_centre_of_its_described_area_puts_it_on(string cloth)
    {
        Server.On("POST", SAVE, 200, Qo.Tests.Server.FakeServer.Envelope(200, "", """{"_id":"r1"}"""));
        Open(cloth, PPE_Play.WEARING);
        var wearing = ToWearing();
        int drops = 0, guard = 0;
        // The guard ends the loop after 100 rounds if the index stops short of the end; the
        // equality check after the loop then fails.
        while (wearing.m_CurrentActionIdx < wearing.m_ActionData.Count && guard++ < 100)
        {
            int before = wearing.m_CurrentActionIdx;
            var action = wearing.m_ActionData[before];
            if (action.actionType == PPE_ActionType.SocketDrag)
            {
                // The drop point comes from the description instead of the built TouchArea2D, so
                // an area built in the wrong place makes the drop miss and the action index stay
                // put.
                Test.Host.Drag(Centre(wearing.m_Sockets[action.socketIndex]), DescribedCentre(wearing, TargetOf(action.targetColliderName)));
                Test.Frames(2);
                if (wearing.m_TipPopup!.gameObject.activeInHierarchy) Press(ButtonOf(wearing.m_TipPopup, "CloseButton"));
                drops++;
            }
            else DoWearingAction(wearing);
            Assert.True(wearing.m_CurrentActionIdx == before + 1, $"{cloth}: action {before} ({action.localizeKey}) was not done");
        }
        // Guards against a hollow pass: with few socket drags in the content, the loop would prove
        // little about the areas.
        Assert.True(drops > 3, $"{cloth}: only {drops} drops");
        Assert.Equal(wearing.m_ActionData.Count, wearing.m_CurrentActionIdx);
    }

    // The one touch area whose name holds the drop target.
    private string TargetOf(string target) => Strings(Template(), "colliders").Single(c => c.Contains(target, StringComparison.Ordinal));

    [Theory]
    [InlineData("BasicPPE")]
    [InlineData("LevelD")]
    public void A_tap_at_the_centre_of_a_steps_described_area_starts_that_step(string cloth)
    {
        Open(cloth, PPE_Play.REMOVING);
        var removing = ToRemoving();
        // The first step is the wiping, which starts with a tool dropped anywhere on the figure.
        WipeAll(removing);
        var step = removing.m_RemovingData[1];
        // startColliderIdx indexes the template's colliders list, so the order of that list is
        // part of the content's contract.
        string area = Strings(Template(), "colliders")[step.startColliderIdx[0]];

        // Tapping a screen point instead of a component lets hit testing choose the area, so a
        // misplaced or covered area shows up as a missing prompt.
        Test.Host.Tap(DescribedCentre(removing, area));
        Test.Frames(2);

        Assert.True(removing.m_ClickAction!.gameObject.activeInHierarchy, $"{cloth}: no prompt for {step.localizeKey} after a tap on {area}");
    }

    // The shipped figure art with its placed areas: a correct play whose hand rubs and wipe are dropped on
    // the chest, the face and the hands as drawn scores full marks.
    [Theory]
    [InlineData("BasicPPE")]
    [InlineData("LevelD")]
    public void Drops_on_the_drawn_chest_face_and_hands_count_in_every_garment_state(string cloth)
    {
        Server.On("POST", SAVE, 200, Qo.Tests.Server.FakeServer.Envelope(200, "", """{"_id":"r4"}"""));
        Open(cloth, PPE_Play.REMOVING);
        var removing = ToRemoving();
        Vector2[] places = [Chest, Face, LeftHand];
        int drops = 0;
        for (int k = 0; k < removing.m_RemovingData.Count; k++)
        {
            // Steps flagged ifWrongRemoved are wipings and the others take a piece off. A positive
            // handsanitizerScore calls for a hand rub after the step. The shared counter cycles
            // through the places: the first drop goes to the chest, the second to the face, the
            // third to the left hand and the fourth to the chest again.
            var step = removing.m_RemovingData[k];
            if (step.ifWrongRemoved) WipeAll(removing, places[drops++ % places.Length]);
            else RemoveStep(removing, k);
            if (step.handsanitizerScore > 0) Rub(removing, places[drops++ % places.Length]);
        }
        Assert.Equal("100%", removing.m_ResultUI!.m_ScorePercent!.text);
    }

    [Fact]
    public void The_wiping_view_shows_the_bundles_virus_tissue_and_bin()
    {
        Open("LevelD", PPE_Play.REMOVING);
        // Nothing is pressed after opening, so the pictures must already be set while these views
        // wait their turn; the bin search therefore includes inactive objects.
        var removing = Play.m_RemovingUI!;
        var view = removing.m_InfectantUI!;
        Assert.All(view.m_Virus, v => Assert.Equal(PPE_Screens.VIRUS_PICTURE, v.GetComponent<PPE_InfectantVirus>()!.m_Sprite!.GetComponent<Image>()!.sprite?.name));
        Assert.Equal(PPE_Screens.TISSUE_PICTURE, view.m_Tissue!.GetComponent<Image>()!.sprite?.name);
        var bin = removing.m_WastebinUI!.gameObject.GetComponentsInChildren<TouchArea2D>(true).First(a => a.name == PPE_InfectantTissue.WASTE_BIN);
        Assert.Equal(PPE_Screens.WASTE_BIN_PICTURE, bin.GetComponent<Image>()!.sprite?.name);
        // The picture constants carry no extension, while the bundle entry does, hence the added
        // ".png".
        Assert.Equal(m_Bundle.LoadBytes(PPE_Screens.VIRUS_PICTURE + ".png"), view.m_Virus[0].GetComponent<PPE_InfectantVirus>()!.m_Sprite!.GetComponent<Image>()!.sprite!.texture.Png);
    }
}
