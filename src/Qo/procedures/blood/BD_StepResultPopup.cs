
/*
 * Turns a BDPopupType into the title, colour, body, sound, button label and icon of one reusable
 * popup. ShowPopup first calls Open, which takes the actions and returns the text for the string
 * list, then Fill sets the content for the type and Shown completes the display. Fill also reads
 * m_PatientNo and m_ItemName, so callers have to set these before ShowPopup. For the grades,
 * GradePopup turns a score into the type to show, and Fill reads the score itself from the play
 * object.
 */
namespace Qo.Procedures;

// The blood-draw trainer's popup: choice results, questions, draw and filling messages and the grade.
public class BD_StepResultPopup : ProcedureResultPopup
{
    /// <summary>
    /// Values 0 to 5 are the choice results, three for the tools and three for the tubes in the
    /// order missing, extra, right. Values 21 to 25 are the grades, which Fill handles in one
    /// shared case.
    /// </summary>
    public enum BDPopupType
    {
        ToolFailNotEnough = 0,
        ToolFailNoNeed = 1,
        ToolSucceess = 2,
        TubeFailNotEnough = 3,
        TubeFailNoNeed = 4,
        TubeSucceess = 5,
        ToolTubeAllComplete = 6,
        AskAtLeastBloodDrawAmount = 7,
        AskAtLeastBloodDrawOneTube = 8,
        CheckPatientNo = 9,
        CheckQuestion = 10,
        WrongPatientNo = 11,
        WrongQuestion = 12,
        CompletePrepareBloodDraw = 13,
        WrongDragItem = 14,
        CreateBDTimer = 15,
        ShowBloodDrawGuide = 16,
        ShowSuccessBDInTime = 17,
        ShowFailBDOutOfTime = 18,
        ShowMixTubeGuide = 19,
        WrongMixOrder = 20,
        PERFECT = 21,
        GREAT = 22,
        GOOD = 23,
        PASS = 24,
        FAIL = 25,
    }

    /// <summary>
    /// Goes into the texts for a wrong patient number, a wrong question and the completed
    /// preparation; if it is not set, those texts are formatted with an empty string.
    /// </summary>
    public string m_PatientNo = "";
    /// <summary>
    /// Read only for WrongMixOrder, where it fills the description.
    /// </summary>
    public string m_ItemName = "";

    public BDPopupType CurrentType { get; private set; }

    /// <summary>
    /// The right action comes first. A message with one button passes its follow-up there and null
    /// for the left, as CheckAnswer does; a question passes both, matched to the texts on its two
    /// buttons.
    /// </summary>
    public void ShowPopup(BDPopupType type, OnClick? rightAction = null, OnClick? leftAction = null, IReadOnlyList<string>? stringList = null)
    {
        string list = Open(rightAction, leftAction, stringList);
        CurrentType = type;
        // Fill gets the entries twice: as the single text from Open for list messages, and one by
        // one for a title that uses them as format arguments. A null list becomes an empty one.
        Fill(type, list, stringList ?? []);
        Shown();
    }

