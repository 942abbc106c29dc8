using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The figure, the tool icons and the pictures of the PPE screens, drawn from shapes until the content
// bundle carries artwork of the same names. What a layer, a touch area or an icon shows is read from the
// names in the content (the action or step that switches a layer, the tool's key): "Glove" draws hands,
// "Mask" the lower face, and so on.
public static partial class PPE_FigureArt
{
    public const float WIDTH = 560f;
    public const float HEIGHT = 960f;

    public enum Region
    {
        Body,
        Hands,
        Mouth,
        Eyes,
        Face,
        Head,
        Feet,
        Waist,
        Arms,
        Backdrop,
    }

    private static readonly Color s_Skin = Color.FromBytes(240, 205, 180);
    private static readonly Color s_Scrubs = Color.FromBytes(120, 190, 185);
    private static readonly Color s_Hair = Color.FromBytes(70, 55, 50);

    // Keyword (lower case) to region; the first match wins, so the more specific words come first.
    private static readonly (string Word, Region Region)[] s_Words =
    [
        ("room", Region.Backdrop),
        ("glove", Region.Hands), ("hand", Region.Hands), ("thumb", Region.Hands), ("hygiene", Region.Hands), ("sanit", Region.Hands), ("rub", Region.Hands),
        ("infect", Region.Hands), ("wipe", Region.Hands),
        ("mask", Region.Mouth), ("n95", Region.Mouth), ("kf94", Region.Mouth), ("respir", Region.Mouth), ("mouth", Region.Mouth),
        ("goggle", Region.Eyes), ("eye", Region.Eyes),
        ("shield", Region.Face), ("face", Region.Face),
        ("hood", Region.Head), ("cap", Region.Head), ("head", Region.Head), ("hair", Region.Head),
        ("nose", Region.Mouth), ("shoe", Region.Feet), ("boot", Region.Feet), ("foot", Region.Feet), ("feet", Region.Feet), ("cover", Region.Feet), ("knot", Region.Feet),
        ("apron", Region.Waist), ("waist", Region.Waist),
        ("arm", Region.Arms), ("sleeve", Region.Arms), ("zip", Region.Body),
    ];

    public static Region RegionOf(params string?[] names)
    {
        foreach (string? name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            string lower = name.ToLowerInvariant();
            // "coverall" and "shoe cover" share a word: a coverall dresses the body.
            if (lower.Contains("coverall", StringComparison.Ordinal) || lower.Contains("gown", StringComparison.Ordinal)) return Region.Body;
            foreach (var (word, region) in s_Words)
                if (lower.Contains(word, StringComparison.Ordinal)) return region;
        }
        return Region.Body;
    }

    // Rectangles of the figure in its own space: centre at the middle, y up, size WIDTH x HEIGHT.
    public static RectF[] RectsOf(Region region) => region switch
    {
        Region.Head => [R(0, 405, 170, 120)],
        Region.Face => [R(0, 360, 150, 175)],
        Region.Eyes => [R(0, 380, 140, 40)],
        Region.Mouth => [R(0, 330, 110, 62)],
        Region.Hands => [R(-150, -50, 70, 70), R(150, -50, 70, 70)],
        Region.Feet => [R(-62, -440, 104, 48), R(62, -440, 104, 48)],
        Region.Waist => [R(0, 40, 220, 300)],
        Region.Arms => [R(-150, 120, 60, 270), R(150, 120, 60, 270)],
        Region.Backdrop => [R(-230, -120, 80, 520)],
        _ => [R(0, 130, 250, 300)],
    };

