namespace Qo;

// The asset-version record: what the asset server offers for one application version. Field names are the
// keys of its JSON file.
public class QoAssetsInfo
{
    public string target_version = "";
    public QoAssetsFileInfo[]? list;
    public string[]? course_list;
    public string[]? job_list;
    public string[]? language_list;
    public string localization_url = "";
    public string[]? localization_sheets;
    public QoTipCountInfo? tip_count;
}
