/*
 * Enabling the spot fills up its wear and starts a fresh pulse. Each Touch takes wear off and
 * shrinks the sprite, until the spot deactivates itself and returns its number. Wear is shown
 * through sizeDelta and the pulse through localScale, so the two do not overwrite each other.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// A virus spot of the wiping view: three wipes take it away; it pulses while it is there.
public class PPE_InfectantVirus : Behaviour
{
    public const string TAG = "Virus";
    public const float WIPE = 0.33f;

    public RectTransform? m_Sprite;
    public Vector2 m_OriginSize;
    public int m_Idx = 1;
    public float m_MAXHP = 1f;
    public float m_HP = 1f;

    private Random m_Random = Random.Shared;

    protected override void Awake()
    {
        if (m_Sprite != null) m_OriginSize = m_Sprite.sizeDelta;
    }

    public void SetRandom(Random random) => m_Random = random;

    public void ResetState()
    {
        m_HP = m_MAXHP;
        if (m_Sprite == null) return;
        m_Sprite.localScale = Vector3.One;
        m_Sprite.sizeDelta = m_OriginSize;
    }

    protected override void OnEnable()
    {
        ResetState();
        StopAllCoroutines();
        StartCoroutine(Pulse());
    }

    public int Touch()
    {
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_WIPE);
        m_HP -= WIPE;
        // With a full value of 1 the wipes leave about 0.67, 0.34 and 0.01, so the third falls
        // under the limit.
        if (m_HP <= 0.1f)
        {
            gameObject.SetActive(false);
            ResetState();
            return m_Idx;
        }
        if (m_Sprite != null) m_Sprite.sizeDelta = m_OriginSize * m_HP;
        return -1;
    }

    private IEnumerator Pulse()
    {
        float max = 1.2f + (float)m_Random.NextDouble() * 0.1f;
        float min = 0.7f + (float)m_Random.NextDouble() * 0.1f;
        float step = m_Random.Next(2) == 0 ? 0.02f : -0.02f;
        float s = 1f;
        while (gameObject.activeInHierarchy)
        {
            yield return new WaitForSeconds(0.05f);
            // The step that went past a bound is taken back next time, so the scale swings between
            // about 0.7 and 1.3.
            if (s > max || s < min) step = -step;
            s += step;
            if (m_Sprite != null) m_Sprite.localScale = new Vector3(s, s, 1);
        }
    }
}
