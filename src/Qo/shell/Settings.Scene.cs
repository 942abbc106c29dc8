using Qo.Engine;

namespace Qo;

public sealed partial class Settings
{
    public static Settings Build(Transform canvas, Home_new home)
    {
        var root = QoUi.Node("Settings", canvas);
        QoUi.Stretch(root, 0, Home_new.TAB_BAR, 0, 0);
        QoUi.AddImage(root, QoStyle.Page, raycast: true);
        var settings = root.AddComponent<Settings>();
        settings.m_HomeNickname = home.m_Nickname;
        root.SetActive(false);
        return settings;
    }
}