    private void Fill(BDPopupType type, string list, IReadOnlyList<string> entries)
    {
        var blue = QoConfig.COLOR_BLUE;
        var red = QoUtil.HexToColor(RED);
        var dark = QoUtil.HexToColor(DARK);
        const string error = QoConfig.SOUND_ERROR, complete = QoConfig.SOUND_COMPLETE, popup = QoConfig.SOUND_POPUP, ok = QoConfig.CONFIRM;
        switch (type)
        {
            case BDPopupType.ToolFailNotEnough:
                Set(error, K("DT.SelectTools.Ment.NotEnough"), red, F("IV.Tool.Ment.NotEnough.RightList", list), ok, Icon.Fail);
                break;
            // Although the key of the body says NotEnough, the list here holds the superfluous
            // entries that CheckAnswer passes. TubeFailNoNeed follows the same pattern, with tube
            // names as stored.
            case BDPopupType.ToolFailNoNeed:
                Set(error, K("DT.SelectTools.Ment.FailNoNeed"), red, F("IV.Tool.Ment.NotEnough.WrongList", list), ok, Icon.Fail);
                break;
            case BDPopupType.ToolSucceess:
                // The button names the tube choice instead of a plain confirm, because the tube
                // step follows the tools.
                Set(complete, K("IV.Tool.Ment.SuccessTitle"), blue, K("DT.SelectTools.Ment.SuccessDesc"), "DT.SelectTools.Btn.SelectTube", Icon.Success);
                break;
            case BDPopupType.TubeFailNotEnough:
                Set(error, K("DT.SelectTubes.Ment.NotEnough"), red, F("DT.SelectTubes.Ment.NotEnough.RightList", list), ok, Icon.Fail);
                break;
            case BDPopupType.TubeFailNoNeed:
                Set(error, K("DT.SelectTubes.Ment.FailNoNeed"), red, F("DT.SelectTubes.Ment.NotEnough.WrongList", list), ok, Icon.Fail);
                break;
            case BDPopupType.TubeSucceess:
                Set(complete, K("DT.SelectTubes.Ment.SuccessTitle"), blue, K("DT.SelectTubes.Ment.SuccessDesc"), ok, Icon.Success);
                break;
            case BDPopupType.ToolTubeAllComplete:
                Set(complete, K("DT.SelectToolTube.AllComplete"), blue, K("DT.SelectToolTube.AllComplete.Desc"), "DT.ResultPopup.GoPatientRoom", Icon.Success);
                if (m_BottmText) m_BottmText!.color = dark;
                break;
            // Questions have no body and no confirm label, hence the nulls, and they need a second
            // button, so the left one is switched on after Set.
            case BDPopupType.AskAtLeastBloodDrawAmount:
                Set(popup, K("DT.AskBloodAmout.Title"), null, null, null, Icon.Unchanged);
                LeftButton?.SetActive(true);
                break;
            case BDPopupType.AskAtLeastBloodDrawOneTube:
                // The entries serve as format arguments, so the tube name passed by the tube step
                // lands inside the question. The two answer texts are not set here: the step
                // writes them to the buttons before it calls ShowPopup.
                Set(popup, F("DT.AskBloodAmout.TubeAmount", [.. entries]), null, null, null, Icon.Unchanged);
                LeftButton?.SetActive(true);
                break;
            case BDPopupType.CheckPatientNo:
                Set(popup, K("IV.Play.CheckPatient.Question"), null, null, null, Icon.Unchanged);
                LeftButton?.SetActive(true);
                break;
            case BDPopupType.CheckQuestion:
                Set(popup, K("IV.Play.SelectAskMent"), null, null, null, Icon.Unchanged);
                LeftButton?.SetActive(true);
                // Both answers get the same colour, so the colour does not tell them apart.
                var answer = QoUtil.HexToColor(BLUE_TEXT);
                if (m_LeftBtnText) m_LeftBtnText!.color = answer;
                if (m_RIghtBtnText) m_RIghtBtnText!.color = answer;
                break;
            case BDPopupType.WrongPatientNo:
                Set(error, K("IV.Play.CheckPatient.Wrong"), red, F("IV.Play.CheckPatient.WrongMent", m_PatientNo), ok, Icon.None);
                break;
            case BDPopupType.WrongQuestion:
                Set(error, K("IV.Play.SelectAskMent.WrongAnswer"), red, F("DT.SelectAskMent.WrongAnswer.Ment", m_PatientNo), ok, Icon.None);
                break;
            case BDPopupType.CompletePrepareBloodDraw:
                Set(complete, K("DT.PreparedBloodDraw.Title"), blue, F("DT.PreparedBloodDraw.Desc", m_PatientNo), ok, Icon.None);
                break;
            case BDPopupType.WrongDragItem:
                Set(error, K("DT.DoBloodDraw.WrongDragItem.Title"), red, K("DT.DoBloodDraw.WrongDragItem.Desc"), ok, Icon.Fail);
                break;
            // Neutral guidance uses the popup sound, a dark title and no icon, which sets it apart
            // from results, with their complete or error sound and blue or red title. The two
            // guide messages below do the same.
            case BDPopupType.CreateBDTimer:
                Set(popup, K("DT.DoBloodDraw.CreateTimer.Title"), dark, K("DT.DoBloodDraw.CreateTimer.Desc"), ok, Icon.None);
                break;
            case BDPopupType.ShowBloodDrawGuide:
                Set(popup, K("DT.DoBloodDraw.ShowBDGuide.Title"), dark, K("DT.DoBloodDraw.ShowBDGuide.Desc"), ok, Icon.None);
                break;
            case BDPopupType.ShowSuccessBDInTime:
                Set(complete, K("DT.DoBloodDraw.BDSuccess.Title"), blue, K("DT.DoBloodDraw.BDSuccess.Desc"), ok, Icon.Success);
                break;
            // This title takes COLOR_FAIL, where the other error messages use the colour parsed
            // from RED.
            case BDPopupType.ShowFailBDOutOfTime:
                Set(error, K("DT.DoBloodDraw.BDTimeover.Title"), QoConfig.COLOR_FAIL, K("DT.DoBloodDraw.BDTimeover.Desc"), ok, Icon.Fail);
                break;
            case BDPopupType.ShowMixTubeGuide:
                Set(popup, K("DT.DoBloodDraw.NextStep.Title"), dark, K("DT.DoBloodDraw.NextStep.Desc"), ok, Icon.None);
                break;
            case BDPopupType.WrongMixOrder:
                Set(error, K("DT.MixTube.WrongOrder.Title"), red, F("DT.MixTube.WrongOrder.Desc", m_ItemName), ok, Icon.Fail);
                break;
            case BDPopupType.PERFECT or BDPopupType.GREAT or BDPopupType.GOOD or BDPopupType.PASS or BDPopupType.FAIL:
                // The type decides only the caption, and a fail passes null for it. The score is
                // read from the play object at this moment and counts as 0 when there is none.
                ShowGrade(type switch
                {
                    BDPopupType.PERFECT => "Perfect!!",
                    BDPopupType.GREAT => "GREAT!",
                    BDPopupType.GOOD => "GOOD",
                    BDPopupType.PASS => "PASS",
                    _ => null,
                }, BDCreateObjectManager.GetScript()?.m_Score ?? 0f, dark);
                // Leaves before the line after the switch, so m_TopTopText stays as ShowGrade left
                // it.
                return;
            default:
                // Types without content open with whatever the popup showed last.
                return;
        }
        // Reached by the types filled through Set; the top line is hidden for them, so one left
        // visible by an earlier grade does not remain.
        m_TopTopText?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The score limits live in GradeOf alone; this only translates its result, and a grade not
    /// named here becomes FAIL. The result is meant as the type for ShowPopup.
    /// </summary>
    public static BDPopupType GradePopup(float score) => BDCreateObjectManager.GradeOf(score) switch
    {
        BDCreateObjectManager.Grade.PERFECT => BDPopupType.PERFECT,
        BDCreateObjectManager.Grade.GREAT => BDPopupType.GREAT,
        BDCreateObjectManager.Grade.GOOD => BDPopupType.GOOD,
        BDCreateObjectManager.Grade.PASS => BDPopupType.PASS,
        _ => BDPopupType.FAIL,
    };
}
