namespace Qo.Procedures;

// The blood-draw scene's runner; its play object starts it.
public class BloodDraw : ProcedureRunner
{
    public void SetBDData() => Invoke(nameof(DelayedSetBDData), START_DELAY);

    public void DelayedSetBDData() => StartChain();
}
