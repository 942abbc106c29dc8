/*
 * Holds one stage; SetOrder uses videoIdx as an index into videoData.
 */
namespace Qo.PPE;

public class PPE_OrderData
{
    public string title = "";
    public int orderIdx;
    public int videoIdx;
}
