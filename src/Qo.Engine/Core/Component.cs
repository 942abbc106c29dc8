namespace Qo.Engine;

/// <summary>A part attached to a game object; finds its siblings, children and parents.</summary>
public abstract class Component : EngineObject
{
    private GameObject? m_GameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The transform of the object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the object.</summary>
    public override string name
    {
        get => m_GameObject?.name ?? base.name;
        set
        {
            if (m_GameObject is not null) m_GameObject.name = value;
            else base.name = value;
        }
    }

    /// <summary>The tag of the object.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool IsAttached => m_GameObject is not null;

    internal virtual void Attach(GameObject go) => m_GameObject = go;

    /// <summary>Whether the object's tag equals the text.</summary>
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>First component of type T on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>First component of a runtime type on the same object.</summary>
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    /// <summary>Whether the object has a component of type T, returning it.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>All components of type T on the same object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>First component of type T on the object or below.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of type T on the object and below.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First component of type T on the object or above.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>All components of type T on the object and above.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    internal virtual void DestroyNow()
    {
        if (IsDestroyed) return;
        Lifecycle.DestroyComponent(this);
    }

    /// <summary>Called on a fresh clone after every field was copied and remapped; resets engine-owned state.</summary>
    internal virtual void ResetForClone()
    {
        IsDestroyed = false;
        m_GameObject = null;
    }
}
