/*
 * Describes one removal step as content data, with its actions in playing order.
 */
namespace Qo.PPE;

public class PPE_RemovingData
{
    public bool ifWrongRemoved;
    public int ifWrongRemoveSocketIdx;
    public int playIndex;
    public int resultIndex;
    public int score;
    public int[] startColliderIdx = [];
    public string localizeKey = "";
    public int afterHandsanitizerIdx;
    public int handsanitizerScore;
    public List<PPE_RemovingActionData> actionDatas = [];
    /// <summary>
    /// Positions in the step list; these steps get not-done rows when this one finishes, unless
    /// already recorded.
    /// </summary>
    public int[] AutoRmovingDataIdx = [];
    public bool isPopupOpen;
    public string tipTitleKey = "";
    public string[] tipLocalizeKey = [];
    public PPE_VideoData? videoData;
}
