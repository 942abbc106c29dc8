/*
 * Builds the pupil trainer's two popups in code, each a scrim with a centred card that holds a
 * title, text and one button. StartPopup and Tutorial both take their frame from Card and fill it
 * from top to bottom, so the order of the calls is the order on screen. Both return their root
 * hidden, and nothing shows until the caller activates it. From then on the button's listener is
 * in control: it hides the root, and in the tutorial it turns the pages first.
 */
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro.Pupil;

/// <summary>The pupil trainer's start popup and its tutorial pages.</summary>
public static class PupilReflexPopups
{
    /// <summary>
    /// Localization keys in reading order. The length of this array alone sets the number of pages
    /// and dots and the click that closes the tutorial.
    /// </summary>
    private static readonly string[] s_Pages = ["PR.Tutorial.Page1", "PR.Tutorial.Page2", "PR.Tutorial.Page3", "PR.Tutorial.Page4"];

    public static int TUTORIAL_PAGES => s_Pages.Length;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    /// <summary>The first thing the learner sees: what the trainer asks and a start button, which then runs <paramref name="started"/>.</summary>
    public static GameObject StartPopup(Transform canvas, Action started)
    {
        var (root, card) = Card(canvas, "StartPopup", new Vector2(880, 560));
        Line(card, "Title", "PR.Start.Title", QoStyle.FontTitle, QoStyle.TextStrong, true, 64);
        var ment = Line(card, "Ment", "PR.Start.Ment", QoStyle.FontBody, QoStyle.TextBody, false, 200);
        ment.horizontalOverflow = HorizontalWrapMode.Wrap;
        Gap(card);
        var start = QoUi.Button(card, "StartButton", "", QoStyle.Look.Primary);
        start.gameObject.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
        // The button is built without words; the key on its text object supplies them.
        start.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = "PR.Start.Button";
        // The popup is hidden before the callback runs, so its scrim does not cover what the
        // callback shows.
        start.OnClick.AddListener(() =>
        {
            root.SetActive(false);
            QoUtil.GetSoundManager().Play(QoConfig.SOUND_STARTPOPUP);
            started();
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>Pages that show how the examination goes; the last page's button closes them.</summary>
    public static GameObject Tutorial(Transform canvas)
    {
        var (root, card) = Card(canvas, "Tutorial", new Vector2(960, 620));
        Line(card, "Title", "PR.Tutorial.Title", QoStyle.FontTitle, QoStyle.TextStrong, true, 64);
        var pages = new GameObject[TUTORIAL_PAGES];
        var holder = QoUi.Node("Pages", card);
        // The pages share this holder and one is active at a time; the fixed height keeps the dots
        // below in place when the texts differ in length.
        holder.AddComponent<LayoutElement>().preferredHeight = 260;
        for (int i = 0; i < TUTORIAL_PAGES; i++)
        {
            var text = QoUi.Label(holder.transform, "Page" + (i + 1).ToString(CultureInfo.InvariantCulture), "", QoStyle.FontBody, QoStyle.TextBody);
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.gameObject.AddComponent<LocalizedText>().LocalizationKey = s_Pages[i];
            pages[i] = text.gameObject;
            text.gameObject.SetActive(i == 0);
        }
        var dots = QoUi.Node("Dots", card);
        dots.AddComponent<LayoutElement>().preferredHeight = 24;
        QoUi.Flow(dots.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space1, TextAnchor.MiddleCenter, controlWidth: true);
        var dotImages = new Image[TUTORIAL_PAGES];
        for (int i = 0; i < TUTORIAL_PAGES; i++)
        {
            var dot = QoUi.Node("Dot", dots.transform);
            var layout = dot.AddComponent<LayoutElement>();
            layout.preferredWidth = 16;
            layout.preferredHeight = 16;
            dotImages[i] = QoUi.AddImage(dot, i == 0 ? QoStyle.Accent : QoStyle.Divider, QoStyle.RadiusPill);
        }
        Gap(card);
        var next = QoUi.Button(card, "NextButton", "", QoStyle.Look.Primary);
        next.gameObject.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
        var label = next.m_Text!.gameObject.AddComponent<LocalizedText>();
        label.LocalizationKey = "PR.Tutorial.Next";
        int page = 0;
        // The listener captures page, which keeps its value between clicks. With four pages,
        // clicks one to three move it from 0 to 3, and the third also changes the label to the
        // closing text; the fourth finds 3 >= 3 and hides the popup.
        next.OnClick.AddListener(() =>
        {
            if (page >= TUTORIAL_PAGES - 1)
            {
                root.SetActive(false);
                return;
            }
            // The old page and dot must be switched off before page is raised, while it still
            // holds their index.
            pages[page].SetActive(false);
            dotImages[page].color = QoStyle.Divider;
            page++;
            pages[page].SetActive(true);
            dotImages[page].color = QoStyle.Accent;
            if (page == TUTORIAL_PAGES - 1) label.LocalizationKey = "PR.Tutorial.Close";
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Returns the root, which is what gets shown and hidden, and the card's transform, which takes
    /// the content. The side padding of 56 leaves 848 of the tutorial's 960 for its lines.
    /// </summary>
    private static (GameObject root, Transform card) Card(Transform canvas, string name, Vector2 size)
    {
        var root = QoUi.Node(name, canvas);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, size);
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperCenter,
            new RectOffset(56, 56, 48, 44), controlWidth: true, expandWidth: true);
        return (root, card.transform);
    }

    private static Text Line(Transform parent, string name, string key, float size, Color color, bool bold, float height)
    {
        var text = QoUi.Label(parent, name, "", size, color, bold: bold);
        text.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        text.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return text;
    }

    /// <summary>
    /// An empty element that takes up the card's spare height and so pushes what is added after it
    /// to the bottom.
    /// </summary>
    private static void Gap(Transform parent) => QoUi.Node("Gap", parent).AddComponent<LayoutElement>().flexibleHeight = 1;
}
