/*
 * Shows one patient's triage tags and lets the learner add or take back tags. Build creates the
 * widgets once and wires the buttons; SetDetailPage then binds a patient and shows the tag buttons
 * of the selected method. Tag and Undo change the history through the patient and call Refresh,
 * which rereads the record and sets the title, the history line and which buttons respond. The
 * page keeps no copy of the history, so a change made elsewhere appears only at the next Refresh.
 */
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

/// <summary>The page a tapped map patient opens: the colour tags of the protocol, the tags given so far, undo and
/// the way back to the map. Tags are written into the patient's record through the patient.</summary>
public sealed class TriageTagPage : Behaviour
{
    public const string TITLE = "Play.Tag.Title";
    public const string HINT = "Play.Tag.Hint";
    public const string UNDO_KEY = "Play.Tag.Undo";
    public const string BACK = "Play.Tag.Back";
    public const string NONE = "Play.Tag.None";
    public const string HISTORY = "Play.Tag.History";

    /// <summary>The tags of each protocol, in the order shown; SALT adds the expectant (grey) tag.</summary>
    public static readonly string[] START_TAGS = ["G", "Y", "R", "B"];
    public static readonly string[] SALT_TAGS = ["G", "Y", "R", "GR", "B"];

    /// <summary>
    /// Must be set before SetDetailPage, which chooses the visible buttons from it. Any value other
    /// than TRIAGE_SALT gives the START tags. It is also handed to the patient with each new tag.
    /// </summary>
    public string m_SelectedTriageMethod = "";
    public bool m_IsGlobalSorting;
    public bool m_IsTutorial;
    public Patient? m_Patient;
    public Text? m_Title;
    public Text? m_History;
    /// <summary>
    /// One button for each letter in SALT_TAGS, filled by Build under the same letter that the
    /// button passes to Tag.
    /// </summary>
    public readonly Dictionary<string, QoButton> m_TagButtons = new(StringComparer.Ordinal);
    public QoButton? m_UndoButton;

    private string[] Tags => m_SelectedTriageMethod == QoConfig.TRIAGE_SALT ? SALT_TAGS : START_TAGS;

    public void SetDetailPage(Patient patient)
    {
        m_Patient = patient;
        // All five buttons exist from Build on, so switching method only hides or shows them:
        // under START the GR button goes off and four remain. A letter missing from SALT_TAGS
        // would never get a button.
        foreach (var (letter, button) in m_TagButtons) button.gameObject.SetActive(Tags.Contains(letter));
        Refresh();
    }

    /// <summary>
    /// Only lets go of the patient, after which Tag and Undo do nothing; texts and visibility stay
    /// as they are.
    /// </summary>
    public void CloseDetailPage() => m_Patient = null;

