using Qo.Engine;
using Qo.Model;

namespace Qo.Procedures;

// Where the 3D rig joins the play: the patient and nurse models, the rig's wiring and its catheter gauge.
// Until the rig is part of the scene these do nothing and the steps play on the 2D screens alone.
public partial class IV_AwakeObjects
{
    partial void SetUpRigModels(PatientData_IV patient);

    partial void SetRigCatheterSizeCore(int catheterType);

    partial void SetRigPatientCore(GameObject? patient);

    partial void EnterPatientsRoomCore();

    // The identification step walks into the patient's room.
    public void RigEnterPatientsRoom() => EnterPatientsRoomCore();

    private void SetUpModels(PatientData_IV patient) => SetUpRigModels(patient);

    private void SetRigCatheterSize(int catheterType) => SetRigCatheterSizeCore(catheterType);

    private void SetRigPatient(GameObject? patient) => SetRigPatientCore(patient);
}
