/*
 * Builds three cards of working controls, placed by fixed offsets from each card's top left
 * corner. Each Build method takes the top of its card and returns the bottom, so a caller can
 * stack the next card from that value. The buttons are forced into their states by ShowState,
 * while the toggles and slider are wired to a QoToggleGroup and a value listener and react to
 * input. Groups and listeners are connected before the starting values are set, so those values go
 * through the same path as a user's change.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The widget cards of the gallery: button states and roles, toggle groups, the slider.
public sealed partial class UiGallery
{
    private const float PAD = QoStyle.Space4;
    /// <summary>
    /// The usable width of a card between its side paddings; the rows below divide it among their
    /// controls.
    /// </summary>
    private const float INNER = LEFT_WIDTH - 2 * PAD;

    private static readonly (string key, Color color)[] s_Tags =
    [
        ("Gallery.Tag.R", QoConfig.TRIAGE_RED),
        ("Gallery.Tag.Y", QoConfig.TRIAGE_YELLOW),
        ("Gallery.Tag.G", QoConfig.TRIAGE_GREEN),
        ("Gallery.Tag.B", QoConfig.TRIAGE_BLACK),
    ];

    /// <summary>
    /// Takes the top as a positive distance downwards and negates it, because anchored positions
    /// grow upwards. Direct calls to Place and Caption have to pass the negative value themselves.
    /// </summary>
    private static RectTransform Cell(GameObject go, float x, float top, float width, float height) =>
        QoUi.Place(go, s_TopLeft, s_TopLeft, new Vector2(x, -top), new Vector2(width, height));

    private float BuildButtons(Transform column, float top)
    {
        // The gap is what four buttons leave over, split three ways, so the last button ends at
        // the right padding. An INNER of 660 would give (660 - 600) / 3 = 20; an INNER below 600
        // would make the buttons overlap.
        const float height = 334, width = 150, gap = (INNER - 4 * width) / 3;
        var card = Section(column, "Gallery.Buttons", top, height);
        string[] states = ["Gallery.State.Normal", "Gallery.State.Over", "Gallery.State.Pressed", "Gallery.State.Disabled"];
        for (int i = 0; i < states.Length; i++)
        {
            float x = PAD + i * (width + gap);
            var button = QoUi.Button(card.transform, "State" + i, T("Gallery.Button.Sample"), QoStyle.Look.Secondary);
            Cell(button.gameObject, x, 88, width, 72);
            // Centred under its button and one gap wider, so neighbouring captions meet without
            // overlapping.
            Caption(card.transform, states[i], s_TopLeft, new Vector2(x + width / 2, -168), width + gap);
            ShowState(button, i);
        }

        var primary = QoUi.Button(card.transform, "Primary", T("Gallery.Role.Primary"), QoStyle.Look.Primary);
        Cell(primary.gameObject, PAD, 232, 260, QoStyle.ControlHeight);
        var secondary = QoUi.Button(card.transform, "Secondary", T("Gallery.Role.Secondary"), QoStyle.Look.Secondary);
        Cell(secondary.gameObject, PAD + 260 + 16, 232, 200, QoStyle.ControlHeight);
        var quiet = QoUi.CloseButton(card.transform);
        Cell(quiet.gameObject, PAD + 260 + 16 + 200 + 16, 232 + 8, 72, 72);
        return top + height;
    }

    // Shows one of the four states at rest, as the pointer would leave it.
    private static void ShowState(QoButton button, int state)
    {
        // The number is the index in the states array of BuildButtons, so the two must keep the
        // same order. State 0 has no case: the button stays as its look left it.
        switch (state)
        {
            case 1:
                button.m_IsPointEnter = true;
                // The result is ignored; the call is made for its effect on the button after the
                // pointer flag is set.
                button.IsInteractable();
                break;
            case 2:
                // Uses the button's own selected colours, so the look has to be applied before
                // this runs.
                button.SetButton(button.m_SelectBorderColor, button.m_SelectColor, button.m_SelectTextColor);
                break;
            case 3:
                button.interactable = false;
                break;
        }
    }

    private float BuildToggles(Transform column, float top)
    {
        const float height = 334, width = (INNER - 3 * 12) / 4;
        var card = Section(column, "Gallery.Toggles", top, height);

        Caption(card.transform, "Gallery.Group.Strict", s_TopLeft, new Vector2(PAD, -80), INNER, TextAnchor.MiddleLeft);
        var strict = QoUi.Node("EyeGroup", card.transform).AddComponent<QoToggleGroup>();
        string[] eyes = ["Gallery.Eye.4", "Gallery.Eye.3", "Gallery.Eye.2", "Gallery.Eye.1"];
        strict.m_Toggles = new QoToggle2?[eyes.Length];
        for (int i = 0; i < eyes.Length; i++)
        {
            var chip = QoUi.Toggle(card.transform, "Eye" + i, T(eyes[i]), QoStyle.Look.Chip, QoStyle.FontCaption);
            QoUi.Stretch(chip.m_Text!.gameObject, 10, 0, 10, 0);
            Cell(chip.gameObject, PAD + i * (width + 12), 120, width, 68);
            chip.m_Group = strict;
            strict.m_Toggles[i] = chip;
        }
        // The group only reacts to changes and does not pick a first choice, so one chip is
        // switched on here. This waits until the array is full, so the group can see all its
        // members.
        strict.m_Toggles[1]!.isOn = true;

        Caption(card.transform, "Gallery.Group.AllowOff", s_TopLeft, new Vector2(PAD, -212), INNER, TextAnchor.MiddleLeft);
        var loose = QoUi.Node("TagGroup", card.transform).AddComponent<QoToggleGroup>();
        // Lets the chosen tag be tapped off again, leaving none on; without it the group would
        // switch the last one back on.
        loose.m_AllowToggleOff = true;
        loose.m_Toggles = new QoToggle2?[s_Tags.Length];
        for (int i = 0; i < s_Tags.Length; i++)
        {
            var chip = QoUi.Toggle(card.transform, "Tag" + i, T(s_Tags[i].key), QoStyle.Look.Chip, QoStyle.FontCaption, QoStyle.RadiusPill);
            Cell(chip.gameObject, PAD + i * (width + 12), 252, width, 64);
            // The dot spans 24 to 42 from the left edge, so text starting at 50 clears it by 8.
            QoUi.Stretch(chip.m_Text!.gameObject, 50, 0, 10, 0);
            chip.m_Text.alignment = TextAnchor.MiddleLeft;
            var dot = QoUi.Node("Dot", chip.transform);
            QoUi.Place(dot, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(18, 18));
            QoUi.AddImage(dot, s_Tags[i].color, QoStyle.RadiusPill);
            chip.m_Group = loose;
            loose.m_Toggles[i] = chip;
        }
        loose.m_Toggles[0]!.isOn = true;
        return top + height;
    }

    private float BuildSlider(Transform column, float top)
    {
        const float height = 168;
        var card = Section(column, "Gallery.Slider", top, height);
        var label = QoUi.Label(card.transform, "Label", T("Gallery.Volume"), QoStyle.FontBody - 2, QoStyle.TextBody, TextAnchor.MiddleLeft);
        QoUi.Place(label.gameObject, s_TopLeft, s_TopLeft, new Vector2(PAD, -84), new Vector2(INNER - 120, 40));
        var value = QoUi.Label(card.transform, "Value", "", QoStyle.FontBody - 2, QoStyle.Accent, TextAnchor.MiddleRight, bold: true);
        QoUi.Place(value.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-PAD, -84), new Vector2(120, 40));

        var sliderObject = QoUi.Node("Slider", card.transform);
        Cell(sliderObject, PAD, 124, INNER, 36);
        var track = QoUi.Node("Track", sliderObject.transform);
        // Insets of 13 above and below leave a bar 10 high in the 36 high slider; the fill area
        // repeats them so that the fill covers the track exactly.
        QoUi.Stretch(track, 0, 13, 0, 13);
        // The track and the handle take presses. The fill does not, so a press on it falls through
        // to the track.
        QoUi.AddImage(track, QoStyle.Divider, QoStyle.RadiusPill, raycast: true);
        var fillArea = QoUi.Node("FillArea", sliderObject.transform);
        QoUi.Stretch(fillArea, 0, 13, 0, 13);
        var fill = QoUi.Node("Fill", fillArea.transform);
        QoUi.Stretch(fill);
        QoUi.AddImage(fill, QoStyle.Accent, QoStyle.RadiusPill);
        var handleArea = QoUi.Node("HandleArea", sliderObject.transform);
        // The inset is half the 36 wide handle, so at either end the handle's edge lines up with
        // the track's instead of sticking out.
        QoUi.Stretch(handleArea, 18, 0, 18, 0);
        var handle = QoUi.Node("Handle", handleArea.transform);
        QoUi.Place(handle, new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        handle.AddComponent<QoShadow>().Set(QoStyle.CardShadow with { Blur = 10, OffsetY = 3, Color = new Color(0, 0, 0, 0.22f) }, QoStyle.RadiusPill);
        QoUi.AddImage(handle, Color.white, QoStyle.RadiusPill, raycast: true);
        var ring = QoUi.Node("Ring", handle.transform);
        QoUi.Stretch(ring);
        QoUi.AddImage(ring, QoStyle.Accent, QoStyle.RadiusPill).borderWidth = 3;

        var slider = sliderObject.AddComponent<UICurveSlider>();
        slider.transition = SelectableTransition.None;
        slider.fillRect = QoUi.Rect(fill);
        slider.handleRect = QoUi.Rect(handle);
        // Rounds before the cast, which would only cut off the fraction: 0.456 shows 46%, not 45%.
        slider.onValueChanged.AddListener(v => value.text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        // Set after the listener is attached, because that listener writes the label, which starts
        // empty; here it becomes 70%.
        slider.value = 0.7f;
        return top + height;
    }
}
