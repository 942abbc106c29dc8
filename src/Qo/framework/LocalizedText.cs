using Qo.Engine;
using Qo.Engine.Ui;

namespace Assets.Parlowen;

// Shows the text of its key on the label of its object and follows every language change from its start on.
public sealed class LocalizedText : Behaviour
{
    public string LocalizationKey = "";

    private bool m_Subscribed;

    protected override void Start()
    {
        Relabel();
        LocalizationManager.LocalizationChanged += OnLocalizationChanged;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed) return;
        LocalizationManager.LocalizationChanged -= OnLocalizationChanged;
        m_Subscribed = false;
    }

    private void OnLocalizationChanged(string oldLanguage, string newLanguage) => Relabel();

    private void Relabel()
    {
        if (GetComponent<ITextLabel>() is { } label)
            label.text = LocalizationManager.Localize(LocalizationKey);
        else
            Log.Warning($"LocalizedText on '{name}' has no text label to write \"{LocalizationKey}\" into");
    }
}
