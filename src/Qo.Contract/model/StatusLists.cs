/*
 * Wraps the StatusListData rows under the JSON key "educations".
 */
namespace Qo.Model;

public class StatusLists
{
    public StatusListData[]? educations;
}
