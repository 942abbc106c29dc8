namespace Qo;

// Names of the entries inside the content bundles, shared by the content build and the pages that load them.
public static class QoBundleEntries
{
    public const string ASSET_LIST_FOLDER = "AssetLists/";

    // How the bundle's pictures are sampled (wrap and filter): a PNG does not carry it.
    public const string TEXTURE_SAMPLING = "Textures/sampling.json";

    // A picture the Parts call a sprite, such as "thumbnail_triage_BusTraffic".
    public static string Sprite(string name) => "Sprites/" + name + ".png";

    // The values of a template such as "Course_triage" or "CourseItem_ppe", as JSON.
    public static string Template(string name) => "Templates/" + name + ".json";

    // A patient model's asset list ("AdultMale"), as JSON naming the other entries.
    public static string AssetList(string name) => ASSET_LIST_FOLDER + name + ".json";

    // A text asset such as an injury position table, by the name the asset list gives it.
    public static string Text(string name) => "Texts/" + name + ".csv";

    // A material description of one model.
    public static string Material(string model, string name) => "Materials/" + model + "/" + name + ".json";

    // A mesh of one model.
    public static string Mesh(string model, string name) => "Meshes/" + model + "/" + name + ".mesh";

    // A picture that is not a sprite (skin, wound and burn pictures).
    public static string Texture(string name) => "Textures/" + name + ".png";
}
