/*
 * Builds a whole demo screen in code: a header band, a left column of widgets and a right column
 * of overlays. Register ties Build to the scene name, and Build then creates the canvas, puts the
 * component on it and lets its builders fill the two columns. Labels get the string that T returns
 * while they are built, so SwitchLanguage changes LocalizationManager.Language and loads the scene
 * again instead of updating them. LanguageChips takes its callback as a parameter, so another
 * screen's header can carry the same switch.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo;

// A scene that shows every styled widget and overlay of the framework in the current language, with a
// switch between Korean and English: the reference for how screens should look.
public sealed partial class UiGallery : Behaviour
{
    public const string SCENE_NAME = "UiGallery";

    private const float MARGIN = 64f;
    private const float HEADER = 132f;
    private const float LEFT_WIDTH = 760f;
    private const float GAP = 28f;

    private static readonly Vector2 s_TopLeft = new(0, 1);

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        AddTexts();
        var canvas = QoUi.MainCanvas();
        var gallery = canvas.AddComponent<UiGallery>();
        QoUi.Panel(canvas.transform, "Page", QoStyle.Page);
        gallery.BuildHeader(canvas.transform);

        var left = QoUi.Node("Widgets", canvas.transform);
        Column(left, MARGIN, LEFT_WIDTH);
        // Each builder starts at the y it is given and the next starts GAP below the y returned,
        // so a section that changes height moves the ones after it.
        float y = gallery.BuildButtons(left.transform, 0);
        y = gallery.BuildToggles(left.transform, y + GAP);
        gallery.BuildSlider(left.transform, y + GAP);

        var right = QoUi.Node("Overlays", canvas.transform);
        // The left edge is 64 + 760 + 28 + 8 = 860 and the width is ReferenceWidth - 924, so the
        // column ends MARGIN short of the reference width. A change to the x has to be matched in
        // the width.
        Column(right, MARGIN + LEFT_WIDTH + GAP + 8, Canvas.ReferenceWidth - 2 * MARGIN - LEFT_WIDTH - GAP - 8);
        gallery.BuildBoard(right.transform);
    }

    /// <summary>
    /// Anchors a column to the left edge over the full height. It keeps 32 units free at the bottom
    /// and HEADER + 12 = 144 at the top, so it starts below the header band.
    /// </summary>
    private static void Column(GameObject go, float x, float width)
    {
        var rt = QoUi.Rect(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = s_TopLeft;
        rt.offsetMin = new Vector2(x, 32);
        rt.offsetMax = new Vector2(x + width, -HEADER - 12);
    }

    private void BuildHeader(Transform canvas)
    {
        var header = QoUi.Node("Header", canvas);
        QoUi.TopBand(header, 20, HEADER - 20, MARGIN, MARGIN);
        var mark = QoUi.Node("Mark", header.transform);
        QoUi.Place(mark, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 4), new Vector2(64, 64));
        QoUi.AddImage(mark, QoStyle.Accent, 18);
        var plus = QoUi.Label(mark.transform, "Plus", "+", 48, Color.white, bold: true);
        QoUi.Stretch(plus.gameObject, 0, 4, 0, 0);

        var title = QoUi.Label(header.transform, "Title", T("Gallery.Title"), QoStyle.FontTitle + 4, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
        // The header is 112 high: the title keeps 52 free below it and the subtitle starts 66 from
        // the top, so the two texts meet with a gap of 6. The right inset of 600 keeps both clear
        // of the language chips.
        QoUi.Stretch(title.gameObject, 92, 52, 600, 0);
        var subtitle = QoUi.Label(header.transform, "Subtitle", T("Gallery.Subtitle"), QoStyle.FontCaption + 2, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(subtitle.gameObject, 94, 0, 600, 66);

        LanguageChips(header, SwitchLanguage);
    }

    // The Korean and English chips at the right end of a check scene's header; `choose` gets the language turned on.
    internal static void LanguageChips(GameObject header, Action<bool, string> choose)
    {
        var group = header.AddComponent<QoToggleGroup>();
        var choices = new List<QoToggle2?>();
        // These names are compared with LocalizationManager.Language and are paired by index with
        // the captions in QoConfig.LANGUAGES, so both lists must keep the same order.
        string[] languages = ["Korean", "English"];
        for (int i = 0; i < languages.Length; i++)
        {
            var chip = QoUi.Toggle(header.transform, "Lang" + languages[i], QoConfig.LANGUAGES[i], QoStyle.Look.Chip, QoStyle.FontCaption + 2, QoStyle.RadiusPill);
            // Chips are laid out from the right edge: with two languages the offsets are -172 and
            // 0, and a width of 164 leaves 8 between them.
            QoUi.Place(chip.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(languages.Length - 1 - i) * 172, 4), new Vector2(164, 60));
            // A local per pass, so each listener keeps its own language; capturing i would share
            // one variable among them.
            string language = languages[i];
            chip.value = language;
            chip.m_Group = group;
            // Set before the listener is added, so marking the current language does not call
            // choose.
            chip.isOn = LocalizationManager.Language == language;
            chip.onChangeEvent!.AddListener(on => choose(on, language));
            choices.Add(chip);
        }
        group.m_Toggles = [.. choices];
    }

    /// <summary>
    /// Chips also report being turned off, and those calls are dropped here, as is a choice of the
    /// language already in use, which would reload for nothing. The language must be set before the
    /// load, because Build reads the texts while it runs.
    /// </summary>
    private void SwitchLanguage(bool on, string language)
    {
        if (!on || LocalizationManager.Language == language) return;
        LocalizationManager.Language = language;
        gameObject.App.Scenes.LoadScene(SCENE_NAME);
    }

    // A titled white card hanging from `top` in a column; returns the card for its contents.
    private static Image Section(Transform column, string title, float top, float height)
    {
        var card = QoUi.Card(column, title, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.TopBand(card.gameObject, top, height, 0, 0);
        var heading = QoUi.Label(card.transform, "Heading", T(title), QoStyle.FontHeading - 4, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.TopBand(heading.gameObject, 24, 44, QoStyle.Space4, QoStyle.Space4);
        return card;
    }

    private static Text Caption(Transform parent, string key, Vector2 anchor, Vector2 offset, float width, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var caption = QoUi.Label(parent, "Caption", T(key), QoStyle.FontCaption, QoStyle.TextMuted, alignment);
        // The pivot follows the alignment: MiddleLeft text starts at the offset, any other
        // alignment is centred on it. Either way the caption hangs down from that point.
        QoUi.Place(caption.gameObject, anchor, new Vector2(alignment == TextAnchor.MiddleLeft ? 0 : 0.5f, 1), offset, new Vector2(width, 32));
        return caption;
    }
}
