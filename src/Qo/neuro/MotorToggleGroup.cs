namespace Qo.Neuro;

// A limb's power grade 0 to 5; reports 9 when cleared, since 0 is a grade. The trainer passes grade + 1 when
// marking, and the title keeps its colour.
public class MotorToggleGroup : ScoreAnswerGroup
{
    public const int CLEARED = 9;

    protected override int ClearedScore => CLEARED;

    protected override bool MarksTitle => false;

    public override void SetInit()
    {
        foreach (var toggle in m_ScoreToggles)
        {
            if (!toggle) continue;
            // Without a background a white label would vanish on the card: a picked grade keeps the border's colour.
            toggle!.m_SelectTextColor = toggle.m_SelectBorderColor;
            toggle.m_MouseOverTextColor = toggle.m_NormalTextColor;
        }
        base.SetInit();
        foreach (var toggle in m_ScoreToggles)
            if (toggle && toggle!.m_BG) toggle.m_BG!.gameObject.SetActive(false);
    }
}
