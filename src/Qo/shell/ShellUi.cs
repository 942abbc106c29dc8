using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// Building blocks of the start-up pages made in code: cards, validated fields, check boxes and a column that
// places rows from the top, all in the shapes and type of QoStyle.
public static class ShellUi
{
    public const float FIELD_LABEL_HEIGHT = 40f;
    public const float FIELD_HEIGHT = FIELD_LABEL_HEIGHT + QoStyle.ControlHeight;
    public const float CARD_WIDTH = 800f;
    public const float CARD_SIDE = 64f;
    private const float ICON_BUTTON = 64f;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    // Rows placed from the top of a parent, each below the last with a gap.
    public sealed class Column(Transform parent, float top, float side)
    {
        public Transform Parent { get; } = parent;
        public float Y { get; private set; } = top;

        private float m_LastGap;

        public RectTransform Next(GameObject row, float height, float gapAfter = QoStyle.Space3)
        {
            var rt = QoUi.TopBand(row, Y, height, side, side);
            Y += height + gapAfter;
            m_LastGap = gapAfter;
            return rt;
        }

        public void Skip(float height)
        {
            Y += height;
            m_LastGap = 0;
        }

        // The parent (a card) takes the height of its rows plus a bottom margin.
        public void Fit(float bottom = 64f)
        {
            if (Parent is RectTransform rt) rt.sizeDelta = new Vector2(rt.sizeDelta.X, Y - m_LastGap + bottom);
        }
    }

    public static Text Localized(Transform parent, string name, string key, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = QoUi.Label(parent, name, LocalizationManager.Localize(key), size, color, alignment, bold);
        label.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        // A heading keeps its line even where the band is a little shorter than the font's line height.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    public static void Localize(QoSelectable control, string key)
    {
        if (control.m_Text == null) return;
        control.m_Text.text = LocalizationManager.Localize(key);
        control.m_Text.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
    }

    public static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick)
    {
        var button = QoUi.Button(parent, name, "", look);
        Localize(button, key);
        button.OnClick.AddListener(onClick);
        return button;
    }

    // A centred white card of the given height on a page.
    public static Image Card(Transform parent, float height, float width = CARD_WIDTH, float y = 0)
    {
        var card = QoUi.Card(parent, "Card", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, new Vector2(0, y), new Vector2(width, height));
        return card;
    }

    // A full-screen page in the page colour.
    public static T Page<T>(Transform parent, string name) where T : QoPage, new()
    {
        var go = QoUi.Node(name, parent);
        QoUi.Stretch(go);
        QoUi.AddImage(go, QoStyle.Page, 0, raycast: true);
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<T>();
    }

