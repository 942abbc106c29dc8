namespace Qo.Content;

// Addresses and identifiers shared by the generated files and the server that publishes them.
public static class ContentIds
{
    // The application version the asset-version record is for; the desktop build is 1.0.0.
    public const string TARGET_VERSION = "1.0.0";
    public const string PLATFORM = "Android";
    public const string VERSION_FILE = "quorel_assets_version_check.json";

    // Spreadsheet identifiers in the public-spreadsheet form (44 letters, digits, '-' and '_').
    public const string TEXT_SPREADSHEET_ID = "qo-local-texts-0000000000000000000000000000a";
    // The application's default quiz document (QoConfig.OXQUIZ_SPREADSHEET_ID) names the same worksheets.
    public const string QUIZ_SPREADSHEET_ID = "qo-local-quiz-00000000000000000000000000000b";

    public static readonly IReadOnlyList<string> QuizSheets = [QoConfig.SCENARIO_TYPE_IV_INJECTION, QoConfig.SCENARIO_TYPE_BLOOD_DRAW];

    public static readonly IReadOnlyList<string> Jobs = ["Job.Nurse", "Job.NursingStudent", "Job.Doctor", "Job.MedicalStudent", "Job.Paramedic", "Job.Other"];

    public static readonly IReadOnlyList<string> PolicyPages = ["provision.html", "privacy.html", "training.html"];

    // Folders of the generated tree, relative to its root, with '/' separators.
    public static string AssetFolder(string version) => $"assets/{version}/{PLATFORM}/";
    public const string SHEETS_FOLDER = "sheets/";
    public const string POLICY_FOLDER = "policy/";
    public const string VIDEO_FOLDER = "ppe_video/";
    public const string MANIFEST = "content-manifest.json";
}
