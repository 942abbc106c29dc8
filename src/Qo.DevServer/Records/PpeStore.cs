/*
 * Keeps PPE result records as JSON text in the ppe_results table, with id, owner and creation time
 * in columns of their own so that queries can filter and sort without parsing the JSON.
 */
using System.Collections.Generic;
using Qo.DevServer.Data;

namespace Qo.DevServer.Records;

public sealed class PpeStore(Database db)
{
    public void Insert(string id, long userId, string json, long now) =>
        db.Execute("INSERT INTO ppe_results (id, user_id, record_json, created_at) VALUES ($id, $user, $json, $now)",
            ("$id", id), ("$user", userId), ("$json", json), ("$now", now));

    /// <summary>
    /// Null when no row matches both values, so another account's id looks the same as an unknown
    /// one.
    /// </summary>
    public string? Find(string id, long userId) =>
        db.Scalar("SELECT record_json FROM ppe_results WHERE id = $id AND user_id = $user", ("$id", id), ("$user", userId)) as string;

    public List<string> List(long userId)
    {
        var rows = new List<string>();
        using var connection = db.Open();
        using var command = Database.Command(connection,
            "SELECT record_json FROM ppe_results WHERE user_id = $user ORDER BY created_at DESC, id", ("$user", userId));
        using var r = command.ExecuteReader();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows;
    }
}
