namespace Qo.Engine;

/// <summary>A system stepped on every fixed step, after the fixed updates of the behaviours (trigger volumes).</summary>
public interface IFixedStepSystem
{
    /// <summary>Runs one fixed step.</summary>
    void FixedStep(App app);
}
