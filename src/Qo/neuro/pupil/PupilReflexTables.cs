namespace Qo.Neuro.Pupil;

/// <summary>The pupil manager's content values as stored in the bundle: pupil widths by size − 1, the sluggish speed range and the iris colours.</summary>
public sealed class PupilReflexTables
{
    public float[] RoundStep { get; set; } = [];
    public float[] OvoidStep { get; set; } = [];
    public float[] IrregularStep { get; set; } = [];

    /// <summary>Smallest and largest factor of a sluggish pupil's speed.</summary>
    public float[] SluggishSpeed { get; set; } = [];

    /// <summary>Two palettes of iris colours as hex texts; a patient's iris is one colour of one palette.</summary>
    public string[][] IrisColor { get; set; } = [];
}
