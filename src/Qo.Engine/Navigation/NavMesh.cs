using System.Numerics;

namespace Qo.Engine.Navigation;

/// <summary>Queries over every baked walking surface of the current app.</summary>
public static class NavMesh
{
    /// <summary>The nearest walkable point within a distance of a world point, on any enabled surface with data.</summary>
    public static bool SamplePosition(Vector3 point, out Vector3 nearest, float maxDistance) => Sample(point, maxDistance, out nearest) is not null;

    /// <summary>A smoothed path between two points on the surface nearest the start; corners go into the caller's list.</summary>
    public static NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float sampleDistance = 2f)
    {
        corners.Clear();
        return Sample(from, sampleDistance, out _) is { } surface ? surface.navMeshData!.CalculatePath(from, to, corners, sampleDistance) : NavMeshPathStatus.PathInvalid;
    }

    internal static NavMeshSurface? Sample(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        NavMeshSurface? found = null;
        float best = float.PositiveInfinity;
        var surfaces = App.Current.Live<NavMeshSurface>();
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (!surfaces[i].SamplePosition(point, maxDistance, out var p)) continue;
            float d = Vector3.DistanceSquared(p, point);
            if (d >= best) continue;
            best = d;
            nearest = p;
            found = surfaces[i];
        }
        return found;
    }
}
