using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The containers the PPE screens are built from: a column or a row places its children by their layout
// sizes, so that a longer text or a further child moves the others along instead of running into them.
public static partial class PPE_Screens
{
    private static RectOffset Pad(float left, float right, float top, float bottom) => new((int)left, (int)right, (int)top, (int)bottom);

    // Children fill the column's width (or keep their own and sit by the alignment) and take their layout height.
    private static VerticalLayoutGroup Column(GameObject go, float spacing, RectOffset padding = default,
        TextAnchor align = TextAnchor.UpperCenter, bool fillWidth = true) =>
        QoUi.Flow(go.AddComponent<VerticalLayoutGroup>(), spacing, align, padding, controlWidth: fillWidth, expandWidth: fillWidth, expandHeight: false);

    // Children take the row's height and their layout width (sharing it out when fillWidth); hidden ones leave no gap.
    private static HorizontalLayoutGroup Row(GameObject go, float spacing, RectOffset padding = default,
        TextAnchor align = TextAnchor.MiddleCenter, bool fillWidth = false) =>
        QoUi.Flow(go.AddComponent<HorizontalLayoutGroup>(), spacing, align, padding, controlWidth: true, expandWidth: fillWidth, expandHeight: true);


    private static void FitHeight(GameObject go) => go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

    // A child of a column that is at least this tall and grows with its text.
    private static T AtLeast<T>(T component, float height) where T : Component
    {
        component.gameObject.AddComponent<LayoutElement>().minHeight = height;
        return component;
    }

    // Room in a column or row that holds nothing; a flexible one takes what the others leave.
    private static GameObject Gap(Transform parent, float size, bool flexible = false)
    {
        var go = QoUi.Node("Gap", parent);
        var e = go.AddComponent<LayoutElement>();
        e.preferredHeight = size;
        e.preferredWidth = size;
        if (flexible)
        {
            e.flexibleHeight = 1;
            e.flexibleWidth = 1;
        }
        return go;
    }

    // A button that shares its row evenly with the others shown.
    private static T Share<T>(T component) where T : Component
    {
        var e = component.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = 1;
        e.flexibleWidth = 1;
        return component;
    }
}
