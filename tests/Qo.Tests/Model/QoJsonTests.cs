/*
 * Pins down how QoJson turns records into text and back, as the server exchange needs it. The
 * first class covers valid input: missing keys, nulls, unknown keys, exact key case, long times,
 * number formats and Korean text. The second feeds broken text and expects null plus a logged
 * warning instead of an exception. It listens through a log target that is added before each case
 * and removed after it, and it shares the static-state collection because the log is process-wide.
 */
using System.Globalization;
using Qo.Engine;
using Qo.Model;

namespace Qo.Tests.Model;

/// <summary>
/// None of these cases touches the log; those that do live in the class below, inside the
/// static-state collection.
/// </summary>
public class QoJsonTests
{
    [Fact]
    public void Missing_keys_keep_the_record_defaults()
    {
        // Only id is present, so the -1 values below can come only from the record's own initial
        // values. A reader that zeroed absent fields would give 0 and fail.
        var patient = QoJson.Deserialize<PatientData_Triage>("""{"id":4}""")!;
        var ppe = QoJson.Deserialize<PPE_ResultData>("{}")!;
        var user = QoJson.Deserialize<User>("""{"email":"a@b.c","nickname":"간호사"}""")!;

        Assert.Equal(4, patient.id);
        Assert.Equal([-1, -1, -1, -1, -1, -1], new[] { patient.hair_id, patient.hair_tone, patient.cloth_type, patient.cloth_style, patient.skin_tone, patient.check_level });
        Assert.Null(patient.triage_history);
        // An absent list key leaves the list created by the record, so callers can loop over
        // results without a null check.
        Assert.NotNull(ppe.results);
        Assert.Empty(ppe.results);
        Assert.Equal("간호사", user.nickname);
        Assert.Equal(0, user.marketing_consent);
    }

    [Fact]
    public void Case_list_is_read_from_the_whole_reply_body()
    {
        // The reply's status fields and the nested extra object have no matching field in the
        // record; they must be skipped without losing the rows in data.
        const string body = """
            {"statusCode":"0200","errMsg":"","data":[
              {"unique_id":"u1","id":"7","patient_name":"홍길동","age":34.5,"gender":true,"status_case":"normal","extra":{"x":1}},
              {"unique_id":"u2"}]}
            """;

        var list = QoJson.Deserialize<ScenarioLists_IV>(body)!;

        Assert.Equal(2, list.data!.Count);
        Assert.Equal(("u1", "7", "홍길동", 34.5f, true, "normal"),
            (list.data[0].unique_id, list.data[0].id, list.data[0].patient_name, list.data[0].age, list.data[0].gender, list.data[0].status_case));
        // The second row has just a unique_id, so its other text fields stay null rather than
        // becoming empty strings.
        Assert.Null(list.data[1].patient_name);
    }

    // Names are matched exactly: a key in another case is an unknown key, not the field.
    [Theory]
    [InlineData("""{"Email":"x"}""")]
    [InlineData("""{"EMAIL":"x"}""")]
    [InlineData("""{"e_mail":"x"}""")]
    public void Keys_match_only_with_the_exact_case(string json)
    {
        Assert.Null(QoJson.Deserialize<User>(json)!.email);
    }

    [Fact]
    public void Uploads_write_nulls_and_the_triage_request_has_no_scenario_type()
    {
        // scenario_type is left unset on purpose: the upload must still carry the key, with null
        // as its value.
        var request = new RequestScenarioClass
        {
            single_mode = true,
            map_name = "Map_01",
            participants = [new Participant { user_email = "a@b.c", role = "", level = 10, triage_method = "START" }],
        };

        var json = QoJson.Serialize(request);

        // Checking the start of the text fixes both the field order and the written nulls; leaving
        // nulls out would drop scenario_type and location here.
        Assert.StartsWith("""{"scenario_type":null,"single_mode":true,"map_name":"Map_01","location":null,""", json);
        // A raw string cannot have a quote right next to its delimiters, so the literal is padded
        // with spaces and Trim removes them.
        Assert.Contains(""" "role":"","triage_method":"START","level":10,"evaluation":null """.Trim(), json);
    }

