namespace Qo.Model;

public enum Shape
{
    Round = 0,
    Ovoid = 1,
    Irregular = 2,
    // Also the value of an unanswered shape.
    StateCount = 3,
}
