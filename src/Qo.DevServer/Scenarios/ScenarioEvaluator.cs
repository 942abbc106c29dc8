/*
 * Turns an uploaded scenario and its answer key into an EvaluationData stored on the learner's
 * participant entry. Evaluate first calls RestoreKey, which rewrites the upload's patient and
 * participant lists in place, and then picks a grader by scenario type. Each grader compares key
 * fields with the learner's fields on the same patient, builds feedback through Feedback and
 * writes its scores to the shared evaluation. The comments it adds are message keys, not finished
 * text.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

// Grades an uploaded scenario against the answer key kept since it was generated (README, "Evaluation").
// The key is copied back over the upload first, so a client cannot grade itself by changing it.
public static partial class ScenarioEvaluator
{
    /// <summary>
    /// Used when the answer has no participant with the learner's e-mail.
    /// </summary>
    private const int LEARNER_LEVEL = 10;

    // Puts the answer key back over the upload and makes sure the learner has a participant entry.
    public static Participant RestoreKey(ScenarioData uploaded, ScenarioData answer, string learnerEmail, string learnerNickname)
    {
        // Each case needs upload and answer to be of the same scenario type, since the patient
        // lists are paired one to one by id.
        switch (uploaded)
        {
            case ScenarioData_Triage t when answer is ScenarioData_Triage key:
                // Matched builds a new list, so it has to be assigned back for the graders to see
                // the filtered patients.
                t.patients = Matched(t.patients, key.patients, RestoreTriage);
                break;
            case ScenarioData_GCS g when answer is ScenarioData_GCS key:
                // Only the true response is replaced; user_response holds the learner's reading
                // and must survive for grading.
                g.patients = Matched(g.patients, key.patients, (u, k) => u.response = k.response);
                break;
            case ScenarioData_PupilReflex r when answer is ScenarioData_PupilReflex key:
                r.patients = Matched(r.patients, key.patients, (u, k) => { u.eye_left = k.eye_left; u.eye_right = k.eye_right; });
                break;
            case ScenarioData_Motor m when answer is ScenarioData_Motor key:
                m.patients = Matched(m.patients, key.patients, (u, k) => u.motor_power = k.motor_power);
                break;
            case ScenarioData_IV iv when answer is ScenarioData_IV key:
                iv.patients = Matched(iv.patients, key.patients, RestoreProcedure);
                break;
        }
        return Learner(uploaded, answer, learnerEmail, learnerNickname);
    }

    /// <summary>
    /// Returns nothing: the result sits in the uploaded object, on the one participant that
    /// RestoreKey leaves there, so a caller reads or saves it from uploaded afterwards.
    /// </summary>
    public static void Evaluate(ScenarioData uploaded, ScenarioData answer, string learnerEmail, string learnerNickname, string lang = Web.Messages.KO)
    {
        // Must run before the switch, because the graders take the right answers from the uploaded
        // patients.
        var participant = RestoreKey(uploaded, answer, learnerEmail, learnerNickname);
        var evaluation = new EvaluationData { location = uploaded.location, accident = uploaded.accident };
        switch (uploaded)
        {
            case ScenarioData_Triage t:
                // Triage takes the whole patient list and sets casualties_count from the tags
                // given, so it does not go through Played.
                EvaluateTriage(t, participant, evaluation);
                break;
            case ScenarioData_GCS g:
                // Played clamps the reported count to the list: with 10 patients, -1 grades none
                // and 99 grades all 10. It takes from the front, so the uploaded order decides who
                // is graded.
                EvaluateGcs(Played(g.patients ?? [], g.casualties_count), evaluation);
                break;
            case ScenarioData_PupilReflex r:
                EvaluatePupil(Played(r.patients ?? [], r.casualties_count), evaluation);
                break;
            case ScenarioData_Motor m:
                EvaluateMotor(Played(m.patients ?? [], m.casualties_count), evaluation);
                break;
            case ScenarioData_IV iv:
                EvaluateProcedure(iv, evaluation, lang);
                break;
        }
        participant.evaluation = evaluation;
    }

    // The record keeps exactly one participant, the signed-in learner, found by the e-mail exactly as the
    // client finds itself. Its role, level and method are those the scenario was created with and its
    // evaluation is only ever the server's: whatever else an upload carries there is dropped.
    private static Participant Learner(ScenarioData s, ScenarioData answer, string email, string nickname)
    {
        // The comparison is exact, so an e-mail in different letter case finds no entry and the
        // defaults below apply.
        var key = answer.participants?.FirstOrDefault(p => p != null && p.user_email == email);
        var sent = s.participants?.FirstOrDefault(p => p != null && p.user_email == email);
        // global_sorting is the one value that may come from the upload, and only when the key
        // gives none; without either it is false.
        var me = new Participant
        {
            user_email = email,
            nickname = nickname,
            role = key?.role ?? "",
            level = key?.level ?? LEARNER_LEVEL,
            triage_method = key?.triage_method ?? START,
            global_sorting = key?.global_sorting ?? sent?.global_sorting ?? false,
        };
        // Replaces the whole list, so sent has to be looked up before this point.
        s.participants = [me];
        return me;
    }

    // Keeps only the uploaded patients that the scenario really has, each with its answer key restored.
    private static List<T> Matched<T>(List<T>? uploaded, List<T>? key, Action<T, T> restore) where T : PatientData
    {
        // Grouping first keeps a repeated id in the key from making ToDictionary throw; the first
        // patient with that id wins.
        var byId = (key ?? []).GroupBy(k => k.id).ToDictionary(g => g.Key, g => g.First());
        var result = new List<T>();
        foreach (var u in uploaded ?? [])
        {
            // Remove both looks up and uses up the key, so an id is accepted once. With key ids 0,
            // 1, 2 and uploaded ids 2, 2, 7, 0, the result is 2, 0 in that order.
            if (u == null || !byId.Remove(u.id, out var k)) continue;
            restore(u, k);
            result.Add(u);
        }
        return result;
    }

    // The trainers report how many patients were played; only those are graded.
    private static List<T> Played<T>(List<T> patients, int count) => [.. patients.Take(Math.Clamp(count, 0, patients.Count))];

    /// <summary>
    /// The cast comes before the division, so 3 of 4 gives 0.75 and not an integer 0. An empty
    /// whole gives 0 instead of NaN.
    /// </summary>
    private static float Ratio(int part, int whole) => whole == 0 ? 0f : (float)part / whole;

    /// <summary>
    /// Fills what all scenario types share; each grader then adds its own good and selected fields.
    /// The comments are copied into the feedback.
    /// </summary>
    private static PatientFeedbacks Feedback(PatientData p, List<string> comments) => new()
    {
        found_time = p.found_time,
        name = p.patient_name,
        gender = p.gender ? "true" : "false",
        age = p.age,
        injury = p.injury,
        comments = [.. comments],
    };

    /// <summary>
    /// Eye, verbal and motor are judged one by one, not by their sum. A key of 3, 4, 6 answered as
    /// 4, 3, 6 has the same total of 13 but is wrong and gets the eye and verbal comments.
    /// </summary>
    private static void EvaluateGcs(List<PatientData_GCS> played, EvaluationData e)
    {
        var feedbacks = new List<PatientFeedbacks>();
        var correct = 0;
        foreach (var p in played)
        {
            var comments = new List<string>();
            var u = p.user_response;
            if (u.eye_opening != p.response.eye_opening) comments.Add("Evaluation.GCS.Eye");
            if (u.verbal != p.response.verbal) comments.Add("Evaluation.GCS.Verbal");
            if (u.motor != p.response.motor) comments.Add("Evaluation.GCS.Motor");
            // An empty list means that all three parts matched, so this test has to follow the
            // comparisons.
            if (comments.Count == 0)
            {
                correct++;
                comments.Add("Evaluation.Correct");
            }
            var f = Feedback(p, comments);
            f.good_gcs = p.response;
            f.selected_gcs = u;
            feedbacks.Add(f);
        }
        e.casualties_count = played.Count;
        e.gcs_correct = correct;
        e.gcs_accuracy = Ratio(correct, played.Count);
        e.patient_feedbacks = [.. feedbacks];
    }

    // A size read within a millimetre counts, as the trainer judges it; reaction and shape must be the same.
    private static bool SameEye(Eye? a, Eye? b) =>
        a != null && b != null && SameSize(a, b) && a.shape == b.shape && a.reaction_type == b.reaction_type;

    /// <summary>
    /// Reads both sizes without a null check, so callers test for null first. A key of 4 accepts 3
    /// to 5.
    /// </summary>
    private static bool SameSize(Eye a, Eye b) => Math.Abs(a.size - b.size) <= 1;

    private static void EvaluatePupil(List<PatientData_PupilReflex> played, EvaluationData e)
    {
        var feedbacks = new List<PatientFeedbacks>();
        var correct = 0;
        foreach (var p in played)
        {
            var comments = new List<string>();
            // The key eye comes first in each pair and the learner's second; the checks below
            // treat a missing key and a missing answer differently.
            foreach (var (good, mine) in new[] { (p.eye_left, p.my_eye_left), (p.eye_right, p.my_eye_right) })
            {
                if (good == null) continue;
                // An eye the learner left out gets all three comments, as nothing about it was
                // answered.
                if (mine == null || !SameSize(good, mine)) comments.Add("Evaluation.Pupil.Size");
                if (mine == null || mine.shape != good.shape) comments.Add("Evaluation.Pupil.Shape");
                if (mine == null || mine.reaction_type != good.reaction_type) comments.Add("Evaluation.Pupil.Reaction");
            }
            // Both eyes must match for the patient to count; there is no half mark.
            var right = SameEye(p.eye_left, p.my_eye_left) && SameEye(p.eye_right, p.my_eye_right);
            if (right)
            {
                correct++;
                comments = ["Evaluation.Correct"];
            }
            // Both eyes can add the same key, for example a wrong size on each side, so repeats
            // are dropped here.
            var f = Feedback(p, [.. comments.Distinct()]);
            f.good_pupil_reaction = new Eyes { eye_left = p.eye_left, eye_right = p.eye_right };
            f.selected_pupil_reaction = new Eyes { eye_left = p.my_eye_left, eye_right = p.my_eye_right };
            feedbacks.Add(f);
        }
        e.casualties_count = played.Count;
        e.pupil_reaction_correct = correct;
        e.pupil_reaction_accuracy = Ratio(correct, played.Count);
        e.patient_feedbacks = [.. feedbacks];
    }

    private static void EvaluateMotor(List<PatientData> played, EvaluationData e)
    {
        var feedbacks = new List<PatientFeedbacks>();
        var correct = 0;
        foreach (var p in played)
        {
            // The four grades are compared as one string, so 5/5/4/5 against 5/5/5/5 is simply
            // wrong. The empty test keeps an unanswered patient from counting even if the key is
            // empty too.
            var right = !string.IsNullOrEmpty(p.user_motor_power) && p.user_motor_power == p.motor_power;
            if (right) correct++;
            var f = Feedback(p, [right ? "Evaluation.Correct" : "Evaluation.Motor.Wrong"]);
            f.good_motor_power = p.motor_power;
            f.selected_motor_power = p.user_motor_power;
            feedbacks.Add(f);
        }
        e.casualties_count = played.Count;
        e.motor_power_correct = correct;
        e.motor_power_accuracy = Ratio(correct, played.Count);
        e.patient_feedbacks = [.. feedbacks];
    }
}
