using Qo.Engine;

namespace Qo;

// Registers the framework's overlay templates and the widget gallery scene.
public static class QoUiKit
{
    public static void Register(App app)
    {
        QoPopupTemplates.Register(app);
        UiGallery.Register(app);
    }
}
