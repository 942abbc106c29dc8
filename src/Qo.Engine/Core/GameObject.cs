using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo.Engine;

/// <summary>A node of the scene tree: name, tag, layer, active flag, a transform and components.</summary>
/// <remarks>
/// A new game object is placed at the root of the active scene of the current app. Components are added with
/// <see cref="AddComponent{T}"/>; lifecycle hooks run as documented on <see cref="Behaviour"/>.
/// </remarks>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> m_Components = [];
    private bool m_ActiveSelf = true;

    /// <summary>Creates an object with a 3D transform at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, false)
    {
    }

    /// <summary>Creates an object with a 3D or a UI (rectangle) transform at the root of the active scene.</summary>
    public GameObject(string name, bool ui)
    {
        base.name = name;
        App = App.Current;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        m_Components.Add(transform);
        App.Scenes.AddRoot(this, App.Scenes.ActiveScene);
    }

    /// <summary>Creates a UI object under a parent (local position zero, scale one).</summary>
    public static GameObject CreateUi(string name, Transform? parent)
    {
        var go = new GameObject(name, true);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The app the object lives in.</summary>
    public App App { get; }

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform transform { get; private set; }

    /// <summary>The rectangle transform, or null for 3D objects.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The object itself (so components and objects read alike).</summary>
    public GameObject gameObject => this;

    /// <summary>Tag used by <see cref="FindWithTag"/>.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Layer number (0-31) used by camera culling masks and raycasts.</summary>
    public int layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => m_ActiveSelf;

    /// <summary>Whether the object and all its parents are active.</summary>
    public bool activeInHierarchy => !IsDestroyed && m_ActiveSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    /// <summary>The scene whose tree holds the object.</summary>
    public Scene scene => transform.root.gameObject.OwnerScene!;

    internal Scene? OwnerScene { get; set; }

    /// <summary>Shows or hides the object; enable and disable hooks run on the subtree whose visibility changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || m_ActiveSelf == value) return;
        bool was = activeInHierarchy;
        m_ActiveSelf = value;
        bool now = activeInHierarchy;
        if (was != now) Lifecycle.PropagateActive(this, now);
    }

    /// <summary>Whether the tag equals the given text.</summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Adds a component of type T.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type (which needs a parameterless constructor).</summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{name}'");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        m_Components.Add(c);
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of a runtime type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Whether the object has a component of type T, returning it.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class => [.. m_Components.Where(c => !c.IsDestroyed).OfType<T>()];

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its ancestors.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy) list.AddRange(t.gameObject.GetComponents<T>());
        return [.. list];
    }

    /// <summary>The components of the object in order (transform first).</summary>
    public ListView<Component> Components => new(m_Components);

    /// <summary>The first active object with this name in any loaded scene (a "a/b" path searches below root "a").</summary>
    public static GameObject? Find(string name) => App.Current.Find(name);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => App.Current.FindWithTag(tag);

    /// <summary>All active objects with this tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => App.Current.FindAllWithTag(tag);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Lifecycle.DestroyTree(this);
    }

    internal void SetActiveSilently(bool value) => m_ActiveSelf = value;

    internal void ReplaceTransform(Transform t)
    {
        m_Components[0] = t;
        transform = t;
    }
}
