/*
 * Has the same fields as RequestNoticeClass, with start_at and end_at as whole numbers.
 */
namespace Qo.Model;

#pragma warning disable CS8981 // the record keeps the lower-case name it was declared with
public class notice
#pragma warning restore CS8981
{
    public string? title;
    public string? content;
    public bool target;
    public long start_at;
    public long end_at;
}
