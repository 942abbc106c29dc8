namespace Qo.Engine;

/// <summary>Base of game objects and components: a name and a destroyed state under which the object reads as absent.</summary>
/// <remarks>
/// A destroyed object compares equal to null with <c>==</c>, and <see cref="op_Implicit"/> turns it into false,
/// so code can test <c>if (obj)</c> or <c>obj == null</c>. Use <c>is null</c> only to test the C# reference itself.
/// </remarks>
public abstract class EngineObject
{
    private string m_Name = "";

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>Whether the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the reference is set and the object not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the object exists and is not destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Equality in which destroyed objects equal null.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b)) return true;
        return !IsAlive(a) && !IsAlive(b);
    }

    /// <summary>Inequality in which destroyed objects equal null.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <inheritdoc />
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component, now or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        if (delay > 0f)
        {
            App.Current.ScheduleDestroy(obj!, delay);
            return;
        }
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform: throw new InvalidOperationException("a transform cannot be destroyed on its own; destroy its game object");
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>Destroys at once (same as <see cref="Destroy"/> without delay).</summary>
    public static void DestroyImmediate(EngineObject? obj) => Destroy(obj);

    /// <summary>Clones a game object tree; references inside the tree point to the clone.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Clone(original, parent, worldPositionStays);

    /// <summary>Clones the game object of a component and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var map = Cloner.CloneWithMap(original.gameObject, parent, worldPositionStays);
        return (T)map[original];
    }

    /// <summary>Keeps a root object (and its tree) across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj is Component c ? c.gameObject : (GameObject)obj;
        App.Current.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }
}
