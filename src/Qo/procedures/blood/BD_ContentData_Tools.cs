using System.Text.Json.Serialization;

namespace Qo.Procedures;

// A blood-draw catalogue (tools or tubes) in the "iv_assets" bundle. The record's numbers are positions in
// `itemList`; the two offered lists are rebuilt by each play.
public class BD_ContentData_Tools
{
    public const string TOOLS = "BD_ContentsData_Tools";
    public const string TUBES = "BD_ContentsData_Tubes";
    public const int TUBE_KINDS = (int)TubeType.NotTube;

    public string localizeKey = "";
    public List<BD_ToolData> selectToolData = [];
    public List<BD_ToolData> noneSelectToolData = [];
    public List<BD_ToolData> itemList = [];

    [JsonIgnore]
    public string name { get; set; } = "";

    public BD_ToolData? Tube(TubeType type)
    {
        int i = (int)type;
        return i >= 0 && i < itemList.Count ? itemList[i] : null;
    }

    public void ClearLists()
    {
        selectToolData.Clear();
        noneSelectToolData.Clear();
    }
}
