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
        if (cell[2]) cell[2]!.text = good;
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
