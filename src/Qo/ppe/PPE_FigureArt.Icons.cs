/*
 * Shows a loaded picture in an Image or RawImage, or a small drawing of rounded shapes when there
 * is none, and builds tick, cross and chevron marks from turned bars. SetIcon and SetPicture clear
 * the drawing of an earlier call, then show the picture or pass its name and the hint through
 * DrawArt to DrawIcon, which picks the shapes by keyword. RegionOf and GarmentColor also serve the
 * figure's garments, so a change to either shows in both places. The marks go straight under their
 * parent and no later call here removes them.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

// Tool icons, pictures and marks.
public static partial class PPE_FigureArt
{
    // ---- icons and pictures

    // A name from content is used as an asset name only when it is a plain name; the bundle's picture of that
    // name when there is one, otherwise a drawing after the name (and the hint, such as the tool's key).
    // The bundle's picture when the loader found one; otherwise a drawing after the picture's name and the hint
    // (such as the tool's key).
    public static void SetIcon(Image icon, Sprite? sprite, string? hint = null)
    {
        // Runs before both branches, because the same icon can be set again: an old drawing would
        // otherwise lie over the new picture or mix with the new drawing.
        ClearArt(icon.transform);
        if (sprite != null && !PPE_AssetName.IsPlaceholder(sprite.texture))
        {
            icon.sprite = sprite;
            icon.color = Color.white;
            return;
        }
        icon.sprite = null;
        icon.color = Color.clear;
        // A null sprite or hint adds nothing to the text. With both null it is a single space,
        // which matches no keyword and ends as the body garment.
        DrawArt(icon.transform, sprite?.name + " " + hint);
    }

    public static void SetPicture(RawImage image, Texture? texture, string? hint = null)
    {
        ClearArt(image.transform);
        if (texture != null && !PPE_AssetName.IsPlaceholder(texture))
        {
            image.texture = texture;
            image.color = Color.white;
            return;
        }
        image.texture = null;
        // Where an icon turns clear, a picture keeps a tinted ground, so its rectangle stays
        // visible around the smaller square drawing.
        image.color = QoStyle.AccentSoft;
        DrawArt(image.transform, texture?.Name + " " + hint);
    }

    private static void ClearArt(Transform t)
    {
        // Loops over a copy, since destroying children can change the list being read. The name
        // must match the node made in DrawArt; other children, such as a play button, stay.
        foreach (var child in t.Children.ToArray())
            if (child.name == "Art") EngineObject.Destroy(child.gameObject);
    }

    // Drawn under any other child (a play button over a thumbnail), square and centred in wide pictures.
    private static void DrawArt(Transform t, string name)
    {
        var art = QoUi.Node("Art", t);
        var r = QoUi.Rect(t.gameObject).rect;
        // The rectangle is read now, so it needs its size before this call. At 160 x 90, 160
        // exceeds 117 and the art becomes a 54 x 54 square; at 100 x 90 it is stretched instead,
        // as is a rectangle still at zero size.
        if (r.width > 1.3f * r.height) QoUi.Place(art, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(r.height * 0.6f, r.height * 0.6f));
        else QoUi.Stretch(art);
        art.transform.SetAsFirstSibling();
        DrawIcon(art.transform, name);
    }

    // Icons are drawn in a 100 x 100 box scaled to the icon's rectangle.
    private static void DrawIcon(Transform parent, string name)
    {
        string lower = name.ToLowerInvariant();
        var box = QoUi.Node("Box", parent);
        QoUi.Stretch(box);
        var t = box.transform;
        // This test and the next come before RegionOf, whose word list sends the same words to
        // Hands and would draw a glove for a bottle or a box of wipes.
        if (lower.Contains("sanit", StringComparison.Ordinal) || lower.Contains("rub", StringComparison.Ordinal))
        {
            IconShape(t, "Bottle", 0.3f, 0.1f, 0.4f, 0.6f, Color.FromBytes(120, 200, 240), 10);
            IconShape(t, "Pump", 0.44f, 0.7f, 0.12f, 0.15f, QoStyle.TextBody, 3);
            IconShape(t, "Label", 0.36f, 0.25f, 0.28f, 0.2f, Color.white, 4);
            return;
        }
        if (lower.Contains("infect", StringComparison.Ordinal) || lower.Contains("wipe", StringComparison.Ordinal) || lower.Contains("tissue", StringComparison.Ordinal))
        {
            IconShape(t, "Box", 0.15f, 0.2f, 0.7f, 0.4f, Color.FromBytes(90, 180, 130), 8);
            IconShape(t, "Sheet", 0.35f, 0.55f, 0.3f, 0.3f, Color.white, 6);
            return;
        }
        // Name and hint arrive as one string, so the order of the word list decides, not which of
        // the two held the word: "shield mask" gives Mouth, as "mask" is listed before "shield".
        switch (RegionOf(lower))
        {
            case Region.Hands:
                IconShape(t, "Palm", 0.3f, 0.15f, 0.4f, 0.45f, GarmentColor(Region.Hands, lower), 14);
                // Fingers start at 0.3, 0.4, 0.5 and 0.6, each 0.08 wide, so they stay within the
                // palm's 0.3 to 0.7 with gaps between. They begin at 0.58, just below the palm's
                // top at 0.6, to leave no seam.
                for (int f = 0; f < 4; f++) IconShape(t, "Finger", 0.3f + f * 0.1f, 0.58f, 0.08f, 0.27f, GarmentColor(Region.Hands, lower), 4);
                IconShape(t, "Thumb", 0.16f, 0.35f, 0.16f, 0.09f, GarmentColor(Region.Hands, lower), 4);
                break;
            case Region.Mouth:
                // Drawn first and 0.02 larger on each side, so it shows as a rim around the pale
                // mask.
                IconShape(t, "Edge", 0.13f, 0.28f, 0.74f, 0.44f, Color.FromBytes(150, 165, 180), 16);
                IconShape(t, "Mask", 0.15f, 0.3f, 0.7f, 0.4f, Color.FromBytes(240, 244, 248), 14);
                IconShape(t, "Fold", 0.2f, 0.48f, 0.6f, 0.04f, Color.FromBytes(180, 190, 200), 2);
                break;
            case Region.Eyes:
                IconShape(t, "LensL", 0.1f, 0.35f, 0.36f, 0.3f, Color.FromBytes(150, 200, 230), 12);
                IconShape(t, "LensR", 0.54f, 0.35f, 0.36f, 0.3f, Color.FromBytes(150, 200, 230), 12);
                IconShape(t, "Bridge", 0.44f, 0.46f, 0.12f, 0.06f, QoStyle.TextStrong, 2);
                break;
            case Region.Face:
                IconShape(t, "Shield", 0.15f, 0.1f, 0.7f, 0.78f, Color.FromBytes(170, 210, 245), 22);
                IconShape(t, "Band", 0.12f, 0.78f, 0.76f, 0.1f, QoStyle.TextBody, 4);
                break;
            case Region.Head:
                IconShape(t, "Hood", 0.15f, 0.15f, 0.7f, 0.7f, GarmentColor(Region.Head, lower), 35);
                IconShape(t, "Opening", 0.32f, 0.22f, 0.36f, 0.36f, Color.white, 18);
                break;
            case Region.Feet:
                IconShape(t, "Shoe", 0.12f, 0.2f, 0.76f, 0.3f, GarmentColor(Region.Feet, lower), 12);
                IconShape(t, "Shaft", 0.12f, 0.4f, 0.3f, 0.45f, GarmentColor(Region.Feet, lower), 8);
                break;
            case Region.Waist:
                IconShape(t, "Apron", 0.25f, 0.08f, 0.5f, 0.74f, Color.FromBytes(225, 232, 240), 10);
                IconShape(t, "Tie", 0.12f, 0.5f, 0.76f, 0.05f, QoStyle.TextBody, 2);
                break;
            // Also takes Arms and Backdrop, which have no icon of their own, and names without a
            // known keyword.
            default:
                var c = GarmentColor(Region.Body, lower);
                IconShape(t, "Torso", 0.3f, 0.1f, 0.4f, 0.7f, c, 10);
                IconShape(t, "SleeveL", 0.1f, 0.42f, 0.2f, 0.38f, c, 8);
                IconShape(t, "SleeveR", 0.7f, 0.42f, 0.2f, 0.38f, c, 8);
                IconShape(t, "Zip", 0.49f, 0.15f, 0.02f, 0.6f, QoStyle.TextBody, 1);
                break;
        }
    }

    // x, y, w, h are fractions of the icon box (y up).
    private static void IconShape(Transform parent, string name, float x, float y, float w, float h, Color color, float radius)
    {
        var go = QoUi.Node(name, parent);
        var rt = QoUi.Rect(go);
        // The anchors carry the whole geometry: x 0.3 with w 0.4 spans 0.3 to 0.7 of the parent.
        // The zero offsets below keep the edges on them at any icon size. The radius is no such
        // fraction and is passed on as given.
        rt.anchorMin = new Vector2(x, y);
        rt.anchorMax = new Vector2(x + w, y + h);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        QoUi.AddImage(go, color, radius);
    }

    // ---- marks drawn from bars (the text font has no such signs)

    // A tick filling the parent's rectangle.
    public static void Check(Transform parent, Color color, float size)
    {
        // Size alone sets the extent; the parent gives the centre. At size 100 the short bar's
        // lower end and the long bar's lower end meet near (-9, -19), so changing an angle, length
        // or centre opens the corner.
        Bar(parent, "Short", new Vector2(-0.22f * size, -0.05f * size), new Vector2(0.36f * size, 0.12f * size), -45, color);
        Bar(parent, "Long", new Vector2(0.12f * size, 0.05f * size), new Vector2(0.66f * size, 0.12f * size), 50, color);
    }

    public static void Cross(Transform parent, Color color, float size)
    {
        Bar(parent, "A", Vector2.Zero, new Vector2(0.7f * size, 0.11f * size), 45, color);
        Bar(parent, "B", Vector2.Zero, new Vector2(0.7f * size, 0.11f * size), -45, color);
    }

    // An arrow head pointing along +x.
    public static void Chevron(Transform parent, Vector2 at, Color color, float size)
    {
        // At size 100 both bars end near x = 18, y = 0 from the given point, which forms the tip.
        Bar(parent, "Up", at + new Vector2(0, 0.18f * size), new Vector2(0.5f * size, 0.12f * size), -45, color);
        Bar(parent, "Down", at - new Vector2(0, 0.18f * size), new Vector2(0.5f * size, 0.12f * size), 45, color);
    }

    private static void Bar(Transform parent, string name, Vector2 at, Vector2 size, float degrees, Color color)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        // The angle is converted because the quaternion takes radians; with y up, positive degrees
        // turn counter-clockwise.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // Half the thickness as radius gives the bar round ends.
        QoUi.AddImage(go, color, size.Y / 2);
    }
}
