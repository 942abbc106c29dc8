namespace Qo.Engine;

/// <summary>Object templates registered by path ("UI/AlertPopup", "SharedData"), built by code on each use.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<GameObject>> m_Builders = new(StringComparer.Ordinal);
    private readonly App m_App;

    internal Templates(App app) => m_App = app;

    /// <summary>Registers (or replaces) the builder of a template; the builder makes the tree at the scene root.</summary>
    public void Register(string path, Func<GameObject> builder) => m_Builders[path] = builder;

    /// <summary>Whether a template is registered at a path.</summary>
    public bool Has(string path) => m_Builders.ContainsKey(path);

    /// <summary>The registered paths.</summary>
    public IReadOnlyCollection<string> Paths => m_Builders.Keys;

    /// <summary>Builds a template under a parent (null = scene root); its name is the last path segment unless the builder names it.</summary>
    public GameObject Instantiate(string path, Transform? parent = null)
    {
        if (!m_Builders.TryGetValue(path, out var build)) throw new KeyNotFoundException($"no template registered at '{path}'");
        m_App.MakeCurrent();
        var go = build();
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Builds a template and returns a component of it.</summary>
    public T Instantiate<T>(string path, Transform? parent = null) where T : class
    {
        var go = Instantiate(path, parent);
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"template '{path}' has no {typeof(T).Name}");
    }
}
