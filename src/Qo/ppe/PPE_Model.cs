using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The figure: sprite layers switched on and off by index, and the touch areas the steps aim at.
public class PPE_Model : Behaviour
{
    public UiAnimator? m_Animator;
    public GameObject[] m_SpriteRenderers = [];
    public TouchArea2D[] m_Colliders = [];
    public List<int> m_WearingInitIdxs = [];
    public List<int> m_RemovingInitIdxs = [];

    public void SetInitSprite(bool wearing)
    {
        var init = wearing ? m_WearingInitIdxs : m_RemovingInitIdxs;
        for (int i = 0; i < m_SpriteRenderers.Length; i++) m_SpriteRenderers[i].SetActive(init.Contains(i));
    }

    public void SetSprite(int[]? on, int[]? off)
    {
        if (off != null) foreach (int i in off) Layer(i)?.SetActive(false);
        if (on != null) foreach (int i in on) Layer(i)?.SetActive(true);
    }

    public bool IsLayerShown(int idx) => Layer(idx)?.activeSelf ?? false;

    public TouchArea2D? Collider(int idx) => idx >= 0 && idx < m_Colliders.Length ? m_Colliders[idx] : null;

    // Indices come from content; one outside the figure is skipped rather than ending the play.
    private GameObject? Layer(int idx)
    {
        if (idx >= 0 && idx < m_SpriteRenderers.Length) return m_SpriteRenderers[idx];
        Log.Warning($"figure '{name}' has no sprite layer {idx}");
        return null;
    }
}