    // Sign-in, play and injection times are unix milliseconds: they must come back to the millisecond.
    [Theory]
    [InlineData(1_735_689_600_123L)]
    [InlineData(9_007_199_254_740_993L)]
    [InlineData(long.MaxValue)]
    public void Times_keep_every_millisecond(long time)
    {
        // The same time goes into a plain field, a list element and two nested patient fields, so
        // each route is tried. 9007199254740993 is 2^53 + 1, which a double cannot hold: a detour
        // through one would return ...992.
        var record = new ScenarioData_IV { start_time = time, pause = [time], patients = [new PatientData_IV { injected_time = time, found_time = time }] };

        var back = QoJson.Deserialize<ScenarioData_IV>(QoJson.Serialize(record))!;

        Assert.Equal([time, time, time, time], new[] { back.start_time, back.pause![0], back.patients![0].injected_time, back.patients[0].found_time });
        // The colon before and the comma after the digits show that the time is written as a bare
        // whole number, with no quotes, fraction or exponent.
        Assert.Contains($"\"injected_time\":{time.ToString(CultureInfo.InvariantCulture)},", QoJson.Serialize(record));
    }

    // Older uploads held the injection time in a float, which the server may hand back with a fraction or
    // an exponent; it is read to the nearest millisecond and always written whole.
    [Theory]
    [InlineData("1735689600123", 1_735_689_600_123L)]
    [InlineData("1735689600123.0", 1_735_689_600_123L)]
    [InlineData("1735689600122.6", 1_735_689_600_123L)]
    [InlineData("1.7356896E+12", 1_735_689_600_000L)]
    [InlineData("null", 0L)]
    public void Injection_time_accepts_any_number(string text, long expected)
    {
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the text. It goes in unquoted, so it reaches the reader as a number or null. For
        // 1735689600122.6 the nearest millisecond is ...123, while cutting off the fraction would
        // give ...122.
        var patient = QoJson.Deserialize<PatientData_IV>($$"""{"injected_time":{{text}}}""")!;

        Assert.Equal(expected, patient.injected_time);
    }

    // The server sends null for values it has not set; that must not lose the rest of the record.
    [Fact]
    public void Null_for_a_value_field_reads_as_its_zero_value()
    {
        const string json = """
            {"id":null,"age":null,"gender":null,"found_time":null,"triage":null,"can":{"walk":null,"move":true},
             "diagnosis":null,"injury":[null,{"part":12.3,"injury":null,"degree":2}],"patient_name":"김","hair_id":null}
            """;

        var patient = QoJson.Deserialize<PatientData>(json)!;

        Assert.Equal((0, 0f, false, 0L), (patient.id, patient.age, patient.gender, patient.found_time));
        Assert.Null(patient.triage.start);
        Assert.Equal((false, true), (patient.can.walk, patient.can.move));
        Assert.Equal(0, patient.diagnosis.pulse);
        // A null inside the list becomes a zero-valued injury and keeps its place, so the real
        // injury stays at index 1.
        Assert.Equal(0f, patient.injury![0].part);
        Assert.Equal((12.3f, 0, 2), (patient.injury[1].part, patient.injury[1].injury, patient.injury[1].degree));
        Assert.Equal("김", patient.patient_name);
        // Null and missing differ: an absent hair_id keeps the record's -1, but an explicit null
        // reads as 0.
        Assert.Equal(0, patient.hair_id);
    }

