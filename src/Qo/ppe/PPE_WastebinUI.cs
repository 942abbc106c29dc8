using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The waste bin of the removing step: the removed item is dragged into it.
public class PPE_WastebinUI : Behaviour
{
    public delegate void Waste();

    public PPE_InfectantTissue? m_WasteObject;
    public Image? m_Sprite;
    public Waste? m_Waste;

    protected override void Awake() => m_WasteObject?.SetCallback(FinishWaste);

    public void ShowWastebin(Sprite? sprite, string? hint = null)
    {
        gameObject.SetActive(true);
        if (m_Sprite == null) return;
        PPE_FigureArt.SetIcon(m_Sprite, sprite, hint);
        m_Sprite.gameObject.SetActive(true);
    }

    public void SetCallback(Waste callback) => m_Waste = callback;

    public bool ItemShown => m_Sprite != null && m_Sprite.gameObject.activeInHierarchy;

    public void FinishWaste(int idx)
    {
        // The item can reach the bin only while it is there to throw away.
        if (!ItemShown) return;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_DESTROY, true, true);
        m_Sprite?.gameObject.SetActive(false);
        m_Waste?.Invoke();
    }
}
