using Qo.Engine;
using Qo.Neuro;

namespace Qo.Procedures.Rig;

/// <summary>The procedure patient's appearance, with the four places on the model where the site prompts of the arm check go.</summary>
public sealed class IV_TextureManager : GCSTextureManager
{
    public Transform? m_LeftHand, m_LeftForeArm, m_RightHand, m_RightForeArm;
}
