/*
 * Fills the notices table with starting texts and lists notices for a user along with whether that
 * user has seen them. The host calls SeedOnce at start, after the schema exists. Seen marks are
 * rows in notice_views, written by the listing itself.
 */
using System.Collections.Generic;
using Qo.DevServer.Data;
using Qo.Model;

namespace Qo.DevServer.Records;

public sealed class NoticeStore(Database db)
{
    /// <summary>
    /// Three entries per language, in the same order; SeedOnce relies on that grouping for its
    /// dates.
    /// </summary>
    private static readonly (string Lang, string Title, string Content, string Link)[] s_Seed =
    [
        ("ko", "개발 서버에 오신 것을 환영합니다", "이 서버는 로컬 연습용입니다. 기록은 이 컴퓨터에만 저장됩니다.", ""),
        ("ko", "중증도 분류 연습 안내", "START와 SALT 방식으로 환자를 분류해 보세요. 종료 후 평가를 확인할 수 있습니다.", ""),
        ("ko", "보호구 착용 연습", "보호구 착용과 탈의 순서를 연습하고 결과를 기록 탭에서 확인하세요.", ""),
        ("en", "Welcome to the development server", "This server is for local practice. Records are stored on this computer only.", ""),
        ("en", "Triage practice", "Sort the casualties with START or SALT; the evaluation opens when the play ends.", ""),
        ("en", "PPE practice", "Practise putting on and taking off protective equipment and find the result in the records tab.", ""),
    ];

    public void SeedOnce(long now)
    {
        // Any existing notice stops the seeding, whatever its language; an emptied table is filled
        // again at the next start.
        if (db.Scalar("SELECT COUNT(*) FROM notices") is long n && n > 0) return;
        for (var i = 0; i < s_Seed.Length; i++)
        {
            var (lang, title, content, link) = s_Seed[i];
            // The index modulo 3 sets the age in days: entries 0, 1, 2 and again 3, 4, 5 are dated
            // today, one and two days back, so each language lists in the order written above.
            db.Execute("INSERT INTO notices (lang, title, content, link, created_at) VALUES ($lang, $title, $content, $link, $at)",
                ("$lang", lang), ("$title", title), ("$content", content), ("$link", link), ("$at", now - (i % 3) * 86_400_000L));
        }
    }

    // Notices of the language, newest first; each is reported as seen from the second listing on.
    public List<NoticeData> ListAndMarkSeen(string lang, long userId)
    {
        var notices = new List<(long Id, NoticeData Data)>();
        // The user condition belongs in the join: in WHERE it would drop the notices this user has
        // not seen. The reader and connection close before the marks are written.
        using (var connection = db.Open())
        using (var command = Database.Command(connection,
                   "SELECT n.id, n.title, n.content, n.link, n.created_at, v.user_id IS NOT NULL FROM notices n LEFT JOIN notice_views v ON v.notice_id = n.id AND v.user_id = $user WHERE n.lang = $lang ORDER BY n.created_at DESC, n.id",
                   ("$user", userId), ("$lang", lang)))
        using (var r = command.ExecuteReader())
        {
            while (r.Read())
            {
                notices.Add((r.GetInt64(0), new NoticeData
                {
                    title = r.GetString(1), content = r.GetString(2), link = r.GetString(3), created_at = r.GetInt64(4), view = r.GetInt64(5) != 0,
                }));
            }
        }
        // Marked after reading, so the returned flags show the state before this call. The primary
        // key on notice and user makes a repeated insert a no-op.
        foreach (var (id, _) in notices)
        {
            db.Execute("INSERT OR IGNORE INTO notice_views (notice_id, user_id) VALUES ($n, $u)", ("$n", id), ("$u", userId));
        }
        return notices.ConvertAll(n => n.Data);
    }
}
