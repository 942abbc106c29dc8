namespace Qo;

// One asset bundle of the record; the version is compared for equality only.
public class QoAssetsFileInfo
{
    public string name = "";
    public int version;
    public int size;
}
