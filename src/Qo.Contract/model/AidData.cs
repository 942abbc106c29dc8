/*
 * Value record, copied on assignment; its strings start null and time starts at 0.
 */
namespace Qo.Model;

public struct AidData
{
    public string? aid_id;
    public long time;
    public string? practiced_by;
}
