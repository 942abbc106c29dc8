/*
 * Holds the run's settings and shared names: addresses, lookup keys, scene and sound names,
 * colours and the table of Glasgow Coma Scale scores. The host addresses are writable statics that
 * must be filled before they are read, while the policy links are put together from
 * WWW_POLICY_HOST at each read. GCS_DATA is built once, when the class is initialised, by
 * BuildGcsData from compact three-digit rows. GetTriageColor turns a tag into one of the colours,
 * and ChangeHOST hands an address on to Api.
 */
using Qo.Engine;
using Qo.Web;

namespace Qo;

public static partial class QoConfig
{
    // Deployment settings: empty until the host fills them at start, so an unconfigured run fails visibly
    // instead of talking to a wrong server.
    public static string WWW_HOST = "";
    public static string WWW_LANG = "";
    public static string WWW_ASSET_SERVER = "";
    public static string WWW_TEST_ASSET_SERVER = "";
    // Policy page host, ending in "/".
    public static string WWW_POLICY_HOST = "";
    // Where public worksheets are read as CSV: {host} is WWW_SHEET_HOST, {spreadsheetId} and {sheet} the
    // escaped spreadsheet identifier and worksheet name.
    public static string WWW_SHEET_HOST = "";
    /// <summary>
    /// The braces are literal text, not C# interpolation: whoever builds an address from this has
    /// to replace the three marks. The field is writable, so another layout can be set as long as
    /// it keeps the marks.
    /// </summary>
    public static string WWW_SHEET_ADDRESS = "{host}/sheets/{spreadsheetId}/{sheet}.csv";

    /// <summary>
    /// The three levels rise from 0.05 through 0.1 to 1. They are writable, so code that changes
    /// one has to keep that order.
    /// </summary>
    public static float BREATH_VOL_LOW = 0.05f;
    public static float BREATH_VOL_DEFAULT = 0.1f;
    public static float BREATH_VOL_UP = 1f;

    /// <summary>
    /// Worked out at each read so that the link follows a host set after the class was initialised;
    /// a readonly field would keep the earlier value. Joining adds no slash, which is why the host
    /// has to bring its own.
    /// </summary>
    public static string WWW_TERMS_OF_USE => WWW_POLICY_HOST + "provision.html";
    public static string WWW_PRIVACY_POLICY => WWW_POLICY_HOST + "privacy.html";
    public static string WWW_TRAINIG_GUIDE => WWW_POLICY_HOST + "training.html";

    /// <summary>
    /// Constants are copied into the code that uses them at compile time, so after a change here
    /// each assembly that refers to them has to be rebuilt.
    /// </summary>
    public const string GLOBAL_SORTING = "Global Sorting";
    public const string TRIAGE_START = "START";
    public const string TRIAGE_SALT = "SALT";

    public const string CONFIRM = "Confirm";
    public const string OK = "Ok";
    public const string GOOD = "GOOD";
    public const string BAD = "BAD";
    public const string RESULT_PASS = "PASS";
    public const string RESULT_FAIL = "FAIL";

    public const string SCENARIO_TYPE_TRIAGE = "triage";
    public const string SCENARIO_TYPE_PPE = "ppe";
    public const string SCENARIO_TYPE_GCS = "gcs";
    public const string SCENARIO_TYPE_PUPIL_REFLEX = "pupil_reaction";
    public const string SCENARIO_TYPE_MOTOR_POWER = "motor_power";
    public const string SCENARIO_TYPE_IV_INJECTION = "iv_injection";
    public const string SCENARIO_TYPE_BLOOD_DRAW = "blood_draw";

