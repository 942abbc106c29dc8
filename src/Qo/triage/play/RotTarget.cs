/*
 * Turns its object toward a character each frame and, when LightRot is set, swings it around that
 * character about the vertical axis. Update measures the distance first, stores position and view
 * direction on the frame the object comes inside MinDistance, and restores them on later close
 * frames. Orbit runs last, so it turns the pose that Look has just set.
 */
using System.Numerics;
using Qo.Engine;

namespace Qo.TriageSim.Play;

/// <summary>Looks at a character and may orbit it; closer than a minimum distance it holds where it first came that close.</summary>
public sealed class RotTarget : Behaviour
{
    public bool LightRot;
    public Transform? character;
    public float MinDistance = 0.1f;
    public Vector3 pos;
    public float speed = 1f;
    public Vector3 limitDirection;
    public bool limit = true;
    public Vector3 targetLimitDirection;
    public float RotSpeed;

    /// <inheritdoc />
    protected override void Update()
    {
        if (character == null) return;
        var own = transform.position;
        var aim = character.position - own + pos;
        float distance = Vector3.Distance(character.position, own);
        // The limit flag marks that the hold pose is already stored, so later close frames do not
        // overwrite it; only a distance above MinDistance clears it.
        if (distance < MinDistance && !limit)
        {
            limit = true;
            limitDirection = own;
            targetLimitDirection = aim;
        }
        else if (distance > MinDistance)
        {
            limit = false;
        }
        if (distance < MinDistance)
        {
            transform.position = limitDirection;
            Look(targetLimitDirection);
        }
        else
        {
            Look(aim);
        }
        if (LightRot) Orbit(RotSpeed * Time.deltaTime);
    }

    private void Look(Vector3 direction)
    {
        // A direction of almost no length gives no heading to turn to, so the old rotation stays.
        if (direction.LengthSquared() < 1e-12f) return;
        transform.rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    private void Orbit(float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var centre = character!.position;
        transform.position = centre + Vector3.Transform(transform.position - centre, turn);
        transform.rotation = turn * transform.rotation;
    }
}
