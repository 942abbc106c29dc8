namespace Qo.Procedures;

// The IV scene's runner.
public class IV : ProcedureRunner
{
    public void SetIVData() => Invoke(nameof(DelayedSetIVData), START_DELAY);

    public void DelayedSetIVData()
    {
        StartChain();
        // The first start keeps the scene's last background on beside step 0's own; a retry does not.
        if (m_BackGrounds.Count > 0) m_BackGrounds[^1].SetActive(true);
    }
}
