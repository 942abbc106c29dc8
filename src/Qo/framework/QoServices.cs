using Qo.Engine;
using Qo.TriageSim.Characters;

namespace Qo;

// Templates of the run-wide service objects, registered in code.
public static class QoServices
{
    public static void Register(App app)
    {
        app.Templates.Register(QoSoundManager.TEMPLATE, QoSoundManager.Build);
        app.Templates.Register(QoResourceManager.TEMPLATE, QoResourceManager.Build);
    }
}
