namespace Qo.TriageSim.Play;

/// <summary>Which animated part of the carry team a <see cref="ParamedicStretcherSetting"/> sits on.</summary>
public enum ParamedicStretcherType
{
    FrontParamedic = 0,
    BackParamedic = 1,
    Stretcher = 2,
}
