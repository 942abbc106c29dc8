/*
 * Hands out the application's sound and resource managers and makes each one on first need. A
 * request tries the static cache first, then the scene by object name, and only then the template;
 * the result goes back into the cache. Each call checks the cache against the running application,
 * so a manager left by another one is passed over and replaced.
 */
using Qo.Engine;
using Qo.TriageSim.Characters;

namespace Qo;

public static partial class QoUtil
{
    public static QoSoundManager? g_SoundManager;
    public static QoResourceManager? g_ResourceManager;

    public static QoSoundManager GetSoundManager() =>
        FindOrCreate(ref g_SoundManager, QoSoundManager.OBJECT_NAME, QoSoundManager.TEMPLATE);

    public static QoResourceManager GetResourceManager() =>
        FindOrCreate(ref g_ResourceManager, QoResourceManager.OBJECT_NAME, QoResourceManager.TEMPLATE);

    // The sound manager when one exists, without making one.
    public static QoSoundManager? FindSoundManager()
    {
        if (IsUsable(g_SoundManager)) return g_SoundManager;
        var found = GameObject.Find(QoSoundManager.OBJECT_NAME)?.GetComponent<QoSoundManager>();
        if (found != null) g_SoundManager = found;
        return found;
    }

    // A cached object counts only while it is alive and belongs to the running application (tests run several).
    private static bool IsUsable<T>(T? cached) where T : Component =>
        cached != null && App.HasCurrent && ReferenceEquals(cached.gameObject.App, App.Current);

    private static T FindOrCreate<T>(ref T? cache, string objectName, string template) where T : Component
    {
        if (IsUsable(cache)) return cache!;
        var found = GameObject.Find(objectName)?.GetComponent<T>();
        if (found == null)
        {
            var go = App.Current.Templates.Instantiate(template);
            // Later searches go by this name, so without it a call with an unusable cache would
            // not find this object and would build a second one.
            go.name = objectName;
            found = go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template}' has no {typeof(T).Name}");
        }
        cache = found;
        return found;
    }
}
