/*
 * Keeps learners' scenarios in the scenarios table and hands them back as Row records. Insert puts
 * the same JSON in both text columns; later uploads go through Update, which replaces the state
 * and record_json and leaves answer_json as it was. Find, Update and List filter on the user id,
 * so callers must pass the owner's id.
 */
using System.Collections.Generic;
using Qo.DevServer.Data;

namespace Qo.DevServer.Scenarios;

// Each scenario keeps two texts: the record as generated (the answer key, never changed by uploads)
// and the record as last uploaded with its evaluation.
public sealed class ScenarioStore(Database db)
{
    /// <summary>
    /// Find and List fill this by column position, so these members and both SELECT lists must
    /// change together.
    /// </summary>
    public sealed record Row(string Id, string Type, string State, string AnswerJson, string RecordJson, long CreatedAt);

    public const string STATE_PLAYING = "playing";
    public const string STATE_PAUSE = "pause";
    public const string STATE_END = "end";

    public void Insert(string id, long userId, string type, string json, long now) =>
        db.Execute(
            "INSERT INTO scenarios (id, user_id, scenario_type, scenario_state, answer_json, record_json, created_at, updated_at) VALUES ($id, $user, $type, $state, $json, $json, $now, $now)",
            ("$id", id), ("$user", userId), ("$type", type), ("$state", STATE_PLAYING), ("$json", json), ("$now", now));

    // Only the owner's rows are ever found: another learner's id reads as missing.
    public Row? Find(string id, long userId)
    {
        using var connection = db.Open();
        using var command = Database.Command(connection,
            "SELECT id, scenario_type, scenario_state, answer_json, record_json, created_at FROM scenarios WHERE id = $id AND user_id = $user",
            ("$id", id), ("$user", userId));
        using var r = command.ExecuteReader();
        return r.Read() ? new Row(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)) : null;
    }

    /// <summary>
    /// A caller that must refuse ended scenarios has to check the state first. An id that matches
    /// no row changes nothing and raises no error.
    /// </summary>
    public void Update(string id, long userId, string state, string json, long now) =>
        db.Execute("UPDATE scenarios SET scenario_state = $state, record_json = $json, updated_at = $now WHERE id = $id AND user_id = $user",
            ("$state", state), ("$json", json), ("$now", now), ("$id", id), ("$user", userId));

    public List<Row> List(long userId, bool endedOnly)
    {
        var rows = new List<Row>();
        using var connection = db.Open();
        // $all switches the state filter off: endedOnly false binds 1 and all the user's rows
        // pass, true binds 0 and leaves the ended ones. Sorting by id as well gives rows with
        // equal created_at a fixed order.
        using var command = Database.Command(connection,
            "SELECT id, scenario_type, scenario_state, answer_json, record_json, created_at FROM scenarios WHERE user_id = $user AND ($all = 1 OR scenario_state = $end) ORDER BY created_at DESC, id",
            ("$user", userId), ("$all", endedOnly ? 0 : 1), ("$end", STATE_END));
        using var r = command.ExecuteReader();
        while (r.Read()) rows.Add(new Row(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
        return rows;
    }
}
