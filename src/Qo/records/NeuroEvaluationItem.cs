using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// What the rows of the neurological pages share: who the patient was, the comment button, and cells of three texts:
// [0] the correct value when the learner was right, [1] the learner's value when wrong, [2] the correct value beside it.
public abstract class NeuroEvaluationItem : Behaviour
{
    public PatientFeedbacks? m_Feedback;
    public Text? m_NameText;
    public Text? m_GenderText;
    public Text? m_AgeText;
    public GameObject? m_CommentBtn;
    public string m_CommentPopupPrefab = "";

    public virtual void SetItem(PatientFeedbacks feedback)
    {
        m_Feedback = feedback;
        if (m_NameText) m_NameText!.text = feedback.name ?? "";
        if (m_GenderText) m_GenderText!.text = QoUtil.GetGenderText(feedback.gender == "true");
        if (m_AgeText) m_AgeText!.text = QoUtil.GetPatientAge(feedback.age);
        m_CommentBtn?.SetActive(feedback.comments is { Length: > 0 });
    }

    // Right shows [0] with the correct value; wrong shows [1] with the learner's and [2] with the correct one.
    public static void SetCell(Text?[] cell, bool right, string good, string selected)
    {
        if (cell.Length < 3) return;
        if (right)
        {
            Show(cell[0], good);
            return;
        }
        Show(cell[1], selected);
        if (!cell[2]) return;
        cell[2]!.text = good;
        FitBeside(cell[1], cell[2]!);
    }

    public const string STRIKE = "Strike";
    public const float ARROW_GAP = 4f;
    public const float ARROW_WIDTH = 24f;
    public const float BESIDE = ARROW_GAP * 2 + ARROW_WIDTH;
    private const float CELL_PAD = 8f;

    // Centres "learner → key" in the column, one font size for both, shrunk when the two would run into the next
    // column, and strikes through exactly the learner's text.
    private static void FitBeside(Text? wrong, Text good)
    {
        if (!wrong || wrong!.transform.parent is not { } holder || holder.gameObject.rectTransform is not { } box) return;
        float room = box.rect.width - 2 * CELL_PAD - BESIDE;
        float w1 = wrong.preferredWidth, w2 = good.preferredWidth;
        if (room <= 0 || w1 + w2 <= 0) return;
        float scale = MathF.Min(1f, room / (w1 + w2));
        wrong.fontSize *= scale;
        good.fontSize *= scale;
        w1 = wrong.preferredWidth;
        w2 = good.preferredWidth;
        var rt = wrong.rectTransform;
        rt.anchoredPosition = new System.Numerics.Vector2((box.rect.width - (w1 + BESIDE + w2)) / 2, rt.anchoredPosition.Y);
        rt.sizeDelta = new System.Numerics.Vector2(w1 + 2, rt.sizeDelta.Y);
        good.rectTransform.sizeDelta = new System.Numerics.Vector2(w2 + 2, good.rectTransform.sizeDelta.Y);
        if (wrong.transform.Find(STRIKE)?.gameObject.rectTransform is { } strike)
            strike.sizeDelta = new System.Numerics.Vector2(w1, strike.sizeDelta.Y);
    }

    private static void Show(Text? text, string value)
    {
        if (!text) return;
        text!.gameObject.SetActive(true);
        text.text = value;
    }

    public void OpenCommentPopup()
    {
        if (m_Feedback == null) return;
        GCSCommentPopup.Open<GCSCommentPopup>(m_CommentPopupPrefab)?.SetItem(m_Feedback);
    }
}
