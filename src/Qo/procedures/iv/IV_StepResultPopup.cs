/*
 * Fills one shared popup with the wording, colours, sound and icon of a given type. ShowPopup has
 * the base class open it and turn the list of names into text, hides the extras an earlier type
 * may have left on, lets Fill choose the content, then calls Shown. Fill passes most content to
 * the inherited Set and sends final results to Grade. The arm check takes the same path through
 * IIVArmCheckPopup. Values quoted in the texts, such as m_patientNo, are read while filling, so
 * they have to be set before the popup is shown.
 */
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// The one popup through which the IV steps talk to the learner: right and wrong answers, two-answer
// questions, hints and the final grade. A click runs its action first, then the popup closes.
public class IV_StepResultPopup : ProcedureResultPopup, IIVArmCheckPopup
{
    /// <summary>
    /// The numbers are a contract: IIVArmCheckPopup.Show casts an ArmCheckPopup through int, so its
    /// 10 arrives as WrongInjectionParts. Renumbering one enum alone would show the wrong message
    /// without a compile error.
    /// </summary>
    public enum IVPopupType
    {
        SelectToolsStart = 0,
        SelectToolComplete = 1,
        ToolFailNotEnough = 2,
        ToolFailNoNeed = 3,
        ToolSucceess = 4,
        InfusionEnd = 5,
        CheckPatientNo = 6,
        CheckQuestion = 7,
        WrongPatientNo = 8,
        WrongQuestion = 9,
        WrongInjectionParts = 10,
        WrongInjectionTools = 11,
        WrongAngle = 12,
        Hemostasis = 13,
        DoNotStopHemoStasis = 14,
        CombineIVSet = 15,
        WriteFilmDressing = 16,
        WrongDosiFlowSpeed = 17,
        CompleteIV = 18,
        PERFECT = 19,
        GREAT = 20,
        GOOD = 21,
        PASS = 22,
        FAIL = 23,
        InfusionSuccess = 24,
    }

    public Text? m_DressingText;
    public GameObject? m_PencilIcon;
    public string m_patientNo = "99999999";
    /// <summary>
    /// Formatted into the WrongDosiFlowSpeed text at the moment of showing; a later change does not
    /// reach text already on screen.
    /// </summary>
    public string m_DosiflowAnswer = "11";

    /// <summary>
    /// Set for types without content too, so it tells the last type asked for, not the last one
    /// that filled the popup.
    /// </summary>
    public IVPopupType CurrentType { get; private set; }

    /// <summary>
    /// isTool and stringList matter just for ToolFailNotEnough and ToolFailNoNeed; the other types
    /// ignore them.
    /// </summary>
    public void ShowPopup(IVPopupType type, OnClick? rightAction = null, OnClick? leftAction = null, bool isTool = false, IReadOnlyList<string>? stringList = null)
    {
        string list = Open(rightAction, leftAction, stringList);
        CurrentType = type;
        // Both extras are hidden before Fill, because Fill turns them on for WriteFilmDressing;
        // hiding them afterwards would undo that.
        m_DressingText?.gameObject.SetActive(false);
        m_PencilIcon?.SetActive(false);
        Fill(type, isTool, list);
        Shown();
    }

