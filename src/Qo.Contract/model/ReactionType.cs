namespace Qo.Model;

public enum ReactionType
{
    Prompt = 0,
    Sluggish = 1,
    Fixed = 2,
    Hippus = 3,
    // Also the value of an unanswered reaction.
    StateCount = 4,
}
