namespace Qo.Neuro;

// Eye, verbal or motor score of the coma scale; reports 0 when cleared.
public class GCSToggleGroup : ScoreAnswerGroup
{
    public const int CLEARED = 0;

    protected override int ClearedScore => CLEARED;
}