    // Numbers cross the network in one form whatever the machine's language is.
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ko-KR")]
    [InlineData("ar-SA")]
    public void Numbers_are_written_and_read_invariantly(string culture)
    {
        // The culture belongs to the running thread, which other tests may use next, so it is put
        // back even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Under de-DE, 0.6 formats as 0,6, and that comma would split the value in JSON.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var result = new PPE_ResultData { total_score = 0.6f, results = [new PPE_ResultStep { score = 20 }] };
            var patient = new PatientData { age = 0.05f, injury = [new Injury { part = 12.3f }], diagnosis = new Diagnosis { temperature = 36.5f } };

            var resultJson = QoJson.Serialize(result);
            var patientJson = QoJson.Serialize(patient);

            // The comma directly after 0.6 also rules out extra digits, such as those that appear
            // when a float is widened to a double before writing.
            Assert.Contains("\"total_score\":0.6,", resultJson);
            Assert.Contains("\"age\":0.05,", patientJson);
            Assert.Contains("\"part\":12.3,", patientJson);
            // temperature is the last field of Diagnosis, so a closing brace follows it instead of
            // a comma.
            Assert.Contains("\"temperature\":36.5}", patientJson);
            Assert.Equal(36.5f, QoJson.Deserialize<PatientData>(patientJson)!.diagnosis.temperature);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Korean_text_survives_the_round_trip()
    {
        // Quotes, a line break and an ampersand are mixed in with the Korean because they are the
        // characters that JSON writers escape.
        var user = new User { nickname = "응급실 \"간호사\"\n2", company = "서울 병원 & 센터" };

        var back = QoJson.Deserialize<User>(QoJson.Serialize(user))!;

        Assert.Equal((user.nickname, user.company), (back.nickname, back.company));
    }
}

// Warnings are collected from the shared logger, so these cases run apart from the others.
// Reads the process-wide log, which the logger on/off tests switch.
[Collection(Qo.Tests.Framework.StaticStateCollection.Name)]
public sealed class MalformedJsonTests : IDisposable
{
    private readonly Capture m_Capture = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts with an empty capture.
    /// Dispose must remove the same target, or the shared log would keep writing to it.
    /// </summary>
    public MalformedJsonTests() => Log.AddTarget(m_Capture);

    public void Dispose() => Log.RemoveTarget(m_Capture);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("""[{"email":"a"}]""")]
    [InlineData("""{"email":"a",}""")]
    [InlineData("""{"level":"10"}""")]
    [InlineData("""{"level":10.5}""")]
    [InlineData("""{"marketing_consent":true}""")]
    [InlineData("""{"email":42}""")]
    [InlineData("""{"email":"a"} trailing""")]
    public void Malformed_text_gives_null_and_a_warning(string? json)
    {
        // The cases cover absent text, broken syntax, the wrong root type, and values of the wrong
        // type: a quoted or fractional level, true for an integer, a number for a string. Each
        // loses the whole record, even when other fields were readable.
        Assert.Null(QoJson.Deserialize<User>(json));
        // The warning has to name the target type, which tells a reader of the log which record
        // failed.
        Assert.Contains(m_Capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(nameof(User), StringComparison.Ordinal));
    }

    // A failed sign-in reply must not put its token into the log.
    [Fact]
    public void Warning_does_not_repeat_the_text()
    {
        // The bad level makes the read fail. Asserting null first proves that the failure path
        // ran; without it the check below could pass because nothing was logged.
        Assert.Null(QoJson.Deserialize<User>("""{"token":"secret-token-value","level":"x"}"""));

        Assert.DoesNotContain(m_Capture.Lines, l => l.Message.Contains("secret-token-value", StringComparison.Ordinal));
    }

    private sealed class Capture : ILogTarget
    {
        private readonly List<(LogLevel Level, string Message)> m_Lines = [];

        // Tests elsewhere log from other threads while these read: read a copy taken under the lock.
        public (LogLevel Level, string Message)[] Lines
        {
            get
            {
                lock (m_Lines) return [.. m_Lines];
            }
        }

        public void Write(LogLevel level, string message)
        {
            // Write can be called from other threads, so it takes the same lock as the copy made
            // in Lines.
            lock (m_Lines) m_Lines.Add((level, message));
        }
    }
}
