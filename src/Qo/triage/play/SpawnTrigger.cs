using Qo.Engine;
using Qo.Engine.Scene3D;

namespace Qo.TriageSim.Play;

/// <summary>The volume around a map's spawn area; the tarp logic listens to patients leaving it.</summary>
public sealed class SpawnTrigger : Behaviour
{
    public Action? m_Callback;
    public string m_CheckingTag = Patient.MAP_TAG;

    private TriggerVolume? m_Volume;

    // The volume a map gives its marker when it has no collider of its own: the spawn slots with room around them.
    public static readonly System.Numerics.Vector3 DEFAULT_SIZE = new(6f, 3f, 6f);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (gameObject.GetComponent<Collider>() is null)
        {
            var box = gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = DEFAULT_SIZE;
            box.center = new System.Numerics.Vector3(0, DEFAULT_SIZE.Y / 2, 0);
        }
        m_Volume = gameObject.GetComponent<TriggerVolume>() ?? gameObject.AddComponent<TriggerVolume>();
        m_Volume.tagFilter = m_CheckingTag;
        m_Volume.exited = _ => m_Callback?.Invoke();
    }

    public void SetCallback(Action? callback) => m_Callback = callback;
}
