using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;
using L = Qo.Procedures.BDCreateObjectManager.BDLogType;

namespace Qo.Procedures;

// Step 2 of the blood draw: the tool step's screen over the tubes, then one unscored question on the blood
// amount of a tube and the reference panel of every tube's amount before the patient's room.
public class BD_SelectTubeUI : BD_SelectToolUI
{
    public const float QUESTION_DELAY = 0.6f;
    public const float PANEL_DELAY = 1.5f;
    public const string FIVE_CC = "5cc";
    public const string THREE_CC = "3cc";
    public const string UNTIL_LINE = "DT.Tube.UntilLine";

    public UiAnimator? m_AnswerPopup;
    public BD_StepResultPopup? m_SelectPopup;
    public GameObject? m_BloodDrawAmountPopup;
    // Fills the reference panel from the tube catalogue once the list is built.
    public Action<BD_ContentData_Tools>? m_AmountRows;

    protected override void Built(BD_ContentData_Tools catalogue) => m_AmountRows?.Invoke(catalogue);

    protected override string TitleKey => "DT.SelectTubes.Title";

    protected override BD_ContentData_Tools? Catalogue(BDCreateObjectManager play) => play.m_Tubes;

    protected override int[]? Required(PatientData_IV patient) => patient.blood_container_required;

    protected override string ChipKey(BD_ToolData entry) => entry.toolName;

    protected override string ShownName(BD_ToolData entry) => entry.toolName;

    protected override string ExtraName(string chipKey) => chipKey;

    protected override void Record(PatientData_IV patient, int[] chosen) => patient.blood_container_selected = chosen;

    protected override BDCreateObjectManager.CorrectParts Part => BDCreateObjectManager.CorrectParts.SelectTubes;

    protected override (P less, P over, P success) Popups => (P.TubeFailNotEnough, P.TubeFailNoNeed, P.TubeSucceess);

    protected override (L setData, L less, L over, L success) Logs => (L.Tube_SetData, L.Tube_Less, L.Tube_Over, L.Tube_Success);

    // Right or wrong, the result leads to the amount question.
    protected override void AfterResult() => Invoke(nameof(ShowRightAnswerPopup), QUESTION_DELAY);

    // The right and the wrong answer for a tube type; w decides which wrong answer a tube gets.
    public static (string right, string wrong) Amounts(TubeType type, double w)
    {
        string line = LocalizationManager.Localize(UNTIL_LINE);
        return type switch
        {
            TubeType.Plain or TubeType.SST or TubeType.Heparin => (FIVE_CC, w <= 0.5 ? line : THREE_CC),
            TubeType.EDTA or TubeType.Fluorid => (THREE_CC, w <= 0.5 ? line : FIVE_CC),
            _ => (line, w > 0.5 ? THREE_CC : FIVE_CC),
        };
    }

    // The blood-amount question on a tube drawn at random, its right answer on a random side.
    public override void ShowRightAnswerPopup()
    {
        var random = QoUtil.RandomSource;
        double u = random.NextDouble();
        var type = (TubeType)random.Next(0, BD_ContentData_Tools.TUBE_KINDS);
        var (right, wrong) = Amounts(type, random.NextDouble());
        // A catalogue without that tube cannot ask about it: the panel of amounts is shown instead.
        if (m_SelectPopup == null || m_Data?.Tube(type) is not { } tube)
        {
            ShowBloodDrawAmountPopup();
            return;
        }
        bool rightOnLeft = u <= 0.5;
        if (m_SelectPopup.m_LeftBtnText) m_SelectPopup.m_LeftBtnText!.text = rightOnLeft ? right : wrong;
        if (m_SelectPopup.m_RIghtBtnText) m_SelectPopup.m_RIghtBtnText!.text = rightOnLeft ? wrong : right;
        void Right() => Answered(true);
        void Wrong() => Answered(false);
        m_SelectPopup.ShowPopup(P.AskAtLeastBloodDrawOneTube, rightOnLeft ? Wrong : Right, rightOnLeft ? Right : Wrong, [tube.RichName()]);
    }

    private void Answered(bool correct)
    {
        ShowAnswerPopup(correct);
        Invoke(nameof(ShowBloodDrawAmountPopup), PANEL_DELAY);
    }

    public void ShowAnswerPopup(bool isCorrect)
    {
        QoUtil.GetSoundManager().Play(isCorrect ? QoConfig.SOUND_COMPLETE : QoConfig.SOUND_ERROR, true, true);
        m_AnswerPopup?.Play(isCorrect ? Neuro.TrainerBlock.ANIM_COLLECT : Neuro.TrainerBlock.ANIM_WRONG);
    }

    public void ShowBloodDrawAmountPopup()
    {
        if (m_BloodDrawAmountPopup == null) return;
        m_BloodDrawAmountPopup.SetActive(true);
        m_BloodDrawAmountPopup.transform.SetAsLastSibling();
    }

    public void ClickBloodDrawAmountInfo()
    {
        m_BloodDrawAmountPopup?.SetActive(false);
        m_ResultPopup?.ShowPopup(P.ToolTubeAllComplete, FinishAction);
    }

    public void ClickFinishAction()
    {
        FinishAction();
        m_Gdata?.SendLogEventBD(L.Tube_FinishAction);
    }

    public override void ClearPlayState()
    {
        base.ClearPlayState();
        m_BloodDrawAmountPopup?.SetActive(false);
    }
}
