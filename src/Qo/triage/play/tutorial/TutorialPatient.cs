using Qo.Model;

namespace Qo.TriageSim.Play;

/// <summary>The resource "tutorial_triage_patient_start": the casualty the first-play tutorial examines. Its id is
/// outside every scenario's numbering, so its tag never counts in a play's tallies or its record.</summary>
public static class TutorialPatient
{
    public const string RESOURCE = "tutorial_triage_patient_start";
    public const int ID = 990001;

    public static string Text()
    {
        using var stream = typeof(TutorialPatient).Assembly.GetManifestResourceStream("Resources/" + RESOURCE)
            ?? throw new InvalidOperationException($"the resource '{RESOURCE}' is not in the application");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A fresh copy each time: a replayed tutorial starts with uncut clothes and no tags.</summary>
    public static PatientData_Triage Load() =>
        QoJson.Deserialize<PatientData_Triage>(Text()) ?? throw new InvalidOperationException($"the resource '{RESOURCE}' is not a patient record");

    public static bool Is(PatientData? data) => data is not null && data.id == ID;
}
