using Assets.Parlowen;
using Qo.Engine;

namespace Qo;

// One row of the sign-up job list: shows the job's localized name and reports its key when tapped.
public class JobListItem : Behaviour
{
    public LocalizedText? m_Text;
    public string m_Job = "";
    public Action<string>? m_Callback;

    public void SetItem(string job, Action<string> callback)
    {
        m_Job = job;
        m_Callback = callback;
        if (m_Text)
        {
            m_Text!.LocalizationKey = job;
            if (m_Text.GetComponent<Qo.Engine.Ui.ITextLabel>() is { } label) label.text = LocalizationManager.Localize(job);
        }
    }

    public void OnClick() => m_Callback?.Invoke(m_Job);
}
