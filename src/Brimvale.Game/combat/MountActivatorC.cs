using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// On the player (best on a child at chest height): looks <see cref="checkDistance"/> ahead and,
/// when a mount is there, shows "Press [F] to ride."; F gets on it. The mount is also offered on
/// the action prompt ("[E] Ride"), so E, pad X and the on-screen action button ride too. Quiet
/// while the player is already riding.
/// </summary>
public sealed class MountActivatorC : Component
{
    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiStyle textStyle = new() { fontSize = 26, alignment = TextAnchor.MiddleCenter, bold = true };

    public const string Prompt = "Press [F] to ride.";
    public const string RideMessage = "RideAhead";
    public const string RideLabel = "Ride";

    // The mount this component offers on the action prompt (null: no offer).
    private GameObject? offered;
    // The player's own body and its attack objects never block the look ahead.
    private const int IgnoredLayers = (1 << AttackTriggerC.PlayerLayer) | (1 << AttackTriggerC.PlayerAttackLayer);

    protected override void Awake()
    {
        if (player is null || !player.GameObject.Exists()) player = Transform.Root;
    }

    protected override void Update()
    {
        if (World.Shared<GlobalConditions>().freezePlayer)
        {
            // Riding: the mount's own "Get Off" holds the prompt now.
            showUi = false;
            offered = null;
            return;
        }
        // Not in the middle of a scene or a window (the store's freezeAll) either.
        if (World.Input.GetKeyDown("F") && Time.TimeScale != 0f && !World.Shared<GlobalConditions>().freezeAll) ActivateMount();
        if (World.Shared<GlobalConditions>().freezePlayer)
        {
            // Just got on: the prompt is the mount's now.
            showUi = false;
            player?.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
            offered = null;
            return;
        }
        var ahead = MountAhead(out _);
        showUi = ahead is not null;
        Offer(ahead?.GameObject);
    }

    /// <summary>
    /// Keeps "Ride" on the action prompt while a mount is ahead and the prompt is free. The offer
    /// is this component's own (not the mount's), so a talk or a vehicle prompt still takes over.
    /// </summary>
    private void Offer(GameObject? mount)
    {
        bool want = mount is not null;
        if (want == (offered is not null)) return;
        var attack = player is not null && player.GameObject.Exists() ? player.GameObject.GetComponent<AttackTriggerC>() : null;
        if (attack is null) return;
        if (!want)
        {
            attack.RemoveActivator(GameObject);
            offered = null;
            return;
        }
        if (attack.actvateObj.Exists()) return;
        attack.GetActivator(GameObject, RideMessage, RideLabel);
        offered = mount;
    }

    /// <summary>The action prompt's "Ride": the same as F.</summary>
    public void RideAhead() => ActivateMount();

    protected override void OnDisable()
    {
        if (offered is not null && player is not null && player.GameObject.Exists())
            player.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        offered = null;
    }

    /// <summary>Gets on the mount ahead, if there is one.</summary>
    public void ActivateMount()
    {
        var mount = MountAhead(out var hit);
        if (hit is not null) Log.Info(hit.Name);
        if (mount is null) return;
        mount.GetOn();
        showUi = false;
    }

    /// <summary>
    /// The mount whose collider the look-ahead ray meets first. Its collider may sit on a part of
    /// the mount, so the controller is looked for on the hit object and up its parents.
    /// </summary>
    private MountControllerC? MountAhead(out GameObject? hitObject)
    {
        hitObject = null;
        var dir = Transform.Forward;
        if (!Quat.IsFinite(dir) || dir.LengthSquared() < 1e-8f || !(checkDistance > 0f)) return null;
        var physics = World.GetSystem<PhysicsWorld>();
        if (!physics.Raycast(Transform.Position, Vector3.Normalize(dir), out var hit, checkDistance, ~IgnoredLayers)) return null;
        hitObject = hit.gameObject;
        var mount = hitObject.GetComponentInParent<MountControllerC>();
        if (mount is null || !mount.IsActiveAndEnabled) return null;
        bool tagged = hitObject.CompareTag(MountControllerC.MountTag) || mount.CompareTag(MountControllerC.MountTag);
        return tagged ? mount : null;
    }

    protected override void OnGUI()
    {
        if (!showUi || World.Shared<GlobalConditions>().freezePlayer || Time.TimeScale == 0f) return;
        var screen = World.Screen;
        int w = (int)screen.Width, h = (int)screen.Height;
        Gui.Label(new RectF(w / 2 - 250, h - 110, 500, 50), Prompt, textStyle);
    }
}
