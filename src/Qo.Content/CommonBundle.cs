/*
 * Assembles the "common" bundle from fixed lists of courses, settings and trainers. Build adds the
 * pictures first, then two JSON templates per course, then the sounds, all to one writer that it
 * returns. The templates hold sprite names and text keys, not pictures or texts, so their names
 * must match the entries Build adds and the keys TextKeys lists. CourseItemTemplate writes its
 * launch tiles through Tile, and Json supplies the enclosing object.
 */
using System.Text.Json;
using Qo.Content.Drawing;
using Qo.Engine.Bundles;
using Qo.Model;

namespace Qo.Content;

// The bundle "common": the home page's course tiles and course items with their launch tiles, the pictures
// they show, and the interface sounds.
public static class CommonBundle
{
    public const string NAME = "common";

    // Course keys of the home page and the records tab, in the order they are shown.
    public static readonly IReadOnlyList<string> Courses = ["triage", "ppe", "neurological_assessment", "medication", "diagnostic_test"];

    /// <summary>
    /// The combined types are two names joined by " + ". TextKeys removes the spaces and plus signs
    /// to form their keys, while the launch tiles carry the strings as they are.
    /// </summary>
    public static readonly IReadOnlyList<string> TriagePlayTypes =
        [QoConfig.TRIAGE_START, QoConfig.TRIAGE_SALT, QoConfig.GLOBAL_SORTING + " + " + QoConfig.TRIAGE_START, QoConfig.GLOBAL_SORTING + " + " + QoConfig.TRIAGE_SALT];

    // Accident, location and map of each triage launch tile.
    public static readonly IReadOnlyList<Course_Triage> TriageCourses =
    [
        new() { accident = "Traffic", location = "Highway", map = QoConfig.MAP_TRAFFIC, triage_type = [.. TriagePlayTypes] },
        new() { accident = "Fire", location = "Warehouse", map = QoConfig.MAP_WAREHOUSE, triage_type = [.. TriagePlayTypes] },
    ];

    /// <summary>
    /// Each clothing type also forms a thumbnail name and text keys, as in "thumbnail_ppe_LevelD"
    /// and "Menu.PPE.LevelD.Title".
    /// </summary>
    public static readonly IReadOnlyList<Course_PPE> PpeCourses =
    [
        new() { cloth_type = "BasicPPE", play_type = [QoConfig.PPE_DRESS, QoConfig.PPE_UNDRESS] },
        new() { cloth_type = "LevelD", play_type = [QoConfig.PPE_DRESS, QoConfig.PPE_UNDRESS] },
    ];

    /// <summary>
    /// Each trainer's type is also the ending of its picture and text keys, so a new one needs a
    /// "tile_" sprite, which comes from Icons.Names, and its two texts.
    /// </summary>
    public static readonly IReadOnlyList<string> NeuroTrainers =
        [QoConfig.SCENARIO_TYPE_GCS, QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, QoConfig.SCENARIO_TYPE_MOTOR_POWER];

    /// <summary>
    /// These four values go into the launch tiles' data and also end the "Accident." and
    /// "Location." text keys.
    /// </summary>
    public const string NEURO_ACCIDENT = "Practice";
    public const string NEURO_LOCATION = "ER";
    public const string PROCEDURE_ACCIDENT = "Practice";
    public const string PROCEDURE_LOCATION = "ICU";

