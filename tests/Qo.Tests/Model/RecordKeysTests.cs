/*
 * Fixes the JSON keys of the model's records, names and order alike, against a table written by
 * hand. One test serializes a new instance of each listed type and compares its keys with its row;
 * the other uses reflection to find public records that have no row. The round-trip tests take
 * their list of types from the same table, so a new row puts a record under those checks as well.
 */
using System.Text.Json;
using Qo.Model;

namespace Qo.Tests.Model;

// The server matches keys letter for letter, so every record's keys are listed here as the server
// spells them (misspellings included); a renamed or missing field fails its row.
public class RecordKeysTests
{
    /// <summary>
    /// Keys shared by the scenario records. Rows add their own after it with a leading space,
    /// because the test splits on single spaces; a double space would produce an empty key and
    /// fail.
    /// </summary>
    private const string SCENARIO = "channel_num scenario_type created_by created_at updated_by updated_at single_mode scenario_name location accident casualties_count scenario_state playing_state play_time start_time end_time pause resume random _id participants";
    /// <summary>
    /// The patient counterpart of the scenario list. Inherited fields are expected before a
    /// subclass's own, so a field added to the base belongs here and changes the patient rows
    /// together.
    /// </summary>
    private const string PATIENT = "type id triage gender age nationality can injury breath_kind symptoms aid_answer pain_scale diagnosis response gcs_score gcs avpu motor_power user_motor_power is_revive patient_name hair_id hair_color hair_tone cloth_type cloth_style skin_tone patient_weight aid_history found_time";

    /// <summary>
    /// Each row pairs a type with its keys in written order. Copy the spelling from the field, not
    /// from the dictionary: scnario_type is the key that the record writes.
    /// </summary>
    public static TheoryData<Type, string> Keys => new()
    {
        { typeof(ScenarioData), SCENARIO },
        { typeof(ScenarioData_Triage), SCENARIO + " patients checked_patients patients_triage_count noname_count_male noname_count_female map_name" },
        { typeof(ScenarioData_GCS), SCENARIO + " patients" },
        { typeof(ScenarioData_PupilReflex), SCENARIO + " patients" },
        { typeof(ScenarioData_Motor), SCENARIO + " patients" },
        { typeof(ScenarioData_IV), SCENARIO + " user_email nickname comments patients" },
        { typeof(PatientTriageCount), "red yellow green black gray" },
        { typeof(PatientData), PATIENT },
        { typeof(PatientData_Triage), PATIENT + " cloth_cut check_level turnaround_time noname_number injury_check triage_history triage_review" },
        { typeof(PatientData_GCS), PATIENT + " user_response" },
        { typeof(PatientData_PupilReflex), PATIENT + " eye_left eye_right my_eye_left my_eye_right" },
        { typeof(PatientData_IV), PATIENT + " unique_id injected_time status prescription catheter_size items_required items_selected fluid_required fluid_selected infusion_rate_required infusion_rate_selected id_check open_ended_question conversation status_case parts_disabled hemostasis_success failed_score correct_part comments blood_container_required blood_container_selected blood_container_order blood_container_multiple_answer" },
        { typeof(Triages), "start salt" },
        { typeof(Status), "walk move breath" },
        { typeof(Injury), "part injury degree" },
        { typeof(Diagnosis), "respiration_rate bp_sp bp_dp pulse oxygen temperature" },
        { typeof(Response), "eye_opening verbal motor" },
        { typeof(Triage), "method value time practiced_by" },
        { typeof(AidData), "aid_id time practiced_by" },
        { typeof(Symptoms), "cc" },
        { typeof(Eye), "size shape reaction_type" },
        { typeof(Eyes), "eye_left eye_right" },
        { typeof(Participant), "global_sorting user_email nickname role triage_method level evaluation" },
        { typeof(EvaluationData), "location accident casualties_count select_triage_type triage_accuracy aid_accuracy aid_priority over_triage under_triage aid_perfect gcs_correct gcs_accuracy pupil_reaction_accuracy pupil_reaction_correct motor_power_accuracy motor_power_correct patient_feedbacks" },
        { typeof(PatientFeedbacks), "aid_time triage_time found_time name gender age injury good_gcs selected_gcs good_pupil_reaction selected_pupil_reaction good_motor_power selected_motor_power selected_triage good_triage comments" },
        { typeof(RequestScenarioClass), "scenario_type single_mode map_name location accident random participants clientver deviceos" },
        { typeof(PatientDataList), "patients" },
        { typeof(ScenarioLists), "ScenarioList" },
        { typeof(User), "uuid email level first_name last_name nickname company department job_type signup_type triage_tutorial pupilReflex_tutorial marketing_consent" },
        { typeof(StatusLists), "educations" },
        { typeof(StatusListData), "_id scenario_type scenario_state created_at start_time end_time location accident cloth_type play_type total_score pass participants patients" },
        { typeof(StatusList_IV), "failed_score patient_name id" },
        { typeof(NoticeLists), "notifications" },
        { typeof(NoticeData), "title content view created_at link" },
        { typeof(notice), "title content target start_at end_at" },
        { typeof(RequestNoticeClass), "title content target start_at end_at" },
        { typeof(PPE_ResultData), "_id scnario_type cloth_type play_type start_time end_time pass results total_score total_count correct_count texture_asset_name" },
        { typeof(PPE_ResultStep), "index step result score localizeKey texture_index popupData_index" },
        { typeof(PPE_ResultLists), "PPEResultList" },
        { typeof(ScenarioLists_IV), "data" },
        { typeof(ScenarioLists_IVJsonData), "unique_id id patient_name age gender status_case" },
        { typeof(Course_Triage), "accident location map triage_type" },
        { typeof(Course_PPE), "cloth_type play_type" },
        { typeof(Course_iv_injection), "accident location _id" },
        { typeof(Course_Common), "accident location" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void New_record_writes_every_key_in_field_order(Type type, string keys)
    {
        // A new record has many unset fields, and they must still appear, so this also relies on
        // nulls being written. CreateInstance returns a plain object, so the keys have to come
        // from the runtime type.
        var json = QoJson.Serialize(Activator.CreateInstance(type));
        using var doc = JsonDocument.Parse(json);
        // EnumerateObject yields properties in document order and keeps duplicates, so neither a
        // moved nor a repeated key is hidden.
        var written = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The sequences are compared position by position. For Eyes the text must give eye_left,
        // then eye_right; swapping the two fields fails just as a missing one does.
        Assert.Equal(keys.Split(' '), written);
    }

    [Fact]
    public void Table_covers_every_record_of_the_model()
    {
        // The first element of a row is the type; the key string is not needed here.
        var listed = Keys.Select(row => (Type)row[0]).ToHashSet();
        // GetFields without flags returns public fields, inherited ones included, so a subclass
        // that adds none of its own still counts as a record. Static classes drop out because the
        // runtime marks them abstract, and types without public fields have no keys to list. The
        // namespace must match exactly, so nested namespaces are not searched.
        var records = typeof(QoJson).Assembly.GetTypes()
            .Where(t => t.Namespace == "Qo.Model" && t.IsPublic && !t.IsEnum && !t.IsAbstract && !t.IsInterface
                        && t.GetFields().Length > 0)
            .ToArray();
        // Comparing the leftover names with an empty list makes a failure print which records lack
        // a row. Adding a public record to Qo.Model therefore means adding its keys above.
        Assert.Empty(records.Where(t => !listed.Contains(t)).Select(t => t.Name));
    }
}
