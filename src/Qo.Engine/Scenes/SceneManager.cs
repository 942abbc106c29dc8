namespace Qo.Engine.Scenes;

/// <summary>Scenes registered by name as code builders; loads replace or add scenes at the end of the frame.</summary>
/// <remarks>
/// A load destroys every root object of the loaded scenes except those kept with
/// <see cref="EngineObject.DontDestroyOnLoad"/>, then runs the scene's builder. Asynchronous loads climb to 0.9
/// over a few frames, wait while <see cref="AsyncOperation.allowSceneActivation"/> is false, and open at the end of
/// a frame. Main thread only.
/// </remarks>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> m_Builders = new(StringComparer.Ordinal);
    private readonly List<Scene> m_Loaded = [];
    private readonly List<AsyncOperation> m_Pending = [];
    private readonly App m_App;
    private int m_NextHandle = 1;
    private const float AsyncStep = 0.3f;

    internal SceneManager(App app)
    {
        m_App = app;
        Persistent = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = new Scene("Untitled", m_NextHandle++);
        m_Loaded.Add(ActiveScene);
    }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects are placed in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes in load order (the persistent scene not included).</summary>
    public IReadOnlyList<Scene> Loaded => m_Loaded;

    /// <summary>Runs after a scene has been built.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => m_Builders[name] = builder;

    /// <summary>Forgets the builder of a scene; returns whether there was one.</summary>
    public bool Unregister(string name) => m_Builders.Remove(name);

    /// <summary>Whether a scene of this name is registered.</summary>
    public bool IsRegistered(string name) => m_Builders.ContainsKey(name);

    /// <summary>The registered scene names.</summary>
    public IReadOnlyCollection<string> RegisteredNames => m_Builders.Keys;

    /// <summary>Asks for a scene to open at the end of this frame, replacing (or added to) the loaded ones.</summary>
    public void LoadScene(string name, bool additive = false)
    {
        Require(name);
        m_Pending.Add(new AsyncOperation(name, additive) { progress = 0.9f });
    }

    /// <summary>Starts an asynchronous load whose activation can be held.</summary>
    public AsyncOperation LoadSceneAsync(string name, bool additive = false)
    {
        Require(name);
        var op = new AsyncOperation(name, additive);
        m_Pending.Add(op);
        return op;
    }

    /// <summary>Unloads an additively loaded scene at once, destroying its objects.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!m_Loaded.Contains(scene)) return;
        DestroyRoots(scene);
        scene.isLoaded = false;
        m_Loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene) && m_Loaded.Count > 0) ActiveScene = m_Loaded[^1];
    }

    /// <summary>The loaded scene with this name, or null.</summary>
    public Scene? GetSceneByName(string name) => m_Loaded.FirstOrDefault(s => s.name == name);

    /// <summary>Makes a loaded scene the one new objects go into.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (m_Loaded.Contains(scene)) ActiveScene = scene;
    }

    private void Require(string name)
    {
        if (!m_Builders.ContainsKey(name)) throw new ArgumentException($"no scene registered as '{name}'", nameof(name));
    }

    internal IEnumerable<Scene> AllScenesForTraversal()
    {
        foreach (var s in m_Loaded) yield return s;
        yield return Persistent;
    }

    internal void AddRoot(GameObject go, Scene scene)
    {
        go.OwnerScene = scene;
        scene.m_Roots.Add(go);
        m_App.MarkBehavioursDirty();
    }

    internal void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.m_Roots.Remove(go);
        go.OwnerScene = null;
    }

    internal int RootIndex(GameObject go) => go.OwnerScene?.m_Roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.OwnerScene?.m_Roots;
        if (roots is null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.OwnerScene, Persistent)) return;
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    /// <summary>Advances asynchronous loads; called once per frame.</summary>
    internal void AdvanceLoads()
    {
        foreach (var op in m_Pending)
            if (op.progress < 0.9f) op.progress = Math.Min(0.9f, op.progress + AsyncStep);
    }

    /// <summary>Opens every load that is ready; called at the end of the frame.</summary>
    internal void PerformLoads()
    {
        while (true)
        {
            var op = m_Pending.FirstOrDefault(o => o.progress >= 0.9f && o.allowSceneActivation);
            if (op is null) return;
            m_Pending.Remove(op);
            Open(op);
        }
    }

    private void Open(AsyncOperation op)
    {
        double start = m_App.PerfSeconds();
        if (!op.Additive)
        {
            foreach (var s in m_Loaded.ToList())
            {
                DestroyRoots(s);
                s.isLoaded = false;
            }
            m_Loaded.Clear();
        }
        var scene = new Scene(op.SceneName, m_NextHandle++);
        m_Loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            m_Builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{op.SceneName}'");
        }
        if (op.Additive && previous.isLoaded) ActiveScene = previous;
        double took = m_App.PerfSeconds() - start;
        if (took > 0.5) Log.Warning($"slow scene load: '{op.SceneName}' took {took * 1000:0} ms");
        Log.Info($"scene opened: {op.SceneName}");
        op.Complete();
        sceneLoaded?.Invoke(scene);
    }

    private static void DestroyRoots(Scene s)
    {
        foreach (var root in s.m_Roots.ToList()) EngineObject.Destroy(root);
        s.m_Roots.Clear();
    }
}