    // Every text key the templates name; the content lint checks each one against the text tables.
    public static IEnumerable<string> TextKeys()
    {
        foreach (var course in Courses)
        {
            // For "triage" this gives Status.triage, Home.triage, Home.triageMent and
            // Home.triageAdvisoryAgency.
            yield return "Status." + course;
            yield return "Home." + course;
            yield return "Home." + course + "Ment";
            yield return "Home." + course + "AdvisoryAgency";
        }
        foreach (var t in TriageCourses)
        {
            yield return "Accident." + t.accident;
            yield return "Location." + t.location;
            yield return "Desc." + t.accident + "." + t.location;
        }
        foreach (var type in TriagePlayTypes)
        {
            // "A + B" becomes "AB", so a combined type's key has no separators.
            string k = type.Replace(" ", "", StringComparison.Ordinal).Replace("+", "", StringComparison.Ordinal);
            yield return "Menu.Triage.PlayType." + k;
            yield return "Menu.Triage.PlayType." + k + ".Desc";
        }
        foreach (var p in PpeCourses)
        {
            yield return "Menu.PPE." + p.cloth_type + ".Title";
            yield return "Menu.PPE." + p.cloth_type + ".Desc";
        }
        // The two procedures have no list of their own, so they are joined on here; their keys
        // follow the trainers' pattern.
        foreach (var type in NeuroTrainers.Concat([QoConfig.SCENARIO_TYPE_IV_INJECTION, QoConfig.SCENARIO_TYPE_BLOOD_DRAW]))
        {
            yield return "Status." + type;
            yield return "Menu." + type + ".Desc";
        }
        // One accident key is enough here, because PROCEDURE_ACCIDENT has the same value as
        // NEURO_ACCIDENT. Should they come to differ, the other key has to be added.
        yield return "Accident." + NEURO_ACCIDENT;
        yield return "Location." + NEURO_LOCATION;
        yield return "Location." + PROCEDURE_LOCATION;
    }

    public static BundleWriter Build(int version = 1)
    {
        var w = new BundleWriter(NAME, version);
        // Every icon is stored twice, plain and as a tile. The course templates refer to both by
        // course key, so a course needs an icon of its own name.
        foreach (var name in Icons.Names)
        {
            w.Add(QoBundleEntries.Sprite("icon_" + name), BundleEntryKind.Png, Thumbnails.Icon(name).ToPng());
            w.Add(QoBundleEntries.Sprite("tile_" + name), BundleEntryKind.Png, Thumbnails.Tile(name).ToPng());
        }
        // The picture is named after the map, and CourseItemTemplate builds the same name, so the
        // two must change together.
        foreach (var t in TriageCourses)
            w.Add(QoBundleEntries.Sprite("thumbnail_triage_" + t.map), BundleEntryKind.Png, Thumbnails.Map(t.map!).ToPng());
        foreach (var p in PpeCourses)
            w.Add(QoBundleEntries.Sprite("thumbnail_ppe_" + p.cloth_type), BundleEntryKind.Png, Thumbnails.Ppe(p.cloth_type!).ToPng());
        w.Add(QoBundleEntries.Sprite("thumbnail_iv_injection_male"), BundleEntryKind.Png, Thumbnails.Patient(true).ToPng());
        w.Add(QoBundleEntries.Sprite("thumbnail_iv_injection_female"), BundleEntryKind.Png, Thumbnails.Patient(false).ToPng());

        // A course added to the list without a case in CourseItemTemplate makes Build throw here.
        foreach (var course in Courses)
        {
            w.AddText(QoBundleEntries.Template("Course_" + course), BundleEntryKind.Template, CourseTemplate(course));
            w.AddText(QoBundleEntries.Template("CourseItem_" + course), BundleEntryKind.Template, CourseItemTemplate(course));
        }
        InterfaceSounds.AddTo(w);
        Qo.TriageSim.Characters.TriageSounds.AddSoundManagerClips(w);
        return w;
    }

    // The course tile: its key, the key of its information texts and its pictures.
    private static string CourseTemplate(string course) => Json(j =>
    {
        // The values are references to resolve later: a text key for the title and sprite names
        // without the bundle's entry path.
        j.WriteString("template", "Course_" + course);
        j.WriteString("m_CourseType", course);
        j.WriteString("m_LocalizeKey", course);
        j.WriteString("title_key", "Status." + course);
        j.WriteString("icon", "icon_" + course);
        j.WriteString("tile", "tile_" + course);
    });

