/*
 * Keeps a resource manager for the running application: the cached one is reused only while its
 * object belongs to the current App, otherwise the scene is searched by name before one is made.
 */
using Qo.Engine;
using Qo.TriageSim;

namespace Qo;

public static partial class QoUtil
{
    public static QoResourceManager? g_ResourceManager;

    /// <summary>The run-wide triage resource manager: the object named "QoResourceManager", else one made from its template.</summary>
    public static QoResourceManager GetResourceManager()
    {
        if (g_ResourceManager != null && g_ResourceManager.gameObject.App == App.Current) return g_ResourceManager;
        var found = GameObject.Find("QoResourceManager")?.GetComponent<QoResourceManager>();
        if (found is null)
        {
            var app = App.Current;
            var obj = app.Templates.Has("UI/QoResourceManager") ? app.Templates.Instantiate("UI/QoResourceManager", null) : new GameObject();
            obj.name = "QoResourceManager";
            // The bare object used when no template is registered has no component yet, so it is
            // added here.
            found = obj.GetComponent<QoResourceManager>() ?? obj.AddComponent<QoResourceManager>();
        }
        g_ResourceManager = found;
        return found;
    }
}