    // The whole area a touch of the region counts in.
    public static RectF BoundsOf(Region region)
    {
        var rects = RectsOf(region);
        float x0 = rects.Min(r => r.xMin), x1 = rects.Max(r => r.xMax), y0 = rects.Min(r => r.yMin), y1 = rects.Max(r => r.yMax);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF R(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, w, h);

    // ---- the figure

    public static PPE_Model BuildFigure(PPE_ContentsData data, Transform parent)
    {
        var root = QoUi.Node(SafeName(data.modelPrefab, "PPE_Figure"), parent);
        QoUi.Place(root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH, HEIGHT));
        var model = root.AddComponent<PPE_Model>();
        var bundle = QoResourceBundle.Get(PPE_ContentsData.BUNDLE);
        var layout = PPE_FigureLayout.Load(bundle, data.modelPrefab);
        // A template without a base layer of its own is drawn over the bare figure.
        if (layout == null || !layout.spriteLayers.Contains(BASE_LAYER)) DrawBody(root.transform);

        var plan = layout == null ? PPE_FigurePlan.Of(data) : null;
        string[] layerNames = layout?.spriteLayers ?? plan!.LayerHints;
        var layers = QoUi.Node("Layers", root.transform);
        QoUi.Stretch(layers);
        model.m_SpriteRenderers = new GameObject[layerNames.Length];
        var drawn = new List<string>();
        for (int i = 0; i < layerNames.Length; i++)
        {
            string hint = layerNames[i];
            var layer = QoUi.Node(layout != null ? SafeName(hint, "Layer" + Index(i)) : "Layer" + Index(i), layers.transform);
            QoUi.Stretch(layer);
            if (layout?.LayerPicture(bundle, i) is { } picture) LayerImage(layer, picture, layout.LayerPictureName(i));
            else
            {
                if (layout != null) drawn.Add($"{hint} ({(layout.LayerPictureName(i) is { Length: > 0 } p ? p : "no picture named")})");
                if (hint == BASE_LAYER) DrawBody(layer.transform);
                else DrawGarment(layer.transform, RegionOf(hint), hint);
            }
            model.m_SpriteRenderers[i] = layer;
        }
        if (drawn.Count > 0) Log.Warning($"figure '{layout!.name}': layers without a picture in the bundle are drawn from shapes: {string.Join(", ", drawn)}");
        model.m_WearingInitIdxs = layout != null ? [.. layout.wearingInitIdxs] : plan!.WearingInit;
        model.m_RemovingInitIdxs = layout != null ? [.. layout.removingInitIdxs] : plan!.RemovingInit;

        var areas = QoUi.Node("Colliders", root.transform);
        QoUi.Stretch(areas);
        var colliders = new List<TouchArea2D>();
        var taken = new List<RectF>();
        if (layout != null)
        {
            var guessed = new List<string>();
            for (int i = 0; i < layout.colliders.Length; i++)
            {
                string name = layout.colliders[i];
                // A placed area is where the artwork shows that part: it is taken as it stands.
                if (layout.Area(i, WIDTH, HEIGHT) is { } placed) colliders.Add(Area(areas.transform, name, placed, null));
                else
                {
                    if (layout.layerSprites.Length > 0) guessed.Add(name);
                    colliders.Add(Area(areas.transform, name, AreaOf(name), taken));
                }
            }
            if (guessed.Count > 0) Log.Warning($"figure '{layout.name}': touch areas without a place in the template are placed by name: {string.Join(", ", guessed)}");
        }
        else
        {
            for (int i = 0; i < plan!.ColliderHints.Length; i++)
            {
                var (hint, end) = plan.ColliderHints[i];
                var region = RegionOf(hint);
                colliders.Add(Area(areas.transform, "Collider" + Index(i) + "_" + region, SwipeEnd(BoundsOf(region), end), taken));
            }
            // Drops are judged by name: every name a drag action aims at gets an area of its own.
            foreach (string target in plan.DropNames) Area(areas.transform, target, BoundsOf(RegionOf(target, plan.DropHint(target))), null);
        }
        model.m_Colliders = [.. colliders];
        return model;
    }

    public const string SILHOUETTE = "Silhouette";

