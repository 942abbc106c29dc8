/*
 * Grades a triage scenario by setting what the learner did to each patient against that patient's
 * answer key. EvaluateTriage walks the patients once, counts tags and aids, collects feedback, and
 * then turns the totals into scores with Ratio and Priority. It reads key and answers from the
 * same patient object, so RestoreTriage must have run on the patients before it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

public static partial class ScenarioEvaluator
{
    public const string SALT = "SALT";
    public const string START = "START";

    // Urgency order used for over- and under-triage: dead, expectant, minimal, delayed, immediate.
    public static int Urgency(string? tag) => tag switch
    {
        "B" => 0,
        "GR" => 1,
        "G" => 2,
        "Y" => 3,
        "R" => 4,
        _ => -1,
    };

    /// <summary>
    /// Only these four fields come from the key; tags, aid history and times stay as uploaded,
    /// because they are the learner's answers.
    /// </summary>
    private static void RestoreTriage(PatientData_Triage u, PatientData_Triage k)
    {
        u.triage = k.triage;
        u.aid_answer = k.aid_answer;
        u.is_revive = k.is_revive;
        u.breath_kind = k.breath_kind;
    }

    /// <summary>
    /// An aid counts as done when its code occurs anywhere inside an aid_id, compared by ordinal. A
    /// null history or a null aid_id gives false.
    /// </summary>
    private static bool Done(PatientData p, string code) =>
        p.aid_history?.Any(a => a.aid_id != null && a.aid_id.Contains(code, StringComparison.Ordinal)) == true;

    private static void EvaluateTriage(ScenarioData_Triage t, Participant learner, EvaluationData e)
    {
        // Any value other than SALT, null included, is graded as START.
        var method = learner.triage_method == SALT ? SALT : START;
        e.select_triage_type = method;
        int tagged = 0, correct = 0, over = 0, under = 0, required = 0, requiredDone = 0, unneeded = 0;
        var treated = new List<(int Urgency, long Time)>();
        var feedbacks = new List<PatientFeedbacks>();
        foreach (var p in t.patients ?? [])
        {
            var good = method == SALT ? p.triage.salt : p.triage.start;
            var tags = p.triage_history ?? [];
            // The last tag is the learner's decision, so a corrected tag is not held against them;
            // triage_time below uses the first tag instead.
            var selected = tags.Count > 0 ? tags[^1].value : null;
            var comments = new List<string>();
            if (string.IsNullOrEmpty(selected))
            {
                comments.Add("Evaluation.Triage.NotTagged");
            }
            else
            {
                tagged++;
                // Green chosen for a red patient compares 2 with 4 and is under-triage; a tag
                // Urgency does not know ranks -1, below all known ones.
                var diff = Urgency(selected).CompareTo(Urgency(good));
                if (selected == good) correct++;
                else if (diff > 0) over++;
                else under++;
                comments.Add(selected == good ? "Evaluation.Correct" : diff > 0 ? "Evaluation.Triage.Over" : "Evaluation.Triage.Under");
            }
            var needs = p.aid_answer ?? [];
            required += needs.Count;
            var doneHere = needs.Count(code => Done(p, code));
            requiredDone += doneHere;
            if (doneHere < needs.Count) comments.Add("Evaluation.Aid.Missing");
            // With no aid required, each aid given is extra, and so is an entry with a null
            // aid_id.
            var extra = (p.aid_history ?? []).Count(a => !needs.Any(code => a.aid_id?.Contains(code, StringComparison.Ordinal) == true));
            unneeded += extra;
            if (extra > 0) comments.Add("Evaluation.Aid.Unneeded");
            var aids = p.aid_history ?? [];
            // A done aid proves the history is not empty, so Min has a value to return.
            if (doneHere > 0) treated.Add((Urgency(good), aids.Min(a => a.time)));
            var f = Feedback(p, comments);
            f.good_triage = good;
            f.selected_triage = selected ?? "";
            f.triage_time = tags.Count > 0 ? tags[0].time : 0;
            f.aid_time = aids.Count > 0 ? aids.Min(a => a.time) : 0;
            feedbacks.Add(f);
        }
        e.casualties_count = tagged;
        // Untagged patients do not lower accuracy: 3 right among 6 tagged out of 10 gives 0.5.
        e.triage_accuracy = Ratio(correct, tagged);
        e.over_triage = over;
        e.under_triage = under;
        // Ratio would give 0 for an empty whole, but needing no aid must score full marks.
        e.aid_accuracy = required == 0 ? 1f : Ratio(requiredDone, required);
        e.aid_priority = Priority(treated);
        e.aid_perfect = requiredDone == required && unneeded == 0;
        e.patient_feedbacks = [.. feedbacks];
    }

    // Share of pairs of treated patients of different urgency in which the more urgent one was
    // treated first (or at the same time); 1 when there is no such pair.
    private static float Priority(List<(int Urgency, long Time)> treated)
    {
        // Urgencies 4, 3 and 2 treated at times 10, 5 and 20 make three pairs; only 4 against 3 is
        // out of order, so the result is 2/3.
        int pairs = 0, inOrder = 0;
        for (var i = 0; i < treated.Count; i++)
        {
            for (var j = i + 1; j < treated.Count; j++)
            {
                if (treated[i].Urgency == treated[j].Urgency) continue;
                pairs++;
                var (urgent, other) = treated[i].Urgency > treated[j].Urgency ? (treated[i], treated[j]) : (treated[j], treated[i]);
                if (urgent.Time <= other.Time) inOrder++;
            }
        }
        return pairs == 0 ? 1f : (float)inOrder / pairs;
    }
}
