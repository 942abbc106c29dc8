using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// A motor patient: the grade of each limb, answered against the key. Answers are written "a/b/c/d", one grade per limb.
public class MotorPowerEvaluationItem : NeuroEvaluationItem
{
    public const string UNANSWERED = "///";
    // Character positions of the answer text, in the order the motor trainer writes the limbs.
    public const int LEFT_ARM = 0, LEFT_LEG = 2, RIGHT_ARM = 4, RIGHT_LEG = 6;

    public Image? m_BG;
    public Text?[] m_LeftArmText = new Text?[3];
    public Text?[] m_RightArmText = new Text?[3];
    public Text?[] m_LeftLegText = new Text?[3];
    public Text?[] m_RightLegText = new Text?[3];

    public override void SetItem(PatientFeedbacks feedback)
    {
        base.SetItem(feedback);
        string good = feedback.good_motor_power ?? "";
        string selected = feedback.selected_motor_power ?? "";
        Limb(m_LeftArmText, good, selected, LEFT_ARM);
        Limb(m_RightArmText, good, selected, RIGHT_ARM);
        Limb(m_LeftLegText, good, selected, LEFT_LEG);
        Limb(m_RightLegText, good, selected, RIGHT_LEG);
    }

    // A short or missing answer shows a dash for the grades it does not hold.
    private static void Limb(Text?[] cell, string good, string selected, int at)
    {
        string g = at < good.Length ? good[at].ToString() : "-";
        string s = at < selected.Length ? selected[at].ToString() : "-";
        SetCell(cell, g == s, g, s);
    }
}
