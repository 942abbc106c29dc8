using System.Globalization;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// A GCS patient: eye, verbal and motor as answered against the key, and the totals.
public class GCSEvaluationItem : NeuroEvaluationItem
{
    public Image? m_BG;
    public Text?[] m_EyesText = new Text?[3];
    public Text?[] m_VerbalText = new Text?[3];
    public Text?[] m_MotorText = new Text?[3];
    public Text?[] m_TotalText = new Text?[3];

    public override void SetItem(PatientFeedbacks feedback)
    {
        base.SetItem(feedback);
        var good = feedback.good_gcs;
        var selected = feedback.selected_gcs;
        bool eye = good.eye_opening == selected.eye_opening;
        bool verbal = good.verbal == selected.verbal;
        bool motor = good.motor == selected.motor;
        SetCell(m_EyesText, eye, Number(good.eye_opening), Number(selected.eye_opening));
        SetCell(m_VerbalText, verbal, GetVerbalString(good.verbal), GetVerbalString(selected.verbal));
        SetCell(m_MotorText, motor, Number(good.motor), Number(selected.motor));
        // A wrong total is struck through as the learner's own sum, beside the key's; striking the key's sum would
        // read as if the learner had given it.
        SetCell(m_TotalText, eye && verbal && motor, GetTotalScore(good), GetTotalScore(selected));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // An intubated patient cannot be scored for speech: verbal 0 is written "T".
    public static string GetVerbalString(int verbal) => verbal == 0 ? "T" : Number(verbal);

    public static string GetTotalScore(Response res) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", res.eye_opening + res.verbal + res.motor, res.verbal == 0 ? "T" : "");
}
