/*
 * Fluid volumes of catalogue entries; NotFluid is IV_ToolData's default.
 */
namespace Qo.Procedures;

public enum IV_FluidSize
{
    m_100ml = 0,
    m_250ml = 1,
    m_1000ml = 2,
    NotFluid = 3,
}
