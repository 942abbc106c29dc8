using Qo.Engine;

namespace Qo.Neuro;

/// <summary>The motor-power patient's look, with the bones the nurse's hands are placed on.</summary>
public class MotorTextureManager : GCSTextureManager
{
    public Transform? LeftForeArmParent, RightForeArmParent, LeftCalfParent, RightCalfParent;
    public Transform? LeftUpperArmParent, RightUpperArmParent, LeftThigParent, RightThigParent;
    public Transform? SocketRightHand, SocketLeftHand;
}