    private void Fill(IVPopupType type, bool isTool, string list)
    {
        var blue = QoConfig.COLOR_BLUE;
        var red = QoUtil.HexToColor(RED);
        var dark = QoUtil.HexToColor(DARK);
        switch (type)
        {
            case IVPopupType.ToolFailNotEnough:
                // Both wordings quote the list: the missing tools, or the name of the one required
                // fluid.
                Set(QoConfig.SOUND_ERROR, K(isTool ? "IV.Tool.Ment.NotEnough" : "IV.Tool.Ment.NotEnoughInfusion"), red,
                    F(isTool ? "IV.Tool.Ment.NotEnough.RightList" : "IV.Tool.Ment.NotEnough.RightListInfusion", list), QoConfig.CONFIRM, Icon.Fail);
                break;
            case IVPopupType.ToolFailNoNeed:
                // Only tools name the surplus picks; for a fluid the body is an empty string and
                // the list goes unused.
                Set(QoConfig.SOUND_ERROR, K("IV.Tool.Ment.FailNoNeed"), red, isTool ? F("IV.Tool.Ment.NotEnough.WrongList", list) : "", QoConfig.CONFIRM, Icon.Fail);
                break;
            case IVPopupType.ToolSucceess:
                Set(QoConfig.SOUND_COMPLETE, K("IV.Tool.Ment.SuccessTitle"), blue, K("IV.Tool.Ment.SuccessDesc"), "IV.Tool.Btn.SelectInfusion", Icon.Success);
                break;
            case IVPopupType.InfusionSuccess:
                Set(QoConfig.SOUND_COMPLETE, K("IV.Tool.Ment.SuccessInfusion"), blue, K("IV.Tool.Ment.SuccessInfusionDesc"), QoConfig.CONFIRM, Icon.Success);
                break;
            case IVPopupType.InfusionEnd:
                Set(QoConfig.SOUND_COMPLETE, K("IV.Tool.Ment.PreparedAll"), blue, K("IV.Tool.Ment.PreparedAllDesc"), "IV.Tool.Btn.PreparedAll", Icon.Success);
                break;
            case IVPopupType.CheckPatientNo:
                Set(QoConfig.SOUND_POPUP, K("IV.Play.CheckPatient.Question"), null, null, null, Icon.None);
                // The two question types switch on the left button here, because they need a
                // second answer beside the right one.
                LeftButton?.SetActive(true);
                break;
            case IVPopupType.CheckQuestion:
                Set(QoConfig.SOUND_POPUP, K("IV.Play.SelectAskMent"), null, null, null, Icon.None);
                LeftButton?.SetActive(true);
                var answer = QoUtil.HexToColor(BLUE_TEXT);
                // Both answers get the same colour, so it gives no hint which one is right.
                if (m_LeftBtnText) m_LeftBtnText!.color = answer;
                if (m_RIghtBtnText) m_RIghtBtnText!.color = answer;
                break;
            case IVPopupType.WrongPatientNo:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.CheckPatient.Wrong"), red, F("IV.Play.CheckPatient.WrongMent", m_patientNo), QoConfig.CONFIRM, Icon.None);
                break;
            case IVPopupType.WrongQuestion:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.SelectAskMent.WrongAnswer"), red, F("IV.Play.SelectAskMent.WrongAnswer.Ment", m_patientNo), QoConfig.CONFIRM, Icon.None);
                break;
            case IVPopupType.WrongInjectionParts:
                // Passes no body; the arm check can write one through SetBody once the popup is
                // open.
                Set(QoConfig.SOUND_ERROR, K("IV.Play.ArmCheck.Title.Wrong"), red, null, "PPE.Tool.Btn.TryAgain", Icon.Fail);
                break;
            case IVPopupType.WrongInjectionTools:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.Inject.Title.Wrong"), red, K("IV.Play.Inject.Ment.Wrong"), "PPE.Tool.Btn.TryAgain", Icon.Fail);
                break;
            case IVPopupType.WrongAngle:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.Angle.Title.Wrong"), dark, K("IV.Play.Angle.Ment.Wrong"), QoConfig.CONFIRM, Icon.Fail);
                break;
            case IVPopupType.Hemostasis:
                Set(QoConfig.SOUND_POPUP, K("IV.Play.Hemostasis.Title.Wrong"), dark, K("IV.Play.Hemostasis.Ment.Wrong.Mobile"), QoConfig.CONFIRM, Icon.None);
                break;
            case IVPopupType.DoNotStopHemoStasis:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.Hemostasis.Title.Fail"), red, K("IV.Play.Hemostasis.Ment.Fail"), QoConfig.CONFIRM, Icon.Fail);
                break;
            case IVPopupType.WriteFilmDressing:
                Set(QoConfig.SOUND_POPUP, K("IV.Play.WriteDressing"), dark, K("IV.Play.WriteDressing.Info.Ment"), QoConfig.CONFIRM, Icon.Pencil);
                if (m_DressingText)
                {
                    m_DressingText!.gameObject.SetActive(true);
                    var now = QoUtil.FromUnixTime(QoUtil.GetCurrentUnixTime()).ToLocalTime();
                    // Local time in the user's culture, an underscore and the catheter size: size
                    // "20" ends the text in "_20". Without a play object or patient it ends in the
                    // bare underscore.
                    m_DressingText.text = now.ToString(System.Globalization.CultureInfo.CurrentCulture) + "_"
                                          + (IV_AwakeObjects.GetScript()?.m_PatientData?.catheter_size ?? "");
                }
                break;
            case IVPopupType.WrongDosiFlowSpeed:
                Set(QoConfig.SOUND_ERROR, K("IV.Play.Dosiflow.Wrong.Title"), red, F("IV.Play.Dosiflow.Wrong.Ment", m_DosiflowAnswer), QoConfig.CONFIRM, Icon.Fail);
                break;
            case IVPopupType.CompleteIV:
                Set(QoConfig.SOUND_POPUP, K("IV.Play.Complete"), QoUtil.HexToColor(BLUE_TEXT), K("IV.Play.Complete.Ment"), "IV.Play.Complete.Btn", Icon.Success);
                // Follows Set so that the body has the dark colour while the title keeps the blue
                // passed above.
                if (m_BottmText) m_BottmText!.color = dark;
                break;
            case IVPopupType.PERFECT or IVPopupType.GREAT or IVPopupType.GOOD or IVPopupType.PASS or IVPopupType.FAIL:
                Grade(type, dark);
                break;
            default:
                // Types without content open with whatever the popup showed last.
                return;
        }
        // Grades keep the top line, while the other filled types hide it so that text from an
        // earlier grade does not show. SelectToolsStart, SelectToolComplete and CombineIVSet have
        // returned by now and leave it as it was.
        if (type is not (IVPopupType.PERFECT or IVPopupType.GREAT or IVPopupType.GOOD or IVPopupType.PASS or IVPopupType.FAIL))
            m_TopTopText?.gameObject.SetActive(false);
    }

