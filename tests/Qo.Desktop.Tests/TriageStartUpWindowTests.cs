using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Qo.Desktop.Tests;

/// <summary>A triage play in the shipped program from its own start-up: a fresh data folder with the embedded
/// stand-in, sign-in, the content download, the home tile, the loader, "4_Play" with every casualty tapped and
/// tagged, the upload on the way home and the record on the records tab.</summary>
/// <remarks>The learner is the host's scripted one (QO_PLAY_CHECK_*): it presses the controls by touches where they
/// are drawn and logs each stage; the stand-in's stored record is read afterwards over its own protocol.</remarks>
[Collection(WindowCollection.Name)]
public sealed partial class TriageStartUpWindowTests : IDisposable
{
    private const string PASSWORD = "secret123";
    private static readonly TimeSpan s_Run = TimeSpan.FromMinutes(6);

    private readonly string m_Folder = Directory.CreateTempSubdirectory("qo-triage-run-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [WindowTheory]
    [InlineData("START", "BusTraffic", "en")]
    [InlineData("Global Sorting + SALT", "WareHouseFire", "ko")]
    public void A_learner_plays_a_triage_scenario_from_the_home_tile_to_the_stored_record(string type, string map, string lang)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "QO_REQUIRE_DISPLAY=1 but DISPLAY is not set");
        string email = "triage.run." + lang + "@example.com";
        string data = Path.Combine(m_Folder, "server");
        Run(async learner => await learner.SignUpAsync(email, PASSWORD, "Runner" + lang), data);

        using var process = DesktopProcess.Start(["--lang", lang], new Dictionary<string, string?>
        {
            ["QO_DEVSERVER_DATA"] = data,
            ["XDG_DATA_HOME"] = Path.Combine(m_Folder, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(m_Folder, "config"),
            ["QO_PLAY_CHECK_EMAIL"] = email,
            ["QO_PLAY_CHECK_PASSWORD"] = PASSWORD,
            ["QO_PLAY_CHECK_TYPE"] = type,
            ["QO_PLAY_CHECK_MAP"] = map,
        });
        var result = DesktopProcess.Wait(process, s_Run);
        string log = result.Output + result.Errors;
        Assert.True(result.ExitCode == 0, log);
        Assert.Contains("play check: done", log, StringComparison.Ordinal);
        Assert.Matches(@"scene opened: 3_Loading\r?\n(?:.*\n)*?.*scene opened: 4_Play", log);

        var played = RecordLine().Match(log);
        Assert.True(played.Success, log);
        string id = played.Groups["id"].Value;
        int count = int.Parse(played.Groups["count"].Value, CultureInfo.InvariantCulture);
        bool global = type.Contains("Global", StringComparison.Ordinal);
        string method = type.Contains("SALT", StringComparison.Ordinal) ? "SALT" : "START";
        Assert.Equal(map, played.Groups["map"].Value);
        Assert.Equal((global ? "global" : "not global") + " " + method, played.Groups["mode"].Value);
        // Taps go by touch through the map camera's raycaster to the patient page; only a casualty that stays behind
        // another is opened through the play.
        var tags = TaggedLine().Match(log);
        Assert.True(tags.Success, log);
        Assert.True(count.ToString(CultureInfo.InvariantCulture) == tags.Groups["checked"].Value, log);
        Assert.True(int.Parse(tags.Groups["opened"].Value, CultureInfo.InvariantCulture) >= count - int.Parse(tags.Groups["hidden"].Value, CultureInfo.InvariantCulture), log);
        Assert.DoesNotContain("did not take", log, StringComparison.Ordinal);

        JsonElement record = default, list = default;
        Run(async learner =>
        {
            await learner.SignInAsync(email, PASSWORD);
            record = await learner.SendAsync(HttpMethod.Get, "scenario/data/" + id, null);
            list = await learner.SendAsync(HttpMethod.Get, "education/my/list", null);
        }, data);

        if (record.TryGetProperty("scenario", out var inner)) record = inner;
        Assert.Equal("end", record.GetProperty("scenario_state").GetString());
        long start = record.GetProperty("start_time").GetInt64();
        Assert.True(start > 0, record.ToString());
        var patients = record.GetProperty("patients").EnumerateArray().ToList();
        Assert.Equal(count, patients.Count);
        var tallies = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in patients)
        {
            var history = p.GetProperty("triage_history").EnumerateArray().ToList();
            var tag = Assert.Single(history);
            string key = p.GetProperty("triage").GetProperty(method.ToLowerInvariant()).GetString()!;
            Assert.Equal(key, tag.GetProperty("value").GetString());
            Assert.Equal(method, tag.GetProperty("method").GetString());
            Assert.Equal(email, tag.GetProperty("practiced_by").GetString());
            tallies[key] = tallies.GetValueOrDefault(key) + 1;
        }
        var counted = record.GetProperty("patients_triage_count");
        foreach (var (letter, field) in new[] { ("R", "red"), ("Y", "yellow"), ("G", "green"), ("B", "black"), ("GR", "gray") })
            Assert.True(tallies.GetValueOrDefault(letter) == counted.GetProperty(field).GetInt32(), $"{field} in {counted}");
        Assert.Equal(count, record.GetProperty("checked_patients").GetArrayLength());

        var row = Rows(list).Single(r => r.GetProperty("_id").GetString() == id);
        Assert.Equal("end", row.GetProperty("scenario_state").GetString());
        // The records tab listed the play; its row opens what the records tab has for a triage record.
        Assert.Matches(@"play check: records row ""[^""]+"" ""[^""]+""", log);
        Assert.Matches(@"play check: the row opened ", log);
    }

    private static IEnumerable<JsonElement> Rows(JsonElement list) => list.ValueKind == JsonValueKind.Array
        ? list.EnumerateArray()
        : list.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Array).SelectMany(p => p.Value.EnumerateArray());

    private static void Run(Func<StandInLearner, Task> step, string data) => Task.Run(async () =>
    {
        await using var learner = await StandInLearner.OpenAsync(data);
        await step(learner);
    }).GetAwaiter().GetResult();

    [GeneratedRegex(@"play check: record (?<id>\S+) on (?<map>\S+) with (?<count>\d+) casualties, (?<mode>[^\r\n]+)")]
    private static partial Regex RecordLine();

    [GeneratedRegex(@"play check: tagged (?<checked>\d+) of \d+: (?<opened>\d+) pages opened by (?<taps>\d+) taps, \d+ tagged on the page, \d+ tag taps repeated, \d+ taps on a casualty in front, (?<hidden>\d+) opened through the play")]
    private static partial Regex TaggedLine();
}

/// <summary>A window test with cases: skipped without an X display, unless QO_REQUIRE_DISPLAY=1 makes that a failure.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && Environment.GetEnvironmentVariable("QO_REQUIRE_DISPLAY") != "1")
            Skip = "no X display (DISPLAY is not set); run under xvfb-run -a";
    }
}
