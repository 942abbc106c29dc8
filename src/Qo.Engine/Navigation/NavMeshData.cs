using System.Numerics;

namespace Qo.Engine.Navigation;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    /// <summary>There is no path (no walkable ground at the start).</summary>
    PathInvalid,
}

/// <summary>A baked walking grid: ground heights, walkable cells, and path queries over them.</summary>
/// <remarks>Queries share search buffers sized at bake time, so a query allocates nothing. Main thread only.</remarks>
public sealed class NavMeshData
{
    private const float k_Sqrt2 = 1.41421356f;
    private static readonly (int dx, int dz)[] s_Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly float[] m_Heights;
    private readonly bool[] m_Walkable;

    // A* state, reused by every query: a search stamp marks which entries belong to the current search.
    private readonly float[] m_Cost;
    private readonly float[] m_Estimate;
    private readonly int[] m_Parent;
    private readonly int[] m_Seen;
    private readonly int[] m_Closed;
    private readonly int[] m_Heap;
    private readonly int[] m_HeapIndex;
    private readonly int[] m_CellPath;
    private int m_HeapCount;
    private int m_Search;

    internal NavMeshData(Vector2 origin, float cellSize, int width, int depth, float maxStep, float[] heights, bool[] walkable)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxStep = maxStep;
        m_Heights = heights;
        m_Walkable = walkable;
        int n = width * depth;
        m_Cost = new float[n];
        m_Estimate = new float[n];
        m_Parent = new int[n];
        m_Seen = new int[n];
        m_Closed = new int[n];
        m_Heap = new int[n];
        m_HeapIndex = new int[n];
        m_CellPath = new int[n];
        for (int i = 0; i < n; i++) if (walkable[i]) WalkableCellCount++;
    }

    /// <summary>World x and z of the grid's corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>Number of cells along x.</summary>
    public int Width { get; }

    /// <summary>Number of cells along z.</summary>
    public int Depth { get; }

    /// <summary>Largest height difference between joined neighbours.</summary>
    public float MaxStep { get; }

    /// <summary>How many cells are walkable.</summary>
    public int WalkableCellCount { get; }

    /// <summary>Whether the cell holding a world point (by x and z) is walkable.</summary>
    public bool IsWalkable(Vector3 point) => Cell(point, out int c) && m_Walkable[c];

    /// <summary>The ground height of the walkable cell holding a world point, or NaN off the walkable ground.</summary>
    public float HeightAt(Vector3 point) => Cell(point, out int c) && m_Walkable[c] ? m_Heights[c] : float.NaN;

    /// <summary>The nearest walkable point within a distance of a world point.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        if (!(maxDistance >= 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        int cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        float best = float.PositiveInfinity;
        float maxSq = maxDistance * maxDistance;
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Depth) + Math.Abs(cx) + Math.Abs(cz) + 1);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of a ring is at least (ring - 1) cells away across, so once that exceeds the best the search is over.
            float ringMin = MathF.Max(0, ring - 1) * CellSize;
            if (ringMin * ringMin > MathF.Min(best, maxSq)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x >= 0 && x < Width && z >= 0 && z < Depth && m_Walkable[z * Width + x])
                    {
                        var p = ClosestInCell(point, x, z);
                        float d = Vector3.DistanceSquared(p, point);
                        if (d < best && d <= maxSq)
                        {
                            best = d;
                            nearest = p;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best <= maxSq;
    }

    /// <summary>Finds a smoothed path between two world points, writing its corners (start first) into a caller's list.</summary>
    /// <remarks>Both ends are moved to the nearest walkable point within the given distance. An unreachable
    /// destination gives a partial path to the reachable cell nearest to it.</remarks>
    public NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float sampleDistance = 2f)
    {
        corners.Clear();
        if (!SamplePosition(from, sampleDistance, out var start) || !Cell(start, out int startCell)) return NavMeshPathStatus.PathInvalid;
        bool endOnGround = SamplePosition(to, sampleDistance, out var end) && Cell(end, out _);
        int goalCell = endOnGround && Cell(end, out int g) ? g : -1;
        int reached = Search(startCell, goalCell, to);
        int count = 0;
        for (int c = reached; c >= 0; c = m_Parent[c]) m_CellPath[count++] = c;
        Array.Reverse(m_CellPath, 0, count);
        bool complete = reached == goalCell;
        var last = complete ? end : CellCentre(reached);
        corners.Add(start);
        // Pull the string: keep a cell of the path as a corner only where the straight line from the last corner to
        // the cell after it leaves the walkable ground.
        var anchor = start;
        for (int i = 1; i < count - 1; i++)
        {
            var next = CellCentre(m_CellPath[i + 1]);
            if (Clear(anchor, next)) continue;
            anchor = CellCentre(m_CellPath[i]);
            corners.Add(anchor);
        }
        if (!Clear(anchor, last) && count >= 2)
        {
            var before = CellCentre(m_CellPath[count - 2]);
            if (Vector3.DistanceSquared(before, anchor) > 1e-6f) corners.Add(before);
        }
        if (Vector3.DistanceSquared(last, corners[^1]) > 1e-8f || corners.Count == 1) corners.Add(last);
        // The pull above looks ahead from cell centres only; drop each corner its neighbours can see past.
        for (int i = 1; i < corners.Count - 1;)
        {
            if (Clear(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
            else i++;
        }
        return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    // A* over the 8-neighbour grid; returns the goal cell, or without a goal or a way to it the closed cell nearest to
    // the target point.
    private int Search(int startCell, int goalCell, Vector3 target)
    {
        m_Search++;
        m_HeapCount = 0;
        Open(startCell, 0, -1, target);
        int nearest = startCell;
        float nearestDist = float.PositiveInfinity;
        while (m_HeapCount > 0)
        {
            int c = Pop();
            m_Closed[c] = m_Search;
            if (c == goalCell) return c;
            float h = Heuristic(c, target);
            if (h < nearestDist)
            {
                nearestDist = h;
                nearest = c;
            }
            int x = c % Width, z = c / Width;
            for (int k = 0; k < s_Neighbours.Length; k++)
            {
                var (dx, dz) = s_Neighbours[k];
                if (!Joined(x, z, dx, dz)) continue;
                int n = (z + dz) * Width + x + dx;
                if (m_Closed[n] == m_Search) continue;
                float cost = m_Cost[c] + (k < 4 ? CellSize : CellSize * k_Sqrt2);
                if (m_Seen[n] == m_Search && cost >= m_Cost[n]) continue;
                Open(n, cost, c, target);
            }
        }
        return nearest;
    }

    private float Heuristic(int cell, Vector3 target)
    {
        var centre = CellCentre(cell);
        float dx = MathF.Abs(centre.X - target.X), dz = MathF.Abs(centre.Z - target.Z);
        // Octile distance: never more than the grid walk, so A* stays exact.
        return MathF.Max(dx, dz) + (k_Sqrt2 - 1) * MathF.Min(dx, dz);
    }

    private void Open(int cell, float cost, int parent, Vector3 target)
    {
        m_Cost[cell] = cost;
        m_Parent[cell] = parent;
        m_Estimate[cell] = cost + Heuristic(cell, target);
        if (m_Seen[cell] != m_Search)
        {
            m_Seen[cell] = m_Search;
            m_HeapIndex[cell] = m_HeapCount++;
        }
        // A cell already open only ever gets cheaper, so it can only move up.
        int i = m_HeapIndex[cell];
        float f = m_Estimate[cell];
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (m_Estimate[m_Heap[up]] <= f) break;
            Place(i, m_Heap[up]);
            i = up;
        }
        Place(i, cell);
    }

    private int Pop()
    {
        int top = m_Heap[0];
        m_HeapCount--;
        if (m_HeapCount == 0) return top;
        int last = m_Heap[m_HeapCount];
        float f = m_Estimate[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= m_HeapCount) break;
            int r = l + 1;
            int child = r < m_HeapCount && m_Estimate[m_Heap[r]] < m_Estimate[m_Heap[l]] ? r : l;
            if (m_Estimate[m_Heap[child]] >= f) break;
            Place(i, m_Heap[child]);
            i = child;
        }
        Place(i, last);
        return top;
    }

    private void Place(int index, int cell)
    {
        m_Heap[index] = cell;
        m_HeapIndex[cell] = index;
    }

    // Whether a step from a cell to a neighbour is allowed: both walkable, heights within a step, and a diagonal
    // step only where both cells beside it are joined too, so paths never cut a blocked corner.
    private bool Joined(int x, int z, int dx, int dz)
    {
        int nx = x + dx, nz = z + dz;
        if (nx < 0 || nx >= Width || nz < 0 || nz >= Depth) return false;
        int a = z * Width + x, b = nz * Width + nx;
        if (!m_Walkable[b] || !m_Walkable[a] || MathF.Abs(m_Heights[a] - m_Heights[b]) > MaxStep) return false;
        if (dx != 0 && dz != 0) return Joined(x, z, dx, 0) && Joined(x, z, 0, dz) && Joined(x + dx, z, 0, dz) && Joined(x, z + dz, dx, 0);
        return true;
    }

    /// <summary>Whether the straight line between two world points stays on joined walkable cells.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (!Cell(a, out int prev)) return false;
        float length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, (float)i / steps);
            if (!Cell(p, out int c)) return false;
            if (c == prev) continue;
            int px = prev % Width, pz = prev / Width;
            int dx = c % Width - px, dz = c / Width - pz;
            if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1 || !Joined(px, pz, dx, dz)) return false;
            prev = c;
        }
        return true;
    }

    private bool Cell(Vector3 point, out int cell)
    {
        cell = -1;
        float fx = (point.X - Origin.X) / CellSize, fz = (point.Z - Origin.Y) / CellSize;
        if (!(fx >= 0 && fx < Width && fz >= 0 && fz < Depth)) return false;
        cell = (int)fz * Width + (int)fx;
        return true;
    }

    private Vector3 CellCentre(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, m_Heights[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    private Vector3 ClosestInCell(Vector3 point, int x, int z)
    {
        // Kept a little inside the cell, so the point found lies in the cell it was found in.
        float inset = CellSize * 0.01f;
        float x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
        if (point.X >= x0 && point.X < x0 + CellSize && point.Z >= z0 && point.Z < z0 + CellSize) return new Vector3(point.X, m_Heights[z * Width + x], point.Z);
        return new Vector3(Math.Clamp(point.X, x0 + inset, x0 + CellSize - inset), m_Heights[z * Width + x], Math.Clamp(point.Z, z0 + inset, z0 + CellSize - inset));
    }
}
