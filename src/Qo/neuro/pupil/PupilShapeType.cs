namespace Qo.Neuro.Pupil;

/// <summary>Pupil shapes, numbered as the record's shape.</summary>
public enum PupilShapeType
{
    Round = 0,
    Ovoid = 1,
    Irregular = 2,
}
