namespace Qo.Engine;

/// <summary>An engine system that runs passes of its own inside the frame (the UI event system, physics, ...).</summary>
public interface IEngineSystem
{
    /// <summary>Runs after input is read and completions delivered, before fixed updates and updates.</summary>
    void EarlyUpdate(App app);

    /// <summary>Runs after late updates.</summary>
    void LateSystemUpdate(App app);
}
