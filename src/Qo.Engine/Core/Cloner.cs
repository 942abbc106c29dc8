/*
 * Deep-copies a game object tree in two passes, then places and wakes the copy. CloneObject first
 * walks the original depth first, building bare copies and recording each original and its copy in
 * a shared map. RemapFields then goes through every copied component and swaps references using
 * that map, which must be complete by then because a field may point to an object visited later.
 * Hooks stay silent until the end, when CloneWithMap hands the finished tree to Lifecycle, so
 * Awake sees remapped fields and the final parent.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Qo.Engine;

/// <summary>A field value that knows how to copy itself for a clone, remapping references into the cloned tree.</summary>
public interface ICloneRemap
{
    /// <summary>A copy for the clone; <paramref name="remap"/> turns an original object into its clone (or itself when outside the tree).</summary>
    object CloneRemapped(Func<object?, object?> remap);
}

/// <summary>Deep-copies object trees: every component is copied field by field and references into the tree remapped.</summary>
/// <remarks>
/// Fields that hold objects or components of the tree, arrays and lists of them, delegates whose target is a
/// component of the tree, and <see cref="ICloneRemap"/> values are remapped; other lists and dictionaries are
/// copied shallowly; everything else is shared. Lambdas capturing the original are not remapped.
/// </remarks>
internal static class Cloner
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_Fields = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays) =>
        (GameObject)CloneWithMap(original, parent, worldPositionStays)[original];

    /// <summary>
    /// Returns the map from each original object, transform and component to its copy, so a caller
    /// holding one component can look up its counterpart.
    /// </summary>
    public static Dictionary<object, object> CloneWithMap(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by reference because EngineObject equality treats all destroyed objects as
        // equal to each other.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var app = original.App;
        // The GameObject constructor takes App.Current, so the original's app must be current
        // before any copy is made.
        app.MakeCurrent();
        var pairs = new List<(Component orig, Component copy)>();
        var rootCopy = CloneObject(original, map, pairs, null);
        foreach (var (orig, copy) in pairs) RemapFields(orig, copy, map);

        // Place the copy, then wake it exactly as if its components had been added now.
        var rootTransform = rootCopy.transform;
        if (parent is not null)
        {
            // The constructor listed the copy as a scene root; it has to leave that list before it
            // hangs under a parent. Without a parent it stays a root of the active scene.
            app.Scenes.RemoveRoot(rootCopy);
            rootTransform.SetParentRaw(parent);
            if (worldPositionStays)
            {
                // Until here the copy holds the original's local values, which would be read
                // relative to the new parent; position and rotation are restored in world space,
                // scale stays local.
                rootTransform.position = original.transform.position;
                rootTransform.rotation = original.transform.rotation;
            }
        }
        // An inactive copy gets no hooks now; its behaviours awake when it is first activated.
        if (rootCopy.activeInHierarchy) Lifecycle.PropagateActive(rootCopy, true);
        return map;
    }

    private static GameObject CloneObject(GameObject orig, Dictionary<object, object> map, List<(Component, Component)> pairs, Transform? parentCopy)
    {
        bool ui = orig.transform is Ui.RectTransform;
        var copy = new GameObject(orig.name, ui) { tag = orig.tag, layer = orig.layer };
        // The flag is set without SetActive, so no enable or disable pass runs on a half-built
        // tree.
        if (!orig.activeSelf) copy.SetActiveSilently(false);
        map[orig] = copy;
        var t = copy.transform;
        CopyTransform(orig.transform, t);
        map[orig.transform] = t;
        if (parentCopy is not null)
        {
            copy.App.Scenes.RemoveRoot(copy);
            t.SetParentRaw(parentCopy);
        }
        foreach (var c in orig.m_Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // A memberwise copy runs no constructor and at first shares every referenced object
            // with the original. ResetForClone must precede Attach, since it clears the owner that
            // Attach sets. Adding straight to m_Components bypasses AddComponent, which would call
            // Awake before the fields are remapped.
            var cc = (Component)MemberwiseCloneOf(c);
            cc.ResetForClone();
            cc.Attach(copy);
            copy.m_Components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in orig.transform.m_Children.ToList())
            if (!child.IsDestroyed) CloneObject(child.gameObject, map, pairs, t);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        if (from is Ui.RectTransform rf && to is Ui.RectTransform rt) rt.CopyLayoutFrom(rf);
        else to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
    }

    private static readonly MethodInfo s_MemberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCloneOf(object o) => s_MemberwiseClone.Invoke(o, null)!;

    /// <summary>
    /// GetFields on a derived type leaves out private fields of its base types, so each level is
    /// read on its own. The walk stops before EngineObject, and the result is cached per type.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => s_Fields.GetValue(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(EngineObject); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return [.. list];
    });

    /// <summary>
    /// Engine-owned state that must stay as ResetForClone and Attach left it. The names count only
    /// for fields declared in the engine assembly, so a game class may use the same name and still
    /// be remapped.
    /// </summary>
    private static readonly HashSet<string> s_EngineFields = ["m_Routines", "m_Invokes", "m_GameObject", "m_Awoken", "m_Started", "m_EnabledCalled"];

    private static void RemapFields(Component orig, Component copy, Dictionary<object, object> map)
    {
        // Anything not in the map, such as an object outside the tree, maps to itself.
        object? Remap(object? v) => v is not null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var f in FieldsOf(orig.GetType()))
        {
            if (f.IsInitOnly && f.DeclaringType!.Assembly == typeof(Cloner).Assembly && s_EngineFields.Contains(f.Name)) continue;
            if (s_EngineFields.Contains(f.Name) && f.DeclaringType!.Assembly == typeof(Cloner).Assembly) continue;
            var v = f.GetValue(orig);
            if (v is null) continue;
            var nv = RemapValue(v, Remap);
            // The memberwise copy already holds v, so only a replaced value is written.
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    /// <summary>
    /// Works recursively through containers, so a list of arrays of components is remapped at every
    /// level. Returning the same reference means "leave the field shared".
    /// </summary>
    private static object RemapValue(object v, Func<object?, object?> remap)
    {
        switch (v)
        {
            case EngineObject:
                return remap(v)!;
            case ICloneRemap c:
                return c.CloneRemapped(remap);
            case Delegate d:
                return RemapDelegate(d, remap);
            // Only one-dimensional arrays of reference types are copied. An int[] falls through to
            // the default and stays shared, whereas a List<int> becomes a new list below.
            case Array a when !a.GetType().GetElementType()!.IsValueType && a.Rank == 1:
                {
                    var na = (Array)a.Clone();
                    for (int i = 0; i < na.Length; i++)
                    {
                        var e = na.GetValue(i);
                        if (e is not null) na.SetValue(RemapValue(e, remap), i);
                    }
                    return na;
                }
            case IList l when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var nl = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in l) nl.Add(e is null ? null : RemapValue(e, remap));
                    return nl;
                }
            // Values are remapped, keys are carried over unchanged.
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                {
                    var nd = (IDictionary)Activator.CreateInstance(v.GetType())!;
                    foreach (DictionaryEntry e in dict) nd[e.Key] = e.Value is null ? null : RemapValue(e.Value, remap);
                    return nd;
                }
            default:
                return v;
        }
    }

    /// <summary>
    /// Rebinds each handler whose target was cloned and keeps the rest in order: with handlers A,
    /// B, C and only B's target in the tree, the result is A, B on the copy, C. Static handlers
    /// have a null target and are kept, as are closures, whose target is not in the map.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Func<object?, object?> remap)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var target = remap(p.Target);
            if (!ReferenceEquals(target, p.Target) && target is not null)
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            else
            {
                result[i] = p;
            }
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
