using System.Numerics;

namespace Qo.Engine.Ui;

/// <summary>What a scroll rect does when its content is moved beyond its ends.</summary>
public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled beyond its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>Moves a content rectangle inside a viewport by pointer drags, the wheel and its normalized position.</summary>
/// <remarks>
/// Positions are measured in the viewport's local units. A normalized position of 0 shows the left or bottom end of
/// the content, 1 the right or top end. After a drag the content glides on (inertia) and, when pulled beyond its ends,
/// springs back (elastic) or is held at them (clamped); all of it runs on real time in the late update, so paused game
/// time does not freeze a list. While the mouse is over the viewport and no input field has the focus, the arrow keys
/// move the content by one wheel step, page up and down by one view, Home and End to its ends.
/// <see cref="onValueChanged"/> reports every change of the normalized position.
/// </remarks>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool m_Dragging;
    private Vector2 m_PointerStart;
    private Vector2 m_ContentStartMin;
    private Vector2 m_PrevContentMin;
    private Vector2 m_LastReported = new(float.NaN);

    /// <summary>The rectangle that is moved.</summary>
    public RectTransform? content { get; set; }
    /// <summary>The visible window (the scroll rect's own rectangle when null).</summary>
    public RectTransform? viewport { get; set; }
    /// <summary>Whether the content moves sideways.</summary>
    public bool horizontal { get; set; } = true;
    /// <summary>Whether the content moves up and down.</summary>
    public bool vertical { get; set; } = true;
    /// <summary>What happens beyond the ends.</summary>
    public ScrollMovement movementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic spring takes, roughly, to bring the content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    /// <summary>Whether the content glides on after a drag.</summary>
    public bool inertia { get; set; } = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Viewport units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 50f;
    /// <summary>Current glide speed in viewport units per second.</summary>
    public Vector2 velocity { get; set; }
    /// <summary>Whether a drag is under way.</summary>
    public bool dragging => m_Dragging;

    /// <summary>Runs with the new normalized position whenever it changes.</summary>
    public UiEvent<Vector2> onValueChanged { get; set; } = new();

    private RectTransform ViewRect => viewport ?? gameObject.rectTransform ?? throw new InvalidOperationException($"scroll rect '{name}' needs a UI object");

    /// <summary>Both normalized positions (x: 0 left end, y: 0 bottom end), each clamped to [0, 1] when set.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Sideways position: 0 shows the left end, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Up-down position: 0 shows the bottom end, 1 the top end.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(eventData.position, out m_PointerStart)) return;
        velocity = Vector2.Zero;
        m_ContentStartMin = ContentBounds().min;
        m_Dragging = true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || content is null || !isActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(eventData.position, out var local)) return;
        var bounds = ContentBounds();
        var wanted = m_ContentStartMin + (local - m_PointerStart) - bounds.min;
        wanted = Restrict(wanted);
        var offset = CalculateOffset(wanted);
        if (movementType == ScrollMovement.Clamped) wanted += offset;
        else if (movementType == ScrollMovement.Elastic)
        {
            var view = ViewRect.rect.size;
            for (int axis = 0; axis < 2; axis++)
                if (offset[axis] != 0) wanted[axis] += offset[axis] - RubberDelta(offset[axis], view[axis]);
        }
        MoveContent(wanted);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        var d = eventData.scrollDelta;
        // The wheel turned away from the user shows what lies above (or, for a sideways list, to the left).
        d.Y = -d.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        else if (horizontal && !vertical)
        {
            // Content moving left shows what lies to the right, so the turned wheel's sign flips once more.
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y;
            d.Y = 0;
        }
        var move = d * scrollSensitivity;
        if (movementType == ScrollMovement.Clamped) move += CalculateOffset(move);
        MoveContent(move);
        eventData.Use();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (content is null || !KeysReachThis()) return;
        var input = gameObject.App.Input;
        int axis = vertical ? 1 : 0;
        float step = input.GetKeyDown(Input.Key.Up) || input.GetKeyDown(Input.Key.Left) ? -scrollSensitivity
            : input.GetKeyDown(Input.Key.Down) || input.GetKeyDown(Input.Key.Right) ? scrollSensitivity
            : input.GetKeyDown(Input.Key.PageUp) ? -ViewRect.rect.size[axis]
            : input.GetKeyDown(Input.Key.PageDown) ? ViewRect.rect.size[axis]
            : 0;
        if (input.GetKeyDown(Input.Key.Home)) SetNormalized(axis == 1 ? 1 : 0, axis);
        else if (input.GetKeyDown(Input.Key.End)) SetNormalized(axis == 1 ? 0 : 1, axis);
        if (step == 0) return;
        var move = Vector2.Zero;
        // Down the list means the content moves up (y up); along a row, further right moves it left.
        move[axis] = axis == 1 ? step : -step;
        if (movementType != ScrollMovement.Unrestricted) move += CalculateOffset(move);
        velocity = Vector2.Zero;
        MoveContent(move);
    }

    private bool KeysReachThis()
    {
        var app = gameObject.App;
        if (EventSystem.Of(app).currentSelectedGameObject?.GetComponent<InputField>() is not null) return false;
        if (app.Input.GetPointerPosition(0) is not { } yDown) return false;
        return ViewRect.ContainsScreenPoint(new Vector2(yDown.X, app.ScreenHeight - yDown.Y));
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        m_Dragging = false;
        velocity = Vector2.Zero;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var v = velocity;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    float speed = v[axis];
                    move[axis] = SmoothDamp(0, offset[axis], ref speed, elasticity, dt);
                    if (MathF.Abs(offset[axis] - move[axis]) < 0.01f) speed = 0;
                    v[axis] = MathF.Abs(speed) < 1 ? 0 : speed;
                }
                else if (inertia)
                {
                    v[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v[axis]) < 1) v[axis] = 0;
                    move[axis] = v[axis] * dt;
                }
                else
                {
                    v[axis] = 0;
                }
            }
            velocity = Restrict(v);
            move = Restrict(move);
            if (movementType == ScrollMovement.Clamped) move += CalculateOffset(move);
            MoveContent(move);
        }
        var min = ContentBounds().min;
        if (m_Dragging && inertia && dt > 0)
        {
            var now = (min - m_PrevContentMin) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1, dt * 10));
        }
        m_PrevContentMin = min;
        Report();
    }

    private Vector2 Restrict(Vector2 v) => new(horizontal ? v.X : 0, vertical ? v.Y : 0);

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var (cmin, cmax) = ContentBounds();
        var view = ViewRect.rect;
        float hidden = cmax[axis] - cmin[axis] - view.size[axis];
        if (hidden <= 1e-4f) return view.min[axis] > cmin[axis] + 1e-4f ? 1 : 0;
        return (view.min[axis] - cmin[axis]) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null || float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        var (cmin, cmax) = ContentBounds();
        var view = ViewRect.rect;
        float hidden = cmax[axis] - cmin[axis] - view.size[axis];
        if (hidden <= 0) return;
        var move = Vector2.Zero;
        move[axis] = view.min[axis] - value * hidden - cmin[axis];
        MoveContent(move);
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
    }

    // The content's bounds in viewport units; a content smaller than the view counts as view-sized around its pivot,
    // so it rests where its pivot puts it instead of anywhere inside the view.
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        var view = ViewRect;
        var corners = content!.GetScreenCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            if (!view.ScreenToLocal(c, out var l)) continue;
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        var viewSize = view.rect.size;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = viewSize[axis] - (max[axis] - min[axis]);
            if (excess <= 0) continue;
            min[axis] -= excess * content.pivot[axis];
            max[axis] += excess * (1 - content.pivot[axis]);
        }
        return (min, max);
    }

    // How far the content, moved by delta, must go back to lie over the whole view.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || content is null) return Vector2.Zero;
        var (cmin, cmax) = ContentBounds();
        var view = ViewRect.rect;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float lo = cmin[axis] + delta[axis], hi = cmax[axis] + delta[axis];
            if (lo > view.min[axis] + 1e-4f) offset[axis] = view.min[axis] - lo;
            else if (hi < view.max[axis] - 1e-4f) offset[axis] = view.max[axis] - hi;
        }
        return offset;
    }

    private void MoveContent(Vector2 viewDelta)
    {
        if (content is null || viewDelta == Vector2.Zero) return;
        var screen = Vector2.TransformNormal(viewDelta, ViewRect.LocalToScreen);
        var parentToScreen = content.parent is RectTransform p ? p.LocalToScreen : Matrix3x2.Identity;
        if (!Matrix3x2.Invert(parentToScreen, out var inv)) return;
        content.anchoredPosition += Vector2.TransformNormal(screen, inv);
        Report();
    }

    private void Report()
    {
        if (content is null) return;
        var now = normalizedPosition;
        if (float.IsNaN(m_LastReported.X))
        {
            m_LastReported = now;
            return;
        }
        if (now == m_LastReported) return;
        m_LastReported = now;
        onValueChanged.Invoke(now);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-4f) + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }
}
