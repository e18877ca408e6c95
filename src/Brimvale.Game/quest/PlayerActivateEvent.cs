/*
 * Update casts a ray forward from this object's own transform, and the result decides both the
 * prompt and whether a key press counts. A press must be claimed through PressClaims before
 * ActivateEvent casts again and starts the EventActivator on the object hit. OnGUI draws from the
 * flag that Update leaves behind.
 */
using Brimvale.Engine.Gui;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// On the player: looking at an object tagged "TriggerEvent" within <see cref="checkDistance"/>
/// shows a prompt, and the trigger key starts its chain.
/// </summary>
public sealed class PlayerActivateEvent : Component
{
    public const string TriggerEventTag = "TriggerEvent";

    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    public Transform? player;
    public bool showUi;
    public GuiStyle? textStyle;
    public EventActivator? activateEvent;

    private string KeyName => triggerKey.Length == 1 ? triggerKey.ToUpperInvariant() : triggerKey;

    protected override void Start()
    {
        if (player is null) player = Transform.Root;
    }

    protected override void Update()
    {
        if (World.Shared<GlobalConditions>().freezeAll) return;
        // Any name is safe here: a key nobody feeds simply never reads as pressed.
        var claims = World.Shared<PressClaims>();
        // Claim comes last because it uses up the press: with no tagged object in view, the key
        // stays free for other handlers.
        if (!claims.DialogueOpen && World.Input.GetKeyDown(KeyName) && LookedAt() is not null && claims.Claim(World, KeyName)) ActivateEvent();
        showUi = LookedAt() is not null;
    }

    private GameObject? LookedAt()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        if (!physics.Raycast(Transform.Position, Transform.Forward, out var hit, checkDistance, triggers: QueryTriggers.Collide)) return null;
        return hit.gameObject.CompareTag(TriggerEventTag) ? hit.gameObject : null;
    }

    public void ActivateEvent()
    {
        var target = LookedAt();
        if (target is null) return;
        var chain = target.GetComponent<EventActivator>();
        if (chain is null)
        {
            Log.Warning($"{target.Path} is tagged {TriggerEventTag} but has no event chain");
            return;
        }
        chain.ActivateTrigger();
    }

    protected override void OnGUI()
    {
        // Update returns early during a freeze and leaves showUi at its old value, so the freeze
        // is tested here again to hide the prompt.
        if (!showUi || World.Shared<GlobalConditions>().freezeAll) return;
        var screen = Gui.Screen;
        Gui.Label(new RectF((int)screen.Width / 2 - 50, screen.Height - 65, 100, 50), "[" + triggerKey + "] Check", textStyle);
    }
}
