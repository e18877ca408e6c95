using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// A body of water. The height of <see cref="surface"/> is the water level. While the camera is
/// below it the view takes the water's fog and light; a player going deeper than
/// <see cref="surfaceEnterPlus"/> under the level dives (a splash, then after
/// <see cref="divingTime"/> the swimming controls of <see cref="UnderwaterControllerC"/>), and
/// rising above the level minus <see cref="surfaceExitPlus"/> gives the ground controls back.
/// A collider on the water object (usually a trigger box) marks its extent, so a lake only
/// acts on a player or camera above or in it; without one it reaches everywhere.
/// </summary>
public sealed class UnderwaterC : Component
{
    public GameObject? surface;
    public float surfaceEnterPlus = 0.4f;
    public float surfaceExitPlus = 0.95f;
    public float fogDensity = 0.04f;
    public Color fogColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float divingTime = 1f;
    public Template? hitEffect;
    public bool defaultFog;
    public Color defaultFogColor;
    public float defaultFogDensity;
    public Color defaultLightColor;
    public float defaultLightIntensity;
    public GameObject? mainLight;
    public Color underWaterLightColor = new(0f, 0.4f, 0.7f, 0.6f);
    public float underWaterIntensity = 0.5f;
    public bool cannotAttack = true;
    public bool onEnter;
    public bool onUnderwater;
    public GameObject? mainCam;
    public GameObject? player;
    public bool jumping;

    public const float LiftSpeed = 6f;
    public const float LiftTime = 0.2f;
    /// <summary>How far under the exit height the swimmer stops diving along the camera.</summary>
    public const float DiveMargin = 0.7f;

    // Whether this water set the attack component's freeze (so it clears only its own).
    private bool frozeAttack;
    private Collider? area;

    /// <summary>The height of the water's surface.</summary>
    public float WaterLevel => (surface.Exists() ? surface! : GameObject).Transform.Position.Y;

    /// <summary>This water's look is on the view now.</summary>
    public bool TintsView => World.Shared<UnderwaterView>().Owner == this;

    /// <summary>The view's fog density now (the world's render settings).</summary>
    public float ViewFogDensity => World.Shared<RenderSettings>().fogDensity;

    /// <summary>The view's fog colour now.</summary>
    public Color ViewFogColor => World.Shared<RenderSettings>().fogColor;

    internal Light? MainLight => mainLight.Exists() ? mainLight!.GetComponent<Light>() : null;

    private UnderwaterView View => World.Shared<UnderwaterView>();

    protected override void Awake()
    {
        if (!mainCam.Exists()) mainCam = World.FindWithTag(Camera.MainCameraTag);
        if (!surface.Exists()) surface = GameObject;
        area = GetComponent<Collider>();
    }

    // Start, not Awake: the level's atmosphere sets its fog in its own Awake, maybe after this one.
    protected override void Start()
    {
        if (View.Owner is not null) return;
        RememberLevelLook(World.Shared<RenderSettings>());
        if (MainLight is { } light) RememberLevelLight(light.color, light.intensity);
    }

    internal void RememberLevelLook(RenderSettings settings) => RememberLevelLook(settings.fog, settings.fogColor, settings.fogDensity);

    internal void RememberLevelLook(bool fog, Color color, float density)
    {
        defaultFog = fog;
        defaultFogColor = color;
        defaultFogDensity = density;
    }

    internal void RememberLevelLight(Color color, float intensity)
    {
        defaultLightColor = color;
        defaultLightIntensity = intensity;
    }

    /// <summary>Whether a point is above or in this water's extent (everywhere without a collider).</summary>
    public bool Covers(Vector3 point)
    {
        if (area is null || !area.Exists() || !area.Enabled) return true;
        var b = area.Bounds;
        return point.X >= b.Min.X && point.X <= b.Max.X && point.Z >= b.Min.Z && point.Z <= b.Max.Z;
    }

    protected override void Update()
    {
        if (!mainCam.Exists()) mainCam = World.FindWithTag(Camera.MainCameraTag);
        float level = WaterLevel;
        OfferView(level);

        if (!player.Exists())
        {
            player = World.FindWithTag(StatusC.PlayerTag);
            return;
        }
        var p = player!;
        if (jumping) MovePlayer(p, new Vector3(0f, LiftSpeed * Time.DeltaTime, 0f));

        float y = p.Transform.Position.Y;
        if (y < level - surfaceEnterPlus && !onUnderwater && Covers(p.Transform.Position))
        {
            if (!onEnter) StartRoutine(ActivateWaterController());
        }
        else if (onUnderwater && y > level - surfaceExitPlus)
        {
            if (!onEnter) StartRoutine(ActivateGroundController());
        }
    }

    private void OfferView(float level)
    {
        if (!mainCam.Exists()) return;
        var cam = mainCam!.Transform.Position;
        if (!(cam.Y < level) || !Covers(cam)) return;
        bool playerIn = player.Exists() && Covers(player!.Transform.Position) && player.Transform.Position.Y < level;
        View.Offer(this, playerIn || onUnderwater ? UnderwaterView.PlayerInside : UnderwaterView.CameraUnder, Time.FrameCount);
    }

