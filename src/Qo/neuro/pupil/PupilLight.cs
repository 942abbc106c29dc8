namespace Qo.Neuro.Pupil;

/// <summary>Which eye the pen light shines on: 0 the eye at the right eye transform, 1 the eye at the left one, or none.</summary>
public enum PupilLight
{
    Right = 0,
    Left = 1,
    Off = 2,
}
