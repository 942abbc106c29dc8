/*
 * Serves a signed-in account's learning records, PPE results and notices. Requests pass through
 * ScenarioEndpoints.Signed, which finds the account before a handler runs, and the handlers hand
 * that account's id to the stores. A saved PPE result is totalled here and stored as JSON, then
 * read back by id, in the PPE list, or as a row of the education list. The education list merges
 * scenario rows with PPE rows and sorts them by time.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text.Json.Nodes;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qo.DevServer.Accounts;
using Qo.DevServer.Scenarios;
using Qo.DevServer.Web;
using Qo.Model;
using Qo.Web;

namespace Qo.DevServer.Records;

// Learning records, PPE results and notices.
public static class RecordEndpoints
{
    private const string PPE = "ppe";
    /// <summary>
    /// Exclusive bound, in the steps' own points: 60 fails and 61 passes.
    /// </summary>
    private const int PASS_POINTS = 60;
    private const long RECORD_BYTES = 256 * 1024;
    private const int MAX_STEPS = 500;

    public static void Map(RouteGroupBuilder g, string lang, DevServices s)
    {
        g.MapGet("education/my/list", Reply.Handler(ctx => ScenarioEndpoints.Signed(ctx, lang, s, a => Educations(lang, s, a))));
        g.MapGet("user/notifications", Reply.Handler(ctx => ScenarioEndpoints.Signed(ctx, lang, s, a => Notices(lang, s, a))));
        g.MapPost("ppe/result/save", Reply.Handler(ctx => ScenarioEndpoints.Signed(ctx, lang, s, a => SavePpeAsync(ctx, lang, s, a))));
        g.MapGet("ppe/result/list", Reply.Handler(ctx => ScenarioEndpoints.Signed(ctx, lang, s, a => PpeList(lang, s, a))));
        // Routing prefers the literal ppe/result/list to this pattern, whatever the order of
        // registration, so "list" is not taken as an id here.
        g.MapGet("ppe/result/{id}", (HttpContext ctx, string id) => ScenarioEndpoints.Signed(ctx, lang, s, a => PpeResult(lang, s, a, id)));
    }

    private static IResult Notices(string lang, DevServices s, Account account)
    {
        // Any language other than EN falls back to KO, so the store is asked for one of just two
        // languages.
        var list = s.Notices.ListAndMarkSeen(lang == Messages.EN ? Messages.EN : Messages.KO, account.Id);
        return Reply.Ok(lang, QoJson.Serialize(new NoticeLists { notifications = list }));
    }

    private static async Task<IResult> SavePpeAsync(HttpContext ctx, string lang, DevServices s, Account account)
    {
        var record = RecordCheck.Read<PPE_ResultData>(await Requests.BodyTextAsync(ctx, RECORD_BYTES).ConfigureAwait(false), MAX_STEPS);
        if (record == null) return Reply.Fail(lang, QoStatusCode.FailValidation);
        // A missing list counts as no steps, which gives zero points and a failed result instead
        // of an error.
        var steps = record.results ?? [];
        // The totals are worked out here from the steps, so the stored pass always matches its rows.
        var points = steps.Where(r => r.score > 0).Sum(r => (long)r.score);
        record.results = steps;
        // Replaces any id the client sent, so an upload cannot pick the key of its row.
        record._id = ScenarioEndpoints.NewId();
        record.scnario_type = PPE;
        record.total_count = steps.Count;
        record.correct_count = steps.Count(r => r.score > 0);
        // Points are hundredths of the total: steps of 50 and 30 give 80 points, a total_score of
        // 0.8 and a pass, because 80 is above 60.
        record.total_score = points * 0.01f;
        record.pass = points > PASS_POINTS;
        // Zero means the client gave no end time. The education list sorts PPE rows by this field,
        // so leaving it at zero would push the result to the bottom.
        if (record.end_time == 0) record.end_time = s.Now;
        var json = QoJson.Serialize(record);
        s.Ppe.Insert(record._id, account.Id, json, s.Now);
        return Reply.Ok(lang, new JsonObject { ["_id"] = record._id }.ToJsonString());
    }

    private static IResult PpeResult(string lang, DevServices s, Account account, string id)
    {
        var json = s.Ppe.Find(id, account.Id);
        return json == null ? Reply.Fail(lang, QoStatusCode.NonExistentScenario) : Reply.Ok(lang, json);
    }

    private static IResult PpeList(string lang, DevServices s, Account account)
    {
        // OfType drops rows whose JSON deserializes to null, so one such row does not put a null
        // in the reply.
        var list = s.Ppe.List(account.Id).Select(QoJson.Deserialize<PPE_ResultData>).OfType<PPE_ResultData>().ToList();
        return Reply.Ok(lang, QoJson.Serialize(new PPE_ResultLists { PPEResultList = list }));
    }

    private static IResult Educations(string lang, DevServices s, Account account)
    {
        var rows = new List<(long At, StatusListData Row)>();
        foreach (var row in s.Scenarios.List(account.Id, endedOnly: false))
        {
            // A triage saved part-way is listed so that it can be resumed; other unfinished plays are not records yet.
            bool paused = row.Type == ScenarioGenerator.TRIAGE && row.State == ScenarioStore.STATE_PAUSE;
            if (row.State != ScenarioStore.STATE_END && !paused) continue;
            var record = ScenarioEndpoints.Parse(row.Type, row.RecordJson);
            if (record == null) continue;
            var entry = new StatusListData
            {
                _id = row.Id, scenario_type = row.Type, scenario_state = record.scenario_state, created_at = row.CreatedAt,
                start_time = record.start_time, end_time = record.end_time, location = record.location, accident = record.accident,
                participants = record.participants,
            };
            // Blood-draw records come through here too, because Parse reads them with the same
            // class as IV records.
            if (record is ScenarioData_IV iv)
            {
                entry.patients = [.. (iv.patients ?? []).Select(p => new StatusList_IV { failed_score = p.failed_score, patient_name = p.patient_name, id = p.id })];
            }
            // The sort key is the creation time for scenario rows but the end time for PPE rows,
            // so both must stay in the same time unit.
            rows.Add((row.CreatedAt, entry));
        }
        foreach (var json in s.Ppe.List(account.Id))
        {
            var ppe = QoJson.Deserialize<PPE_ResultData>(json);
            if (ppe == null) continue;
            rows.Add((ppe.end_time, new StatusListData
            {
                _id = ppe._id, scenario_type = PPE, scenario_state = ScenarioStore.STATE_END, created_at = ppe.end_time,
                start_time = ppe.start_time, end_time = ppe.end_time, cloth_type = ppe.cloth_type, play_type = ppe.play_type,
                total_score = ppe.total_score, pass = ppe.pass,
            }));
        }
        // The sort is stable: on equal times, scenario rows stay ahead of PPE rows because they
        // were added first.
        var list = rows.OrderByDescending(r => r.At).Select(r => r.Row).ToArray();
        return Reply.Ok(lang, QoJson.Serialize(new StatusLists { educations = list }));
    }
}
