using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// The comments of one evaluated patient, one line each. The server sends text keys where it has them; a line that
// is not a key is shown as it came.
public class GCSCommentPopup : Behaviour
{
    public Transform? m_CommetParent;
    public string m_CommentsPrefab = "";

    public void SetItem(PatientFeedbacks feedback)
    {
        foreach (string? comment in feedback.comments ?? [])
            if (comment != null) AddLine(comment);
    }

    public void SetItem(string feedback) => AddLine(feedback);

    private void AddLine(string comment)
    {
        if (m_CommetParent == null || string.IsNullOrEmpty(m_CommentsPrefab)) return;
        var line = gameObject.App.Templates.Instantiate(m_CommentsPrefab, m_CommetParent).GetComponent<Text>() ?? gameObject.GetComponentInChildren<Text>();
        if (line == null) return;
        line.supportRichText = true;
        line.text = Localized(comment);
    }

    public static string Localized(string comment)
    {
        string text = LocalizationManager.Localize(comment);
        return text.Length > 0 ? text : comment;
    }

    public void Close() => EngineObject.Destroy(gameObject);

    // Opens a popup from a template under the main canvas.
    public static T? Open<T>(string template) where T : Component
    {
        var canvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG);
        if (canvas == null || string.IsNullOrEmpty(template)) return null;
        return canvas.App.Templates.Instantiate(template, canvas.transform).GetComponent<T>();
    }
}
