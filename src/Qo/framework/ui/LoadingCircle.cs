using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The busy overlay of a scene: a spinning ring over a background that takes every press while a server
// request runs.
public class LoadingCircle : Behaviour
{
    public const string TEMPLATE = "UI/QoLoadingCircle";
    public const string OBJECT_NAME = "QoLoadingCircle";
    public const float STEP_DEGREES = -10f;

    public RectTransform? circle;
    public Image? m_bg;
    public bool isOn;

    public void LoadingOn(bool on)
    {
        isOn = on;
        if (circle) circle!.gameObject.SetActive(on);
        if (m_bg) m_bg!.enabled = on;
    }

    // A fixed step per frame, as the ring has always turned.
    protected override void Update()
    {
        if (!isOn || !circle) return;
        circle!.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, STEP_DEGREES * MathF.PI / 180f);
    }
}