    // The course's scenario item: one launch tile per trainer or setting, with the values the tile writes.
    private static string CourseItemTemplate(string course) => Json(j =>
    {
        j.WriteString("template", "CourseItem_" + course);
        j.WriteString("course", course);
        j.WriteStartArray("tiles");
        switch (course)
        {
            case "triage":
                // The whole course record becomes the tile's data, so its accident, location, map
                // and play types travel with the tile.
                foreach (var t in TriageCourses)
                    Tile(j, "Home_ScenarioItem_Triage", QoConfig.SCENARIO_TYPE_TRIAGE, "thumbnail_triage_" + t.map, "Accident." + t.accident, $"Desc.{t.accident}.{t.location}", t);
                break;
            case "ppe":
                foreach (var p in PpeCourses)
                    Tile(j, "Home_ScenarioItem_PPE", QoConfig.SCENARIO_TYPE_PPE, "thumbnail_ppe_" + p.cloth_type, $"Menu.PPE.{p.cloth_type}.Title", $"Menu.PPE.{p.cloth_type}.Desc", p);
                break;
            case "neurological_assessment":
                // The trainers differ only in type, picture and texts; all of them get the same
                // accident and location.
                foreach (var type in NeuroTrainers)
                    Tile(j, "Home_ScenarioItem_NeurologicalAssessment", type, "tile_" + type, "Status." + type, $"Menu.{type}.Desc",
                        new Course_Common { accident = NEURO_ACCIDENT, location = NEURO_LOCATION });
                break;
            case "medication":
                // The text keys are spelled out here, while TextKeys builds them from
                // SCENARIO_TYPE_IV_INJECTION. They agree only as long as that constant reads
                // "iv_injection"; the blood draw below depends on its constant in the same way.
                Tile(j, "Home_ScenarioItem_IV", QoConfig.SCENARIO_TYPE_IV_INJECTION, "tile_medication", "Status.iv_injection", "Menu.iv_injection.Desc",
                    new Course_Common { accident = PROCEDURE_ACCIDENT, location = PROCEDURE_LOCATION });
                break;
            case "diagnostic_test":
                Tile(j, "Home_ScenarioItem_Blood_Draw", QoConfig.SCENARIO_TYPE_BLOOD_DRAW, "tile_diagnostic_test", "Status.blood_draw", "Menu.blood_draw.Desc",
                    new Course_Common { accident = PROCEDURE_ACCIDENT, location = PROCEDURE_LOCATION });
                break;
            default:
                // An unknown course stops the build instead of leaving a template with no tiles.
                throw new ContentException($"{NAME}: no course item for course \"{course}\"");
        }
        j.WriteEndArray();
    });

    /// <summary>
    /// Writes one launch tile into the open "tiles" array. T is whichever course record the tile
    /// carries, so triage, PPE and the other courses share this method.
    /// </summary>
    private static void Tile<T>(Utf8JsonWriter j, string component, string scenarioType, string thumbnail, string titleKey, string descKey, T values)
    {
        j.WriteStartObject();
        j.WriteString("component", component);
        j.WriteString("m_ScenarioType", scenarioType);
        j.WriteString("m_Thumbnail", thumbnail);
        j.WriteString("m_Title", titleKey);
        j.WriteString("m_Desc", descKey);
        j.WritePropertyName("data");
        // The record is already JSON text, so it goes in raw and becomes a nested object;
        // WriteString would store it as one quoted string.
        j.WriteRawValue(QoJson.Serialize(values));
        j.WriteEndObject();
    }

    /// <summary>
    /// Writes the root braces itself, so the body must write only properties and close each array
    /// or object it opens.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The writer holds text back until it is flushed. Its using block ends before the buffer
        // is read, or the end of the JSON would be missing.
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            j.WriteStartObject();
            body(j);
            j.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
