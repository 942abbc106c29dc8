/*
 * Creates, lists, serves and closes the training scenarios of a signed-in account. CreateAsync
 * generates a scenario, fills in its owner and starting state, and stores it as JSON. UploadAsync
 * takes the played record, combines it with the stored answer through ScenarioEvaluator, and
 * leaves the row paused or ended; an ended row takes no further upload. ReviewAsync writes a
 * triage review into one patient without changing the row's state. Signed, NewId and Parse are
 * also used by RecordEndpoints.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qo.DevServer.Accounts;
using Qo.DevServer.Web;
using Qo.Model;
using Qo.Web;

namespace Qo.DevServer.Scenarios;

public static class ScenarioEndpoints
{
    // Far above the largest record a play writes (15 patients with their histories).
    private const long RECORD_BYTES = 2L * 1024 * 1024;
    private const long REQUEST_BYTES = 64 * 1024;
    private const int MAX_LIST = 1000;

    public static void Map(RouteGroupBuilder g, string lang, DevServices s)
    {
        g.MapPost("scenario/new", Reply.Handler(ctx => Signed(ctx, lang, s, a => CreateAsync(ctx, lang, s, a))));
        // Differs from the next route only in procedureOnly: a triage id asked for here is
        // answered as non-existent.
        g.MapGet("scenario/data/iv_injection/{id}", (HttpContext ctx, string id) => Signed(ctx, lang, s, a => Read(lang, s, a, id, procedureOnly: true)));
        g.MapGet("scenario/data/{id}", (HttpContext ctx, string id) => Signed(ctx, lang, s, a => Read(lang, s, a, id, procedureOnly: false)));
        // The account is ignored because the cases are fixed, but the caller must still be signed
        // in.
        g.MapGet("scenario/patients/{type}", (HttpContext ctx, string type) => Signed(ctx, lang, s, _ => Cases(lang, type)));
        g.MapGet("scenario/list/single", Reply.Handler(ctx => Signed(ctx, lang, s, a => List(lang, s, a))));
        g.MapPut("scenario/status", Reply.Handler(ctx => Signed(ctx, lang, s, a => UploadAsync(ctx, lang, s, a, fromStatus: true))));
        g.MapPost("scenario/end", Reply.Handler(ctx => Signed(ctx, lang, s, a => UploadAsync(ctx, lang, s, a, fromStatus: false))));
        // The int constraint keeps a non-numeric patient id from matching the route, so
        // ReviewAsync does not see one.
        g.MapPost("scenario/triage/review/{scenarioId}/{patientId:int}",
            (HttpContext ctx, string scenarioId, int patientId) => Signed(ctx, lang, s, a => ReviewAsync(ctx, lang, s, a, scenarioId, patientId)));
    }

    /// <summary>
    /// Answers Unauthorized without calling the handler when no account is found, so handlers can
    /// rely on a non-null account.
    /// </summary>
    public static Task<IResult> Signed(HttpContext ctx, string lang, DevServices s, Func<Account, Task<IResult>> handle)
    {
        var account = Requests.SignedIn(ctx, s.Accounts);
        return account == null ? Task.FromResult(Reply.Unauthorized(lang)) : handle(account);
    }

    /// <summary>
    /// Lets handlers without asynchronous work use the same check; the compiler picks the overload
    /// from the lambda's return type.
    /// </summary>
    public static Task<IResult> Signed(HttpContext ctx, string lang, DevServices s, Func<Account, IResult> handle) =>
        Signed(ctx, lang, s, a => Task.FromResult(handle(a)));

    /// <summary>
    /// Twelve random bytes give 24 lowercase hexadecimal characters.
    /// </summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    private static async Task<IResult> CreateAsync(HttpContext ctx, string lang, DevServices s, Account account)
    {
        var request = RecordCheck.Read<RequestScenarioClass>(await Requests.BodyTextAsync(ctx, REQUEST_BYTES).ConfigureAwait(false), MAX_LIST);
        if (request == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
        // A request without a type gets a triage scenario; a type outside TYPES is refused on the
        // next line.
        var type = string.IsNullOrEmpty(request.scenario_type) ? ScenarioGenerator.TRIAGE : request.scenario_type;
        if (!ScenarioGenerator.TYPES.Contains(type)) return Reply.Fail(lang, QoStatusCode.FailToCreateScenario);
        // The case id is read from the query string, not the body, and is empty rather than null
        // when the parameter is absent.
        var caseId = ctx.Request.Query["patient_id"].ToString();
        // The seed is drawn anew for each request, from 0 up to but not including int.MaxValue.
        var scenario = ScenarioGenerator.Create(type, RandomNumberGenerator.GetInt32(int.MaxValue), lang, caseId);
        if (scenario == null) return Reply.Fail(lang, QoStatusCode.FailToGeneratePatientsData);

        // Read once so that created_at, updated_at and the time given to the store agree.
        var now = s.Now;
        // Only the first participant asked for is looked at, and only for its triage method and
        // sorting choice. With none, the method is START and sorting is off; a method other than
        // SALT also becomes START.
        var asked = request.participants?.FirstOrDefault();
        scenario._id = NewId();
        scenario.scenario_type = type;
        scenario.created_by = account.Email;
        scenario.updated_by = account.Email;
        scenario.created_at = now;
        scenario.updated_at = now;
        scenario.single_mode = true;
        scenario.location = request.location;
        scenario.accident = request.accident;
        scenario.random = request.random;
        scenario.scenario_state = ScenarioStore.STATE_PLAYING;
        scenario.playing_state = true;
        scenario.pause = [];
        scenario.resume = [];
        // The learner is always the signed-in account, whatever e-mail the request names.
        scenario.participants =
        [
            new Participant
            {
                user_email = account.Email,
                nickname = account.Nickname,
                role = "",
                level = 10,
                triage_method = asked?.triage_method == ScenarioEvaluator.SALT ? ScenarioEvaluator.SALT : ScenarioEvaluator.START,
                global_sorting = asked?.global_sorting ?? false,
            },
        ];
        // The count is set per concrete class, and the generator must have filled patients by now.
        // A new record class needs its own case here, or it is stored without a count.
        switch (scenario)
        {
            case ScenarioData_Triage t:
                t.map_name = request.map_name;
                t.casualties_count = t.patients!.Count;
                break;
            case ScenarioData_IV iv:
                iv.user_email = account.Email;
                iv.nickname = account.Nickname;
                iv.casualties_count = iv.patients!.Count;
                break;
            case ScenarioData_GCS gcs:
                gcs.casualties_count = gcs.patients!.Count;
                break;
            case ScenarioData_PupilReflex pupil:
                pupil.casualties_count = pupil.patients!.Count;
                break;
            case ScenarioData_Motor motor:
                motor.casualties_count = motor.patients!.Count;
                break;
        }
        // Serialized after the last field is set, because this one text is both stored and
        // returned.
        var json = QoJson.Serialize(scenario);
        s.Scenarios.Insert(scenario._id, account.Id, type, json, now);
        return Reply.Ok(lang, json);
    }

    /// <summary>
    /// IV and blood draw share the default arm. A new type with its own class needs an arm here,
    /// otherwise its records are read as IV records.
    /// </summary>
    public static Type RecordType(string type) => type switch
    {
        ScenarioGenerator.TRIAGE => typeof(ScenarioData_Triage),
        ScenarioGenerator.GCS => typeof(ScenarioData_GCS),
        ScenarioGenerator.PUPIL => typeof(ScenarioData_PupilReflex),
        ScenarioGenerator.MOTOR => typeof(ScenarioData_Motor),
        _ => typeof(ScenarioData_IV),
    };

    /// <summary>
    /// Switches on the class chosen by RecordType, so the mapping from type names stays in one
    /// place. A class added there also needs an arm here, or it falls through to IV.
    /// </summary>
    public static ScenarioData? Parse(string type, string? json) => RecordType(type).Name switch
    {
        nameof(ScenarioData_Triage) => QoJson.Deserialize<ScenarioData_Triage>(json),
        nameof(ScenarioData_GCS) => QoJson.Deserialize<ScenarioData_GCS>(json),
        nameof(ScenarioData_PupilReflex) => QoJson.Deserialize<ScenarioData_PupilReflex>(json),
        nameof(ScenarioData_Motor) => QoJson.Deserialize<ScenarioData_Motor>(json),
        _ => QoJson.Deserialize<ScenarioData_IV>(json),
    };

    private static bool IsProcedure(string type) => type is ScenarioGenerator.IV or ScenarioGenerator.BLOOD_DRAW;

    private static IResult Read(string lang, DevServices s, Account account, string id, bool procedureOnly)
    {
        // The lookup includes the account id, so another account's scenario gets the same reply as
        // an unknown one.
        var row = s.Scenarios.Find(id, account.Id);
        if (row == null || (procedureOnly && !IsProcedure(row.Type))) return Reply.Fail(lang, QoStatusCode.NonExistentScenario);
        return Reply.Ok(lang, row.RecordJson);
    }

    private static IResult Cases(string lang, string type)
    {
        if (!IsProcedure(type)) return Reply.Fail(lang, QoStatusCode.FailToGetScenarioList);
        // The index counts within the filtered type, so numbering restarts for each: iv-001 and
        // bd-001 both get the id "1".
        var entries = ProcedureCases.OfType(type).Select((c, i) => ProcedureCases.ListEntry(c, lang, i)).ToList();
        return Reply.Ok(lang, QoJson.Serialize(entries));
    }

    private static IResult List(string lang, DevServices s, Account account)
    {
        // Returns whole records, playing and paused ones included; those that parse to null are
        // left out.
        var list = s.Scenarios.List(account.Id, endedOnly: false).Select(r => Parse(r.Type, r.RecordJson)).OfType<ScenarioData>().ToList();
        return Reply.Ok(lang, QoJson.Serialize(new ScenarioLists { ScenarioList = list }));
    }

    // "scenario/status" carries the triage record (paused or ended); "scenario/end" every other final
    // record. The stored type decides how the upload is read, not the type the upload claims.
    private static async Task<IResult> UploadAsync(HttpContext ctx, string lang, DevServices s, Account account, bool fromStatus)
    {
        var body = await Requests.BodyTextAsync(ctx, RECORD_BYTES).ConfigureAwait(false);
        // First read as the base class just to learn the id. The row found by that id then tells
        // which concrete class to parse the body into.
        var head = RecordCheck.Read<ScenarioData>(body, MAX_LIST);
        if (head == null || string.IsNullOrEmpty(head._id)) return Reply.Fail(lang, QoStatusCode.FailValidation);
        var row = s.Scenarios.Find(head._id, account.Id);
        if (row == null) return Reply.Fail(lang, QoStatusCode.NonExistentScenario);
        // Passes only when route and type agree. A triage sent to scenario/end compares false with
        // true and is refused, as is an IV record sent to scenario/status.
        if (fromStatus != (row.Type == ScenarioGenerator.TRIAGE)) return Reply.Fail(lang, QoStatusCode.FailValidation);
        // Ending is final: a second upload would otherwise replace a record that has already been
        // graded.
        if (row.State == ScenarioStore.STATE_END) return Reply.Fail(lang, QoStatusCode.FailToUpdateScenario);
        ScenarioData? uploaded;
        try
        {
            // A value of the wrong format or range is turned into null here, so it ends as a
            // validation failure rather than an unhandled exception.
            uploaded = Parse(row.Type, body);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            uploaded = null;
        }
        // The earlier check saw the body as the base class only, so the concrete record is checked
        // again before use.
        if (uploaded != null && RecordCheck.Problem(uploaded, MAX_LIST) != null) uploaded = null;
        // The answer comes from AnswerJson, not from the RecordJson that Read serves. The creation
        // fields below and the key used for grading are taken from it.
        var answer = Parse(row.Type, row.AnswerJson);
        if (uploaded == null || answer == null) return Reply.Fail(lang, QoStatusCode.FailValidation);

        // An upload to scenario/end is final whatever state it claims. A triage ends only when it
        // says STATE_END; any other state is stored as a pause.
        var ending = !fromStatus || uploaded.scenario_state == ScenarioStore.STATE_END;
        // Server-owned fields keep the values they were created with.
        uploaded._id = row.Id;
        uploaded.scenario_type = row.Type;
        uploaded.created_at = answer.created_at;
        uploaded.created_by = answer.created_by;
        uploaded.updated_by = account.Email;
        uploaded.updated_at = s.Now;
        uploaded.single_mode = true;
        uploaded.scenario_state = ending ? ScenarioStore.STATE_END : ScenarioStore.STATE_PAUSE;
        if (ending)
        {
            uploaded.playing_state = false;
            ScenarioEvaluator.Evaluate(uploaded, answer, account.Email, account.Nickname, lang);
        }
        else
        {
            // A paused play keeps the answer key as generated; only the learner's progress is stored.
            ScenarioEvaluator.RestoreKey(uploaded, answer, account.Email, account.Nickname);
        }
        // Must follow both branches, since they change the uploaded record in place. The client
        // gets back the same text that is stored.
        var json = QoJson.Serialize(uploaded);
        s.Scenarios.Update(row.Id, account.Id, uploaded.scenario_state, json, s.Now);
        return Reply.Ok(lang, json);
    }

    private static async Task<IResult> ReviewAsync(HttpContext ctx, string lang, DevServices s, Account account, string scenarioId, int patientId)
    {
        var body = await Requests.BodyTextAsync(ctx, REQUEST_BYTES).ConfigureAwait(false);
        List<Triage>? review;
        try
        {
            // Only a JSON array is accepted. A blank body or another kind of JSON gives null, and
            // malformed text throws and is caught below, so these cases share one validation
            // reply.
            review = string.IsNullOrWhiteSpace(body) ? null : JsonNode.Parse(body) is JsonArray ? RecordCheck.Read<List<Triage>>(body, MAX_LIST) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            review = null;
        }
        // One value with a negative urgency rejects the whole review. An empty list has no value
        // to fail on, so it passes and replaces the patient's review with an empty one.
        if (review == null || review.Any(r => ScenarioEvaluator.Urgency(r.value) < 0)) return Reply.Fail(lang, QoStatusCode.FailValidation);
        var row = s.Scenarios.Find(scenarioId, account.Id);
        if (row == null || row.Type != ScenarioGenerator.TRIAGE) return Reply.Fail(lang, QoStatusCode.NonExistentScenario);
        var record = QoJson.Deserialize<ScenarioData_Triage>(row.RecordJson);
        var patient = record?.patients?.Find(p => p.id == patientId);
        if (record == null || patient == null) return Reply.Fail(lang, QoStatusCode.NonExistentScenario);
        // Replaces any earlier review. Only method, value and time are copied, and practiced_by is
        // set to the signed-in account, so a name in the upload is not kept.
        patient.triage_review = [.. review.Select(t => new Triage { method = t.method, value = t.value, time = t.time, practiced_by = account.Email })];
        // Passes the row's own state back, so reviewing neither ends a paused play nor reopens an
        // ended one.
        s.Scenarios.Update(row.Id, account.Id, row.State, QoJson.Serialize(record), s.Now);
        return Reply.Ok(lang);
    }
}
