using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Building blocks for templates and screens made in code, so that every screen gets the same shapes,
// type and colour states from QoStyle.
public static class QoUi
{
    public const string MAIN_CANVAS_TAG = "MainCanvas";

    public static GameObject Node(string name, Transform? parent) => GameObject.CreateUi(name, parent);

    // The screen canvas of a scene, where popups and the loading circle are put.
    public static GameObject MainCanvas(string name = "MainCanvas")
    {
        var go = new GameObject(name, true) { tag = MAIN_CANVAS_TAG };
        go.AddComponent<Canvas>();
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.rectTransform ?? throw new InvalidOperationException($"'{go.name}' is not a UI object");

    // Fills the parent, inset by the given margins (reference units).
    public static RectTransform Stretch(GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    // A fixed-size rectangle whose pivot sits at an anchor point of the parent, moved by an offset.
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var rt = Rect(go);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return rt;
    }

    // A band along the top of the parent, inset left and right, with its top edge at a distance from the parent's.
    public static RectTransform TopBand(GameObject go, float top, float height, float left, float right)
    {
        var rt = Rect(go);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(left, -top - height);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    // A band along the bottom of the parent.
    public static RectTransform BottomBand(GameObject go, float bottom, float height, float left, float right)
    {
        var rt = Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, bottom + height);
        return rt;
    }

    public static Image AddImage(GameObject go, Color color, float radius = 0, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = raycast;
        return image;
    }

    public static Image Panel(Transform parent, string name, Color color, float radius = 0, bool raycast = false)
    {
        var go = Node(name, parent);
        Stretch(go);
        return AddImage(go, color, radius, raycast);
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Node(name, parent);
        Stretch(go);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // A label never drops its only line for want of height; blocks of text set their own spacing.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    // A raised surface: a soft shadow under a rounded fill. Place it with Place or Stretch afterwards.
    public static Image Card(Transform parent, string name, float radius, QoStyle.Shadow shadow, Color? fill = null)
    {
        var go = Node(name, parent);
        go.AddComponent<QoShadow>().Set(shadow, radius);
        return AddImage(go, fill ?? QoStyle.Surface, radius, raycast: true);
    }

    // The full-screen dimmed layer under a popup; it takes every press so nothing below reacts.
    public static Image Scrim(Transform parent, Color? color = null)
    {
        var scrim = Panel(parent, "Dim", color ?? QoStyle.Scrim, 0, raycast: true);
        Stretch(scrim.gameObject, -400, -400, -400, -400);
        return scrim;
    }

    // Border, background and label of a styled control, inset inside its rectangle by `inset` on every side
    // so that controls laid side by side keep a gap without changing their anchors.
    private static void Dress(QoSelectable control, string label, float fontSize, float radius, float inset)
    {
        var bg = Panel(control.transform, "BG", Color.white, radius, raycast: true);
        Stretch(bg.gameObject, inset, inset, inset, inset);
        var border = Panel(control.transform, "Border", QoStyle.Outline, radius);
        border.borderWidth = QoStyle.BorderWidth;
        Stretch(border.gameObject, inset, inset, inset, inset);
        var text = Label(control.transform, "Text", label, fontSize, Color.black, TextAnchor.MiddleCenter, bold: true);
        Stretch(text.gameObject, inset + QoStyle.Space2, inset, inset + QoStyle.Space2, inset);
        // A label longer than its control shrinks (and may take a second line) rather than run past its edges.
        text.shrinkToFit = true;
        control.m_BG = bg;
        control.m_Border = border;
        control.m_Text = text;
    }

    public static QoButton Button(Transform parent, string name, string label, QoStyle.Look look,
        float fontSize = QoStyle.FontLabel, float radius = QoStyle.RadiusControl, float inset = 0) =>
        Control<QoButton>(parent, name, label, look, fontSize, radius, inset);

    public static QoToggle2 Toggle(Transform parent, string name, string label, QoStyle.Look look,
        float fontSize = QoStyle.FontLabel, float radius = QoStyle.RadiusControl, float inset = 0) =>
        Control<QoToggle2>(parent, name, label, look, fontSize, radius, inset);

    public static T Control<T>(Transform parent, string name, string label, QoStyle.Look look,
        float fontSize = QoStyle.FontLabel, float radius = QoStyle.RadiusControl, float inset = 0) where T : QoSelectable, new()
    {
        var control = Node(name, parent).AddComponent<T>();
        Dress(control, label, fontSize, radius, inset);
        QoStyle.Apply(control, look);
        return control;
    }

    // A tick drawn with two bars, so it does not depend on the font having the glyph.
    public static void CheckMark(Transform parent, Color color, float size)
    {
        float bar = size * 0.13f;
        var shortArm = Node("Short", parent);
        Place(shortArm, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, -size * 0.06f), new Vector2(size * 0.45f, bar));
        shortArm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45f * MathF.PI / 180f);
        AddImage(shortArm, color, bar / 2);
        var longArm = Node("Long", parent);
        Place(longArm, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size * 0.12f, size * 0.06f), new Vector2(size * 0.8f, bar));
        longArm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * MathF.PI / 180f);
        AddImage(longArm, color, bar / 2);
    }

    // A square "x" close control drawn with two bars.
    public static QoButton CloseButton(Transform parent, string name = "CloseButton")
    {
        var button = Button(parent, name, "", QoStyle.Look.Quiet, radius: QoStyle.RadiusPill);
        var icons = new List<Image?>();
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Node("Bar", button.transform);
            Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 4));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            icons.Add(AddImage(bar, QoStyle.TextBody, 2));
        }
        button.m_Icon = [.. icons];
        QoStyle.Apply(button, QoStyle.Look.Quiet);
        return button;
    }

    // Sets up a column or row: the spacing, padding and alignment of its children, on which axes it sizes them and
    // whether it hands them its spare room. Children always take their layout height.
    public static T Flow<T>(T group, float spacing, TextAnchor alignment, RectOffset padding = default,
        bool controlWidth = true, bool expandWidth = false, bool expandHeight = false) where T : HorizontalOrVerticalLayoutGroup
    {
        group.spacing = spacing;
        group.padding = padding;
        group.childAlignment = alignment;
        group.childControlWidth = controlWidth;
        group.childForceExpandWidth = expandWidth;
        group.childControlHeight = true;
        group.childForceExpandHeight = expandHeight;
        return group;
    }

    // A clamped scroll window whose content is a row or column of fixed-size children, grown to fit them.
    public static ScrollRect Scroll(Transform parent, string name, bool horizontal, out RectTransform content, float spacing)
    {
        var view = Node(name, parent);
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<RectMask>();
        AddImage(view, Color.clear, 0, raycast: true);
        var c = Node("Content", view.transform);
        content = Rect(c);
        if (horizontal)
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            Flow(c.AddComponent<HorizontalLayoutGroup>(), spacing, TextAnchor.UpperLeft, controlWidth: false, expandWidth: false, expandHeight: true);
            c.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            // Rows keep the height they were made with.
            Flow(c.AddComponent<VerticalLayoutGroup>(), spacing, TextAnchor.UpperLeft, controlWidth: true, expandWidth: true, expandHeight: false)
                .childControlHeight = false;
            c.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = Rect(view);
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = ScrollMovement.Clamped;
        return scroll;
    }
}
