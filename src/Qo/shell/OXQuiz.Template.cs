/*
 * Builds the quiz overlay as an object tree and wires it to the OXQuiz component added to its
 * root. BuildTemplate lays out the question card, then BuildResult and BuildStart add two panels
 * as children of that card; together they fill the component's fields, through which the quiz
 * logic later writes texts and shows or hides parts. Control comes back through button listeners:
 * O and X call CheckAnswer, the next button SetNextQuizData and the start button StartClick. No
 * questions are loaded here, so StartOXQuiz must run on the component before there is anything to
 * answer.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The overlay "UI/OXQuiz": a card over a dimmed screen with the question, the O and X answers, the answer
// panel and the start panel on top.
public sealed partial class OXQuiz
{
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    public static GameObject BuildTemplate()
    {
        // The root is made without a parent, so the caller decides where the returned tree is
        // attached.
        var root = QoUi.Node("OXQuiz", null);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var quiz = root.AddComponent<OXQuiz>();
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(1200, 760));

        quiz.m_ScenarioTitle = QoUi.Label(card.transform, "ScenarioTitle", "", QoStyle.FontCaption, QoStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        QoUi.TopBand(quiz.m_ScenarioTitle.gameObject, QoStyle.Space5, 40, QoStyle.Space6, 300);
        quiz.m_QuizCountText = QoUi.Label(card.transform, "QuizCount", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleRight, bold: true);
        QoUi.TopBand(quiz.m_QuizCountText.gameObject, QoStyle.Space5, 40, 300, QoStyle.Space6);
        var badge = QoUi.Node("Badge", card.transform);
        QoUi.Place(badge, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space6, -120), new Vector2(88, 88));
        QoUi.AddImage(badge, QoStyle.AccentSoft, QoStyle.RadiusPill);
        QoUi.Label(badge.transform, "Q", "Q", QoStyle.FontTitle, QoStyle.Accent, bold: true);
        quiz.m_QuizText = QoUi.Label(card.transform, "QuizText", "", 34, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        // The inset of 180 clears the badge on the left, and 260 keeps the text above the answer
        // buttons, which are 160 high and stand Space6 above the card's lower edge.
        QoUi.Stretch(quiz.m_QuizText.gameObject, 180, 260, QoStyle.Space6, 124);
        quiz.m_QuizText.lineSpacing = 1.4f;

        (string Label, Color Tint, bool Answer)[] answers = [("O", QoStyle.Accent, true), ("X", QoStyle.Danger, false)];
        for (int i = 0; i < answers.Length; i++)
        {
            // These variables are declared inside the loop, so each listener captures its own
            // answer; declared outside it, both buttons would send the last value, false.
            var (label, tint, answer) = answers[i];
            var button = QoUi.Button(card.transform, label + "Button", label, QoStyle.Look.Secondary, 72, QoStyle.RadiusCard);
            // The offsets of -190 and +190 with a width of 340 put O at -360 to -20 and X at 20 to
            // 360 from the middle, a gap of 40.
            QoUi.Place(button.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i == 0 ? -1 : 1) * 190, QoStyle.Space6),
                new Vector2(340, 160));
            button.m_NormalTextColor = tint;
            button.IsInteractable();
            button.OnClick.AddListener(() => quiz.CheckAnswer(answer));
        }

        // The panels are added after the question and the buttons, and the start panel after the
        // result panel, because later siblings lie on top.
        BuildResult(quiz, card.transform);
        BuildStart(quiz, card.transform);
        return root;
    }

    private static void BuildResult(OXQuiz quiz, Transform card)
    {
        // The panel takes pointer hits, so the answer buttons behind it cannot be pressed while an
        // explanation is showing.
        var panel = QoUi.Panel(card, "ResultPopup", QoStyle.Surface, QoStyle.RadiusPopup, raycast: true);
        quiz.m_ResultPopup = panel.gameObject;
        quiz.m_ReusltCorrectIcon = Mark(panel.transform, "CorrectIcon", "O", QoStyle.Accent, "OXQuiz.Correct");
        quiz.m_ReusltWrongIcon = Mark(panel.transform, "WrongIcon", "X", QoStyle.Danger, "OXQuiz.Wrong");
        quiz.m_ResultComment = QoUi.Label(panel.transform, "ResultComment", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperCenter);
        QoUi.Stretch(quiz.m_ResultComment.gameObject, 120, 200, 120, 340);
        quiz.m_ResultComment.lineSpacing = 1.45f;
        // The label stays empty here because CheckAnswer chooses it by whether another question
        // follows.
        quiz.m_NextButton = QoUi.Button(panel.transform, "NextButton", "", QoStyle.Look.Primary);
        QoUi.Place(quiz.m_NextButton.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space6), new Vector2(420, QoStyle.ControlHeight));
        quiz.m_NextButton.OnClick.AddListener(quiz.SetNextQuizData);
        // Hidden until CheckAnswer has filled in the comment and chosen the mark.
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the node that holds both disc and word, so CheckAnswer switches the two with a
    /// single SetActive.
    /// </summary>
    private static GameObject Mark(Transform parent, string name, string glyph, Color tint, string key)
    {
        var mark = QoUi.Node(name, parent);
        QoUi.Stretch(mark);
        var disc = QoUi.Node("Disc", mark.transform);
        // The disc's centre lies 140 below the top edge, so it spans 70 to 210 and leaves 20
        // before the word at 230.
        QoUi.Place(disc, new Vector2(0.5f, 1), s_Centre, new Vector2(0, -140), new Vector2(140, 140));
        QoUi.AddImage(disc, tint, QoStyle.RadiusPill);
        QoUi.Label(disc.transform, "Glyph", glyph, 80, QoStyle.TextOnAccent, bold: true);
        var word = ShellUi.Localized(mark.transform, "Word", key, QoStyle.FontTitle, tint, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(word.gameObject, 230, 56, 0, 0);
        return mark;
    }

    private static void BuildStart(OXQuiz quiz, Transform card)
    {
        var panel = QoUi.Panel(card, "StartPopup", QoStyle.Surface, QoStyle.RadiusPopup, raycast: true);
        // Unlike the result panel, this one is left active, so it covers the card until StartClick
        // hides it.
        quiz.m_StartPopup = panel.gameObject;
        var title = ShellUi.Localized(panel.transform, "Title", "OXQuiz.Title", QoStyle.FontDisplay, QoStyle.TextStrong, TextAnchor.MiddleCenter, true);
        QoUi.TopBand(title.gameObject, 160, 80, 0, 0);
        quiz.m_StartMent = ShellUi.Localized(panel.transform, "Ment", "OXQuiz.StartMent", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperCenter, false);
        QoUi.TopBand(quiz.m_StartMent.gameObject, 280, 160, 120, 120);
        quiz.m_StartButton = QoUi.Button(panel.transform, "StartButton", "", QoStyle.Look.Primary);
        QoUi.Place(quiz.m_StartButton.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space6), new Vector2(420, QoStyle.ControlHeight));
        quiz.m_StartButton.OnClick.AddListener(quiz.StartClick);
    }
}
