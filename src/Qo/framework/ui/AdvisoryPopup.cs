using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The information popup that lists advisory partners, data sources and cautions, numbered in the text sheets
// ("AdvisoryPartners.1", "AdvisoryPartners.2", ...) until the first key without a text; a row whose key has
// a ".Link" text opens that address.
public class AdvisoryPopup : InfoPopup
{
    public static readonly string[] FAMILIES = ["AdvisoryPartners", "DataSource", "Caution"];

    public RectTransform?[] m_AdivisoryTitles = new RectTransform?[3];
    public GameObject? m_TextPrefab;
    public GameObject? m_LinkPrefab;

    protected override void Start() => SetPage();

    public void ClickViewLink(string link)
    {
        m_Link = link;
        LinkClick();
    }

    public void SetPage()
    {
        for (int i = 0; i < FAMILIES.Length && i < m_AdivisoryTitles.Length; i++)
        {
            var title = m_AdivisoryTitles[i];
            if (!title) continue;
            for (int n = 1; ; n++)
            {
                string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FAMILIES[i]}.{n}");
                if (LocalizationManager.Localize(key).Length == 0) break;
                string link = LocalizationManager.Localize(key + ".Link");
                var prefab = link.Length > 0 ? m_LinkPrefab : m_TextPrefab;
                if (!prefab) break;
                var row = Instantiate(prefab!, title!.transform.parent);
                row.SetActive(true);
                row.transform.SetSiblingIndex(title.transform.GetSiblingIndex() + n);
                var label = row.GetComponentInChildren<LocalizedText>(true);
                if (label is not null) label.LocalizationKey = key;
                if (link.Length > 0 && row.GetComponentInChildren<QoButton>(true) is { } button)
                    button.OnClick.AddListener(() => ClickViewLink(link));
            }
        }
    }
}
