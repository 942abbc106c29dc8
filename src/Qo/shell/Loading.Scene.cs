/*
 * Builds the loading page's object tree in code and adds the Loading component to the canvas. Each
 * widget the loader later writes to is stored in one of that component's fields as soon as it is
 * made: tip text, tip card, stage text and bar. Texts start empty, and the loader fills them once
 * it knows its target.
 */
using System.Numerics;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo;

// The look of "3_Loading": a quiet page with the tip card in the middle and the stage text over the bar.
public sealed partial class Loading
{
    public static void Build(Scene scene)
    {
        var canvas = QoUi.MainCanvas();
        QoUi.Panel(canvas.transform, "Background", QoStyle.Page);
        var loading = canvas.AddComponent<Loading>();

        var tip = QoUi.Card(canvas.transform, "TipPanel", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(tip.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 320));
        var badge = QoUi.Node("Badge", tip.transform);
        QoUi.Place(badge, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 52));
        QoUi.AddImage(badge, QoStyle.Accent, QoStyle.RadiusPill);
        QoUi.Label(badge.transform, "Label", "TIP", QoStyle.FontCaption, QoStyle.TextOnAccent, bold: true);
        var tipText = QoUi.Label(tip.transform, "TipText", "", QoStyle.FontHeading, QoStyle.TextStrong);
        QoUi.Stretch(tipText.gameObject, QoStyle.Space6, QoStyle.Space5, QoStyle.Space6, QoStyle.Space6);
        loading.m_TipText = tipText;
        // ShowTip and InfinityLoading switch this whole card, so the badge disappears with the
        // text. Left null, they would switch the text object alone.
        loading.m_TipPanel = tip.gameObject;

        var stage = QoUi.Label(canvas.transform, "LoadingText", "", QoStyle.FontBody, QoStyle.TextBody);
        QoUi.BottomBand(stage.gameObject, 200, 48, 360, 360);
        loading.m_LoadingText = stage;

        var track = QoUi.Node("ProgressTrack", canvas.transform);
        QoUi.BottomBand(track, 160, 16, 360, 360);
        QoUi.AddImage(track, QoStyle.Divider, QoStyle.RadiusPill);
        var bar = QoUi.Panel(track.transform, "ProgressBar", QoStyle.Accent, QoStyle.RadiusPill);
        // A fill amount only shows on an image of type Filled. SetFill later moves it between 0
        // and 1, and LoadScene reads it back through Fill as the start of each easing step.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0;
        loading.progressBar = bar;
    }
}