    /// <summary>
    /// FAIL takes the last arm, so ShowGrade gets null in place of a word. The score comes from the
    /// running play object and counts as 0 when there is none.
    /// </summary>
    private void Grade(IVPopupType type, Color dark) =>
        ShowGrade(type switch
        {
            IVPopupType.PERFECT => "Perfect!!",
            IVPopupType.GREAT => "GREAT!",
            IVPopupType.GOOD => "GOOD",
            IVPopupType.PASS => "PASS",
            _ => null,
        }, IV_AwakeObjects.GetScript()?.m_Score ?? 0f, dark);

    protected override void SetIcon(Icon icon)
    {
        base.SetIcon(icon);
        // The pencil belongs to this class and not to the base, so it is added here. It is only
        // switched on; ShowPopup switches it off before the next type is filled.
        if (icon == Icon.Pencil) m_PencilIcon?.SetActive(true);
    }

    // The arm check's popups are this popup's own types.
    void IIVArmCheckPopup.Show(ArmCheckPopup type, Action? onButton) => ShowPopup((IVPopupType)(int)type, onButton == null ? null : () => onButton());

    void IIVArmCheckPopup.SetBody(string text)
    {
        // Writes straight to the label, so call it after Show: a type that brings its own body
        // would replace text set earlier.
        if (m_BottmText) m_BottmText!.text = text;
    }

    string IIVArmCheckPopup.DosiflowAnswer
    {
        set => m_DosiflowAnswer = value;
    }
}
