using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Model;

namespace Qo.TriageSim.Play;

// One tap target on the close-up model; the page switches it on only while the injury it carries is uncovered.
// The collider layout makes it hidden; hiding it again on first activation would undo the page's switch.
public sealed class InjuryCollider : Behaviour
{
    public InjuryBtn? m_InjuryUIBtn;
    public Injury m_Injury;
    public int m_IdxNum = -1;
    public int m_Degree;
    public Collider? m_Collider;

    public void SetInjury(int index, Injury injury, int degree)
    {
        m_IdxNum = index;
        m_Injury = injury;
        m_Degree = degree;
        m_Collider ??= GetComponent<Collider>();
    }

    // The stage turns a tap on the 3D view into a ray; the point is where that ray met this collider.
    public void Tap(Vector3 point) => m_InjuryUIBtn?.CollierClick(m_IdxNum, point, m_Injury, m_Degree);
}
