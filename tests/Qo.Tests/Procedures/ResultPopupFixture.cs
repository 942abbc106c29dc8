/*
 * Builds a result popup of the requested type with its fields filled by hand, so tests can show
 * and click it without loading a scene. The buttons are made before their labels, which are placed
 * beneath them.
 */
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Procedures;

namespace Qo.Tests.Procedures;

// A procedure popup with every text, icon and button wired, hidden as a scene holds it.
internal static class ResultPopupFixture
{
    public static T Build<T>(Transform? parent = null) where T : ProcedureResultPopup, new()
    {
        var root = GameObject.CreateUi("Popup", parent);
        var popup = root.AddComponent<T>();
        popup.m_TopTopText = Label(root, "TopTop");
        popup.m_TopText = Label(root, "Top");
        popup.m_BottmText = Label(root, "Bottom");
        popup.m_SuceessIcon = GameObject.CreateUi("ok", root.transform);
        popup.m_FailIcon = GameObject.CreateUi("fail", root.transform);
        popup.m_RightBtn = GameObject.CreateUi("Right", root.transform).AddComponent<QoButton>();
        popup.m_LeftBtn = GameObject.CreateUi("Left", root.transform).AddComponent<QoButton>();
        popup.m_LeftBtnText = Label(popup.m_LeftBtn.gameObject, "Text");
        popup.m_RIghtBtnText = Label(popup.m_RightBtn.gameObject, "Text");
        // Switched off last, after the wiring, so the popup starts out not shown and a test has to
        // open it.
        root.SetActive(false);
        return popup;
    }

    private static Text Label(GameObject parent, string name) => GameObject.CreateUi(name, parent.transform).AddComponent<Text>();
}
