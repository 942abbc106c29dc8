using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// A launch tile of a course: it writes the learner's choice into SharedData and enters the trainer through
// the loader.
public abstract class Home_ScenarioItem : Behaviour
{
    public const string COMMON_BUNDLE = "common";

    public string m_ScenarioType = "";
    public Image? m_Thumbnail;
    public Text? m_Title;
    public Text? m_Desc;

    protected static SharedData Shared => QoUtil.GetSharedData();

    protected void SetTexts(string titleKey, string descKey)
    {
        SetKey(m_Title, titleKey);
        SetKey(m_Desc, descKey);
    }

    public static void SetKey(Text? label, string key)
    {
        if (label == null) return;
        var localized = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        localized.LocalizationKey = key;
        label.text = LocalizationManager.Localize(key);
    }

    // A sprite of the bundle "common"; the tile keeps its plain colour when the bundle has none.
    public static Sprite? CommonSprite(string name)
    {
        var bundle = QoResourceBundle.Get(COMMON_BUNDLE);
        string path = QoBundleEntries.Sprite(name);
        if (bundle == null || !bundle.Contains(path)) return null;
        try
        {
            return new Sprite(bundle.LoadTexture(path), null, name);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"sprite '{name}' of bundle \"{COMMON_BUNDLE}\" cannot be shown: {e.Message}");
            return null;
        }
    }

    // The picture and texts of a tile whose values do not name them.
    public void ShowTile(string thumbnail, string titleKey, string descKey)
    {
        SetThumbnail(thumbnail);
        SetTexts(titleKey, descKey);
    }

    protected void SetThumbnail(string name)
    {
        if (m_Thumbnail == null) return;
        var sprite = CommonSprite(name);
        if (sprite == null) return;
        m_Thumbnail.sprite = sprite;
        m_Thumbnail.color = Color.white;
    }
}