    public void Tag(string letter)
    {
        if (m_Patient is null) return;
        m_Patient.AddTriage(letter, m_SelectedTriageMethod);
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_TAB);
        Refresh();
    }

    public void Undo()
    {
        // One test covers a missing patient, a missing record and a null or empty history, so the
        // index below is valid: with three tags it deletes index 2, the last.
        if (m_Patient?.m_Data?.triage_history is not { Count: > 0 } history) return;
        m_Patient.DeleteTriage(history.Count - 1);
        Refresh();
    }

    public static string TagKey(string letter) => "Play.Tag." + letter;

    private void Refresh()
    {
        var data = m_Patient?.m_Data;
        if (data is null) return;
        if (m_Title is not null)
        {
            string gender = LocalizationManager.Localize(data.gender ? "Game.Male" : "Game.Female");
            // The cast drops the fraction, so an age of 34.9 is shown as 34.
            m_Title.text = LocalizationManager.Localize(TITLE, data.id.ToString(CultureInfo.InvariantCulture), gender, ((int)data.age).ToString(CultureInfo.InvariantCulture));
        }
        var history = data.triage_history ?? [];
        if (m_History is not null)
        {
            // Joined in list order, so the tag that Undo would remove stands last.
            m_History.text = history.Count == 0
                ? LocalizationManager.Localize(NONE)
                : LocalizationManager.Localize(HISTORY, string.Join(" → ", history.Select(h => LocalizationManager.Localize(TagKey(h.value ?? "")))));
        }
        // At MAX_TRIAGE entries the tag buttons lock until Undo takes one away; with an empty
        // history Undo locks instead.
        bool more = history.Count < Patient.MAX_TRIAGE;
        foreach (var button in m_TagButtons.Values) button.interactable = more;
        if (m_UndoButton is not null) m_UndoButton.interactable = history.Count > 0;
    }

    /// <summary>Builds the page, hidden, under a canvas; the buttons call the play and this page.</summary>
    public static TriageTagPage Build(Transform canvas, Play play)
    {
        var root = QoUi.Node("DetailPage", canvas);
        QoUi.Stretch(root);
        var page = root.AddComponent<TriageTagPage>();
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 620));
        page.m_Title = QoUi.Label(card.transform, "Title", "", QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        // The bands are placed by hand from the card's top: title 48 to 108, hint 124 to 168, tags
        // 210 to 380, history 410 to 454. The bottom buttons begin at 620 - 48 - 88 = 484, so
        // making a band taller means moving those below it.
        QoUi.TopBand(page.m_Title.gameObject, 48, 60, 60, 60);
        var hint = QoUi.Label(card.transform, "Hint", LocalizationManager.Localize(HINT), QoStyle.FontBody, QoStyle.TextBody);
        // Fixed captions carry their key in a LocalizedText. Title and history have none, because
        // Refresh composes them with arguments.
        hint.gameObject.AddComponent<LocalizedText>().LocalizationKey = HINT;
        QoUi.TopBand(hint.gameObject, 124, 44, 60, 60);

        var row = QoUi.Node("Tags", card.transform);
        QoUi.TopBand(row, 210, 170, 60, 60);
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space4, TextAnchor.MiddleCenter);
        foreach (var letter in SALT_TAGS)
        {
            var b = QoUi.Button(row.transform, "Tag" + letter, LocalizationManager.Localize(TagKey(letter)), QoStyle.Look.Primary, QoStyle.FontHeading);
            b.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = TagKey(letter);
            var colour = QoConfig.GetTriageColor(letter);
            b.SetStates(new QoStyle.States(
                new QoStyle.Triple(colour, colour, TextOn(letter)),
                new QoStyle.Triple(colour, colour.WithAlpha(0.85f), TextOn(letter)),
                new QoStyle.Triple(colour, colour.WithAlpha(0.7f), TextOn(letter)),
                new QoStyle.Triple(QoStyle.Outline, QoStyle.SurfaceSunken, QoStyle.TextMuted)));
            var size = b.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = 208;
            size.preferredHeight = 150;
            string l = letter;
            // The patient is looked up in Tag at the moment of the click, so this one listener
            // serves whichever patient is bound later.
            b.OnClick.AddListener(() => page.Tag(l));
            page.m_TagButtons[letter] = b;
        }
        page.m_History = QoUi.Label(card.transform, "History", "", QoStyle.FontBody, QoStyle.TextStrong);
        QoUi.TopBand(page.m_History.gameObject, 410, 44, 60, 60);

        page.m_UndoButton = QoUi.Button(card.transform, "Undo", LocalizationManager.Localize(UNDO_KEY), QoStyle.Look.Secondary);
        page.m_UndoButton.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = UNDO_KEY;
        // Undo hangs by its right edge 12 left of the card's centre and Back by its left edge 12
        // right of it, leaving a gap of 24; changing a width does not disturb the gap.
        QoUi.Place(page.m_UndoButton.gameObject, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-12, 48), new Vector2(320, 88));
        page.m_UndoButton.OnClick.AddListener(page.Undo);
        var back = QoUi.Button(card.transform, "Back", LocalizationManager.Localize(BACK), QoStyle.Look.Primary);
        back.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = BACK;
        QoUi.Place(back.gameObject, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(12, 48), new Vector2(320, 88));
        back.OnClick.AddListener(play.BackToMap);
        root.SetActive(false);
        return page;
    }

    private static Color TextOn(string letter) => letter == "Y" ? QoStyle.TextStrong : Color.white;
}