    // Head, trunk, arms with hands, legs with feet, wide enough for the loosest gown: the figure as drawn.
    private static readonly RectF[] s_Silhouette =
    [
        R(0, 380, 170, 220),
        R(0, 140, 300, 380),
        R(-150, 90, 96, 350),
        R(150, 90, 96, 350),
        R(0, -240, 250, 450),
    ];

    // Areas over the whole visible figure that take no taps: a tool meant for the figure as a whole lands
    // wherever the learner drops it, whichever garments the part areas still cover.
    public static List<TouchArea2D> AddSilhouette(PPE_Model model)
    {
        var parent = QoUi.Node(SILHOUETTE, model.transform);
        QoUi.Stretch(parent);
        parent.transform.SetAsFirstSibling();
        var areas = new List<TouchArea2D>();
        foreach (var r in s_Silhouette)
        {
            var area = Area(parent.transform, SILHOUETTE, r, null);
            area.raycastTarget = false;
            areas.Add(area);
        }
        return areas;
    }

    // Every layer picture covers the whole frame, so it is stretched over the figure as it is.
    private static void LayerImage(GameObject layer, Texture picture, string name)
    {
        var image = QoUi.AddImage(layer, Color.white);
        image.sprite = new Sprite(picture, null, name);
    }

    // A picture of the "ppe" bundle stored as "{name}.png", or null (with the name logged) when the bundle
    // lacks it, so that the caller draws a stand-in.
    public static Sprite? BundleSprite(string name)
    {
        var bundle = QoResourceBundle.Get(PPE_ContentsData.BUNDLE);
        string entry = name + ".png";
        if (bundle != null && bundle.Contains(entry))
        {
            try
            {
                return new Sprite(bundle.LoadTexture(entry), null, name);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"picture '{entry}' of the bundle '{PPE_ContentsData.BUNDLE}' cannot be read: {e.Message}");
                return null;
            }
        }
        Log.Warning($"picture '{entry}' is not in the bundle '{PPE_ContentsData.BUNDLE}': drawn from shapes");
        return null;
    }

    public const string BASE_LAYER = "Body";

    private static string Index(int i) => i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Where a named touch area lies: its part of the figure, moved to the side its name gives.
    public static RectF AreaOf(string name)
    {
        string lower = name.ToLowerInvariant();
        if (lower.Contains("full", StringComparison.Ordinal)) return new RectF(-WIDTH / 2 + 40, -HEIGHT / 2 + 20, WIDTH - 80, HEIGHT - 40);
        var region = RegionOf(name);
        if (lower.Contains("waist", StringComparison.Ordinal)) region = Region.Waist;
        var b = BoundsOf(region);
        bool Has(params string[] words) => words.Any(w => lower.Contains(w, StringComparison.Ordinal));
        if (Has("left")) return new RectF(b.xMin - 70, b.y, 60, b.height);
        // Straps sit a column further out than the right-hand ends of swipes over the same part.
        if (Has("strap")) return new RectF(b.xMax + 85, b.y, 60, Math.Max(b.height, 50));
        if (Has("right", "back")) return new RectF(b.xMax + 10, b.y, 60, Math.Max(b.height, 50));
        if (Has("top", "shoulder", "neck")) return new RectF(b.x, b.yMax + 10, b.width, 60);
        if (Has("bottom", "hem")) return new RectF(b.x, b.yMin - 70, b.width, 60);
        if (Has("cuff")) return new RectF(b.x, b.yMax + 8, b.width, 70);
        return b;
    }

    // The two ends of a swipe lie beyond the part's edges, so that even a small part gets a swipe of some length.
    private static RectF SwipeEnd(RectF b, int end) =>
        end == 0 ? b : new RectF(b.x, end > 0 ? b.yMax + 50 : b.yMin - 110, b.width, 60);

    // Two tap targets on one place (outer and inner glove cuffs) would hide each other: a later one moves up.
    private static TouchArea2D Area(Transform parent, string name, RectF b, List<RectF>? taken)
    {
        if (taken != null)
        {
            while (taken.Contains(b)) b = new RectF(b.x, b.y + b.height + 8, b.width, b.height);
            taken.Add(b);
        }
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), b.center, b.size);
        return go.AddComponent<TouchArea2D>();
    }

    private static void DrawBody(Transform parent)
    {
        var body = QoUi.Node("Body", parent);
        QoUi.Stretch(body);
        var t = body.transform;
        Shape(t, "LegL", R(-60, -225, 92, 400), s_Scrubs, 30);
        Shape(t, "LegR", R(60, -225, 92, 400), s_Scrubs, 30);
        Shape(t, "FootL", R(-62, -440, 100, 44), Color.FromBytes(90, 90, 100), 20);
        Shape(t, "FootR", R(62, -440, 100, 44), Color.FromBytes(90, 90, 100), 20);
        Shape(t, "ArmL", R(-150, 125, 56, 260), s_Scrubs, 28);
        Shape(t, "ArmR", R(150, 125, 56, 260), s_Scrubs, 28);
        Shape(t, "HandL", R(-150, -45, 58, 58), s_Skin, 29);
        Shape(t, "HandR", R(150, -45, 58, 58), s_Skin, 29);
        Shape(t, "Torso", R(0, 130, 240, 300), s_Scrubs, 40);
        Shape(t, "Neck", R(0, 290, 54, 50), s_Skin, 12);
        Shape(t, "Head", R(0, 370, 140, 165), s_Skin, 70);
        Shape(t, "Hair", R(0, 430, 146, 60), s_Hair, 30);
        Shape(t, "EyeL", R(-30, 378, 16, 16), QoStyle.TextStrong, 8);
        Shape(t, "EyeR", R(30, 378, 16, 16), QoStyle.TextStrong, 8);
        Shape(t, "MouthLine", R(0, 325, 40, 8), Color.FromBytes(200, 120, 110), 4);
    }

    private static void DrawGarment(Transform parent, Region region, string hint)
    {
        string lower = hint.ToLowerInvariant();
        var color = GarmentColor(region, lower);
        bool Has(string word) => lower.Contains(word, StringComparison.Ordinal);
        // Layers that change a detail of a piece already on.
        if (Has("zip"))
        {
            Shape(parent, "Zipper", R(0, 140, 10, 300), Color.FromBytes(90, 90, 100), 4);
            return;
        }
        if (Has("thumb"))
        {
            foreach (var r in RectsOf(Region.Hands)) Shape(parent, "Loop", R(r.center.X, r.center.Y + 30, 26, 14), Color.FromBytes(200, 170, 60), 7);
            return;
        }
        if (Has("tied"))
        {
            var at = region == Region.Feet ? RectsOf(Region.Feet) : [R(0, 270, 60, 16), R(0, 20, 120, 16)];
            foreach (var r in at) Shape(parent, "Tie", R(r.center.X, r.yMax + 4, 50, 12), Color.FromBytes(120, 130, 150), 6);
            return;
        }
        if (Has("fitted"))
        {
            Shape(parent, "NoseClip", R(0, 356, 56, 8), Color.FromBytes(140, 150, 160), 4);
            return;
        }
        if (Has("inside"))
        {
            Shape(parent, "Sign", R(230, 430, 70, 70), QoStyle.Danger.WithAlpha(0.85f), 35);
            Shape(parent, "SignBar", R(230, 430, 44, 10), Color.white, 5);
            return;
        }
        if (Has("plastic"))
        {
            Shape(parent, "PlasticGown", R(0, 80, 270, 420), Color.FromBytes(220, 235, 250).WithAlpha(0.7f), 30);
            return;
        }
        if (Has("clean")) region = Region.Hands;
        switch (region)
        {
            case Region.Backdrop:
                Shape(parent, "Door", R(-240, -120, 90, 520), Color.FromBytes(210, 200, 185), 6, Color.FromBytes(160, 150, 140));
                Shape(parent, "Handle", R(-210, -130, 12, 12), Color.FromBytes(120, 110, 100), 6);
                break;
            case Region.Hands when Has("hygiene") || Has("clean"):
                foreach (var r in RectsOf(region)) Shape(parent, "Clean", Inflate(r, -2), Color.FromBytes(200, 235, 255).WithAlpha(0.6f), r.width / 2);
                break;
            case Region.Hands:
                foreach (var r in RectsOf(region)) Shape(parent, "Glove", Inflate(r, -4), color, r.width / 2);
                break;
            case Region.Mouth:
                Shape(parent, "Mask", R(0, 330, 120, 66), color, 24, Color.FromBytes(180, 190, 200));
                Shape(parent, "Strap", R(0, 352, 150, 5), Color.FromBytes(180, 190, 200), 2);
                break;
            case Region.Eyes:
                Shape(parent, "Goggles", R(0, 380, 150, 46), color.WithAlpha(0.75f), 20, QoStyle.TextStrong);
                break;
            case Region.Face:
                Shape(parent, "Shield", R(0, 355, 178, 190), color.WithAlpha(0.35f), 40, Color.FromBytes(120, 170, 220));
                break;
            case Region.Head:
                Shape(parent, "Hood", R(0, 395, 180, 150), color, 80);
                break;
            case Region.Feet:
                foreach (var r in RectsOf(region)) Shape(parent, "Cover", new RectF(r.x, r.y, r.width, lower.Contains("boot", StringComparison.Ordinal) ? 150 : r.height + 6), color, 18);
                break;
            case Region.Waist:
                Shape(parent, "Apron", R(0, 60, 210, 380), color, 24);
                break;
            case Region.Arms:
                foreach (var r in RectsOf(region)) Shape(parent, "Sleeve", Inflate(r, 4), color, 30);
                break;
            default:
                Shape(parent, "LegL", R(-60, -210, 100, 400), color, 32);
                Shape(parent, "LegR", R(60, -210, 100, 400), color, 32);
                Shape(parent, "ArmL", R(-150, 125, 64, 266), color, 30);
                Shape(parent, "ArmR", R(150, 125, 64, 266), color, 30);
                Shape(parent, "Torso", R(0, 125, 256, 320), color, 44);
                Shape(parent, "Zip", R(0, 120, 4, 290), color.WithAlpha(1f) * new Color(0.8f, 0.8f, 0.8f, 1f), 2);
                break;
        }
    }

    private static Color GarmentColor(Region region, string lower)
    {
        if (lower.Contains("outer", StringComparison.Ordinal) || lower.Contains("second", StringComparison.Ordinal)) return Color.FromBytes(70, 110, 200);
        return region switch
        {
            Region.Hands => Color.FromBytes(150, 130, 220),
            Region.Mouth => Color.FromBytes(245, 248, 250),
            Region.Eyes => Color.FromBytes(200, 225, 240),
            Region.Face => Color.FromBytes(190, 220, 250),
            Region.Head => lower.Contains("cap", StringComparison.Ordinal) ? Color.FromBytes(130, 200, 230) : Color.FromBytes(250, 235, 150),
            Region.Feet => Color.FromBytes(250, 240, 170),
            Region.Waist => Color.FromBytes(240, 245, 250),
            _ => lower.Contains("gown", StringComparison.Ordinal) ? Color.FromBytes(190, 200, 240) : Color.FromBytes(250, 235, 150),
        };
    }

    private static RectF Inflate(RectF r, float d) => new(r.x - d, r.y - d, r.width + 2 * d, r.height + 2 * d);

    public static Image Shape(Transform parent, string name, RectF rect, Color color, float radius, Color? border = null)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), rect.center, rect.size);
        var image = QoUi.AddImage(go, color, radius);
        if (border is { } b)
        {
            var edge = QoUi.Panel(go.transform, "Edge", b, radius);
            edge.borderWidth = 3;
        }
        return image;
    }

    private static string SafeName(string? name, string fallback) => PPEContentValidator.IsSafeAssetName(name) ? name! : fallback;
}
