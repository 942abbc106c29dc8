using Qo.Model;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

/// <summary>What the arm-check step needs of the IV play object: its rig, catalogues and patient, the score and the
/// analytics of a sequence.</summary>
public interface IIVArmCheckPlay
{
    CatheterManager? Rig { get; }

    /// <summary>The fluid catalogue.</summary>
    IV_ContentsData? Infusions { get; }

    /// <summary>The tool catalogue.</summary>
    IV_ContentsData? Tools { get; }

    PatientData_IV? Patient { get; }

    void Deduct(float points);

    void SendSequence(string sequence, string status);

    /// <summary>The play object of the running play, once one has set itself up.</summary>
    static Func<IIVArmCheckPlay?>? Current { get; set; }
}
