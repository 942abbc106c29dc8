using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The tool icon that follows the pointer after a slot is pressed; letting go reports the touch areas under
// the pointer (none for a drop on nothing).
// The callback type and its field keep the names the content and scene data use.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "field and delegate names are fixed")]
public class PPE_SocketDragItem : Behaviour
{
    public delegate void OnPointUp(string[] names);

    public Image? m_Icon;
    public Camera? m_ModelCamera;
    public OnPointUp? onPointUp;

    public void ShowItem(Sprite? sprite, string? hint = null)
    {
        if (m_Icon) PPE_FigureArt.SetIcon(m_Icon!, sprite, hint);
        gameObject.SetActive(true);
        Follow();
    }

    public void SetCallback(OnPointUp callback) => onPointUp = callback;

    protected override void Update()
    {
        Follow();
        var input = gameObject.App.Input;
        if (!input.GetPointerUp(0) && input.GetPointer(0)) return;
        // The press that showed the icon may have been released in the same frame on a slow device.
        string[] names = TouchArea2D.NamesAt(gameObject.App, PointerYUp());
        gameObject.SetActive(false);
        // A drop on nothing is reported too, so the step can say where to drop.
        onPointUp?.Invoke(names);
    }

    private void Follow()
    {
        var p = PointerYUp();
        transform.position = new Vector3(p.X, p.Y, 0);
    }

    private Vector2 PointerYUp()
    {
        var app = gameObject.App;
        var yDown = app.Input.mousePosition;
        return new Vector2(yDown.X, app.ScreenHeight - yDown.Y);
    }
}
