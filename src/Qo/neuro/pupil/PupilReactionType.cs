namespace Qo.Neuro.Pupil;

/// <summary>How a pupil answers light, numbered as the record's reaction type.</summary>
public enum PupilReactionType
{
    Prompt = 0,
    Sluggish = 1,
    Fixed = 2,
    Hippus = 3,
}
