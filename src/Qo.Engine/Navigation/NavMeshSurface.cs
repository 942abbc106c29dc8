using System.Numerics;

namespace Qo.Engine.Navigation;

/// <summary>A walking surface baked from the meshes and colliders under its object, for navigation agents.</summary>
/// <remarks>
/// <para>Walkable ground is every mesh renderer and mesh collider on this object and its descendants. A grid of square
/// cells is laid over their extent; a cell is walkable when the highest ground under its centre slopes no more than
/// <see cref="maxSlope"/>. Two neighbouring cells join when their heights differ by no more than <see cref="maxStep"/>,
/// so the top of a wall modelled under the surface is an island nobody reaches.</para>
/// <para>Obstacles are the non-trigger colliders outside this hierarchy whose boxes reach into the space an agent
/// occupies above a cell (from <see cref="maxStep"/> to <see cref="agentHeight"/> above the ground). Walkable cells
/// closer than <see cref="agentRadius"/> to an obstacle or to the edge of the ground are dropped, so an agent's
/// centre stays where its body fits.</para>
/// <para>Nothing is baked on its own: <see cref="BuildNavMesh"/> bakes (again) from the scene as it stands, and
/// <see cref="RemoveData"/> drops the data. Main thread only.</para>
/// </remarks>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Side of a grid cell in world units.</summary>
    public float cellSize { get; set; } = 0.25f;

    /// <summary>Clearance kept from obstacles and ground edges.</summary>
    public float agentRadius { get; set; } = 0.5f;

    /// <summary>Height of the space an agent needs above the ground.</summary>
    public float agentHeight { get; set; } = 2f;

    /// <summary>Largest height difference between neighbouring cells an agent steps over.</summary>
    public float maxStep { get; set; } = 0.4f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float maxSlope { get; set; } = 45f;

    /// <summary>Layers whose meshes and colliders count as ground or obstacles (bit per layer).</summary>
    public int layerMask { get; set; } = ~0;

    /// <summary>The baked data, or null before the first bake and after <see cref="RemoveData"/>.</summary>
    public NavMeshData? navMeshData { get; private set; }

    /// <summary>Bakes the surface from the meshes and colliders as they are now, replacing earlier data.</summary>
    public void BuildNavMesh() => navMeshData = NavMeshBaker.Bake(this);

    /// <summary>Drops the baked data; agents on it stop finding paths until the next bake.</summary>
    public void RemoveData() => navMeshData = null;

    /// <summary>The nearest walkable point within a distance of a world point, if any.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        return navMeshData is { } data && data.SamplePosition(point, maxDistance, out nearest);
    }
}
