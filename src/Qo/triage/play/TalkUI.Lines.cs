/*
 * Fills the question and answer texts of the talk bubbles from a PatientData record and leaves
 * showing them to ShowTalk. The instance methods choose a question, pick an answer from the verbal
 * score (SetGCSMove uses the motor score) and write through SetQuestion and SetAnswer, which skip
 * a missing text widget. Static helpers compose the lines from localization keys, drawing variants
 * from QoUtil.RandomSource, so the same patient can answer differently each time.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Model;

namespace Qo.TriageSim.Play;

// What the learner asks and what the patient answers, composed from the patient record. The answer follows the
// verbal score: a fully oriented patient answers the question, a confused one answers wrongly, lower scores give
// words out of place, moaning or silence; a dead patient is always silent.
public sealed partial class TalkUI
{
    public const int TALK_MONTH = 1;
    public const int TALK_PLACE = 2;
    public const int TALK_THIRD = 3;

    public void ShowTraigeTalk(int type, PatientData data)
    {
        int verbal = data.response.verbal;
        if (type == TALK_THIRD || type == TALK_PLACE)
        {
            SetQuestion(Localize(Key("Talk.{0}.Question", type)));
            // Each of these questions has three wrong answers: type 2 draws from
            // Talk.2.Answer.V4.1 to Talk.2.Answer.V4.3.
            if (verbal == 4) SetAnswer(Localize(Key("Talk.{0}.Answer.V4.{1}", type, Random(1, 3))));
            else if (verbal == 5) SetAnswer(type == TALK_THIRD ? Localize(Key("Talk.{0}.Answer.V5", type)) : PlaceAnswer());
        }
        else if (type == TALK_MONTH)
        {
            SetQuestion(Localize("Game.TalkMent3"));
            if (verbal == 5) SetAnswer(MonthAnswer(wrong: false));
            else if (verbal == 4) SetAnswer(MonthAnswer(wrong: true));
        }

        // Runs after the question branches so that it can override them: a dead patient whose
        // record still says verbal 5 gets an answer above and loses it here. For the living,
        // scores 4 and 5 match nothing below and keep their answer.
        if (data.IsDie()) SetAnswer(SILENT_ANSWER);
        else if (verbal == 3) SetAnswer(V3Line());
        else if (verbal == 2) SetAnswer(Localize("GCS.Moaning"));
        else if (verbal == 1) SetAnswer(SILENT_ANSWER);
    }

    /// <summary>
    /// The type always picks the question, but it affects the answer only at verbal 5: 0 gives name
    /// and age, 1 the complaint, anything else the month. Death is tested first, so it wins over
    /// the score.
    /// </summary>
    public void SetTalk(int type, PatientData data)
    {
        SetQuestion(Localize(type switch { 0 => "Game.TalkMent1", 1 => "Game.TalkMent2", _ => "Game.TalkMent3" }));
        int verbal = data.response.verbal;
        string answer;
        if (data.IsDie()) answer = SILENT_ANSWER;
        else if (verbal == 3) answer = V3Line();
        else if (verbal == 4) answer = V4Line();
        else if (verbal == 2) answer = Localize("GCS.Moaning");
        else if (verbal == 5 && type == 0) answer = NameAnswer(data);
        else if (verbal == 5 && type == 1) answer = GetInjuryTalk(data.injury, data.symptoms);
        else if (verbal == 5) answer = MonthAnswer(wrong: false);
        else answer = SILENT_ANSWER;
        SetAnswer(answer);
    }

    public void SetGCSCall(PatientData data)
    {
        SetQuestion(LocalizeFormat(data.gender ? "GCS.Call.Male" : "GCS.Call.Female", data.patient_name));
        SetAnswer(data.response.verbal switch
        {
            2 => Localize("GCS.Moaning"),
            3 => V3Line(),
            4 => V4Line(),
            5 => Localize("GCS.Call.Patient.V4"),
            _ => SILENT_ANSWER,
        });
    }

    public void SetGCSMove(PatientData data)
    {
        SetQuestion(Localize("GCS.Move.Me"));
        // An empty answer makes ShowRoutine skip the answer bubble, so a patient with motor 6, who
        // obeys the request, shows only the question.
        SetAnswer(data.response.motor == 6 ? "" : SILENT_ANSWER);
    }

    public void SetGCSPain(PatientData data)
    {
        SetQuestion(Localize("GCS.Pain.Me"));
        SetAnswer(data.response.verbal switch
        {
            3 or 4 => Localize("GCS.Pain.Patient2"),
            2 => Localize("GCS.Moaning"),
            5 => Localize("GCS.Pain.Patient1"),
            _ => SILENT_ANSWER,
        });
    }

    /// <summary>
    /// Symptoms come before injuries: the first one found in VAILD_SYSPTOMS decides. If symptoms
    /// exist but none is in that list, the worst injury speaks with Game.PatientConMent2 whatever
    /// its degree; Game.PatientConMent1 needs a degree of 4 or more and no symptoms.
    /// </summary>
    public static string GetInjuryTalk(Injury[]? injuries, Symptoms[]? symptoms)
    {
        int degree = -1;
        float part = -1;
        foreach (var injury in injuries ?? [])
        {
            // Only a strictly higher degree replaces the current one, so degrees 2, 4, 4 give the
            // part of the second injury. Without injuries the degree stays -1, which counts as no
            // complaint at the end.
            if (injury.degree <= degree) continue;
            degree = injury.degree;
            part = injury.part;
        }

        if (symptoms is { Length: > 0 })
        {
            foreach (var symptom in symptoms)
            {
                if (VAILD_SYSPTOMS.Contains(symptom.cc)) return Localize(Key("TALK.SYMPTOMS.{0}", symptom.cc));
            }
        }
        else if (degree >= 4)
        {
            return PartSays(part, "Game.PatientConMent1");
        }

        return degree <= 0 ? Localize("TALK.SYMPTOMS.0") : PartSays(part, "Game.PatientConMent2");
    }

    /// <summary>
    /// The part number goes into the key, so it is formatted invariantly: 2.5 must give
    /// TALK.PART.2.5 under a culture that writes a decimal comma too.
    /// </summary>
    private static string PartSays(float part, string complaintKey) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}",
            Localize("TALK.PART." + part.ToString(CultureInfo.InvariantCulture)), Localize(complaintKey));

    /// <summary>
    /// The age is cut to whole years, so 34.7 is spoken as 34.
    /// </summary>
    private static string NameAnswer(PatientData data) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}, {2}{3}",
            Localize("Game.PatientNameMent1"), data.patient_name, (int)MathF.Floor(data.age), Localize("Game.PatientNameMent2"));

    private static string PlaceAnswer()
    {
        var location = QoUtil.GetSharedData().GetData(QoConfig.SELECTED_LOCATION);
        string key = Convert.ToString(location, CultureInfo.InvariantCulture) ?? "";
        return LocalizeFormat("Talk.2.Answer.V5", Localize("Location." + key));
    }

    // Today's month, or for a confused patient a month 60 to 320 days ahead.
    private static string MonthAnswer(bool wrong)
    {
        var date = QoUtil.FromUnixTime(QoUtil.GetCurrentUnixTime());
        // The range guarantees a wrong month: 60 days is longer than any month, and less than 320
        // days cannot reach the same month a year later, which starts at least 334 days on.
        if (wrong) date = date.AddDays(60 + QoUtil.RandomSource.NextDouble() * 260);
        string format = "Game.MonthMent" + Random(1, 2).ToString(CultureInfo.InvariantCulture);
        return LocalizeFormat(format, Localize("Month." + date.Month.ToString(CultureInfo.InvariantCulture)));
    }

    private static string V3Line() => Localize(Key("GCS.V3.MENT.{0}", Random(1, 5)));

    private static string V4Line() => Localize(Key("GCS.V4.MENT.{0}", Random(1, 15)));

    private void SetQuestion(string text)
    {
        if (m_YourTalk != null) m_YourTalk.text = text;
    }

    private void SetAnswer(string text)
    {
        if (m_PatientTalk != null) m_PatientTalk.text = text;
    }

    /// <summary>
    /// Next excludes its upper bound, hence the + 1: Random(1, 3) yields 1, 2 or 3.
    /// </summary>
    private static int Random(int min, int max) => QoUtil.RandomSource.Next(min, max + 1);

    private static string Key(string pattern, params object[] args) => string.Format(CultureInfo.InvariantCulture, pattern, args);

    private static string Localize(string key) => LocalizationManager.Localize(key);

    private static string LocalizeFormat(string key, params object?[] args) => LocalizationManager.Localize(key, args);
}