    public const string SCENE_VERSION_CHECK = "0_VersionCheck";
    public const string SCENE_LOGIN = "1_Login";
    public const string SCENE_HOME = "2_Home";
    public const string SCENE_LOADING = "3_Loading";
    public const string SCENE_PLAY = "4_Play";
    public const string SCENE_PPE = "5_PPE_New";
    public const string SCENE_GCS = "6_GCS";
    public const string SCENE_PUPIL_REFLEX = "7_PupilReflex";
    public const string SCENE_MOTOR_POWER = "8_MotorPower";
    public const string SCENE_IV_INJECTION = "9_IntravenousInjection";
    /// <summary>
    /// Shares its leading 9 with the scene above, as the two blood draw scenes share 10, so the
    /// number alone does not identify a scene. Use the whole name.
    /// </summary>
    public const string SCENE_IV_INJECTION_SELECT_CASE = "9_IntravenousInjection_Random";
    public const string SCENE_BLOOD_DRAW = "10_BloodDraw";
    public const string SCENE_BLOOD_DRAW_SELECT_CASE = "10_BloodDraw_Random";

    public const string MAP_TRAFFIC = "BusTraffic";
    public const string MAP_WAREHOUSE = "WareHouseFire";

    public const string PPE_DRESS = "wearing";
    public const string PPE_UNDRESS = "removing";
    public const string PPE_RESULT_DATA = "PPEResultData";

    // Keys of the run-wide data table.
    public const string PRE_SCENE_NAME = "PreScene";
    /// <summary>
    /// Keys in one table have to differ from each other, or one entry would overwrite another.
    /// </summary>
    public const string VERSION_CHECK = "VersionCheck";
    public const string LOCAL_VERSION_CHECK = "LocalVersionCheck";
    public const string SCENARIO_ID = "scenario_id";
    public const string SELECTED_MAP = "SelectedMap";
    public const string SELECTED_TRIAGETYPE = "SelectedTriageType";
    public const string SELECTED_ACCIDENT = "SelectedAccident";
    public const string SELECTED_LOCATION = "SelectedLocation";
    public const string SELECTED_PPE_ClOTH_TYPE = "SelectedPPEClothType";
    public const string SELECTED_PPE_PLAY_TYPE = "SelectedPPEPlayType";
    /// <summary>
    /// Each exercise has its own accident and location keys, so a choice made in one does not
    /// replace the choice made in another.
    /// </summary>
    public const string GCS_SELECTED_ACCIDENT = "GCSSelectedAccident";
    public const string GCS_SELECTED_LOCATION = "GCSSelectedLocation";
    public const string PUPIL_REFLEX_SELECTED_ACCIDENT = "PupilReflexSelectedAccident";
    public const string PUPIL_REFLEX_SELECTED_LOCATION = "PupilReflexSelectedLocation";
    public const string MOTOR_POWER_SELECTED_ACCIDENT = "MotorPowerSelectedAccident";
    public const string MOTOR_POWER_SELECTED_LOCATION = "MotorPowerSelectedLocation";
    public const string IV_INJECTION_SELECTED_ACCIDENT = "IvInjectionSelectedAccident";
    public const string IV_INJECTION_SELECTED_LOCATION = "IvInjectionSelectedLocation";
    public const string BLOOD_DRAW_SELECTED_ACCIDENT = "BloodDrawSelectedAccident";
    public const string BLOOD_DRAW_SELECTED_LOCATION = "BloodDrawSelectedLocation";
    public const string WEBGL_LOGIN_DATA = "WebGLLoginData";

    // Preference keys.
    public const string CLIENT_TOKEN = "clienttoken";
    public const string SAVED_SCENARIO = "SavedScenario";
    public const string GCS_TUTORIAL = "gcs_tutorial";
    public const string MOTOR_POWER_TUTORIAL = "motor_power_tutorial";
    /// <summary>
    /// The three volume names serve twice in QoSoundManager: as preference key and as the name of
    /// the mixer's exposed level. After a rename, Start would find nothing under the new key and
    /// fall back to LEVEL_ON, so a level the user had switched off would come back on.
    /// </summary>
    public const string AUDIO_EFFECT = "Effect Volume";
    public const string AUDIO_VOICE = "Voice Volume";
    public const string AUDIO_BGM = "BGM Volume";
    public const string ALERM_SETTING = "AlermSetting";

