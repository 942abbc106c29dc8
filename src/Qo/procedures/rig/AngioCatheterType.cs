namespace Qo.Procedures.Rig;

/// <summary>The catheter gauges of the tray.</summary>
public enum AngioCatheterType
{
    Catheter18G = 0,
    Catheter20G = 1,
    Catheter22G = 2,
    Catheter24G = 3,
}
