/*
 * Builds the home page's course tiles, and each course's row of launch tiles, from JSON in the
 * common bundle. Description returns null when an entry is absent or cannot be read, and
 * CourseTile then derives its texts and picture from the key, so a course without a description
 * still gets a tile. CourseTile returns a component whose callbacks are still unset; they have to
 * be passed through its SetItem. CourseItem works out the positions and leaves the cards to
 * LaunchTile.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// Course tiles and course items made from their descriptions in the bundle "common" ("Course_{key}" and
// "CourseItem_{key}", JSON), drawn with the home page's shapes.
public static partial class HomeCatalog
{
    public const float TILE_WIDTH = 304f;
    public const float TILE_HEIGHT = 460f;
    public const float TILE_GAP = 40f;
    public const float LAUNCH_WIDTH = 420f;
    public const float LAUNCH_HEIGHT = 680f;

    // The values of a course tile: its key, the key of its information texts, its title and pictures.
    public sealed class CourseDescription
    {
        public string? m_CourseType;
        public string? m_LocalizeKey;
        public string? title_key;
        public string? icon;
        public string? tile;
    }

    // The values of a course item: its launch tiles in order.
    public sealed class CourseItemDescription
    {
        public string? course;
        public List<TileDescription>? tiles;
    }

    // One launch tile: the component it is, its texts and picture, and the values it writes ("data").
    public sealed class TileDescription
    {
        public string? component;
        public string? m_ScenarioType;
        public string? m_Thumbnail;
        public string? m_Title;
        public string? m_Desc;
        public System.Text.Json.Nodes.JsonObject? data;

        /// <summary>
        /// Converts the free-form values by writing them out as text and parsing that as T, so each
        /// call yields a separate object; null data gives null.
        /// </summary>
        public T? Values<T>() where T : class => data == null ? null : QoJson.Deserialize<T>(data.ToJsonString());
    }

    public static T? Description<T>(string entry) where T : class
    {
        var bundle = QoResourceBundle.Get(Home_ScenarioItem.COMMON_BUNDLE);
        string path = QoBundleEntries.Template(entry);
        // A missing bundle or entry returns null without a log line, unlike the read failure
        // below.
        if (bundle == null || !bundle.Contains(path)) return null;
        try
        {
            return QoJson.Deserialize<T>(bundle.LoadText(path));
        }
        catch (IOException e)
        {
            Log.Warning($"\"{entry}\" of bundle \"{Home_ScenarioItem.COMMON_BUNDLE}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Tiles stand in a row from the parent's left edge, 304 + 40 = 344 apart, so index 2 starts at
    /// 688.
    /// </summary>
    public static Home_CourseMenuItem CourseTile(string key, Transform parent, int index)
    {
        var card = QoUi.Card(parent, "Course_" + key, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(index * (TILE_WIDTH + TILE_GAP), 0),
            new Vector2(TILE_WIDTH, TILE_HEIGHT));
        var item = card.gameObject.AddComponent<Home_CourseMenuItem>();
        var description = Description<CourseDescription>("Course_" + key);
        // A null or empty key in the description falls back to the course key. This comes before
        // the title, whose default key is built from it.
        item.m_LocalizeKey = description?.m_LocalizeKey is { Length: > 0 } k ? k : key;

        var art = QoUi.Node("Thumbnail", card.transform);
        QoUi.TopBand(art, 0, 256, 0, 0);
        var image = QoUi.AddImage(art, Palette(index), QoStyle.RadiusCard);
        if (Home_ScenarioItem.CommonSprite(description?.tile ?? "tile_" + key) is { } sprite)
        {
            image.sprite = sprite;
            // White shows the sprite in its own colours; the palette colour stays only when there
            // is no picture.
            image.color = Color.white;
        }
        var initial = QoUi.Label(art.transform, "Initial", key.Length > 0 ? key[..1].ToUpperInvariant() : "", 120, new Color(1, 1, 1, 0.85f), bold: true);
        // The initial stands in for a missing picture, so it is hidden once a sprite is set.
        initial.gameObject.SetActive(image.sprite == null);

        var title = ShellUi.Localized(card.transform, "Title", description?.title_key ?? "Home." + item.m_LocalizeKey, QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.UpperLeft, true);
        QoUi.TopBand(title.gameObject, 276, 80, QoStyle.Space3, QoStyle.Space3);

        var more = QoUi.Button(card.transform, "SeeMore", "", QoStyle.Look.Primary, radius: QoStyle.RadiusPill);
        ShellUi.Localize(more, "Home.Start");
        // The width is what remains beside the round info button after a margin at each side and a
        // gap between the two.
        QoUi.Place(more.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3, QoStyle.Space3), new Vector2(TILE_WIDTH - (3 * QoStyle.Space3) - QoStyle.ControlHeightSmall, QoStyle.ControlHeightSmall));
        more.OnClick.AddListener(item.ClickSeeMore);

        var info = QoUi.Button(card.transform, "InfoBtn", "i", QoStyle.Look.Secondary, radius: QoStyle.RadiusPill);
        QoUi.Place(info.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space3, QoStyle.Space3), new Vector2(QoStyle.ControlHeightSmall, QoStyle.ControlHeightSmall));
        info.OnClick.AddListener(item.ClickInfoBtn);
        return item;
    }

    /// <summary>
    /// The root is returned in either case: with no description or no tiles it holds just a
    /// message.
    /// </summary>
    public static GameObject CourseItem(string key, Transform parent)
    {
        var root = QoUi.Node("CourseItem_" + key, parent);
        QoUi.Stretch(root);
        var tiles = Description<CourseItemDescription>("CourseItem_" + key)?.tiles ?? [];
        if (tiles.Count == 0)
        {
            ShellUi.Localized(root.transform, "Empty", "Home.NoScenario", QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleCenter, false);
            return root;
        }
        // Three tiles need 3 × 420 + 2 × 40 = 1340, so, centred on the root, their left edges fall
        // at -670, -210 and 250.
        float width = (tiles.Count * LAUNCH_WIDTH) + ((tiles.Count - 1) * TILE_GAP);
        for (int i = 0; i < tiles.Count; i++)
        {
            float x = (-width / 2) + (i * (LAUNCH_WIDTH + TILE_GAP));
            LaunchTile(tiles[i], root.transform, x, i);
        }
        return root;
    }

    /// <summary>
    /// The colours repeat every four tiles: index 5 gives 5 % 4 = 1, which is Ink.
    /// </summary>
    private static Color Palette(int index) => (index % 4) switch
    {
        0 => QoStyle.Accent,
        1 => QoStyle.Ink,
        2 => QoStyle.Success,
        _ => QoStyle.AccentStrong,
    };
}
