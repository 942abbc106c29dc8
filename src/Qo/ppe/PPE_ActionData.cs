/*
 * Plain data for one wearing action; PPEContentValidator.CheckWearing tests which fields each
 * actionType needs.
 */
namespace Qo.PPE;

public class PPE_ActionData
{
    public int playIndex;
    public string localizeKey = "";
    public PPE_ActionType actionType;
    /// <summary>
    /// -1 means no slot, which CheckWearing accepts for every type but SocketDrag.
    /// </summary>
    public int socketIndex = -1;
    public string targetColliderName = "";
    public int[] targetColliderIdx = [];
    public int[] onSprite = [];
    public int[] offSprite = [];
    public int score;
    public int resultIdx;
    public bool autoNextAction;
    public bool isPopupOpen;
    public string tipTitleKey = "";
    public string[] tipLocalizeKey = [];
    public PPE_VideoData? videoData;
}
