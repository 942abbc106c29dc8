using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

public static partial class IV_Scene
{
    // The rooms are 3D and stand behind the canvas; their backgrounds draw nothing and only keep the runner's
    // indices and a place under each room for what the steps hang there.
    internal static class Backgrounds
    {
        private static GameObject Room(Transform root, string name)
        {
            var bg = QoUi.Node(name, root);
            QoUi.Stretch(bg);
            bg.SetActive(false);
            return bg;
        }

        public static GameObject NurseStation(Transform root) => Room(root, "BG_NurseStation");

        public static GameObject PatientRoom(Transform root) => Room(root, "BG_PatientRoom");

        public static GameObject Chart(Transform root)
        {
            var bg = QoUi.Panel(root, "BG_Chart", Color.FromBytes(226, 234, 242)).gameObject;
            QoUi.Stretch(bg, -400, -400, -400, -400);
            bg.SetActive(false);
            return bg;
        }

        // Shown beside the start card's own background while the first step opens.
        public static GameObject Welcome(Transform root)
        {
            var bg = QoUi.Node("BG_Welcome", root);
            QoUi.TopBand(bg, 0, 140, 0, 0);
            QoUi.AddImage(bg, new Color(1, 1, 1, 0.7f));
            var title = ShellUi.Localized(bg.transform, "Title", "IV.Start.Title", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
            QoUi.Stretch(title.gameObject, QoStyle.Space6, 0, 320, 0);
            bg.SetActive(false);
            return bg;
        }
    }
}
