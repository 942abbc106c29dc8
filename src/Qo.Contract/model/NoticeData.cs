/*
 * Data carrier for one notice; view starts false and created_at 0.
 */
namespace Qo.Model;

public class NoticeData
{
    public string? title;
    public string? content;
    public bool view;
    public long created_at;
    public string? link;
}
