namespace Qo;

// How many loading tips each tip family has.
public class QoTipCountInfo
{
    public int start;
    public int global_start;
    public int ppe;
}