    /// <summary>
    /// QoSoundManager.Play uses the SOUND_ names as case labels, so they have to stay constants and
    /// differ from each other, or the switch would not compile. The match is exact: "StartPopup"
    /// finds its clip, "startpopup" finds none and plays nothing.
    /// </summary>
    public const string SOUND_TAB = "tab";
    public const string SOUND_SLIDE = "slide";
    public const string SOUND_ERROR = "error";
    public const string SOUND_POPUP = "popup";
    public const string SOUND_SCISSORS = "scissors";
    public const string SOUND_INTERVATION = "intervation";
    public const string SOUND_COMPLETE = "complete";
    public const string SOUND_FAIL = "fail";
    public const string SOUND_STARTPOPUP = "StartPopup";
    public const string SOUND_FINISHPOPUP = "FinishPopup";
    public const string SOUND_WIPE = "Wipe";
    public const string SOUND_DESTROY = "Destroy";

    public const string PROP_AMBU = "AidAmbu";
    public const string PROP_NIDDLE = "AidNiddle";

    // Millimetres a pupil-size answer may be off and still count.
    public const int PR_CORRECT_RANGE = 1;

    public static readonly string[] LANGUAGES = ["한국어", "English"];
    public static readonly string[] READY_FLAG = ["Accident.", "Location.", "Role."];

    // Glasgow Coma Scale combinations a generated patient is drawn from: total, eye opening, verbal, motor.
    public static readonly int[,] GCS_DATA = BuildGcsData(
        (3, [111]),
        (4, [112, 121, 211]),
        (5, [113, 122, 131, 212, 221, 311]),
        (6, [114, 123, 132, 141, 222, 231, 312, 411]),
        (7, [115, 124, 133, 142, 151, 232, 241, 331, 412, 421]),
        (8, [125, 143, 152, 161, 233, 242, 251, 332, 341, 431]),
        (9, [144, 153, 162, 243, 252, 261, 333, 342, 351, 432, 441]),
        (10, [154, 163, 244, 253, 262, 325, 334, 343, 352, 361, 442, 451]),
        (11, [164, 254, 263, 344, 353, 362, 434, 443, 452, 461]),
        (12, [165, 264, 345, 354, 363, 444, 453, 462]),
        (13, [265, 355, 364, 445, 454, 463]),
        (14, [365, 455, 464]),
        (15, [456]));

    /// <summary>
    /// These four are what GetTriageColor returns for R, Y, G and B, so a change here reaches each
    /// of its callers.
    /// </summary>
    public static readonly Color TRIAGE_RED = Color.FromBytes(239, 63, 51);
    public static readonly Color TRIAGE_YELLOW = Color.FromBytes(247, 181, 0);
    public static readonly Color TRIAGE_GREEN = Color.FromBytes(42, 176, 55);
    public static readonly Color TRIAGE_BLACK = Color.FromBytes(0, 0, 0);
    public static readonly Color COLOR_GRAY = Color.FromBytes(151, 151, 151);
    public static readonly Color COLOR_INDIGO = Color.FromBytes(69, 93, 117);
    /// <summary>
    /// This constructor takes parts from 0 to 1, with alpha last, while FromBytes takes 0 to 255.
    /// Mixing the two scales up would give a wrong colour without an error.
    /// </summary>
    public static readonly Color COLOR_WHITE75 = new(1f, 1f, 1f, 0.75f);
    public static readonly Color COLOR_BLUE = Color.FromBytes(73, 136, 244);
    public static readonly Color COLOR_RED = Color.FromBytes(255, 76, 76);
    public static readonly Color COLOR_LIGHTGRAY = Color.FromBytes(207, 207, 207);
    public static readonly Color COLOR_LIGHTBLUE = Color.FromBytes(49, 172, 250);
    public static readonly Color COLOR_GRAYD8 = Color.FromBytes(216, 216, 216);
    public static readonly Color COLOR_GRAYD6 = Color.FromBytes(170, 170, 170);
    public static readonly Color COLOR_GRAY4 = Color.FromBytes(102, 102, 102);
    public static readonly Color COLOR_BLUSH_PINK = Color.FromBytes(252, 127, 132);
    public static readonly Color COLOR_NOFOUND_COLOR = Color.FromBytes(240, 242, 244);
    public static readonly Color COLOR_BAD_COLOR = Color.FromBytes(122, 122, 122);
    public static readonly Color COLOR_GOOD_COLOR = Color.FromBytes(206, 206, 206);
    public static readonly Color COLOR_GCS_WRONG_COLOR = Color.FromBytes(231, 66, 67);
    public static readonly Color COLOR_GCS_COLLECT_COLOR = Color.FromBytes(55, 138, 244);
    public static readonly Color COLOR_GCS_NORMAL_COLOR = Color.FromBytes(58, 58, 58);
    /// <summary>
    /// Same value as COLOR_LIGHTBLUE but a separate field: changing one leaves the other as it is.
    /// </summary>
    public static readonly Color COLOR_PASS = Color.FromBytes(49, 172, 250);
    public static readonly Color COLOR_FAIL = Color.FromBytes(234, 74, 75);
    public static readonly Color COLOR_PROGRESS = Color.FromBytes(55, 218, 142);
    public static readonly Color COLOR_PROGRESS_BG = Color.FromBytes(234, 255, 245);
    /// <summary>
    /// The tarp shades are separate from the TRIAGE_ colours, and GetTriageColor does not return
    /// them.
    /// </summary>
    public static readonly Color COLOR_TRIAGE_TARP_NORMAL = new(0f, 0.2430189f, 0.5283019f);
    public static readonly Color COLOR_TRIAGE_TARP_RED = new(0.6698113f, 0.12322f, 0.12322f);
    public static readonly Color COLOR_TRIAGE_TARP_YELLOW = new(1f, 0.9029881f, 0.0518868f);
    public static readonly Color COLOR_TRIAGE_TARP_GREEN = new(0.08667453f, 0.4622642f, 0f);
    public static readonly Color COLOR_TRIAGE_TARP_BLACK = new(0.2358491f, 0.2358491f, 0.2358491f);

