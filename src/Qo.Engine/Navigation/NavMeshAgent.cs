using System.Numerics;

namespace Qo.Engine.Navigation;

/// <summary>Walks its object along paths on the baked walking surfaces, on the game clock.</summary>
/// <remarks>
/// <para>The agent moves in its <see cref="Behaviour.Update"/>: it speeds up and (with <see cref="autoBraking"/>)
/// slows down at <see cref="acceleration"/>, turns towards where it walks at <see cref="angularSpeed"/>, and keeps its
/// feet on the ground height of the grid. Agents do not avoid each other.</para>
/// <para>When enabled, and whenever its surface is rebaked or removed, the agent snaps to the nearest walkable point
/// within <see cref="k_AttachDistance"/>; a destination it was walking to is sought again on the new data. Disabling the
/// agent drops its path. Steady walking allocates nothing. Main thread only.</para>
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far from its object the agent looks for walkable ground when it attaches.</summary>
    public const float k_AttachDistance = 5f;

    private readonly List<Vector3> m_Corners = [];
    private NavMeshSurface? m_Surface;
    private NavMeshData? m_Data;
    private int m_Next;
    private bool m_HasPath;
    private bool m_WantsPath;
    private Vector3 m_Requested;
    private Vector3 m_Destination;
    private Vector3 m_Velocity;
    private float m_Speed;
    private NavMeshPathStatus m_Status = NavMeshPathStatus.PathInvalid;

    /// <summary>Top walking speed in units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>Change of speed in units per second squared.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>Distance from the destination at which the agent stops.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Whether the agent slows down to stop at the destination.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Radius of the agent's body.</summary>
    public float radius { get; set; } = 0.5f;

    /// <summary>Height of the agent's body.</summary>
    public float height { get; set; } = 2f;

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Whether the agent holds still on its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether the agent stands on baked walkable ground.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && m_Data is not null && ReferenceEquals(m_Surface?.navMeshData, m_Data);

    /// <summary>Whether the agent has a path to walk.</summary>
    public bool hasPath => m_HasPath;

    /// <summary>Whether the last path reaches its destination.</summary>
    public NavMeshPathStatus pathStatus => m_Status;

    /// <summary>The end of the current path (the reachable point nearest to the requested one); setting it asks for a path.</summary>
    public Vector3 destination
    {
        get => m_Destination;
        set => SetDestination(value);
    }

    /// <summary>The agent's current velocity in world units per second.</summary>
    public Vector3 velocity => m_Velocity;

    /// <summary>The corner the agent walks towards, or its position without a path.</summary>
    public Vector3 steeringTarget => m_HasPath ? m_Corners[m_Next] : transform.position;

    /// <summary>The corners of the current path, start first.</summary>
    public ListView<Vector3> corners => new(m_Corners);

    /// <summary>Distance left along the path (zero without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!m_HasPath) return 0;
            float d = Vector3.Distance(transform.position, m_Corners[m_Next]);
            for (int i = m_Next + 1; i < m_Corners.Count; i++) d += Vector3.Distance(m_Corners[i - 1], m_Corners[i]);
            return d;
        }
    }

    /// <summary>Asks for a path to a point; false when the agent is disabled or off the walkable ground.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"SetDestination on '{name}': the navigation agent is disabled");
            return false;
        }
        if (!EnsureAttached())
        {
            Log.Warning($"SetDestination on '{name}': the navigation agent is not on walkable ground");
            return false;
        }
        // A destination asked for again every frame (a follower tracking a slot) re-paths only once the request moves.
        if (m_WantsPath && m_HasPath && Vector3.DistanceSquared(target, m_Requested) < m_Data!.CellSize * m_Data.CellSize * 0.25f) return true;
        m_Requested = target;
        m_WantsPath = true;
        return Repath();
    }

    /// <summary>Moves the agent to the nearest walkable point of a position, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var surface = NavMesh.Sample(position, k_AttachDistance, out var nearest);
        if (surface is null)
        {
            transform.position = position;
            m_Surface = null;
            m_Data = null;
            return false;
        }
        m_Surface = surface;
        m_Data = surface.navMeshData;
        transform.position = nearest;
        return true;
    }

    /// <summary>Drops the current path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        m_HasPath = false;
        m_WantsPath = false;
        m_Corners.Clear();
        m_Velocity = Vector3.Zero;
        m_Speed = 0;
        m_Destination = transform.position;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Attach();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        ResetPath();
        m_Surface = null;
        m_Data = null;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!EnsureAttached())
        {
            m_Velocity = Vector3.Zero;
            m_Speed = 0;
            return;
        }
        if (!m_HasPath || isStopped)
        {
            m_Velocity = Vector3.Zero;
            m_Speed = 0;
            return;
        }
        Walk(Time.deltaTime);
    }

    private void Walk(float dt)
    {
        if (dt <= 0) return;
        float remaining = remainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, 1e-4f))
        {
            Arrive();
            return;
        }
        float wanted = speed;
        if (autoBraking && acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2 * acceleration * MathF.Max(0, remaining - stoppingDistance)));
        m_Speed = acceleration > 0 ? MoveTowards(m_Speed, wanted, acceleration * dt) : wanted;
        // Never less than a crawl, so braking into the last centimetre does not stall.
        float step = MathF.Max(m_Speed, MathF.Min(wanted, 0.05f)) * dt;
        var pos = transform.position;
        var start = pos;
        var heading = Vector3.Zero;
        float toStop = remaining - stoppingDistance;
        step = MathF.Min(step, toStop);
        while (step > 0 && m_Next < m_Corners.Count)
        {
            var corner = m_Corners[m_Next];
            var to = corner - pos;
            float d = to.Length();
            if (d > 1e-6f) heading = to / d;
            if (d > step)
            {
                pos += to / d * step;
                step = 0;
                break;
            }
            pos = corner;
            step -= d;
            if (m_Next < m_Corners.Count - 1) m_Next++;
            else break;
        }
        float ground = m_Data!.HeightAt(pos);
        if (float.IsFinite(ground)) pos.Y = ground;
        transform.position = pos;
        m_Velocity = (pos - start) / dt;
        if (updateRotation) Turn(heading, dt);
        if (remainingDistance <= MathF.Max(stoppingDistance, 1e-4f)) Arrive();
    }

    private void Arrive()
    {
        m_HasPath = false;
        m_Corners.Clear();
        m_Velocity = Vector3.Zero;
        m_Speed = 0;
    }

    private void Turn(Vector3 heading, float dt)
    {
        if (heading.X * heading.X + heading.Z * heading.Z < 1e-8f) return;
        var target = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0, 0);
        var current = transform.rotation;
        float dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(current, target)));
        float angle = 2 * MathF.Acos(dot) * MathUtil.Rad2Deg;
        float maxTurn = angularSpeed * dt;
        transform.rotation = angle <= maxTurn || angle < 1e-3f ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;

    // Keeps the agent on the data of its surface; after a rebake or removal it looks for ground again and re-paths.
    private bool EnsureAttached()
    {
        if (m_Surface is not null && m_Surface.isActiveAndEnabled && m_Data is not null && ReferenceEquals(m_Surface.navMeshData, m_Data)) return true;
        return Attach();
    }

    private bool Attach()
    {
        var surface = NavMesh.Sample(transform.position, k_AttachDistance, out var nearest);
        m_Surface = surface;
        m_Data = surface?.navMeshData;
        if (m_Data is null)
        {
            m_HasPath = false;
            return false;
        }
        transform.position = nearest;
        if (m_WantsPath) Repath();
        return true;
    }

    private bool Repath()
    {
        m_Status = m_Data!.CalculatePath(transform.position, m_Requested, m_Corners, k_AttachDistance);
        m_Next = m_Corners.Count > 1 ? 1 : 0;
        m_HasPath = m_Status != NavMeshPathStatus.PathInvalid && m_Corners.Count > 0;
        m_Destination = m_HasPath ? m_Corners[^1] : m_Requested;
        return m_HasPath;
    }
}
