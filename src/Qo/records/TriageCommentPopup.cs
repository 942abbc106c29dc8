using Qo.Model;
using Qo.TriageSim.Play;

namespace Qo.Records;

// The instructor's comments on one casualty, with where the casualty was hurt marked on the body chart.
public class TriageCommentPopup : GCSCommentPopup
{
    public InjurySpotUI[] m_InjurySpots = [];

    public new void SetItem(PatientFeedbacks feedback)
    {
        base.SetItem(feedback);
        for (int i = 0; i < m_InjurySpots.Length; i++)
        {
            bool shown = feedback.injury is { } injuries && i < injuries.Length;
            if (shown) m_InjurySpots[i].SetInjury(feedback.injury![i], null);
            m_InjurySpots[i].SetState(shown, null);
        }
    }
}
