namespace Qo;

// Names of the entries inside the content bundles, shared by the content build and the pages that load them.
public static class QoBundleEntries
{
    // A picture the Parts call a sprite, such as "thumbnail_triage_BusTraffic".
    public static string Sprite(string name) => "Sprites/" + name + ".png";

    // The values of a template such as "Course_triage" or "CourseItem_ppe", as JSON.
    public static string Template(string name) => "Templates/" + name + ".json";
}
