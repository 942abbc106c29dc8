using System.Numerics;

namespace Qo.Neuro;

/// <summary>Where the nurse's hands go for the two strongest grades: per grade, limb and hand, the target's place and turn in the
/// patient bone's own space (forearm for arms, calf for legs), for the female and the male patient, and when and how fast the hand
/// is drawn onto it.</summary>
/// <remarks>Fitted to the generated skeletons in the held pose of the grade's clip: the palm rests on the side of the limb the push
/// comes from (the head side of a lifted arm, the top of a lifted leg, the nurse's far hand at the ankle), fingers across it. Leg rows come left hand first; the second row's frame time and speed are the ones that hold.</remarks>
public static class MotorHandTargets
{
    public readonly record struct Row(int Grade, CurrentPart Limb, bool NurseLeftHand,
        Vector3 FemalePosition, Vector3 FemaleRotation, Vector3 MalePosition, Vector3 MaleRotation, float FrameTime, float Speed);

    public static readonly Row[] ROWS =
    [
        new(4, CurrentPart.RightArm, true, new(-0.158f, 0.003f, 0.05f), new(0, 270, 273.3f), new(-0.175f, 0.003f, 0.05f), new(0, 270, 273.3f), 0.2f, 0.7f),
        new(4, CurrentPart.LeftArm, true, new(0.158f, 0.003f, 0.05f), new(0, 90, 86.6f), new(0.175f, 0.003f, 0.05f), new(0, 90, 86.6f), 0.2f, 0.7f),
        new(4, CurrentPart.RightLeg, true, new(0.002f, -0.063f, 0.061f), new(86.4f, 180, 178.3f), new(0.002f, -0.067f, 0.061f), new(86.6f, 180, 178.3f), 0.15f, 1),
        new(4, CurrentPart.RightLeg, false, new(0.002f, -0.3f, 0.046f), new(273.6f, 0, 181.7f), new(0.002f, -0.319f, 0.046f), new(273.4f, 0, 181.7f), 0.15f, 1),
        new(4, CurrentPart.LeftLeg, true, new(-0.002f, -0.3f, 0.046f), new(86.4f, 180, 181.7f), new(-0.002f, -0.319f, 0.046f), new(86.6f, 180, 181.7f), 0.15f, 1),
        new(4, CurrentPart.LeftLeg, false, new(-0.002f, -0.063f, 0.061f), new(273.6f, 0, 178.3f), new(-0.002f, -0.067f, 0.061f), new(273.4f, 0, 178.3f), 0.15f, 1),
        new(5, CurrentPart.RightArm, true, new(-0.158f, 0.003f, 0.05f), new(0, 270, 273.3f), new(-0.175f, 0.003f, 0.05f), new(0, 270, 273.3f), 0.35f, 1),
        new(5, CurrentPart.LeftArm, true, new(0.158f, 0.003f, 0.05f), new(0, 90, 86.6f), new(0.175f, 0.003f, 0.05f), new(0, 90, 86.6f), 0.3f, 0.7f),
        new(5, CurrentPart.RightLeg, true, new(0.002f, -0.063f, 0.061f), new(86.4f, 180, 178.3f), new(0.002f, -0.067f, 0.061f), new(86.6f, 180, 178.3f), 0.25f, 1),
        new(5, CurrentPart.RightLeg, false, new(0.002f, -0.3f, 0.046f), new(273.6f, 0, 181.7f), new(0.002f, -0.319f, 0.046f), new(273.4f, 0, 181.7f), 0.25f, 1),
        new(5, CurrentPart.LeftLeg, true, new(-0.002f, -0.3f, 0.046f), new(86.4f, 180, 181.7f), new(-0.002f, -0.319f, 0.046f), new(86.6f, 180, 181.7f), 0.15f, 0.3f),
        new(5, CurrentPart.LeftLeg, false, new(-0.002f, -0.063f, 0.061f), new(273.6f, 0, 178.3f), new(-0.002f, -0.067f, 0.061f), new(273.4f, 0, 178.3f), 0.15f, 0.3f),
    ];

    /// <summary>The rows of a grade and limb in the order they are applied (none for other grades).</summary>
    public static IEnumerable<Row> For(int grade, CurrentPart limb) => ROWS.Where(r => r.Grade == grade && r.Limb == limb);
}
