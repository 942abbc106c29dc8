using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// The launch tiles of a course item, one card each, with the controls of their trainer at the bottom.
public static partial class HomeCatalog
{
    private const float BUTTON_ROW = 72f;

    private static void LaunchTile(TileDescription d, Transform parent, float x, int index)
    {
        string kind = d.kind ?? "";
        var card = QoUi.Card(parent, "Tile_" + kind, QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(x, -20), new Vector2(LAUNCH_WIDTH, LAUNCH_HEIGHT));
        var art = QoUi.Node("Thumbnail", card.transform);
        QoUi.TopBand(art, 0, 220, 0, 0);
        var thumbnail = QoUi.AddImage(art, Palette(index + 1), QoStyle.RadiusCard);
        var title = QoUi.Label(card.transform, "Title", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        QoUi.TopBand(title.gameObject, 244, 48, QoStyle.Space4, QoStyle.Space4);
        var desc = QoUi.Label(card.transform, "Desc", "", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.UpperLeft);
        QoUi.TopBand(desc.gameObject, 300, 90, QoStyle.Space4, QoStyle.Space4);

        Home_ScenarioItem item;
        switch (kind)
        {
            case QoConfig.SCENARIO_TYPE_TRIAGE:
                item = Triage(card, d);
                break;
            case QoConfig.SCENARIO_TYPE_PPE:
                item = Ppe(card, d);
                break;
            case QoConfig.SCENARIO_TYPE_GCS:
            case QoConfig.SCENARIO_TYPE_PUPIL_REFLEX:
            case QoConfig.SCENARIO_TYPE_MOTOR_POWER:
            {
                var neuro = card.gameObject.AddComponent<Home_ScenarioItem_NeurologicalAssessment>();
                neuro.m_ScenarioType = kind;
                neuro.m_Accident = d.accident ?? "";
                neuro.m_Location = d.location ?? "";
                Buttons(card, ("Home.Start", neuro.StartGame));
                item = neuro;
                break;
            }
            case QoConfig.SCENARIO_TYPE_IV_INJECTION:
                item = Procedure<Home_ScenarioItem_IV>(card, kind);
                break;
            case QoConfig.SCENARIO_TYPE_BLOOD_DRAW:
                item = Procedure<Home_ScenarioItem_Blood_Draw>(card, kind);
                break;
            default:
                // An unknown kind in the bundle shows as an empty card rather than a broken page.
                return;
        }
        item.m_Thumbnail = thumbnail;
        item.m_Title = title;
        item.m_Desc = desc;
        switch (item)
        {
            case Home_ScenarioItem_Triage triage:
                triage.SetData(new Course_Triage { accident = d.accident, location = d.location, map = d.map, triage_type = d.triage_type });
                break;
            case Home_ScenarioItem_PPE ppe:
                ppe.SetData(new Course_PPE { cloth_type = d.cloth_type });
                break;
            default:
                Home_ScenarioItem.SetKey(title, "Status." + kind);
                Home_ScenarioItem.SetKey(desc, "Menu." + kind + ".Desc");
                break;
        }
    }

    private static Home_ScenarioItem_Triage Triage(Image card, TileDescription d)
    {
        var triage = card.gameObject.AddComponent<Home_ScenarioItem_Triage>();
        var list = QoUi.Node("PlayTypes", card.transform);
        QoUi.BottomBand(list, QoStyle.Space3, BUTTON_ROW * Math.Max(1, d.triage_type?.Length ?? 1), QoStyle.Space3, QoStyle.Space3);
        triage.m_ListContents = list.transform;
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

    private static Home_ScenarioItem_PPE Ppe(Image card, TileDescription d)
    {
        var ppe = card.gameObject.AddComponent<Home_ScenarioItem_PPE>();
        var buttons = Buttons(card, ("Home.PPE.Wearing", () => ppe.StartPPE(QoConfig.PPE_DRESS)), ("Home.PPE.Removing", () => ppe.StartPPE(QoConfig.PPE_UNDRESS)));
        ppe.m_WearingBtn = buttons[0];
        ppe.m_RemovingBtn = buttons[1];
        return ppe;
    }

    private static T Procedure<T>(Image card, string kind) where T : Home_ScenarioItem_Procedure, new()
    {
        var tile = card.gameObject.AddComponent<T>();
        tile.m_ScenarioType = kind;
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
