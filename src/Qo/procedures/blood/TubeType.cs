namespace Qo.Procedures;

// The values the records use for tubes (required, selected and filled order).
public enum TubeType
{
    Plain = 0,
    Citrate = 1,
    SST = 2,
    Heparin = 3,
    EDTA = 4,
    Fluorid = 5,
    NotTube = 6,
}
