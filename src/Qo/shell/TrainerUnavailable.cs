using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo;

// Opened by the loader in place of a trainer that this build does not contain: it says so and leads home.
public sealed class TrainerUnavailable : Behaviour
{
    public const string SCENE_NAME = "TrainerUnavailable";
    public const string MENT_KEY = "Loading.NotAvailableMent";
    public const string HOME_KEY = "Loading.GoHome";

    // The trainer the learner asked for, named on the page.
    public static string s_Trainer = "";

    public Text? m_Message;
    public QoButton? m_HomeButton;

    public static void Build(Scene scene)
    {
        var canvas = QoUi.MainCanvas();
        QoUi.Panel(canvas.transform, "Background", QoStyle.Page);
        var card = QoUi.Card(canvas.transform, "Card", QoStyle.RadiusPopup, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 440));
        var page = card.gameObject.AddComponent<TrainerUnavailable>();

        var title = QoUi.Label(card.transform, "Trainer", "", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleCenter, bold: true);
        QoUi.TopBand(title.gameObject, QoStyle.Space5, 64, QoStyle.Space5, QoStyle.Space5);
        title.text = LocalizationManager.Localize("Status." + LoadingRoute.TypeOf(s_Trainer)) is { Length: > 0 } t ? t : s_Trainer;

        page.m_Message = QoUi.Label(card.transform, "Message", LocalizationManager.Localize(MENT_KEY), QoStyle.FontBody, QoStyle.TextBody);
        QoUi.TopBand(page.m_Message.gameObject, 136, 150, QoStyle.Space5, QoStyle.Space5);

        page.m_HomeButton = QoUi.Button(card.transform, "HomeButton", LocalizationManager.Localize(HOME_KEY), QoStyle.Look.Primary);
        QoUi.Place(page.m_HomeButton.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space5),
            new Vector2(QoStyle.ButtonMinWidth * 1.5f, QoStyle.ControlHeight));
        page.m_HomeButton.OnClick.AddListener(page.GoHome);
    }

    // Straight home: nothing was recorded or created for this trainer, so there is nothing to upload.
    public void GoHome() => App.Current.Scenes.LoadScene(QoConfig.SCENE_HOME);
}
