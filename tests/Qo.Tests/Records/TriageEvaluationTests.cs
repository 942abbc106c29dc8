/*
 * Feeds hand-built triage records to the evaluation page and to the replay page opened from its
 * rows, then checks the texts, colours, visibility and server requests that come out. Most tests
 * build a Record, hand it to a Page through SetData and read the result through Rows, which runs a
 * frame first. Replay tests open the page either straight from its template with Replay or through
 * a row with ReplayWithModel, which is needed when the patient's model is touched. The signed-in
 * email links the pieces: it picks the participant in the record and signs the reviews that are
 * uploaded. Sending is judged after WaitIdle, when no exchange is left in flight.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Records;
using Qo.TriageSim.Play;
using Qo.TestKit;
using Qo.Tests.Server;
using Qo.Tests.Shell;

namespace Qo.Tests.Records;

// The triage evaluation page filled from the learner's evaluation, and the replay page's re-triage upload.
public sealed class TriageEvaluationTests : ClientTestBase
{
    /// <summary>
    /// Must equal the address passed to SignIn, because Record stamps it on the participant the
    /// page should pick and the upload test expects it as practiced_by.
    /// </summary>
    private const string EMAIL = "learner@example.com";
    private const string SCENARIO = "sc1";

    /// <summary>
    /// Runs once, before the first test instance is built, so the content services are in place
    /// when the constructor loads texts and screens.
    /// </summary>
    static TriageEvaluationTests() => Qo.Content.ContentServices.Install();

    /// <summary>
    /// The base constructor has already built the application and the fake server, so App can be
    /// used here. Texts, screens and sign-in are in place before a test opens its first page.
    /// </summary>
    public TriageEvaluationTests()
    {
        ShippedTexts.Load();
        RecordsScreens.Register(App);
        SignIn(EMAIL);
        m_Canvas = QoUi.MainCanvas();
    }

    private readonly GameObject m_Canvas;

    /// <summary>
    /// Picks the template by scenario type and places it under the main canvas, then activates it
    /// explicitly so that it is live before SetData fills it.
    /// </summary>
    private Evaluation_Triage Page()
    {
        var page = App.Templates.Instantiate<Evaluation_Triage>(RecordsScreens.EvaluationTemplate(QoConfig.SCENARIO_TYPE_TRIAGE), m_Canvas.transform);
        page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>
    /// Overwrites the email of the participant passed in, and puts a stranger ahead of it in the
    /// list. A page that simply took the first participant would find no evaluation there and fail
    /// these tests.
    /// </summary>
    private static ScenarioData_Triage Record(Participant me, params PatientData_Triage[] patients)
    {
        me.user_email = EMAIL;
        return new() { _id = SCENARIO, location = "road", participants = [new() { user_email = "other@example.com" }, me], patients = [.. patients] };
    }

    /// <summary>
    /// Runs one frame before reading the list, so the engine has had a turn after the last SetData.
    /// Each child must carry a TriageEvaluationItem, in the order of the feedbacks.
    /// </summary>
    private List<TriageEvaluationItem> Rows(EvaluationUI page)
    {
        Test.Frames(1);
        return [.. page.m_ListContents!.Children.Select(c => c.GetComponent<TriageEvaluationItem>()!)];
    }

    /// <summary>
    /// Times are minutes and seconds without an hour part: 3725 seconds is 62 * 60 + 5, so "62:05".
    /// A found time of 0 wins over a triage time of 125 and leaves the time empty. In the sixth
    /// value, true means the text stands in for the tag image.
    /// </summary>
    public static TheoryData<long, long, string, string, string, bool, bool> RowCases => new()
    {
        // found, triaged, selected, good → time, tag text, tag image shown, mismatch mark
        { 0, 125, "R", "R", "", true, false },
        { 30, 0, "", "Y", "", true, true },
        { 30, 125, "R", "R", "02:05", false, false },
        { 30, 3725, "Y", "R", "62:05", false, true },
        { 30, 59, "G", "None", "00:59", false, true },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void ARowShowsTheTimeTheTagsAndTheMismatch(long found, long triaged, string selected, string good, string time, bool noTag, bool mismatch)
    {
        var page = Page();
        var feedback = new PatientFeedbacks { name = "Kim", gender = "true", age = 40, found_time = found, triage_time = triaged, selected_triage = selected, good_triage = good };
        page.SetData(Record(new Participant { triage_method = "START", evaluation = new EvaluationData { patient_feedbacks = [feedback] } }));
        var row = Rows(page).Single();

        Assert.Equal(time, row.m_TimeText!.text);
        Assert.Equal(noTag, row.m_myTriageText!.gameObject.activeSelf);
        Assert.Equal(!noTag, row.m_myTriage!.gameObject.activeSelf);
        Assert.Equal(mismatch, row.m_myExcMark!.activeSelf);
        // A patient never found gets its own background colour. One found but not triaged keeps
        // another background and differs from a tagged one by its text.
        if (found == 0)
        {
            Assert.Equal("Not found", row.m_myTriageText.text);
            Assert.Equal(QoConfig.COLOR_NOFOUND_COLOR, row.m_BG!.color);
        }
        else
        {
            Assert.NotEqual(QoConfig.COLOR_NOFOUND_COLOR, row.m_BG!.color);
            if (triaged == 0) Assert.Equal("Not tagged", row.m_myTriageText.text);
            else Assert.Equal(QoConfig.GetTriageColor(selected), row.m_myTriage.color);
        }
        // "None" is a real value of good_triage and not a missing one: the answer turns gray and
        // its text appears, where a letter would give that letter's colour.
        bool noAnswer = good == "None";
        Assert.Equal(noAnswer ? QoConfig.COLOR_GRAY : QoConfig.GetTriageColor(good), row.m_AnswerTriage!.color);
        Assert.Equal(noAnswer, row.m_AnswerTriageText!.gameObject.activeSelf);
    }

    [Fact]
    public void TheHeaderNamesGlobalSortingAndRowsFindTheFirstPatientOfAName()
    {
        var page = Page();
        // Two patients share a name because rows are matched to patients by name; the third
        // feedback, "Nobody", matches neither.
        var first = new PatientData_Triage { id = 1, patient_name = "Lee" };
        var second = new PatientData_Triage { id = 2, patient_name = "Lee" };
        var e = new EvaluationData
        {
            casualties_count = 3, triage_accuracy = 0.5f, over_triage = 1, under_triage = 2,
            patient_feedbacks = [new() { name = "Lee", comments = ["Evaluation.Triage.Over"] }, new() { name = "Lee" }, new() { name = "Nobody" }],
        };
        page.SetData(Record(new Participant { global_sorting = true, triage_method = "SALT", evaluation = e }, first, second));

        // The accuracy is stored as a fraction, so 0.5 is shown as 50%. Global sorting goes in
        // front of the method, joined by a plus sign.
        Assert.Equal(["Global + SALT", "3 casualties", "Triage accuracy 50%", "Over-triage 1", "Under-triage 2"], page.m_TopRightTexts.Select(t => t!.text));
        // SetData also leaves the record's location in the shared data.
        Assert.Equal("road", QoUtil.GetSharedData().GetData(QoConfig.SELECTED_LOCATION));
        var rows = Rows(page);
        // Compares references, so a row must hold the record's own patient object and not an equal
        // copy. Both "Lee" rows get the patient with id 1, and the unmatched name gives null.
        Assert.Same(first, rows[0].m_Data);
        Assert.Same(first, rows[1].m_Data);
        Assert.Null(rows[2].m_Data);
        Assert.Equal(SCENARIO, rows[0].m_ScenarioID);
        Assert.Equal([true, false, false], rows.Select(r => r.m_CommentBtn!.activeSelf));

        // Refilling rebuilds the rows, and a plain method is shown as it is.
        page.SetData(Record(new Participant { triage_method = "START", evaluation = new EvaluationData { patient_feedbacks = [new() { name = "Lee" }] } }, first));
        Assert.Equal("START", page.m_TopRightTexts[0]!.text);
        Assert.Single(Rows(page));
    }

    [Fact]
    public void ARowWithoutAPatientAlertsInsteadOfOpeningTheReplay()
    {
        // The base class swaps the alert for a recorder, so without this call no AlertPopup would
        // exist to be found.
        UseRealOverlays();
        var page = Page();
        page.SetData(Record(new Participant { evaluation = new EvaluationData { patient_feedbacks = [new() { name = "Nobody" }] } }));
        Rows(page).Single().OpenDetailPage();
        Test.Frames(2);

        var alert = Test.Find<AlertPopup>();
        Assert.NotNull(alert);
        Assert.Contains(TriageEvaluationItem.NO_DETAIL_MESSAGE, Test.Find<Text>(t => t.text.Contains(TriageEvaluationItem.NO_DETAIL_MESSAGE, StringComparison.Ordinal))!.text, StringComparison.Ordinal);
        // The replay must not open behind the alert either, since the row has no patient to hand
        // it.
        Assert.Empty(App.FindObjectsOfType<TriageEvaluationDetail>());
    }

    [Fact]
    public void TheCommentPopupShowsEachCommentAndMarksOnlyTheInjuriesItHas()
    {
        var page = Page();
        // One comment is a text key and the other is not. The key is replaced by its loaded text,
        // while the plain one passes through unchanged, markup included.
        var feedback = new PatientFeedbacks { name = "Kim", comments = ["Evaluation.Triage.Over", "plain <b>words</b>"], injury = [new Injury { part = 1, injury = 1, degree = 1 }] };
        page.SetData(Record(new Participant { evaluation = new EvaluationData { patient_feedbacks = [feedback] } }));
        Rows(page).Single().OpenCommentPopup();
        Test.Frames(1);

        var popup = Test.Find<TriageCommentPopup>()!;
        var lines = popup.m_CommetParent!.Children.Select(c => c.GetComponent<Text>()!).ToList();
        Assert.Equal(["Tagged more urgent than needed (over-triage).", "plain <b>words</b>"], lines.Select(l => l.text));
        Assert.All(lines, l => Assert.True(l.supportRichText));
        // Three spots exist for one injury, so the two left over have to be hidden.
        Assert.Equal([true, false, false], popup.m_InjurySpots.Select(s => s.gameObject.activeSelf));
    }

    // The replay page --------------------------------------------------------------------------------------------

    private TriageEvaluationDetail Replay(PatientData_Triage patient)
    {
        var page = App.Templates.Instantiate(TriageEvaluationItem.DETAIL_TEMPLATE, null).GetComponent<TriageEvaluationDetail>()!;
        page.SetDetailPage(patient, SCENARIO);
        Test.Frames(1);
        return page;
    }

    [Fact]
    public void OnTheReplayAWoundUnderUncutClothingCanOnlyBeTappedOnceThePieceOverItIsCut()
    {
        var patient = Patient(null);
        patient.cloth_type = 0;
        patient.cloth_cut = [false, false];
        // The colliders follow the order of this list: the first wound lies under the piece cut by
        // scissors 1, the second under the piece cut by scissors 0, and the third is bare from the
        // start.
        patient.injury = [new Injury { part = 4.3f, injury = 6, degree = 5 }, new Injury { part = 14.1f, injury = 2, degree = 5 }, new Injury { part = 1.1f, injury = 1, degree = 2 }];
        var page = ReplayWithModel(patient);
        var model = page.m_TempPatient!;
        // A local function, so each call reads the colliders' current state again after a cut.
        bool[] Open() => [.. model.m_InjuryColliders.Take(3).Select(c => c!.gameObject.activeSelf)];
        Assert.Equal([false, false, true], Open());

        page.ClickClothToggle(true);
        // Each piece's scissors follows that piece's cut line on this model, not the corner of the screen.
        Assert.Equal(model.m_ClothCutJoints.Take(page.m_ClothBtns.Length), page.m_ClothBtns.Select(b => b.m_Target));
        Assert.All(page.m_ClothBtns, b => Assert.NotNull(b.m_Target));
        page.ClickScissorsBtn(1);
        Assert.Equal([true, false, true], Open());
        Assert.True(page.m_ClothToggle!.gameObject.activeSelf, "the trousers are still uncut");
        page.ClickScissorsBtn(0);
        Assert.Equal([true, true, true], Open());
        // With the last piece cut there is nothing left to cut, so the toggle and the cutting
        // controls both go away.
        Assert.False(page.m_ClothToggle.gameObject.activeSelf);
        Assert.False(page.m_ClothCutUI!.activeSelf);
    }

    [Fact]
    public void TappingABareWoundOnTheReplayNamesItWithoutMarkingItFound()
    {
        var patient = Patient(null);
        patient.cloth_type = 0;
        patient.cloth_cut = [false, false];
        patient.injury = [new Injury { part = 4.3f, injury = 6, degree = 5 }, new Injury { part = 1.1f, injury = 7, degree = 3 }];
        var page = ReplayWithModel(patient);
        var label = page.m_InjuryBtn!;
        var camera = page.m_CameraManager!.m_Camera!;
        Vector2 OnScreen(InjuryCollider collider)
        {
            // The camera measures height from the bottom of the screen and a tap from the top, so
            // the value is flipped: 100 on a screen 700 high becomes 600.
            var p = camera.WorldToScreenPoint(collider.transform.position);
            return new Vector2(p.X, App.ScreenHeight - p.Y);
        }
        Test.Seconds(0.5f);

        // The chest wound is under the shirt: its collider is off and the tap reaches nothing.
        Test.Tap(OnScreen(page.m_TempPatient!.m_InjuryColliders[0]!));
        Assert.False(label.gameObject.activeSelf);

        Test.Tap(OnScreen(page.m_TempPatient.m_InjuryColliders[1]!));
        Assert.True(label.gameObject.activeSelf, "the forehead is bare");
        // The arguments are the injury and degree of the second wound, the bare one that was
        // tapped.
        Assert.Equal(QoUtil.GetInjuryText(7, 3), label.m_InjuryName!.text);
        // The list may still be null, which counts as nothing found; if it exists, it must hold no
        // true entry.
        Assert.DoesNotContain(true, patient.injury_check ?? []);
        // The label hides by itself once its rise is over; the extra tenth of a second carries the
        // clock past that moment.
        Test.Seconds(InjuryBtn.RISE_SECONDS + 0.1f);
        Assert.False(label.gameObject.activeSelf);
    }

    // Opened from its row, which loads the patient models first.
    private TriageEvaluationDetail ReplayWithModel(PatientData_Triage patient)
    {
        var page = Page();
        // The feedback's name must equal the patient_name set in Patient. Otherwise the row finds
        // no patient and raises an alert instead of opening the replay.
        page.SetData(Record(new Participant { evaluation = new EvaluationData { patient_feedbacks = [new() { name = "Kim" }] } }, patient));
        Rows(page).Single().OpenDetailPage();
        // Loading takes an unknown number of frames, so this polls up to a limit instead of
        // running a fixed count.
        var replay = Test.WaitFor<TriageEvaluationDetail>(maxFrames: 3000);
        Assert.NotNull(replay.m_TempPatient);
        return replay;
    }

    /// <summary>
    /// A null review or first tag leaves that list null instead of empty, so the pages are tested
    /// on missing lists too. The id is the last part of REVIEW_PATH, and "x@y" tells a review
    /// already in the record from one the signed-in learner adds.
    /// </summary>
    private static PatientData_Triage Patient(string? review, string? first = "Y") => new()
    {
        id = 7, patient_name = "Kim", patient_weight = 80, breath_kind = 1,
        diagnosis = new Diagnosis { respiration_rate = 24, pulse = 110, bp_sp = 120, bp_dp = 80 },
        triage_history = first == null ? null : [new Triage { method = "START", value = first, time = 125 }],
        triage_review = review == null ? null : [new Triage { method = "START", value = review, time = 1, practiced_by = "x@y" }],
    };

    [Fact]
    public void TheReplaysPulseSitesBeatAtThePatientsRateWhileHeld()
    {
        var page = ReplayWithModel(Patient(null));
        page.ClickPulseToggle(true);
        var shown = page.m_PulseBtns.Where(p => p.m_IsBtnOn).ToList();
        Assert.NotEmpty(shown);
        // The pulse is per minute and the animation speed per second, so 110 gives 110 / 60, about
        // 1.8333, compared to four decimals.
        Assert.All(shown, p => Assert.Equal(110 / 60f, p.m_Speed, 4));

        page.PulseEnter(0);
        Assert.Equal(110 / 60f, page.m_PulseBtns[0].m_Animator!.speed, 4);
        page.PulseExit(0);
        // Letting go of one site must not switch off the sites that the toggle turned on.
        Assert.All(shown, p => Assert.True(p.m_IsBtnOn));
    }

    [Fact]
    public void AnInterventionOnTheReplayStaysInMemoryAtTimeZeroAndIsNotSent()
    {
        Server.On("POST", REVIEW_PATH, 200, Envelope.Of(200));
        var patient = Patient(null);
        var page = ReplayWithModel(patient);
        page.ClickIntervationToggle(true);
        Assert.True(page.m_IntervationMenus[0].interactable);
        page.ClickIntervation(0);
        // The click alone records nothing. The aid is written when the clip has played, hence the
        // wait of its length plus a small margin.
        Assert.Null(patient.aid_history);
        Test.Seconds(IntervationClips.Length + 0.2f);

        var aid = Assert.Single(patient.aid_history!);
        // An aid added on the replay is stamped with time zero, and its menu entry is locked so it
        // can't be given twice.
        Assert.Equal(0, aid.time);
        Assert.False(page.m_IntervationMenus[0].interactable);
        page.CloseDetailPage();
        WaitIdle();
        Test.Frames(2);
        Assert.Empty(Server.Requests);
        Assert.False(EngineObject.IsAlive(page));
    }

    /// <summary>
    /// Ends in the SCENARIO id and the id set in Patient, so it has to change together with them.
    /// </summary>
    private const string REVIEW_PATH = "/scenario/triage/review/sc1/7";

    /// <summary>
    /// What counts is the letter at closing compared with the letter at opening. Deleting "Y" and
    /// adding "Y" again ends where it began, so nothing is sent. Adding does not replace, so two
    /// "R" steps on an empty review upload both entries. Deleting without adding uploads an empty
    /// list, which is how the removal reaches the server.
    /// </summary>
    public static TheoryData<string?, string[], string?> ReviewCases => new()
    {
        // the record's review, what the reviewer does, the body sent (null: no request)
        { null, [], null },
        { "Y", [], null },
        { "Y", ["delete"], "[]" },
        { "Y", ["delete", "Y"], null },
        { null, ["R", "R"], "R,R" },
        { "G", ["delete", "R"], "R" },
    };

    [Theory]
    [MemberData(nameof(ReviewCases))]
    public void ClosingSendsTheReviewListOnlyWhenItsLetterChanged(string? review, string[] steps, string? sent)
    {
        Server.On("POST", REVIEW_PATH, 200, Envelope.Of(200));
        var patient = Patient(review);
        var page = Replay(patient);
        foreach (string step in steps)
        {
            if (step == "delete") page.DeleteReTriage();
            else page.AddReTriage(step);
        }
        page.CloseDetailPage();
        // An upload may still be under way after closing, so the empty request list below proves
        // something only once the exchanges are done.
        WaitIdle();
        Test.Frames(2);

        if (sent == null) Assert.Empty(Server.Requests);
        else
        {
            var request = Server.Requests.Single();
            Assert.Equal(REVIEW_PATH, request.Path);
            var body = QoJson.Deserialize<List<Triage>>(request.Body)!;
            // An empty list joins to an empty string, so the table's "[]" is translated before
            // comparing.
            Assert.Equal(sent == "[]" ? "" : sent, string.Join(",", body.Select(t => t.value)));
            // Entries added here must carry the learner's email and the method; the one from the
            // record keeps its own signer and is left out.
            Assert.All(body.Where(t => t.practiced_by != "x@y"), t => Assert.Equal((EMAIL, "START"), (t.practiced_by, t.method)));
        }
        Assert.False(EngineObject.IsAlive(page));
        Assert.True(m_Canvas.activeSelf);
    }

    [Fact]
    public void AddingTwiceShowsTheFirstReviewAndTheHistoryModeShowsTheFirstTag()
    {
        var page = Replay(Patient(null));
        Assert.False(m_Canvas.activeSelf);
        Assert.Equal(["24", "110", "120/80"], new[] { page.m_RRText, page.m_PulseText, page.m_BloodText }.Select(t => t!.text));
        Assert.Equal(TriageEvaluationDetail.TarpColor("Y"), page.m_BGImage!.color);
        // The first tag was set at 125 seconds, which is 2 minutes and 5 seconds.
        Assert.Equal("Tagged at 02:05", page.m_TriageTagTimeTexts!.text);
        Assert.False(page.m_TriageDeleteBtns!.gameObject.activeSelf);

        // Switches the tag from the first triage to the review. With no review yet there is
        // nothing to show, so the tag is hidden.
        page.TriageTagFlag(true);
        Assert.False(page.m_TriageTags!.gameObject.activeSelf);
        page.AddReTriage("R");
        page.AddReTriage("G");
        // The second entry is kept in the list but not displayed: the first, "R", decides both the
        // tag and the outer tag. A review shows no time, so that text is emptied.
        Assert.Equal(QoConfig.GetTriageColor("R"), page.m_TriageTags.color);
        Assert.Equal(QoConfig.GetTriageColor("R"), page.m_ReTriageOutTags!.color);
        Assert.Equal("", page.m_TriageTagTimeTexts.text);
        Assert.True(page.m_TriageDeleteBtns.gameObject.activeSelf);
    }

    [Fact]
    public void ANeverTriagedPatientShowsTheUntriagedTextOnTheNeutralTarp()
    {
        var page = Replay(Patient(null, first: null));

        Assert.Equal("Not tagged", page.m_TriageTagTexts!.text);
        Assert.Equal("", page.m_TriageTagTimeTexts!.text);
        Assert.Equal(QoConfig.GetTriageColor(""), page.m_TriageTags!.color);
        Assert.Equal(QoConfig.COLOR_TRIAGE_TARP_NORMAL, page.m_BGImage!.color);
        Assert.False(page.m_ReTriageOutTags!.gameObject.activeSelf);
    }

    [Fact]
    public void ADeadPatientShowsZeroVitals()
    {
        var patient = Patient(null);
        // A breath_kind of 0 overrides the diagnosis, which still holds 24, 110 and 120 over 80.
        // Blood pressure then shrinks to a single "0" and not "0/0".
        patient.breath_kind = 0;
        var page = Replay(patient);

        Assert.Equal(["0", "0", "0"], new[] { page.m_RRText, page.m_PulseText, page.m_BloodText }.Select(t => t!.text));
    }

    [Fact]
    public void TheRowOpensAFreshReplayModelEachTimeAndTheRecordKeepsItsWeight()
    {
        var patient = Patient("Y");
        patient.gender = true;
        patient.age = 40;
        var page = Page();
        page.SetData(Record(new Participant { evaluation = new EvaluationData { patient_feedbacks = [new() { name = "Kim", found_time = 3, triage_time = 9 }] } }, patient));
        var row = Rows(page).Single();

        var models = new List<Qo.TriageSim.Play.CloseUpPatient>();
        // Two rounds on the same record would expose a change that piles up: if opening altered
        // the stored weight, the second model's blend weight or the final check of 80 would be
        // off.
        for (int i = 0; i < 2; i++)
        {
            row.OpenDetailPage();
            var replay = Test.WaitFor<TriageEvaluationDetail>(maxFrames: 3000);
            models.Add(replay.m_TempPatient!);
            Assert.Equal(40, replay.m_TempPatient!.m_TextureManager!.bodyMesh!.GetBlendShapeWeight(0));
            replay.CloseDetailPage();
            Test.Frames(2);
            // Closing must also destroy the stage the replay built, or each opening would leave
            // one behind.
            Assert.False(EngineObject.IsAlive(replay.m_Stage!));
        }
        Assert.NotSame(models[0], models[1]);
        Assert.Equal(80, patient.patient_weight);
        // The record already had a review and neither round touched it, so closing sends nothing.
        Assert.Empty(Server.Requests);
    }
}
