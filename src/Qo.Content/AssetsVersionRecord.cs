namespace Qo.Content;

// The asset-version file as the version check reads it; field names are the JSON keys.
public sealed class AssetsVersionRecord
{
    public string target_version = "";
    public List<AssetsFileRecord> list = [];
    public List<string> course_list = [];
    public List<string> job_list = [];
    public List<string> language_list = [];
    public string localization_url = "";
    public List<string> localization_sheets = [];
    public TipCountRecord tip_count = new();
}

public sealed class AssetsFileRecord
{
    public string name = "";
    public int version;
    public int size;
}

public sealed class TipCountRecord
{
    public int start;
    public int global_start;
    public int ppe;
}
