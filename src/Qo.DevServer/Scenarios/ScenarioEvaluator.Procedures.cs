/*
 * Grades IV and blood-draw plays. RestoreProcedure writes the answer key's fields over an uploaded
 * patient, and EvaluateProcedure compares the learner's selections with those same fields, so the
 * key has to be in place before grading. Differences become comment keys, gathered per patient for
 * the feedback and without repeats for the whole scenario.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Qo.Model;

namespace Qo.DevServer.Scenarios;

public static partial class ScenarioEvaluator
{
    // Order of draw by tube type (plain 0, citrate 1, SST 2, heparin 3, EDTA 4, fluoride 5): citrate
    // first, then the serum tubes in either order, heparin, EDTA, fluoride.
    private static readonly int[] s_DrawRank = [1, 0, 1, 2, 3, 4];

    /// <summary>
    /// Copies from k to u only what the learner was asked to match. The selections in u are left
    /// alone, since they are what gets graded.
    /// </summary>
    private static void RestoreProcedure(PatientData_IV u, PatientData_IV k)
    {
        u.unique_id = k.unique_id;
        u.catheter_size = k.catheter_size;
        u.items_required = k.items_required;
        u.fluid_required = k.fluid_required;
        u.infusion_rate_required = k.infusion_rate_required;
        u.parts_disabled = k.parts_disabled;
        u.blood_container_required = k.blood_container_required;
        u.blood_container_multiple_answer = k.blood_container_multiple_answer;
    }

    /// <summary>
    /// Order and repeats do not count: [4, 2, 2] equals [2, 4]. Null is read as empty, so selecting
    /// nothing is right when nothing is required.
    /// </summary>
    private static bool SameSet(int[]? a, int[]? b) =>
        (a ?? []).Distinct().Order().SequenceEqual((b ?? []).Distinct().Order());

    /// <summary>
    /// Type numbers are range-checked first, so the rank lookup cannot go out of bounds. Equal
    /// ranks may follow each other: [1, 0, 2, 4] has ranks 0, 1, 1, 3 and passes, while [4, 2] has
    /// 3, 1 and fails.
    /// </summary>
    private static bool InDrawOrder(int[] order) =>
        order.All(t => t >= 0 && t < s_DrawRank.Length)
        && order.Zip(order.Skip(1)).All(pair => s_DrawRank[pair.First] <= s_DrawRank[pair.Second]);

    private static void EvaluateProcedure(ScenarioData_IV s, EvaluationData e, string lang)
    {
        var played = Played(s.patients ?? [], s.casualties_count);
        var all = new List<string>();
        var feedbacks = new List<PatientFeedbacks>();
        foreach (var p in played)
        {
            var comments = new List<string>();
            if (!SameSet(p.items_selected, p.items_required)) comments.Add("IV.Comment.Tools");
            if (!p.id_check) comments.Add("IV.Comment.Identification");
            if (s.scenario_type == ScenarioGenerator.BLOOD_DRAW)
            {
                if (!SameSet(p.blood_container_selected, p.blood_container_required)) comments.Add("BD.Comment.Tubes");
                var order = p.blood_container_order ?? [];
                // InDrawOrder accepts an empty array, so a play with no tubes drawn has to be
                // caught separately.
                if (order.Length == 0 || !InDrawOrder(order)) comments.Add("BD.Comment.Order");
            }
            else
            {
                if (p.fluid_selected != p.fluid_required) comments.Add("IV.Comment.Fluid");
                if (p.infusion_rate_selected != p.infusion_rate_required) comments.Add("IV.Comment.FlowRate");
            }
            // The trainer scores the play; the server only keeps the figure within 0..100.
            p.failed_score = float.IsNaN(p.failed_score) ? 100f : Math.Clamp(p.failed_score, 0f, 100f);
            // Must come after the checks above, so that the "correct" key appears only when none
            // of them added a comment.
            if (comments.Count == 0) comments.Add("Evaluation.Correct");
            // These sentences follow the trainer's part flags, while the keys above come from the
            // comparisons made here.
            p.comments = ProcedureComments.ForParts(s.scenario_type == ScenarioGenerator.BLOOD_DRAW, p, lang);
            all.AddRange(comments);
            feedbacks.Add(Feedback(p, comments));
        }
        s.comments = [.. all.Distinct()];
        e.casualties_count = played.Count;
        e.patient_feedbacks = [.. feedbacks];
    }
}
