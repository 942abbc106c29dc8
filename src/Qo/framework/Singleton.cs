using System.Globalization;
using System.Reflection;

namespace Qo;

// Base of the plain run-wide objects. The derived type keeps its constructor non-public so that this is the
// only way to make one; the host resets the instance between applications.
public abstract class Singleton<T> where T : class
{
    private static readonly Lock Sync = new();
    private static volatile T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null) CreateInstance();
            return _instance!;
        }
    }

    // Drops the instance so the next access creates a fresh one (host only: a new application or test).
    public static void ResetInstance()
    {
        lock (Sync) _instance = null;
    }

    private static void CreateInstance()
    {
        lock (Sync)
        {
            if (_instance != null) return;
            var type = typeof(T);
            if (type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Length > 0)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "{0} has at least one accesible ctor making it impossible to enforce singleton behaviour", type.Name));
            var ctor = type.GetConstructor(BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "{0} has no parameterless non-public ctor to create its singleton with", type.Name));
            _instance = (T)ctor.Invoke(null);
        }
    }
}
