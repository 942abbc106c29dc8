using Qo.Model;

namespace Qo.Procedures;

/// <summary>What the start card's step needs of a procedure's play object: its patient, the top menu and the
/// play's start event.</summary>
public interface IProcedureStartPlay
{
    PatientData_IV? Patient { get; }

    void SetTopMenu(bool _isActiveChart, bool _isActivePause);

    void SendStart();
}
