using System.Numerics;
using Qo.Content;
using Qo.Engine.Bundles;
using Qo.Neuro;
using Qo.TestKit;

namespace Qo.Tests.Neuro;

// The generated "triage" bundle with the motor-power figures, made once per test process, and a stage built from it.
internal static class MotorKit
{
    private static readonly Lazy<byte[]> s_Bytes = new(() => TriageBundle.Build().ToArray());

    public static byte[] TriageBytes => s_Bytes.Value;

    /// <summary>Puts the bundle where a learner's download leaves it.</summary>
    public static void Download(QoTestApp app) =>
        File.WriteAllBytes(Path.Combine(app.App.Paths.PersistentDataPath, TriageBundle.NAME), TriageBytes);

    public static AssetBundle Bundle() => AssetBundle.LoadFromMemory(TriageBytes, "test triage");

    /// <summary>A lying patient and the nurse, wired with the given grades.</summary>
    public static GCSMotorPowerIK Stage(AssetBundle bundle, bool female, LeftArmGR la, LeftLegGR ll, RightArmGR ra, RightLegGR rl)
    {
        var patient = MotorFigureRig.Patient(bundle, female ? MotorFigureRig.FEMALE : MotorFigureRig.MALE, null, female)!;
        patient.transform.position = new Vector3(0, MotorStage.BED_TOP, 0);
        var nurse = MotorFigureRig.Nurse(bundle, null)!;
        nurse.MotorPatientSetting(la, ll, ra, rl, patient, female);
        return nurse;
    }
}