    /// <summary>
    /// The match is exact and case-sensitive: "R" gives red, while "r", null and any unknown tag
    /// give gray, so a patient without a tag needs no check beforehand.
    /// </summary>
    public static Color GetTriageColor(string? tag) => tag switch
    {
        "R" => TRIAGE_RED,
        "Y" => TRIAGE_YELLOW,
        "G" => TRIAGE_GREEN,
        "B" => TRIAGE_BLACK,
        _ => COLOR_GRAY,
    };

    /// <summary>
    /// Changes Api.HOST only; WWW_HOST keeps its value.
    /// </summary>
    public static void ChangeHOST(string address) => Api.HOST = address;

    /// <summary>
    /// Flattens the groups into one table of 89 rows in the order written, so totals rise from 3 to
    /// 15. The total is copied from the group and not checked against the digits, so a new row has
    /// to be put under its own sum.
    /// </summary>
    private static int[,] BuildGcsData(params (int total, int[] evm)[] groups)
    {
        // Verbal response only goes to 5 and motor to 6: rows written with a verbal 6 have their last two digits
        // the other way round, so they are read as E M V to keep every drawn patient clinically possible.
        var rows = groups.SelectMany(g => g.evm.Select(evm =>
        {
            // Takes the digits apart: 325 gives 325 / 100 = 3, 32 % 10 = 2 and 325 % 10 = 5.
            int e = evm / 100, v = evm / 10 % 10, m = evm % 10;
            // 164 reads as 1, 6, 4 and becomes 1, 4, 6. The sum stays 11, so the row still belongs
            // to its group. The exchange helps only if the last digit is 5 or less.
            return v > 5 ? (g.total, e, v: m, m: v) : (g.total, e, v, m);
        })).ToArray();
        // Columns are total, eye, verbal, motor. Pick a random row with GetLength(0), which is 89;
        // Length counts all cells, 89 * 4 = 356.
        var table = new int[rows.Length, 4];
        for (int i = 0; i < rows.Length; i++)
        {
            table[i, 0] = rows[i].total;
            table[i, 1] = rows[i].e;
            table[i, 2] = rows[i].v;
            table[i, 3] = rows[i].m;
        }
        return table;
    }
}
