using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

public static partial class IV_Scene
{
    // Flat pictures of the two rooms drawn from rectangles; the 3D rooms take their place once the rig is in.
    internal static class Backgrounds
    {
        private static readonly Color s_Wall = Color.FromBytes(232, 240, 246);
        private static readonly Color s_WallLow = Color.FromBytes(214, 226, 236);
        private static readonly Color s_Floor = Color.FromBytes(196, 208, 218);
        private static readonly Color s_Counter = Color.FromBytes(250, 251, 252);
        private static readonly Color s_CounterEdge = Color.FromBytes(154, 178, 198);
        private static readonly Color s_Shelf = Color.FromBytes(205, 219, 231);
        private static readonly Color s_Bed = Color.FromBytes(248, 250, 252);
        private static readonly Color s_BedFrame = Color.FromBytes(120, 140, 160);
        private static readonly Color s_Blanket = Color.FromBytes(170, 206, 232);
        private static readonly Color s_Window = Color.FromBytes(196, 226, 246);
        private static readonly Color s_Skin = Color.FromBytes(242, 199, 160);
        private static readonly Color s_Scrubs = Color.FromBytes(63, 166, 160);
        private static readonly Color s_Hair = Color.FromBytes(58, 42, 36);

        private static Image Rect(Transform parent, string name, Color color, float x, float y, float w, float h, float radius = 0)
        {
            var image = QoUi.Panel(parent, name, color, radius);
            QoUi.Place(image.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
            return image;
        }

        private static GameObject Room(Transform root, string name)
        {
            var bg = QoUi.Panel(root, name, s_Wall).gameObject;
            QoUi.Stretch(bg, -400, -400, -400, -400);
            var inner = QoUi.Node("Picture", bg.transform);
            QoUi.Place(inner, s_Centre, s_Centre, Vector2.Zero, new Vector2(1920, 1080));
            Rect(inner.transform, "WallLow", s_WallLow, -400, 0, 2720, 300);
            Rect(inner.transform, "Floor", s_Floor, -400, -400, 2720, 430);
            bg.SetActive(false);
            return bg;
        }

        public static GameObject NurseStation(Transform root)
        {
            var bg = Room(root, "BG_NurseStation");
            var p = bg.transform.GetChild(0);
            for (int i = 0; i < 3; i++)
            {
                Rect(p, "Shelf" + i, s_Shelf, 1180, 560 + i * 150, 640, 16, 4);
                for (int k = 0; k < 6; k++)
                    Rect(p, $"Box{i}{k}", k % 2 == 0 ? Color.FromBytes(236, 244, 250) : Color.FromBytes(222, 236, 246), 1200 + k * 100, 576 + i * 150, 80, 90 - (k % 3) * 14, 8);
            }
            Rect(p, "Counter", s_Counter, 0, 120, 1920, 190, 0);
            Rect(p, "CounterEdge", s_CounterEdge, 0, 300, 1920, 14);
            Rect(p, "Monitor", Color.FromBytes(60, 72, 88), 160, 330, 300, 200, 14);
            Rect(p, "Screen", Color.FromBytes(120, 196, 236), 176, 346, 268, 168, 8);
            Rect(p, "Stand", Color.FromBytes(90, 104, 120), 290, 312, 40, 22);
            return bg;
        }

        public static GameObject PatientRoom(Transform root)
        {
            var bg = Room(root, "BG_PatientRoom");
            var p = bg.transform.GetChild(0);
            Rect(p, "Window", s_Window, 1280, 560, 460, 360, 12);
            Rect(p, "WindowBar", s_Wall, 1502, 560, 16, 360);
            Rect(p, "Curtain", Color.FromBytes(186, 214, 204), 1200, 500, 90, 440, 20);
            Rect(p, "Pole", s_BedFrame, 300, 240, 12, 700);
            Rect(p, "Bag", Color.FromBytes(236, 246, 252), 262, 820, 88, 120, 16);
            Rect(p, "BedFrame", s_BedFrame, 420, 150, 1100, 40, 10);
            Rect(p, "Bed", s_Bed, 420, 190, 1100, 170, 26);
            Rect(p, "Blanket", s_Blanket, 640, 250, 880, 150, 40);
            Rect(p, "Pillow", Color.white, 440, 300, 230, 110, 46);
            Rect(p, "Head", s_Skin, 500, 360, 120, 120, 60);
            Rect(p, "Hair", s_Hair, 500, 430, 120, 56, 28);
            Rect(p, "Arm", s_Skin, 640, 300, 360, 44, 22);
            return bg;
        }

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

        // The nurse at the bedside, drawn as a figure in scrubs.
        public static GameObject Nurse(Transform parent)
        {
            var nurse = QoUi.Node("Nurse", parent);
            QoUi.Place(nurse, s_Centre, s_Centre, Vector2.Zero, new Vector2(1920, 1080));
            Rect(nurse.transform, "Body", s_Scrubs, 1560, 150, 220, 420, 90);
            Rect(nurse.transform, "Head", s_Skin, 1600, 560, 140, 150, 70);
            Rect(nurse.transform, "Cap", Color.FromBytes(142, 195, 236), 1596, 664, 148, 60, 30);
            return nurse;
        }
    }
}
