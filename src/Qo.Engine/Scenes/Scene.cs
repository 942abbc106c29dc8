namespace Qo.Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_Roots = [];

    internal Scene(string name, int handle)
    {
        this.name = name;
        Handle = handle;
    }

    /// <summary>The scene's registered name.</summary>
    public string name { get; }

    /// <summary>A number unique to this load of the scene.</summary>
    public int Handle { get; }

    /// <summary>Whether the scene is still loaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>The root objects in order (live objects only).</summary>
    public GameObject[] GetRootGameObjects() => [.. m_Roots.Where(r => !r.IsDestroyed)];

    /// <inheritdoc />
    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load; activation can be held back at 0.9.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(string sceneName, bool additive)
    {
        SceneName = sceneName;
        Additive = additive;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the scene is added to the loaded ones instead of replacing them.</summary>
    public bool Additive { get; }

    /// <summary>0 to 0.9 while loading, 0.9 while activation is held, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>Whether the scene may open once loaded (default true).</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Whether the scene has opened.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Runs once when the scene has opened.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    /// <inheritdoc />
    public bool keepWaiting => !isDone;
}
