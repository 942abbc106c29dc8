/*
 * Drives the program's window through a full GCS session and then asks the local server for the
 * stored record. Clicks go to fixed window positions, and each is confirmed by a pixel colour or a
 * log line before the next, because the program runs in its own process and answers in its own
 * time. StoredGcsRecord signs in over HTTP as the same learner, and Find searches the JSON replies
 * without relying on how deeply the record is nested.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Qo.Desktop.Tests;

public sealed partial class FirstRunWindowTests
{
    // Window positions of the GCS screen at 1280x720.
    private static readonly (int x, int y) s_NeuroTile = (610, 564), s_GcsTile = (333, 565);
    private static readonly (int x, int y) s_TutorialClose = (640, 553), s_Start = (640, 473);
    private static readonly (int x, int y) s_Eye4 = (1049, 165), s_Verbal5 = (1123, 288), s_Motor6 = (1197, 411);
    private static readonly (int x, int y) s_Answer = (1013, 648), s_Exit = (1200, 35), s_Pain = (655, 649);

    // The shipped program on its own server: from the home tile through the loader into the GCS trainer, five
    // patients scored, a pain stimulus watched, then leaving, which uploads the record on the way home.
    [XDoToolFact]
    public void A_new_learner_plays_five_GCS_patients_from_the_home_tile_and_the_record_reaches_the_server()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set: the window tests cannot run");
        using var run = new RunningProgram(Environment());
        // Signing up leaves the window on the home page and gives the server's port, which is
        // needed again at the end to read the record.
        var (window, port) = SignUpToHome(run);
        window.Click(s_NeuroTile.x, s_NeuroTile.y);
        window.WaitFor("the neurological trainers", s => IsBlue(s[s_GcsTile.x, s_GcsTile.y]));
        int before = run.Log.Length;
        window.Click(s_GcsTile.x, s_GcsTile.y);
        run.WaitForLog(SceneLine("6_GCS"), "the GCS trainer", after: before);

        // First play: the tutorial, then the start popup.
        window.WaitFor("the tutorial's close button", s => IsBlue(s[s_TutorialClose.x, s_TutorialClose.y]) && IsDim(s[20, 300]));
        window.Click(s_TutorialClose.x, s_TutorialClose.y);
        window.WaitFor("the start popup", s => IsBlue(s[s_Start.x, s_Start.y]) && IsWhite(s[s_Start.x, s_Start.y - 53]));
        window.Click(s_Start.x, s_Start.y);
        window.WaitFor("the first patient with the scoring panel", s => IsWhite(s[1013, 560]) && !IsDim(s[20, 300]));

        window.Click(s_Pain.x, s_Pain.y);
        // Looks for more than 2000 blue pixels in the bubble's region, since a single point could
        // fall on a letter or on the background.
        window.WaitFor("the nurse's words in a bubble", s => s.Count(200, 190, 400, 80, IsBlue) > 2000);
        Thread.Sleep(5000);
        for (int i = 0; i < 5; i++)
        {
            // Each choice is checked 25 pixels left of the click point: the eye score clicked at
            // (1049, 165) must turn blue at (1024, 165).
            foreach (var (x, y) in new[] { s_Eye4, s_Verbal5, s_Motor6 })
                window.ClickUntil(x, y, $"a chosen score for patient {i + 1}", s => IsBlue(s[x - 25, y]));
            window.WaitFor($"the answer button of patient {i + 1}", s => IsBlue(s[s_Answer.x, s_Answer.y]));
            // Marked: the answer button gives way to the next-patient button.
            window.ClickUntil(s_Answer.x, s_Answer.y, $"patient {i + 1} marked", s => !IsBlue(s[s_Answer.x - 150, s_Answer.y]));
            // The fifth patient has no successor, so the loop ends once that patient is marked.
            if (i == 4) break;
            // The next patient brings the answer button back, disabled until all three are chosen.
            window.ClickUntil(s_Answer.x, s_Answer.y, $"patient {i + 2}", s => IsGrey(s[s_Answer.x - 150, s_Answer.y]));
        }
        // The home scene was already logged after sign-up. Without this mark the wait below would
        // match that old line and return before the program had left the trainer.
        before = run.Log.Length;
        window.Click(s_Exit.x, s_Exit.y);
        run.WaitForLog(SceneLine("2_Home"), "the home page after leaving", after: before);

        var record = StoredGcsRecord(port);
        var patients = record["patients"]!.AsArray();
        Assert.Equal(5, patients.Count);
        Assert.Equal(5, (int)record["casualties_count"]!);
        Assert.Equal("end", (string?)record["scenario_state"]);
        Assert.All(patients, p =>
        {
            var picked = p!["user_response"]!;
            // The stored scores must equal the buttons clicked: eye 4, verbal 5, motor 6.
            Assert.Equal((4, 5, 6), ((int)picked["eye_opening"]!, (int)picked["verbal"]!, (int)picked["motor"]!));
            Assert.True((long)p["found_time"]! > 0);
        });
    }

    // The learner's GCS record as the local server stores it.
    private static JsonNode StoredGcsRecord(int port)
    {
        // The base address must end in a slash; otherwise the relative paths below would replace
        // "ko" instead of being added after it.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/ko/"), Timeout = TimeSpan.FromSeconds(20) };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["user_email"] = EMAIL,
            ["user_pw"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(PASSWORD)),
        });
        using var signIn = http.PostAsync("user/signin", form).GetAwaiter().GetResult();
        string token = (string)JsonNode.Parse(signIn.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["data"]!["token"]!;
        // The token goes out as it is, with no scheme before it, and this call skips the header's
        // format check.
        http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", token);
        string list = http.GetStringAsync("scenario/list/single").GetAwaiter().GetResult();
        // Single fails on no GCS record as well as on a second one, so one play must leave exactly
        // one record.
        var listed = Assert.Single(Find(JsonNode.Parse(list)!, n => (string?)n["scenario_type"] == "gcs").ToList());
        // The list carries the records' heads; the record itself is read by its id.
        string one = http.GetStringAsync("scenario/data/" + Uri.EscapeDataString((string)listed["_id"]!)).GetAwaiter().GetResult();
        return Assert.Single(Find(JsonNode.Parse(one)!, n => n.ContainsKey("patients")).ToList());
    }

    /// <summary>
    /// Walks objects and arrays depth first and yields a parent before its children. It goes on
    /// below a match, so a match nested inside another would be returned too.
    /// </summary>
    private static IEnumerable<JsonNode> Find(JsonNode node, Func<JsonObject, bool> match)
    {
        if (node is JsonObject o)
        {
            // Only objects with a scenario_type reach the match function, so a search for
            // "patients" also finds just scenario records.
            if (o.ContainsKey("scenario_type") && match(o)) yield return o;
            foreach (var (_, child) in o)
                if (child is not null)
                    foreach (var f in Find(child, match)) yield return f;
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
                if (child is not null)
                    foreach (var f in Find(child, match)) yield return f;
        }
    }
}
