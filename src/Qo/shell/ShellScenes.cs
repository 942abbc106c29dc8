/*
 * Registers the version-check and login scenes and the job-list row under their names, and builds
 * the version-check scene and that row. Register hands over only callbacks, so it must run before
 * a scene or template is asked for by name. Mark and s_Centre are shared with the opening page of
 * the login scene.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The start-up scenes "0_VersionCheck" and "1_Login", built in code, and the job-list row they use.
public static partial class ShellScenes
{
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    public static void Register(App app)
    {
        app.Scenes.Register(QoConfig.SCENE_VERSION_CHECK, _ => BuildVersionCheck());
        app.Scenes.Register(QoConfig.SCENE_LOGIN, _ => BuildLogin());
        app.Templates.Register(Join.JOB_ITEM_TEMPLATE, BuildJobListItem);
        RegisterHome(app);
    }

    // The mark of the application: a rounded square with a cross, the sign of care.
    private static GameObject Mark(Transform parent, float size)
    {
        var mark = QoUi.Node("Mark", parent);
        QoUi.AddImage(mark, QoStyle.Accent, size * 0.28f);
        mark.AddComponent<QoShadow>().Set(QoStyle.CardShadow, size * 0.28f);
        // Two centred bars, one lying and one upright, make the cross; at size 200 they are 112 by
        // 36 and 36 by 112, so the mark keeps its proportions at other sizes.
        foreach (var bar in new[] { new Vector2(size * 0.56f, size * 0.18f), new Vector2(size * 0.18f, size * 0.56f) })
        {
            var piece = QoUi.Node("Cross", mark.transform);
            QoUi.Place(piece, s_Centre, s_Centre, Vector2.Zero, bar);
            QoUi.AddImage(piece, Color.white, size * 0.05f);
        }
        QoUi.Rect(mark).sizeDelta = new Vector2(size, size);
        return mark;
    }

    private static void BuildVersionCheck()
    {
        var canvas = QoUi.MainCanvas();
        QoUi.Panel(canvas.transform, "Background", QoStyle.Page);

        var mark = Mark(canvas.transform, 168);
        QoUi.Place(mark, s_Centre, s_Centre, new Vector2(0, 150), new Vector2(168, 168));
        var title = ShellUi.Localized(canvas.transform, "Title", "Intro.Title", QoStyle.FontDisplay, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.Place(title.gameObject, s_Centre, s_Centre, new Vector2(0, -10), new Vector2(1200, 80));

        var circle = ShellUi.Spinner(canvas.transform, "LoadingCircle", 72);
        QoUi.Place(circle, s_Centre, s_Centre, new Vector2(0, -140), new Vector2(72, 72));

        // Takes the same spot as the spinner above and starts inactive, so the two do not overlap
        // at first.
        var panel = QoUi.Node("ProgressUI", canvas.transform);
        QoUi.Place(panel, s_Centre, s_Centre, new Vector2(0, -140), new Vector2(880, 120));
        var desc = QoUi.Label(panel.transform, "Desc", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleCenter);
        QoUi.TopBand(desc.gameObject, 0, 48, 0, 0);
        var track = QoUi.Node("Track", panel.transform);
        QoUi.BottomBand(track, 24, 20, 0, 0);
        QoUi.AddImage(track, QoStyle.Divider, QoStyle.RadiusPill);
        var fill = QoUi.Panel(track.transform, "Fill", QoStyle.Accent, QoStyle.RadiusPill);
        // A horizontal fill shows the share of the bar given by fillAmount, from 0 for empty to 1
        // for full.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        panel.SetActive(false);

        var check = canvas.AddComponent<QoVersionCheck>();
        check.m_Progress = fill;
        check.m_DescUI = desc;
        check.m_ProgressUI = panel;
        check.m_LoadingCircleUI = circle;
    }

    /// <summary>
    /// Builds one row of the job list. The width is 0 because the layout group in BuildJobChoice
    /// sets it, while the height must be given here, as that group leaves heights alone. If the
    /// button has no label, the item's m_Text is not set here.
    /// </summary>
    private static GameObject BuildJobListItem()
    {
        var root = QoUi.Node("JoinJobListItem", null);
        QoUi.Rect(root).sizeDelta = new Vector2(0, QoStyle.ControlHeightSmall);
        var button = QoUi.Button(root.transform, "Button", "", QoStyle.Look.Quiet, radius: QoStyle.RadiusControl - 6);
        QoUi.Stretch(button.gameObject);
        var item = root.AddComponent<JobListItem>();
        if (button.m_Text != null)
        {
            button.m_Text.alignment = TextAnchor.MiddleLeft;
            item.m_Text = button.m_Text.gameObject.AddComponent<LocalizedText>();
        }
        button.OnClick.AddListener(item.OnClick);
        return root;
    }
}
