using Qo.Engine;

namespace Qo;

public static partial class QoUtil
{
    public static QoSoundManager? g_SoundManager;

    public static QoSoundManager GetSoundManager()
    {
        var found = FindSoundManager();
        if (found != null) return found;
        var go = App.Current.Templates.Instantiate(QoSoundManager.TEMPLATE);
        go.name = QoSoundManager.OBJECT_NAME;
        found = go.GetComponent<QoSoundManager>() ?? throw new InvalidOperationException($"template '{QoSoundManager.TEMPLATE}' has no {nameof(QoSoundManager)}");
        g_SoundManager = found;
        return found;
    }

    // The sound manager when one exists, without making one. A cached manager counts only while it is alive and
    // belongs to the running application (tests run several applications side by side).
    public static QoSoundManager? FindSoundManager()
    {
        var cached = g_SoundManager;
        if (cached != null && App.HasCurrent && ReferenceEquals(cached.gameObject.App, App.Current)) return cached;
        var found = GameObject.Find(QoSoundManager.OBJECT_NAME)?.GetComponent<QoSoundManager>();
        if (found != null) g_SoundManager = found;
        return found;
    }
}
