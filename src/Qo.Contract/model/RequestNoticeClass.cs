namespace Qo.Model;

public class RequestNoticeClass
{
    public string? title;
    public string? content;
    public bool target;
    // Unix milliseconds, held whole like every other time (a float would round them to minutes).
    public long start_at;
    public long end_at;
}