    // The top-left back control of a page.
    public static QoButton BackButton(Transform parent, Action onClick)
    {
        var button = QoUi.Button(parent, "BackBtn", "", QoStyle.Look.Quiet, radius: QoStyle.RadiusPill);
        QoUi.Place(button.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space5), new Vector2(88, 88));
        button.m_Icon = Chevron(button.transform, new Vector2(-10, 0), 0f, QoStyle.TextBody);
        QoStyle.Apply(button, QoStyle.Look.Quiet);
        button.OnClick.AddListener(onClick);
        return button;
    }

    // Two bars meeting at a point, the point turned by the given angle (0 points left).
    public static Image?[] Chevron(Transform parent, Vector2 tip, float turn, Color color)
    {
        var icons = new List<Image?>();
        var holder = QoUi.Node("Chevron", parent);
        QoUi.Place(holder, s_Centre, s_Centre, tip, Vector2.Zero);
        holder.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        foreach (float angle in new[] { 40f, -40f })
        {
            var bar = QoUi.Node("Bar", holder.transform);
            QoUi.Place(bar, s_Centre, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 5));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            icons.Add(QoUi.AddImage(bar, color, 2.5f));
        }
        return [.. icons];
    }

    // A label line above a rounded input box; the label turns into the error line. Password fields get an eye
    // switch, every field a clear control.
    public static CustomInputField Field(Column column, string name, string placeholderKey, CustomInputField.CustomType type,
        GameObject page, int group)
    {
        var root = QoUi.Node(name, column.Parent);
        column.Next(root, FIELD_HEIGHT);

        var label = QoUi.Label(root.transform, "Label", "", QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft, bold: true);
        QoUi.TopBand(label.gameObject, 0, FIELD_LABEL_HEIGHT - 4, 4, 4);
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.gameObject.SetActive(false);

        var box = QoUi.Node("Box", root.transform);
        QoUi.BottomBand(box, 0, QoStyle.ControlHeight, 0, 0);
        var bg = QoUi.AddImage(box, QoStyle.SurfaceSunken, QoStyle.RadiusControl, raycast: true);
        var border = QoUi.Panel(box.transform, "Border", QoStyle.Outline, QoStyle.RadiusControl);
        border.borderWidth = QoStyle.BorderWidth;

        bool password = type == CustomInputField.CustomType.Password;
        float right = password ? QoStyle.Space2 + 2 * ICON_BUTTON : QoStyle.Space2 + ICON_BUTTON;
        var text = QoUi.Label(box.transform, "Text", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft);
        QoUi.Stretch(text.gameObject, QoStyle.Space4, 0, right, 0);
        var placeholder = QoUi.Label(box.transform, "Placeholder", LocalizationManager.Localize(placeholderKey), QoStyle.FontBody, QoStyle.TextMuted, TextAnchor.MiddleLeft);
        QoUi.Stretch(placeholder.gameObject, QoStyle.Space4, 0, right, 0);
        // A field without a key gets its placeholder from its page (the edit dialog names the field it edits).
        if (placeholderKey.Length > 0) placeholder.gameObject.AddComponent<LocalizedText>().LocalizationKey = placeholderKey;

        var input = box.AddComponent<InputField>();
        input.targetGraphic = bg;
        input.transition = SelectableTransition.None;
        input.textComponent = text;
        input.placeholder = placeholder;
        input.caretColor = QoStyle.Accent;
        input.caretWidth = 3f;
        if (password) input.inputType = InputType.Password;
        input.asteriskChar = '•';

        var field = root.AddComponent<CustomInputField>();
        field.m_Input = input;
        field.m_CustomType = type;
        field.m_CallbackParent = page;
        field.m_PageGroup = group;
        field.m_AlertText = label;
        field.m_Placeholder = placeholder;
        root.AddComponent<FieldFocusRing>().Set(input, border);

        var clear = QoUi.CloseButton(box.transform, "ResetBtn");
        QoUi.Place(clear.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(password ? QoStyle.Space1 + ICON_BUTTON : QoStyle.Space2), 0), new Vector2(56, 56));
        clear.OnClick.AddListener(field.ClearAndKeepFocus);
        clear.gameObject.SetActive(false);
        field.m_ResetBtn = clear.gameObject;

        if (password)
        {
            var eye = QoUi.Toggle(box.transform, "ViewPassword", "", QoStyle.Look.Quiet, radius: QoStyle.RadiusPill);
            QoUi.Place(eye.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space1, 0), new Vector2(ICON_BUTTON, ICON_BUTTON));
            QoStyle.Apply(eye, QoStyle.Look.Quiet);
            eye.SetStates(QuietToggle());
            field.m_PasswordIcons = [EyeIcon(eye.transform, "Hidden", slashed: true), EyeIcon(eye.transform, "Shown", slashed: false)];
            field.m_PasswordIcons[1]!.SetActive(false);
            eye.onChangeEvent?.AddListener(field.ViewPassword);
        }
        return field;
    }

    private static QoStyle.States QuietToggle()
    {
        var quiet = QoStyle.StatesOf(QoStyle.Look.Quiet);
        return quiet with { Select = quiet.Normal };
    }

    // An eye drawn as a ring with a pupil; the hidden state crosses it out.
    private static GameObject EyeIcon(Transform parent, string name, bool slashed)
    {
        var root = QoUi.Node(name, parent);
        QoUi.Place(root, s_Centre, s_Centre, Vector2.Zero, new Vector2(36, 24));
        var ring = QoUi.AddImage(root, QoStyle.TextMuted, 12);
        ring.borderWidth = 3;
        var pupil = QoUi.Node("Pupil", root.transform);
        QoUi.Place(pupil, s_Centre, s_Centre, Vector2.Zero, new Vector2(10, 10));
        QoUi.AddImage(pupil, QoStyle.TextMuted, 5);
        if (slashed)
        {
            var bar = QoUi.Node("Slash", root.transform);
            QoUi.Place(bar, s_Centre, s_Centre, Vector2.Zero, new Vector2(44, 3.5f));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -35f * MathF.PI / 180f);
            QoUi.AddImage(bar, QoStyle.TextMuted, 2);
        }
        return root;
    }

    // A square check box: empty when off, filled with a white tick when on.
    public static QoToggle2 CheckBox(Transform parent, string name)
    {
        var box = QoUi.Toggle(parent, name, "", QoStyle.Look.Chip, radius: 10);
        var icons = new List<Image?>();
        (Vector2 at, float length, float angle)[] strokes = [(new Vector2(-6, -3), 14, -45f), (new Vector2(5, 0), 22, 50f)];
        foreach (var (at, length, angle) in strokes)
        {
            var bar = QoUi.Node("Tick", box.transform);
            QoUi.Place(bar, s_Centre, s_Centre, at, new Vector2(length, 5));
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            icons.Add(QoUi.AddImage(bar, Color.white, 2.5f));
        }
        box.m_Icon = [.. icons];
        var chip = QoStyle.StatesOf(QoStyle.Look.Chip);
        box.SetStates(chip with
        {
            Normal = chip.Normal with { Content = QoStyle.Surface },
            MouseOver = chip.MouseOver with { Content = QoStyle.AccentSoft },
        });
        return box;
    }

    // A turning ring for the scenes' own busy state (not the overlay circle that blocks the screen).
    public static GameObject Spinner(Transform parent, string name, float size)
    {
        var ring = QoUi.Node(name, parent);
        var track = QoUi.AddImage(ring, QoStyle.Divider);
        track.type = ImageType.Filled;
        track.fillMethod = FillMethod.Radial360;
        track.fillAmount = 1f;
        track.borderWidth = size / 9f;
        var arc = QoUi.Node("Arc", ring.transform);
        QoUi.Stretch(arc);
        var arcImage = QoUi.AddImage(arc, QoStyle.Accent);
        arcImage.type = ImageType.Filled;
        arcImage.fillMethod = FillMethod.Radial360;
        arcImage.fillAmount = 0.3f;
        arcImage.borderWidth = size / 9f;
        arc.AddComponent<Spin>();
        QoUi.Rect(ring).sizeDelta = new Vector2(size, size);
        return ring;
    }

    // Turns its object at a steady pace on the real-time clock.
    public sealed class Spin : Behaviour
    {
        protected override void Update()
        {
            float degrees = -360f * (QoUtil.GetNowTime() % 1.2f) / 1.2f;
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }
}
