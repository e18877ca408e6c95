using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The third-person follow camera on a level's main camera: orbits its target under the mouse,
/// and the on-screen aim stick, zooms with the wheel between limits, turns the
/// character with it while it moves, casts or is locked on, pulls in front of walls, and shakes
/// on request. The store's freezeCam locks it in place (a running shake still jitters it).
/// </summary>
public sealed class ARPGcameraC : Component
{
    /// <summary>The followed character (the object tagged "Player" when empty at start).</summary>
    public Transform? target;
    public float targetHeight = 1.2f;
    /// <summary>Sideways offset, scaled by the distance.</summary>
    public float targetSide = -0.15f;
    public float distance = 4f;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float zoomRate = 80f;
    public float rotationDampening = 3f;
    /// <summary>Orbit yaw in degrees.</summary>
    public float x = 20f;
    /// <summary>Orbit pitch in degrees.</summary>
    public float y;
    /// <summary>The aiming rotation: the view raised by <see cref="aimAngle"/>.</summary>
    public Quaternion aim = Quaternion.Identity;
    public float aimAngle = 8f;
    public float shakeValue;
    public bool onShaking;
    public float shakingv;
    /// <summary>Turn the target with the camera even without movement input.</summary>
    public bool lockOn;
    /// <summary>On-screen stick that orbits the camera.</summary>
    public JoystickCanvas? aimStick;
    public bool mobileMode;

    /// <summary>Part of the orbit speed applied per frame, as the mouse axes are per-frame deltas.</summary>
    public const float OrbitFactor = 0.02f;
    /// <summary>Distance kept in front of a wall.</summary>
    public const float WallMargin = 0.1f;

    private readonly List<RaycastHit> lineHits = new();

    private GlobalConditions Conditions => World.Shared<GlobalConditions>();

    protected override void Start()
    {
        if (target is null || !target.GameObject.Exists()) target = World.FindWithTag(StatusC.PlayerTag)?.Transform;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = SignedAngle(angles.X);
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnEnable()
    {
        shakingv = 0f;
        shakeValue = 0f;
        onShaking = false;
    }

    /// <summary>An angle in degrees brought into (−180, 180], so a rig tilted −5° (stored as 355°) reads −5.</summary>
    public static float SignedAngle(float degrees)
    {
        float a = Quat.NormalizeAngle(degrees);
        return a > 180f ? a - 360f : a;
    }

    protected override void LateUpdate()
    {
        bool frozen = Conditions.freezeCam;
        if (onShaking && frozen) ApplyShake();
        if (target is null || !target.GameObject.Exists() || frozen || Time.TimeScale == 0f) return;

        var input = World.Input;
        x += input.GetAxis("Mouse X") * xSpeed * OrbitFactor;
        y -= input.GetAxis("Mouse Y") * ySpeed * OrbitFactor;
        if (aimStick.Exists() && aimStick.position != Vector2.Zero)
        {
            x += aimStick.position.X * xSpeed * OrbitFactor;
            y -= aimStick.position.Y * ySpeed * OrbitFactor;
        }
        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(y)) y = 0f;

        distance -= input.GetAxis("Mouse ScrollWheel") * Time.DeltaTime * zoomRate * MathF.Abs(distance);
        if (distance > maxDistance) distance = maxDistance;
        if (distance < minDistance) distance = minDistance;

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Quat.Euler(y, x, 0f);
        Transform.Rotation = rotation;
        aim = Quat.Euler(y - aimAngle, x, 0f);

        TurnTarget(input);

        var focus = target.Position;
        var position = focus - Quat.Rotate(rotation, new Vector3(targetSide, 0f, 1f)) * distance + new Vector3(0f, targetHeight, 0f);
        var from = new Vector3(focus.X - targetSide, focus.Y + targetHeight, focus.Z);
        if (NearestWall(from, position) is { } wall) position = wall.point + wall.normal * WallMargin;
        Transform.Position = position;

        if (onShaking) ApplyShake();
    }

    /// <summary>The character faces the camera's yaw while it moves, casts or is locked on, unless it cannot act.</summary>
    private void TurnTarget(InputService input)
    {
        var t = target!;
        bool turns = input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f || lockOn || CastsUnlocked(t.GameObject);
        if (!turns) return;
        var status = t.GameObject.GetComponent<StatusC>();
        if (status is null || status.freeze || Conditions.freezeAll || Conditions.freezePlayer) return;
        t.Rotation = Quat.Euler(0f, x, 0f);
    }

    /// <summary>Whether the character's attack component reports a cast while not locked on.</summary>
    private static bool CastsUnlocked(GameObject character)
        => character.GetComponent<AttackTriggerC>() is { } attack && attack.isCasting && !attack.onLocking;

    /// <summary>
    /// The nearest "Wall" on the line from the look point to the camera. Anything else on the line
    /// (an enemy, a tree) is passed over, so a wall behind it still pulls the camera in.
    /// </summary>
    private RaycastHit? NearestWall(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f || !Quat.IsFinite(d)) return null;
        lineHits.Clear();
        World.GetSystem<PhysicsWorld>().RaycastAll(from, d / len, lineHits, len);
        foreach (var h in lineHits)
            if (h.collider.GameObject.CompareTag(CombatTags.Wall)) return h;
        return null;
    }

    /// <summary>The pitch clamp: brought back within one turn, then limited (the lower limit wins when they cross).</summary>
    public float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Calc.Clamp(angle, min, max);
    }

    private void ApplyShake()
    {
        shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position += new Vector3(0f, shakeValue, 0f);
    }

    /// <summary>Jitters the camera vertically by up to val × 0.2 for dur seconds, unless a shake runs.</summary>
    public void Shake(float val, float dur)
    {
        if (onShaking || !GameObject.ActiveInHierarchy) return;
        shakingv = val;
        StartRoutine(Shaking(dur));
    }

    private IEnumerator Shaking(float dur)
    {
        onShaking = true;
        yield return new WaitSeconds(dur);
        shakingv = 0f;
        shakeValue = 0f;
        onShaking = false;
    }

    public void SetNewTarget(Transform p) => target = p;
}
