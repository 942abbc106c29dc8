/*
 * Turns one TileDescription into a launch card: the picture and texts common to all kinds first,
 * then the trainer component with its buttons, then the data. LaunchTile picks the component by
 * class name and lets Triage, Ppe or Procedure attach and wire it; the neurological tile is wired
 * in place. The component's picture and text fields are assigned before SetData or ShowTile runs,
 * since those skip fields that are null. Clicks are later handled by the components.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// The launch tiles of a course item, one card each, with the controls of their trainer at the bottom.
public static partial class HomeCatalog
{
    private const float BUTTON_ROW = 72f;

    /// <summary>
    /// x is the card's left edge measured from the parent's centre, as CourseItem computes it;
    /// index only selects the placeholder colour.
    /// </summary>
    private static void LaunchTile(TileDescription d, Transform parent, float x, int index)
    {
        string kind = d.m_ScenarioType ?? "";
        var card = QoUi.Card(parent, "Tile_" + kind, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(x, -20), new Vector2(LAUNCH_WIDTH, LAUNCH_HEIGHT));
        var art = QoUi.Node("Thumbnail", card.transform);
        QoUi.TopBand(art, 0, 200, 0, 0);
        var thumbnail = QoUi.AddImage(art, Palette(index + 1), QoStyle.RadiusCard);
        var title = QoUi.Label(card.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        QoUi.TopBand(title.gameObject, 224, 48, QoStyle.Space4, QoStyle.Space4);
        var desc = QoUi.Label(card.transform, "Desc", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.UpperLeft);
        QoUi.TopBand(desc.gameObject, 280, 84, QoStyle.Space4, QoStyle.Space4);

        Home_ScenarioItem item;
        switch (d.component)
        {
            case nameof(Home_ScenarioItem_Triage):
                // The number of play types sizes the button list before SetData creates the
                // buttons; a missing type list counts as one.
                item = Triage(card, d.Values<Course_Triage>()?.triage_type?.Length ?? 1);
                break;
            case nameof(Home_ScenarioItem_PPE):
                item = Ppe(card);
                break;
            case nameof(Home_ScenarioItem_NeurologicalAssessment):
            {
                var neuro = card.gameObject.AddComponent<Home_ScenarioItem_NeurologicalAssessment>();
                var values = d.Values<Course_Common>();
                neuro.m_Accident = values?.accident ?? "";
                neuro.m_Location = values?.location ?? "";
                Buttons(card, ("Home.Start", neuro.StartGame));
                item = neuro;
                break;
            }
            case nameof(Home_ScenarioItem_IV):
                item = Procedure<Home_ScenarioItem_IV>(card);
                break;
            case nameof(Home_ScenarioItem_Blood_Draw):
                item = Procedure<Home_ScenarioItem_Blood_Draw>(card);
                break;
            default:
                // A tile of a kind this build does not know shows as an empty card rather than a broken page.
                return;
        }
        // Set before the data step, because the triage and PPE SetData overwrite it with their own
        // constants. The neurological tile picks its scene by this value when started.
        item.m_ScenarioType = kind;
        item.m_Thumbnail = thumbnail;
        item.m_Title = title;
        item.m_Desc = desc;
        switch (item)
        {
            case Home_ScenarioItem_Triage triage:
                triage.SetData(d.Values<Course_Triage>() ?? new Course_Triage());
                break;
            case Home_ScenarioItem_PPE ppe:
                ppe.SetData(d.Values<Course_PPE>() ?? new Course_PPE());
                break;
            default:
                // Keys the description leaves null are built from the kind: a kind "X" gives
                // "Status.X" and "Menu.X.Desc".
                item.ShowTile(d.m_Thumbnail ?? "", d.m_Title ?? "Status." + kind, d.m_Desc ?? "Menu." + kind + ".Desc");
                break;
        }
    }

    private static Home_ScenarioItem_Triage Triage(Image card, int playTypes)
    {
        var triage = card.gameObject.AddComponent<Home_ScenarioItem_Triage>();
        var list = QoUi.Node("PlayTypes", card.transform);
        // Three play types reserve 3 × 72 = 216; an empty list still reserves one row of 72.
        QoUi.BottomBand(list, QoStyle.Space3, BUTTON_ROW * Math.Max(1, playTypes), QoStyle.Space3, QoStyle.Space3);
        triage.m_ListContents = list.transform;
        // Captured by the delegate below and kept between its calls, it counts the buttons made so
        // far: the third call places its button 2 × 72 = 144 from the top.
        int count = 0;
        triage.m_ListPrefab = parent =>
        {
            var button = QoUi.Button(parent, "PlayType", "", QoStyle.Look.Chip, QoStyle.FontCaption, inset: 4);
            QoUi.TopBand(button.gameObject, count * BUTTON_ROW, BUTTON_ROW, 0, 0);
            count++;
            var play = button.gameObject.AddComponent<Home_ScenarioItem_Triage_PlayItem>();
            play.m_TriageType = button.m_Text;
            button.OnClick.AddListener(play.OnClick);
            return play;
        };
        return triage;
    }

    private static Home_ScenarioItem_PPE Ppe(Image card)
    {
        var ppe = card.gameObject.AddComponent<Home_ScenarioItem_PPE>();
        // The order matters: the fields below take wearing from position 0 and removing from 1,
        // and position 0 gets the primary look.
        var buttons = Buttons(card, ("Home.PPE.Wearing", () => ppe.StartPPE(QoConfig.PPE_DRESS)), ("Home.PPE.Removing", () => ppe.StartPPE(QoConfig.PPE_UNDRESS)));
        ppe.m_WearingBtn = buttons[0];
        ppe.m_RemovingBtn = buttons[1];
        // Two labels share a narrow card: each keeps one line and gets smaller rather than spilling out.
        foreach (var label in buttons.Select(b => b.m_Text))
        {
            if (label == null) continue;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            // The present size is the upper limit, so best fit can only shrink the label, at most
            // to four below the caption size.
            label.resizeTextMaxSize = label.fontSize;
            label.resizeTextMinSize = QoStyle.FontCaption - 4;
            label.resizeTextForBestFit = true;
        }
        return ppe;
    }

    /// <summary>
    /// The button only opens the patient list; StartGame runs when a row is clicked, with that
    /// patient's id.
    /// </summary>
    private static T Procedure<T>(Image card) where T : Home_ScenarioItem_Procedure, new()
    {
        var tile = card.gameObject.AddComponent<T>();
        Buttons(card, ("Home.PatientList", tile.ShowList));
        BuildPatientList(tile, card.transform);
        return tile;
    }

    // Side by side at the bottom of the card.
    private static QoButton[] Buttons(Image card, params (string Key, Action Click)[] buttons)
    {
        var row = QoUi.Node("Buttons", card.transform);
        QoUi.BottomBand(row, QoStyle.Space3, BUTTON_ROW, QoStyle.Space3, QoStyle.Space3);
        var made = new QoButton[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = QoUi.Button(row.transform, "Button", "", i == 0 ? QoStyle.Look.Primary : QoStyle.Look.Secondary, inset: 4);
            var rt = QoUi.Rect(button.gameObject);
            // Equal shares of the row's width: two buttons span 0 to 0.5 and 0.5 to 1. Without the
            // float cast, integer division would put every left edge at 0.
            rt.anchorMin = new Vector2(i / (float)buttons.Length, 0);
            rt.anchorMax = new Vector2((i + 1) / (float)buttons.Length, 1);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
            ShellUi.Localize(button, buttons[i].Key);
            button.OnClick.AddListener(buttons[i].Click);
            made[i] = button;
        }
        return made;
    }
}