    // After every water's Update has offered its claim.
    protected override void LateUpdate() => View.Resolve(World, Time.FrameCount);

    protected override void OnDisable()
    {
        View.Leave(World, this);
        // A water switched off mid-swim (its level left) gives the player its ground controls back.
        if ((onUnderwater || onEnter) && player.Exists()) GroundControlsNow(player!);
        onEnter = false;
        onUnderwater = false;
        jumping = false;
    }

    /// <summary>The underwater fog, and the light's colour and intensity when a main light is set.</summary>
    internal void ApplyUnderwaterLook(RenderSettings settings)
    {
        settings.fog = true;
        settings.fogColor = fogColor;
        settings.fogDensity = fogDensity;
        if (MainLight is { } light)
        {
            light.color = underWaterLightColor;
            light.intensity = underWaterIntensity;
        }
    }

    // ---- switching controls -----------------------------------------------------------------------

    public IEnumerator ActivateWaterController()
    {
        if (onEnter || !player.Exists()) yield break;
        var p = player!;
        var swimmer = p.GetComponent<UnderwaterControllerC>();
        if (swimmer is null)
        {
            onUnderwater = true;
            yield break;
        }
        var attack = p.GetComponent<AttackTriggerC>();
        if (attack?.actvateObj is { } registered && registered.Exists())
        {
            registered.GetComponent<MountControllerC>()?.Deactivate();
            attack.RemoveActivator(registered);
        }
        onEnter = true;
        // One splash a dive.
        if (hitEffect is not null) World.Spawn(hitEffect, p.Transform.Position, p.Transform.Rotation);
        yield return new WaitSeconds(divingTime);
        // A diver who walked back out meanwhile keeps walking.
        if (!p.Exists() || !(p.Transform.Position.Y < WaterLevel - surfaceEnterPlus))
        {
            onEnter = false;
            yield break;
        }

        SetEnabled(p.GetComponent<PlayerInputControllerC>(), false);
        SetEnabled(p.GetComponent<CharacterMotorC>(), false);
        swimmer.Enabled = true;
        var legacy = p.GetComponent<PlayerAnimationC>();
        var mecanim = p.GetComponent<PlayerMecanimAnimationC>();
        if (legacy is not null) legacy.Enabled = false;
        else if (mecanim is not null)
        {
            mecanim.Enabled = false;
            swimmer.MecanimEnterWater();
        }
        swimmer.surfaceExit = WaterLevel - surfaceExitPlus - DiveMargin;
        if (cannotAttack && attack is not null && !attack.freeze)
        {
            attack.freeze = true;
            frozeAttack = true;
        }
        onEnter = false;
        onUnderwater = true;
    }

    public IEnumerator ActivateGroundController()
    {
        if (onEnter || !player.Exists()) yield break;
        var p = player!;
        var swimmer = p.GetComponent<UnderwaterControllerC>();
        if (swimmer is null || !swimmer.Enabled)
        {
            onUnderwater = false;
            yield break;
        }
        onEnter = true;
        jumping = true;
        yield return new WaitSeconds(LiftTime);
        jumping = false;
        if (p.Exists()) GroundControlsNow(p);
        onEnter = false;
        onUnderwater = false;
    }

    /// <summary>Walking, its clips and attacking back; the swimmer off and the player upright.</summary>
    private void GroundControlsNow(GameObject p)
    {
        var swimmer = p.GetComponent<UnderwaterControllerC>();
        var mover = p.GetComponent<PlayerInputControllerC>();
        if (mover is not null)
        {
            // Time in the water is no fall: the fall is measured from here.
            mover.airTime = 0f;
            mover.yPos = p.Transform.Position.Y;
        }
        SetEnabled(mover, true);
        var legacy = p.GetComponent<PlayerAnimationC>();
        var mecanim = p.GetComponent<PlayerMecanimAnimationC>();
        if (legacy is not null) legacy.Enabled = true;
        else if (mecanim is not null)
        {
            mecanim.Enabled = true;
            swimmer?.MecanimExitWater();
        }
        var motor = p.GetComponent<CharacterMotorC>();
        if (motor is not null)
        {
            motor.movement.velocity = Vector3.Zero;
            motor.Enabled = true;
        }
        if (swimmer is not null) swimmer.Enabled = false;
        var attack = p.GetComponent<AttackTriggerC>();
        if (frozeAttack && attack is not null) attack.freeze = false;
        frozeAttack = false;
        var fwd = p.Transform.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-8f) p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fwd.X, fwd.Z));
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (c is not null) c.Enabled = on;
    }

    private static void MovePlayer(GameObject p, Vector3 motion)
    {
        var cc = p.GetComponent<CharacterController>();
        if (cc is not null && cc.IsActiveAndEnabled) cc.Move(motion);
    }
}
