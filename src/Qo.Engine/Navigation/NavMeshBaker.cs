/*
 * Builds a walking grid by sampling ground triangles from above at the centre of each cell. Bake
 * gathers world-space triangles through Collect, fits a grid to their x/z bounds, and lets
 * Rasterise write the highest ground into two flat arrays indexed by z * width + x. Those arrays
 * become a walkable mask, which Erode shrinks by the agent's radius before everything is handed to
 * a NavMeshData. The order matters: heights of uncovered cells stay at negative infinity until the
 * mask has been made from them.
 */
using System.Numerics;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;

namespace Qo.Engine.Navigation;

/// <summary>Turns the ground under a <see cref="NavMeshSurface"/> into a walking grid.</summary>
internal static class NavMeshBaker
{
    // Beyond this many cells the grid is coarsened: a huge or runaway extent must not take the memory of the machine.
    internal const int k_MaxCells = 4_000_000;

    /// <summary>
    /// Returns null, after a warning, when no triangle was collected; otherwise the result holds
    /// the arrays filled here. The surface's transform does not orient the grid, which always lies
    /// along world x and z.
    /// </summary>
    public static NavMeshData? Bake(NavMeshSurface surface)
    {
        var triangles = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        Collect(surface, triangles);
        if (triangles.Count == 0)
        {
            Log.Warning($"navigation surface '{surface.name}' has no walkable meshes under it");
            return null;
        }
        // Inverted bounds, so the first triangle replaces both. Y here holds world z, as Flat maps
        // it.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (a, b, c) in triangles)
        {
            min = Vector2.Min(min, Vector2.Min(Flat(a), Vector2.Min(Flat(b), Flat(c))));
            max = Vector2.Max(max, Vector2.Max(Flat(a), Vector2.Max(Flat(b), Flat(c))));
        }
        // The floor keeps the divisions below away from zero, and the comparison also sends a NaN
        // size to 0.01.
        float cell = surface.cellSize > 0.01f ? surface.cellSize : 0.01f;
        // Doubling the cell quarters the count: an extent of 1000 x 1000 at 0.25 needs 16,000,000
        // cells, and at 0.5 exactly 4,000,000, which passes. The product is taken in double so it
        // cannot overflow an int before the check.
        var extent = max - min;
        while ((double)Math.Max(1, MathF.Ceiling(extent.X / cell)) * Math.Max(1, MathF.Ceiling(extent.Y / cell)) > k_MaxCells) cell *= 2;
        if (cell != surface.cellSize) Log.Warning($"navigation surface '{surface.name}': cell size {cell} instead of {surface.cellSize} for an extent of {extent.X} x {extent.Y}");
        int width = Math.Max(1, (int)MathF.Ceiling(extent.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(extent.Y / cell));
        var heights = new float[width * depth];
        var flat = new bool[width * depth];
        // Negative infinity marks a cell with no ground and loses to any finite height in
        // Rasterise, ground below zero included.
        Array.Fill(heights, float.NegativeInfinity);
        // The cosine of the slope limit is the smallest upward part a unit normal may have: 45
        // degrees gives about 0.707, 0 degrees gives 1.
        float minUp = MathF.Cos(Math.Clamp(surface.maxSlope, 0, 90) * MathUtil.Deg2Rad);
        foreach (var t in triangles) Rasterise(t, min, cell, width, depth, minUp, heights, flat);
        var walkable = new bool[width * depth];
        for (int i = 0; i < walkable.Length; i++) walkable[i] = flat[i] && float.IsFinite(heights[i]);
        float maxStep = MathF.Max(0, surface.maxStep);
        // The radius goes in as cells, so 0.5 over a cell of 0.25 becomes 2.
        Erode(walkable, heights, width, depth, maxStep, surface.agentRadius / cell);
        // Uncovered cells are already unwalkable, so zero is only a finite filler for the stored
        // data.
        for (int i = 0; i < heights.Length; i++) if (!float.IsFinite(heights[i])) heights[i] = 0;
        return new NavMeshData(min, cell, width, depth, maxStep, heights, walkable);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Ground is every enabled mesh renderer, mesh collider and non-trigger box collider on active objects under the surface.
    private static void Collect(NavMeshSurface surface, List<(Vector3, Vector3, Vector3)> triangles)
    {
        int mask = surface.layerMask;
        bool InMask(Component c) => (mask & (1 << c.gameObject.layer)) != 0;
        foreach (var r in surface.GetComponentsInChildren<MeshRenderer>())
            if (r.enabled && InMask(r) && r.mesh is { } mesh) AddMesh(mesh, r.transform.localToWorldMatrix, triangles);
        foreach (var mc in surface.GetComponentsInChildren<MeshCollider>())
            if (mc.enabled && !mc.isTrigger && InMask(mc) && mc.sharedMesh is { } mesh) AddMesh(mesh, mc.transform.localToWorldMatrix, triangles);
        foreach (var box in surface.GetComponentsInChildren<BoxCollider>())
            if (box.enabled && !box.isTrigger && InMask(box)) AddBox(box, triangles);
    }

    private static void AddMesh(Mesh mesh, Matrix4x4 world, List<(Vector3, Vector3, Vector3)> triangles)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Three indices make a triangle; one or two left over at the end are ignored.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (idx[i] >= v.Length || idx[i + 1] >= v.Length || idx[i + 2] >= v.Length) continue;
            triangles.Add((Vector3.Transform(v[idx[i]], world), Vector3.Transform(v[idx[i + 1]], world), Vector3.Transform(v[idx[i + 2]], world)));
        }
    }

