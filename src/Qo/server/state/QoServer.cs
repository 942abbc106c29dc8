using Qo.Engine;
using Qo.Model;

namespace Qo;

// Registers the server-facing state of a fresh application: the SharedData template, and new run-wide
// singletons so that nothing of an earlier application (test) carries over.
public static class QoServer
{
    public static void Register(App app)
    {
        Me.ResetInstance();
        AnalyticsManager.ResetInstance();
        SharedData.Register(app);
    }
}
