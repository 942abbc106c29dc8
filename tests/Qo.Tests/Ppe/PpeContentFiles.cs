/*
 * Gives the tests access to the authored content records on disk, located by walking up from the
 * test's output folder. Text returns the raw JSON, Read deserializes it without checks so that
 * tests can damage it, and Load goes through PPEContentLoader and throws if the record is refused.
 */
using Qo.PPE;

namespace Qo.Tests.Ppe;

// The authored content as it is stored in the repository, found from the test's own folder.
internal static class PpeContentFiles
{
    public static readonly string[] Names =
    [
        "PPE_BasicPPE_wearingdata",
        "PPE_BasicPPE_removingdata",
        "PPE_LevelD_wearingdata",
        "PPE_LevelD_removingdata",
    ];

    /// <summary>
    /// Climbs from the test's base directory until a folder holds Qo.sln. At the drive root Parent
    /// is null, which ends the loop and leads to the exception.
    /// </summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Qo.sln"))) return dir.FullName;
            }
            throw new InvalidOperationException("no folder holding Qo.sln above " + AppContext.BaseDirectory);
        }
    }

    public static string DataFolder => Path.Combine(RepoRoot, "src", "Qo.Content", "Data");

    public static string Text(string name) => File.ReadAllText(Path.Combine(DataFolder, "ppe", name + ".json"));

    // A fresh, unchecked copy of a record (fixtures change it).
    public static PPE_ContentsData Read(string name)
    {
        var data = Qo.Model.QoJson.Deserialize<PPE_ContentsData>(Text(name))
            ?? throw new InvalidOperationException(name + " is not a content record");
        // The JSON does not contain the name, so it is set here; the validator's messages begin
        // with it.
        data.name = name;
        return data;
    }

    public static PPE_ContentsData Load(string name) =>
        PPEContentLoader.Parse(Text(name), name) ?? throw new InvalidOperationException(name + " is refused by the loader");
}