    private static void AddBox(BoxCollider box, List<(Vector3, Vector3, Vector3)> triangles)
    {
        var m = box.transform.localToWorldMatrix;
        Span<Vector3> p = stackalloc Vector3[8];
        var e = box.size / 2;
        // Each bit of i picks the sign of one axis: i = 5 has bits 1 and 4 set, giving +x, -y, +z.
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(box.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z), m);
        // The six faces by corner bits (x = 1, y = 2, z = 4), two triangles each.
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        // Each group of four runs around a face, so 0, 1, 3, 2 splits into 0, 1, 3 and 0, 3, 2.
        // Winding is free to differ between faces because Rasterise takes the absolute value of
        // the normal's y.
        for (int f = 0; f < faces.Length; f += 4)
        {
            triangles.Add((p[faces[f]], p[faces[f + 1]], p[faces[f + 2]]));
            triangles.Add((p[faces[f]], p[faces[f + 2]], p[faces[f + 3]]));
        }
    }

    // Keeps, per cell, the highest ground whose triangle covers the cell's centre, and whether that ground is flat enough.
    private static void Rasterise((Vector3 a, Vector3 b, Vector3 c) t, Vector2 origin, float cell, int width, int depth, float minUp, float[] heights, bool[] flat)
    {
        var (a, b, c) = t;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return;
        float up = MathF.Abs(n.Y) / len;
        // A near-vertical triangle covers almost no area seen from above, and det, which equals
        // the normal's y up to sign, would be close to zero as a divisor.
        if (up < 1e-4f) return;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        // Cell x has its centre at x + 0.5 cells, hence the half subtracted. Rounding outwards may
        // include extra cells, which the weight test rejects.
        int x0 = Math.Max(0, (int)MathF.Floor((minX - origin.X) / cell - 0.5f));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling((maxX - origin.X) / cell - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - origin.Y) / cell - 0.5f));
        int z1 = Math.Min(depth - 1, (int)MathF.Ceiling((maxZ - origin.Y) / cell - 0.5f));
        float det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        // Slightly negative weights pass, so a centre on an edge shared by two triangles is not
        // lost by both through rounding.
        const float tolerance = -1e-5f;
        for (int z = z0; z <= z1; z++)
        {
            float pz = origin.Y + (z + 0.5f) * cell;
            for (int x = x0; x <= x1; x++)
            {
                float px = origin.X + (x + 0.5f) * cell;
                float wa = ((b.Z - c.Z) * (px - c.X) + (c.X - b.X) * (pz - c.Z)) / det;
                float wb = ((c.Z - a.Z) * (px - c.X) + (a.X - c.X) * (pz - c.Z)) / det;
                float wc = 1 - wa - wb;
                if (wa < tolerance || wb < tolerance || wc < tolerance) continue;
                float h = wa * a.Y + wb * b.Y + wc * c.Y;
                int i = z * width + x;
                // Height and flatness change together, so a steep surface on top makes the cell
                // unwalkable even with flat ground beneath. On equal heights the earlier triangle
                // stays.
                if (h <= heights[i]) continue;
                heights[i] = h;
                flat[i] = up >= minUp;
            }
        }
    }

    // Drops walkable cells closer than the radius (in cells) to a cell an agent cannot step to: off the ground, too
    // steep, or a ledge higher than a step.
    private static void Erode(bool[] walkable, float[] heights, int width, int depth, float maxStep, float radiusCells)
    {
        if (radiusCells <= 0) return;
        var dist = new float[walkable.Length];
        var queue = new Queue<int>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                dist[i] = float.PositiveInfinity;
                if (!walkable[i]) continue;
                if (IsEdge(walkable, heights, width, depth, maxStep, x, z))
                {
                    // The centre of an edge cell lies half a cell from its border.
                    dist[i] = 0.5f;
                    queue.Enqueue(i);
                }
            }
        // A breadth-first chamfer distance: close enough to Euclidean for a clearance of a few cells.
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % width, z = i / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nx >= width || nz < 0 || nz >= depth) continue;
                    int n = nz * width + nx;
                    if (!walkable[n]) continue;
                    float d = dist[i] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (d >= dist[n]) continue;
                    dist[n] = d;
                    // Cells at or beyond the radius survive anyway, so the flood need not spread
                    // from them. A cell is queued again if a shorter way to it turns up.
                    if (d < radiusCells) queue.Enqueue(n);
                }
        }
        // Clearing waits until the flood is done, since the flood reads the mask. With a radius of
        // 2, cells inward from a straight border measure 0.5, 1.5 and 2.5, so the first two are
        // dropped.
        for (int i = 0; i < walkable.Length; i++)
            if (walkable[i] && dist[i] < radiusCells) walkable[i] = false;
    }

    /// <summary>
    /// Looks at the four side neighbours only, and counts the grid's border as an edge. The height
    /// test works both ways, so cells at the top and the foot of a ledge both qualify.
    /// </summary>
    private static bool IsEdge(bool[] walkable, float[] heights, int width, int depth, float maxStep, int x, int z)
    {
        int i = z * width + x;
        for (int k = 0; k < 4; k++)
        {
            int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
            if (nx < 0 || nx >= width || nz < 0 || nz >= depth) return true;
            int n = nz * width + nx;
            if (!walkable[n] || MathF.Abs(heights[n] - heights[i]) > maxStep) return true;
        }
        return false;
    }
}
