namespace Qo.Model;

public class PPE_ResultData
{
    public string? _id;
    // The server's own spelling; only the server fills it.
    public string? scnario_type;
    public string? cloth_type;
    public string? play_type;
    public long start_time;
    public long end_time;
    public bool pass;
    public List<PPE_ResultStep>? results = [];
    public float total_score;
    public int total_count;
    public int correct_count;
    public string? texture_asset_name;
}
