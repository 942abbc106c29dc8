/*
 * Each frame Update moves the held item with the pointer or, when it is idle and animated, lets it
 * bob; letting go puts it back at its rest place. While held, its centre is looked up among the
 * touch areas and compared with m_Inside, so staying in one area gives a single touch. Removed
 * virus spots are reported by their number and the waste bin by 0, both through the callback set
 * with SetCallback.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.PPE;

// The draggable item of the wiping view and the waste bin: held, it follows the pointer; let go, it jumps
// back; it reports the virus spots it wipes and the bin it reaches.
public class PPE_InfectantTissue : Behaviour, IPointerDownHandler
{
    public delegate void DieVirus(int idx);

    public const string WASTE_BIN = "wasteBin";

    public bool m_IsAnimate;
    public DieVirus? m_Callback;
    public Vector3 m_OriginPosition;
    public Vector3 m_ClickedPosition;
    public float m_AnimatedDistance = 20f;
    public float m_Multi = -1f;
    public bool clicked;

    private readonly HashSet<TouchArea2D> m_Inside = [];

    protected override void Awake() => m_OriginPosition = transform.localPosition;

    public void SetCallback(DieVirus callback) => m_Callback = callback;

    protected override void OnEnable()
    {
        clicked = false;
        m_Inside.Clear();
    }

    protected override void OnDisable() => transform.localPosition = m_OriginPosition;

    public void OnPointerDown(PointerEventData eventData)
    {
        var p = transform.position;
        // Keeps the distance from pointer to item, so a grab off centre does not make it jump:
        // item x 100 pressed at 90 keeps 10, and a pointer at 150 then puts it at 160.
        m_ClickedPosition = p - new Vector3(eventData.position, 0);
        clicked = true;
    }

    protected override void Update()
    {
        var input = gameObject.App.Input;
        if (clicked)
        {
            var yDown = input.mousePosition;
            var pointer = new Vector3(yDown.X, gameObject.App.ScreenHeight - yDown.Y, 0);
            transform.position = pointer + m_ClickedPosition;
            Touching();
        }
        else if (m_IsAnimate)
        {
            float y = transform.localPosition.Y;
            // Turns round at either edge of the band. With the defaults it sinks by 1 a frame to
            // 20 below the rest place, then climbs.
            if (y >= m_OriginPosition.Y + m_AnimatedDistance || y <= m_OriginPosition.Y - m_AnimatedDistance) m_Multi = -m_Multi;
            var local = transform.localPosition;
            transform.localPosition = new Vector3(local.X, local.Y + m_Multi, local.Z);
        }
        if (input.GetPointerUp(0))
        {
            transform.localPosition = m_OriginPosition;
            clicked = false;
            m_Inside.Clear();
        }
    }

    // Areas entered since the last frame, judged at the item's centre.
    private void Touching()
    {
        var centre = transform.position;
        var now = TouchArea2D.OverlapPointAll(gameObject.App, new Vector2(centre.X, centre.Y));
        // Areas left behind are forgotten first, so coming back into a spot counts as another
        // wipe.
        m_Inside.IntersectWith(now);
        foreach (var area in now)
        {
            if (!m_Inside.Add(area)) continue;
            if (area.CompareTag(PPE_InfectantVirus.TAG))
            {
                var virus = area.GetComponent<PPE_InfectantVirus>();
                // Touch gives -1 while the spot still has wear left, so only its removal is
                // reported; a spot's number must be at least 1.
                int r = virus != null ? virus.Touch() : -1;
                if (r >= 1) m_Callback?.Invoke(r);
            }
            else if (area.name.Contains(WASTE_BIN, StringComparison.Ordinal)) m_Callback?.Invoke(0);
        }
    }
}
