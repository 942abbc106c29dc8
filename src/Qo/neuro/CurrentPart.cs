namespace Qo.Neuro;

/// <summary>The limb under test; <see cref="StateCount"/> is none (the whole view).</summary>
public enum CurrentPart
{
    LeftArm = 0,
    RightArm = 1,
    LeftLeg = 2,
    RightLeg = 3,
    StateCount = 4,
}
