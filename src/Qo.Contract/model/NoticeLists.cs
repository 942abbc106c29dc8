/*
 * Wraps the notices in an object; the list starts null, not empty.
 */
namespace Qo.Model;

public class NoticeLists
{
    public List<NoticeData>? notifications;
}
