/*
 * Plays the learner's client against a running server: a test signs up a new learner, has a
 * scenario created, edits the returned record as a client would, uploads it, and checks both the
 * graded reply and what later reads return. The tests share one server and database through the
 * fixture, so they rely on fresh accounts and not on an empty database. Several uploads are forged
 * on purpose, because grades, answer keys and ownership must come from the server's stored record
 * and the token.
 */
using Qo.Model;

namespace Qo.DevServer.Tests;

public sealed class ScenarioTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A null type asks for triage and is the one case that names a map. The level of 10 and the
    /// default START method matter beyond this request: a later test expects exactly these back
    /// after uploading other values.
    /// </summary>
    private static string Request(string? type, string email, string method = "START") => QoJson.Serialize(new RequestScenarioClass
    {
        scenario_type = type,
        single_mode = true,
        map_name = type == null ? "BusTraffic" : null,
        location = "Seoul",
        accident = "Traffic",
        random = true,
        // The e-mail named here is not trusted: the scenario belongs to the signed-in learner.
        participants = [new Participant { user_email = email, nickname = "x", role = "", triage_method = method, level = 10 }],
        clientver = "1.0.0",
        deviceos = "Linux",
    });

    /// <summary>
    /// Names a foreign address in the request, so callers also depend on the server putting the
    /// signed-in learner in its place. T has to suit the type passed in, since the reply is simply
    /// read as T.
    /// </summary>
    private async Task<T> NewScenarioAsync<T>(string token, string? type, string method = "START", string lang = "ko/") where T : ScenarioData
    {
        var reply = await server.SendAsync(HttpMethod.Post, lang + "scenario/new", token, json: Request(type, "someone@else.com", method));
        Assert.Equal(QoStatusCode.Sucess, reply.Code);
        return QoJson.Deserialize<T>(reply.Obj.ToJsonString())!;
    }

    /// <summary>
    /// A missing type must come back as triage, and the named types under their own names.
    /// </summary>
    [Theory]
    [InlineData(null, "triage")]
    [InlineData("gcs", "gcs")]
    [InlineData("pupil_reaction", "pupil_reaction")]
    [InlineData("motor_power", "motor_power")]
    [InlineData("iv_injection", "iv_injection")]
    [InlineData("blood_draw", "blood_draw")]
    public async Task ScenarioNewAnswersEveryTypeWithPatients(string? type, string expected)
    {
        var (email, token) = await server.NewLearnerAsync();
        var reply = await server.SendAsync(HttpMethod.Post, "en/scenario/new", token, json: Request(type, "someone@else.com"));
        Assert.Equal(QoStatusCode.Sucess, reply.Code);
        var data = reply.Obj;
        Assert.Equal(expected, data["scenario_type"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(data["_id"]!.GetValue<string>()));
        Assert.NotEmpty(data["patients"]!.AsArray());
        // The count sent along must agree with the patients actually in the record.
        Assert.Equal(data["patients"]!.AsArray().Count, data["casualties_count"]!.GetValue<int>());
        var me = Assert.Single(data["participants"]!.AsArray());
        Assert.Equal(email, me!["user_email"]!.GetValue<string>());
        Assert.Equal("Seoul", data["location"]!.GetValue<string>());
        if (type == null) Assert.Equal("BusTraffic", data["map_name"]!.GetValue<string>());
        // The stored copy reads back the same.
        var stored = await server.SendAsync(HttpMethod.Get, "scenario/data/" + data["_id"], token);
        // Comparing the JSON text is stricter than comparing fields: property order, nulls and
        // number format have to survive storage as well.
        Assert.Equal(data.ToJsonString(), stored.Obj.ToJsonString());
    }

    /// <summary>
    /// The three requests fail at different stages and must be told apart by their codes: a type
    /// that does not exist, a known type with an unknown case id, and a body that cannot be parsed.
    /// </summary>
    [Fact]
    public async Task ScenarioNewRejectsUnknownTypesAndCasesAndBadBodies()
    {
        var (email, token) = await server.NewLearnerAsync();
        Assert.Equal(QoStatusCode.FailToCreateScenario, (await server.SendAsync(HttpMethod.Post, "scenario/new", token, json: Request("chess", email))).Code);
        Assert.Equal(QoStatusCode.FailToGeneratePatientsData, (await server.SendAsync(HttpMethod.Post, "scenario/new?patient_id=nope", token, json: Request("iv_injection", email))).Code);
        Assert.Equal(QoStatusCode.FailValidation, (await server.SendAsync(HttpMethod.Post, "scenario/new", token, json: "not json")).Code);
    }

    /// <summary>
    /// Feeds every listed id back as patient_id, so a case that is offered but cannot be created
    /// fails here. Both procedures use the same IV record classes.
    /// </summary>
    [Theory]
    [InlineData("iv_injection")]
    [InlineData("blood_draw")]
    public async Task PatientCaseListIsAnArrayAndEachCaseCanBePlayed(string type)
    {
        var (email, token) = await server.NewLearnerAsync();
        var list = await server.SendAsync(HttpMethod.Get, "ko/scenario/patients/" + type, token);
        Assert.Equal(QoStatusCode.Sucess, list.Code);
        // The whole body is read, not Obj, because data is an array here and Obj throws for
        // anything but an object.
        var cases = QoJson.Deserialize<ScenarioLists_IV>(list.Body)!.data!;
        Assert.NotEmpty(cases);
        foreach (var c in cases)
        {
            var reply = await server.SendAsync(HttpMethod.Post, "ko/scenario/new?patient_id=" + c.unique_id, token, json: Request(type, email));
            var scenario = QoJson.Deserialize<ScenarioData_IV>(reply.Obj.ToJsonString())!;
            var p = Assert.Single(scenario.patients!);
            Assert.Equal((c.unique_id, c.patient_name, c.gender), (p.unique_id, p.patient_name, p.gender));
            Assert.Equal(email, scenario.user_email);
        }
    }

    /// <summary>
    /// Answers five patients and compares the grade with one worked out from the stored key. The
    /// first three answers copy the true key and are right. The last two are wrong unless the
    /// stored key happens to match them, although the upload claims they are right.
    /// </summary>
    [Fact]
    public async Task GcsEndIsGradedAgainstTheStoredAnswersNotTheUploadedOnes()
    {
        var (email, token) = await server.NewLearnerAsync();
        var s = await NewScenarioAsync<ScenarioData_GCS>(token, "gcs");
        for (var i = 0; i < 5; i++)
        {
            var p = s.patients![i];
            // The other answer is the top score in all three parts, which is right only for a
            // patient whose stored response is 4, 5 and 6.
            p.user_response = i < 3 ? p.response : new Response { eye_opening = 4, verbal = 5, motor = 6 };
            // A tampered answer key must not turn a wrong answer into a right one.
            if (i >= 3) p.response = p.user_response;
        }
        // Patient 3 gets the lowest score in place of the highest, again with a matching forged
        // key, so both ends of the scale are tried.
        s.patients![3].user_response = new Response { eye_opening = 1, verbal = 1, motor = 1 };
        s.patients![3].response = s.patients[3].user_response;
        // Five is the number of patients answered, and the accuracy expected below is a share of
        // five.
        s.casualties_count = 5;
        s.scenario_state = "end";
        var reply = await server.SendAsync(HttpMethod.Post, "scenario/end", token, json: QoJson.Serialize(s));
        Assert.Equal(QoStatusCode.Sucess, reply.Code);
        var graded = QoJson.Deserialize<ScenarioData_GCS>(reply.Obj.ToJsonString())!;
        var e = graded.participants!.Single(p => p.user_email == email).evaluation!;
        // The key is fetched from the server again, because the copy in s has been tampered with
        // and can no longer tell which answers are right.
        var original = QoJson.Deserialize<ScenarioData_GCS>((await server.SendAsync(HttpMethod.Get, "scenario/data/" + s._id, token)).Obj.ToJsonString())!;
        var expectedRight = Enumerable.Range(0, 5).Count(i => Same(original.patients![i].response, s.patients[i].user_response));
        Assert.Equal(5, e.casualties_count);
        Assert.Equal(expectedRight, e.gcs_correct);
        // With three right answers this is 3 / 5 = 0.6; a server that believed the uploaded key
        // would give 1.
        Assert.Equal(expectedRight / 5f, e.gcs_accuracy, 3);
        Assert.Equal(5, e.patient_feedbacks!.Length);
        Assert.Equal("end", graded.scenario_state);
        Assert.False(graded.playing_state);
        // An ended scenario is not graded again.
        Assert.Equal(QoStatusCode.FailToUpdateScenario, (await server.SendAsync(HttpMethod.Post, "scenario/end", token, json: QoJson.Serialize(s))).Code);
    }

    /// <summary>
    /// Runs the same forged upload through both states: an ended scenario must carry the server's
    /// grade, a paused one no grade at all.
    /// </summary>
    [Theory]
    [InlineData("end")]
    [InlineData("pause")]
    public async Task OnlyTheServersEvaluationOfTheSignedInLearnerIsKept(string state)
    {
        var (email, token) = await server.NewLearnerAsync();
        var s = await NewScenarioAsync<ScenarioData_Triage>(token, null);
        // These values differ from what an untouched play earns (accuracy 0, count 0, no perfect
        // aid), so a forged grade that slipped through would show.
        var forged = new EvaluationData { triage_accuracy = 1, casualties_count = 99, aid_perfect = true };
        // A second entry for the same address in other letters, the learner's own with a forged grade and
        // level, and a stranger: only the learner's own entry survives, graded by the server.
        s.participants =
        [
            new Participant { user_email = email.ToUpperInvariant(), nickname = "twin", level = 99, triage_method = "SALT", evaluation = forged },
            new Participant { user_email = email, nickname = "me", level = 99, triage_method = "SALT", evaluation = forged },
            new Participant { user_email = "other@test.com", level = 1, evaluation = forged },
        ];
        s.scenario_state = state;
        var reply = await server.SendAsync(HttpMethod.Put, "scenario/status", token, json: QoJson.Serialize(s));
        Assert.Equal("200", reply.Status);
        // Both the reply and the stored record are checked, as a forgery could be removed from one
        // and remain in the other.
        foreach (var record in new[] { reply.Obj, (await server.SendAsync(HttpMethod.Get, "scenario/data/" + s._id, token)).Obj })
        {
            var graded = QoJson.Deserialize<ScenarioData_Triage>(record.ToJsonString())!;
            var me = Assert.Single(graded.participants!);
            // Level 10 and START were fixed when the scenario was created; the uploaded 99 and
            // SALT must not replace them.
            Assert.Equal((email, 10, "START"), (me.user_email, me.level, me.triage_method));
            if (state == "pause")
            {
                Assert.Null(me.evaluation);
                continue;
            }
            Assert.NotNull(me.evaluation);
            // No patient was tagged or treated, so the server's own count is zero.
            Assert.Equal((0, false), (me.evaluation.casualties_count, me.evaluation.aid_perfect));
            Assert.Equal(0f, me.evaluation.triage_accuracy);
        }
        // The learner's history is a separate route and has to show the server's evaluation too,
        // not the uploaded count of 99.
        if (state == "end")
        {
            var list = await server.SendAsync(HttpMethod.Get, "education/my/list", token);
            var entry = list.Obj["educations"]!.AsArray().Single(e => e!["_id"]!.GetValue<string>() == s._id)!;
            var listed = Assert.Single(entry["participants"]!.AsArray())!;
            Assert.Equal(0, listed["evaluation"]!["casualties_count"]!.GetValue<int>());
        }
    }

    /// <summary>
    /// All three parts have to match. Comparing totals would not do: eye 2 with verbal 1 and eye 1
    /// with verbal 2 add up the same but are different answers.
    /// </summary>
    private static bool Same(Response a, Response b) => a.eye_opening == b.eye_opening && a.verbal == b.verbal && a.motor == b.motor;

    /// <summary>
    /// Takes one SALT scenario through pause, end and review. One right tag, one too high and one
    /// too low give known counts, and the later reads show that the same record was updated
    /// throughout.
    /// </summary>
    [Fact]
    public async Task TriagePauseThenEndCountsOverAndUnderTriage()
    {
        var (email, token) = await server.NewLearnerAsync();
        var s = await NewScenarioAsync<ScenarioData_Triage>(token, null, "SALT");
        // The scenario is sent as it was created, with no state set by the test, and must come
        // back as paused.
        var pause = await server.SendAsync(HttpMethod.Put, "scenario/status", token, json: QoJson.Serialize(s));
        Assert.Equal((QoStatusCode.Sucess, "pause"), (pause.Code, pause.Obj["scenario_state"]!.GetValue<string>()));
        var paused = QoJson.Deserialize<StatusLists>((await server.SendAsync(HttpMethod.Get, "education/my/list", token)).Obj.ToJsonString())!.educations!;
        Assert.Equal((s._id, "pause"), (Assert.Single(paused)._id, paused[0].scenario_state));

        // First throws when a colour is missing, so the test needs a generated scenario with at
        // least one red, one green and one yellow patient.
        var red = s.patients!.First(p => p.triage.salt == "R");
        var green = s.patients!.First(p => p.triage.salt == "G");
        var yellow = s.patients!.First(p => p.triage.salt == "Y");
        Tag(red, "R", 10, email);
        Tag(green, "R", 20, email);   // over
        Tag(yellow, "G", 30, email);  // under
        // The red patient gets every aid on its list, so an aid accuracy below 1 can only come
        // from what other patients still needed.
        foreach (var code in red.aid_answer!) red.aid_history!.Add(new AidData { aid_id = code, time = 12, practiced_by = email });
        s.scenario_state = "end";
        var reply = await server.SendAsync(HttpMethod.Put, "scenario/status", token, json: QoJson.Serialize(s));
        Assert.Equal(QoStatusCode.Sucess, reply.Code);
        var graded = QoJson.Deserialize<ScenarioData_Triage>(reply.Obj.ToJsonString())!;
        var e = graded.participants!.Single(p => p.user_email == email).evaluation!;
        // The count of 3 covers the tagged patients, not all of them, and one right tag in three
        // gives the accuracy of 1/3. Feedback, in contrast, is expected for every patient in the
        // scenario.
        Assert.Equal(("SALT", 3, 1, 1), (e.select_triage_type, e.casualties_count, e.over_triage, e.under_triage));
        Assert.Equal(1f / 3, e.triage_accuracy, 3);
        Assert.Equal(graded.patients!.Count, e.patient_feedbacks!.Length);
        // The tag G was given to this patient alone, so asking for it as well as the name keeps
        // Single from failing if two patients share a name.
        var fb = e.patient_feedbacks.Single(f => f.name == yellow.patient_name && f.selected_triage == "G");
        Assert.Equal(("Y", 30L), (fb.good_triage, fb.triage_time));
        Assert.Contains("Evaluation.Triage.Under", fb.comments!);
        // Aids other patients needed were not given.
        Assert.True(e.aid_accuracy < 1f || s.patients!.All(p => p == red || p.aid_answer!.Count == 0));

        // The learner's re-tags on the replay are stored with the patient.
        var review = await server.SendAsync(HttpMethod.Post, $"scenario/triage/review/{s._id}/{yellow.id}", token,
            json: "[{\"method\":\"SALT\",\"value\":\"Y\",\"time\":1700000000000,\"practiced_by\":\"x\"}]");
        Assert.Equal(QoStatusCode.Sucess, review.Code);
        var stored = QoJson.Deserialize<ScenarioData_Triage>((await server.SendAsync(HttpMethod.Get, "scenario/data/" + s._id, token)).Obj.ToJsonString())!;
        var again = stored.patients!.Single(p => p.id == yellow.id).triage_review!.Single();
        // The upload named someone else as the one who re-tagged; the stored entry must carry the
        // signed-in learner's address.
        Assert.Equal(("Y", email), (again.value, again.practiced_by));
        // Z is not a triage colour, so the review is refused as invalid although the scenario and
        // patient exist.
        Assert.Equal(QoStatusCode.FailValidation, (await server.SendAsync(HttpMethod.Post, $"scenario/triage/review/{s._id}/{yellow.id}", token, json: "[{\"value\":\"Z\"}]")).Code);

        var list = await server.SendAsync(HttpMethod.Get, "education/my/list", token);
        var educations = QoJson.Deserialize<StatusLists>(list.Obj.ToJsonString())!.educations!;
        // Pausing and then ending must leave one row in the history, not one for each upload.
        var row = Assert.Single(educations);
        Assert.Equal((s._id, "triage", "end"), (row._id, row.scenario_type, row.scenario_state));
    }

    /// <summary>
    /// The method is fixed to SALT, so this suits only scenarios created with SALT. The history
    /// list must already exist on the patient.
    /// </summary>
    private static void Tag(PatientData_Triage p, string value, long time, string email) =>
        p.triage_history!.Add(new Triage { method = "SALT", value = value, time = time, practiced_by = email });

    /// <summary>
    /// Uploads a result that claims a full score and a pass, and expects the server to work out
    /// both from the steps.
    /// </summary>
    [Fact]
    public async Task PpeResultIsTotalledStoredAndReadBack()
    {
        var (_, token) = await server.NewLearnerAsync();
        var record = new PPE_ResultData { cloth_type = "level_d", play_type = "wearing", start_time = 1700000000000, texture_asset_name = "ppe_level d", total_score = 1f, pass = true };
        int[] scores = [20, 20, 20, 0];
        for (var i = 0; i < scores.Length; i++) record.results!.Add(new PPE_ResultStep { index = i, step = "step" + i, score = scores[i], localizeKey = "PPE.Step" + i });
        var saved = await server.SendAsync(HttpMethod.Post, "ppe/result/save", token, json: QoJson.Serialize(record));
        Assert.Equal(QoStatusCode.Sucess, saved.Code);
        var id = saved.Obj["_id"]!.GetValue<string>();
        var read = QoJson.Deserialize<PPE_ResultData>((await server.SendAsync(HttpMethod.Get, "ppe/result/" + id, token)).Obj.ToJsonString())!;
        Assert.Equal((id, "ppe", 4, 3, false), (read._id, read.scnario_type, read.total_count, read.correct_count, read.pass));
        // The steps add up to 20 + 20 + 20 + 0 = 60 points, which reads back as 0.6 and not as the
        // uploaded 1. The step with no points is the one missing from the correct count of 3.
        Assert.Equal(0.6f, read.total_score, 4);
        Assert.Equal(["step0", "step1", "step2", "step3"], read.results!.Select(r => r.step));
        // The test sets no end time, yet the stored record must have one.
        Assert.True(read.end_time > 0);
        var list = QoJson.Deserialize<StatusLists>((await server.SendAsync(HttpMethod.Get, "education/my/list", token)).Obj.ToJsonString())!;
        var row = Assert.Single(list.educations!);
        Assert.Equal((id, "ppe", "wearing", false), (row._id, row.scenario_type, row.play_type, row.pass));
    }

    /// <summary>
    /// Uploads five part flags and a wrong drip rate, and expects five comments. The scenario is
    /// created under ko/, so the English text has to come from the later requests under en/.
    /// </summary>
    [Fact]
    public async Task AProcedurePlayGetsOneCommentPerGradedPartInTheRepliesLanguage()
    {
        var (_, token) = await server.NewLearnerAsync();
        var s = await NewScenarioAsync<ScenarioData_IV>(token, "iv_injection");
        var p = s.patients![0];
        p.correct_part = [true, true, false, true, false];
        // Adding 20 makes the rate wrong whatever the case prescribes: for 50 the last comment
        // must say prescribed 50 cc/hr, set 70 cc/hr.
        p.infusion_rate_selected = p.infusion_rate_required + 20;
        s.scenario_state = "end";
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Post, "en/scenario/end", token, json: QoJson.Serialize(s))).Code);
        var stored = QoJson.Deserialize<ScenarioData_IV>((await server.SendAsync(HttpMethod.Get, "en/scenario/data/iv_injection/" + s._id, token)).Obj.ToJsonString())!;
        var comments = stored.patients![0].comments!;
        Assert.Equal(5, comments.Length);
        // Parts 0 and 1 are both right and share one text; part 2 is wrong and must read
        // differently.
        Assert.Equal(comments[0], comments[1]);
        Assert.NotEqual(comments[0], comments[2]);
        Assert.Contains($"prescribed {p.infusion_rate_required} cc/hr, set {p.infusion_rate_selected} cc/hr", comments[4], StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries one learner's ids with another learner's token on reading, ending and reviewing. The
    /// answer is that no such scenario exists, so the reply does not reveal that the id is in use.
    /// </summary>
    [Fact]
    public async Task OneLearnerCannotReachAnothersRecords()
    {
        var (_, owner) = await server.NewLearnerAsync();
        var (_, other) = await server.NewLearnerAsync();
        var s = await NewScenarioAsync<ScenarioData_IV>(owner, "iv_injection");
        var saved = await server.SendAsync(HttpMethod.Post, "ppe/result/save", owner, json: QoJson.Serialize(new PPE_ResultData()));
        var ppeId = saved.Obj["_id"]!.GetValue<string>();

        Assert.Equal(QoStatusCode.NonExistentScenario, (await server.SendAsync(HttpMethod.Get, "scenario/data/" + s._id, other)).Code);
        Assert.Equal(QoStatusCode.NonExistentScenario, (await server.SendAsync(HttpMethod.Get, "scenario/data/iv_injection/" + s._id, other)).Code);
        Assert.Equal(QoStatusCode.NonExistentScenario, (await server.SendAsync(HttpMethod.Get, "ppe/result/" + ppeId, other)).Code);
        s.scenario_state = "end";
        Assert.Equal(QoStatusCode.NonExistentScenario, (await server.SendAsync(HttpMethod.Post, "scenario/end", other, json: QoJson.Serialize(s))).Code);
        // The scenario is not a triage one and the list is empty, but ownership has to decide the
        // answer before either matters.
        Assert.Equal(QoStatusCode.NonExistentScenario, (await server.SendAsync(HttpMethod.Post, $"scenario/triage/review/{s._id}/0", other, json: "[]")).Code);
        Assert.Empty(QoJson.Deserialize<StatusLists>((await server.SendAsync(HttpMethod.Get, "education/my/list", other)).Obj.ToJsonString())!.educations!);
        // The owner still can.
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "scenario/data/iv_injection/" + s._id, owner)).Code);
        Assert.Equal(QoStatusCode.Sucess, (await server.SendAsync(HttpMethod.Get, "ppe/result/" + ppeId, owner)).Code);
    }

    /// <summary>
    /// Uses one fixed case, because the tube order can only be wrong when the case needs at least
    /// two different tubes.
    /// </summary>
    [Fact]
    public async Task BloodDrawEndKeepsTheScoreInRangeAndCommentsOnTheTubeOrder()
    {
        var (_, token) = await server.NewLearnerAsync();
        var reply = await server.SendAsync(HttpMethod.Post, "scenario/new?patient_id=bd-002", token, json: Request("blood_draw", "x@y.com"));
        var s = QoJson.Deserialize<ScenarioData_IV>(reply.Obj.ToJsonString())!;
        var p = s.patients![0];
        // The items are all there but in reverse order, which must bring no comment. They have to
        // be copied before items_required is emptied below.
        p.items_selected = [.. p.items_required!.Reverse()];
        p.blood_container_selected = p.blood_container_required;
        p.blood_container_order = [.. p.blood_container_required!.Reverse()];
        p.id_check = true;
        // A score of 140 is beyond the scale and must be cut to 100, in the graded reply and in
        // the history alike.
        p.failed_score = 140;
        // Emptying the required list imitates a client that removes the requirements; the graded
        // record must have them back from the stored case.
        p.items_required = [];
        s.casualties_count = 1;
        var end = await server.SendAsync(HttpMethod.Post, "scenario/end", token, json: QoJson.Serialize(s));
        var graded = QoJson.Deserialize<ScenarioData_IV>(end.Obj.ToJsonString())!;
        Assert.Equal(100f, graded.patients![0].failed_score);
        // Exactly one comment is expected: all tubes were chosen and the identity check was done,
        // so only the order of the tubes is left to remark on.
        Assert.Equal(["BD.Comment.Order"], graded.comments!);
        Assert.Equal(1, graded.participants![0].evaluation!.casualties_count);
        Assert.NotEmpty(graded.patients[0].items_required!);
        var list = QoJson.Deserialize<StatusLists>((await server.SendAsync(HttpMethod.Get, "education/my/list", token)).Obj.ToJsonString())!;
        Assert.Equal(100f, Assert.Single(Assert.Single(list.educations!).patients!).failed_score);
    }
}
