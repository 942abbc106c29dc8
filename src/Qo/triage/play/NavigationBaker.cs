using Qo.Engine;
using Qo.Engine.Navigation;

namespace Qo.TriageSim.Play;

/// <summary>Rebuilds the walking surfaces of the map it sits in.</summary>
public sealed class NavigationBaker : Behaviour
{
    public NavMeshSurface[] m_surfaces = [];

    public void Bake()
    {
        if (m_surfaces.Length == 0) m_surfaces = Collect();
        for (int i = 0; i < m_surfaces.Length; i++)
        {
            if (m_surfaces[i].IsDestroyed)
            {
                // A surface destroyed since the last bake (a map part swapped out): start over with what is there now.
                m_surfaces = Collect();
                i = -1;
                continue;
            }
            m_surfaces[i].RemoveData();
            m_surfaces[i].BuildNavMesh();
        }
    }

    private NavMeshSurface[] Collect() => transform.root.gameObject.GetComponentsInChildren<NavMeshSurface>(true);
}
