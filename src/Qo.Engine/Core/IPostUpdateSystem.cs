namespace Qo.Engine;

/// <summary>A system run after updates, routines and delayed calls and before late updates (animation evaluation).</summary>
public interface IPostUpdateSystem
{
    /// <summary>Runs once a frame between updates and late updates.</summary>
    void PostUpdate(App app);
}
