using Qo.Engine;

namespace Qo;

// The triage resource manager: one object for the run, found or made by QoUtil.GetResourceManager.
public partial class QoResourceManager : Behaviour
{
    public const string TEMPLATE = "UI/QoResourceManager";
    public const string OBJECT_NAME = "QoResourceManager";

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    internal static GameObject Build()
    {
        var go = new GameObject(OBJECT_NAME);
        go.AddComponent<QoResourceManager>();
        return go;
    }
}
