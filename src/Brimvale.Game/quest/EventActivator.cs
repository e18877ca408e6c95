using System.Collections;
using System.Numerics;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

public enum StartConditions { KeyTrigger = 0, Collide = 1, TriggerEnter = 2, AutoStart = 3, None = 4 }

/// <summary>
/// The trigger of an event chain: the <see cref="EventSetting"/> steps on the same object, in
/// attachment order, run one after another from <see cref="runEvent"/>. Steps that finish at once
/// hand over within the same frame. The hand-over runs in a loop rather than by nested calls, with a
/// budget of steps per frame, so a chain that jumps back on itself without waiting stops with an
/// error line instead of overflowing the stack.
/// </summary>
public sealed class EventActivator : Component
{
    /// <summary>Steps one chain may run in one frame before it is stopped as a loop.</summary>
    public const int StepBudgetPerFrame = 500;
    public const string TalkMessage = "ActivateTrigger";

    public Transform? mainModel;
    public int runEvent;
    public StartConditions startCondition = StartConditions.KeyTrigger;
    public bool lookNpc;
    public bool lookAtPlayer;
    public bool onLooking;
    public bool playerLooking;
    public bool freezePlayerDuringEvent;
    public bool lockCam;
    public string buttonTxt = "Check";
    public bool eventRunning;
    public Transform? mainPlayer;
    public GameObject? player;
    public bool enter;

    private readonly List<EventSetting> steps = new();
    private int pendingStep = -1;
    private bool dispatching;
    private int budgetFrame = -1, stepsThisFrame;

    private GlobalConditions Store => World.Shared<GlobalConditions>();

    /// <summary>The chain's steps in attachment order.</summary>
    public IReadOnlyList<EventSetting> Steps
    {
        get
        {
            if (steps.Count != CountSteps()) { steps.Clear(); GameObject.GetComponents(steps); }
            return steps;
        }
    }

    private int CountSteps()
    {
        int n = 0;
        for (int i = 0; i < GameObject.ComponentCount; i++) if (GameObject.GetComponentAt(i) is EventSetting) n++;
        return n;
    }

    protected override void Start()
    {
        if (startCondition == StartConditions.AutoStart)
        {
            if (freezePlayerDuringEvent) FreezePlayer();
            RunStep(0);
        }
        if (mainModel is null) mainModel = Transform;
    }

    protected override void OnDestroy() => World.Shared<EventFreezes>().Release(World, this);

    // ---- starting and ending --------------------------------------------------------------------

    public void ActivateEvent()
    {
        if (runEvent > 0 || eventRunning) return;
        if (lookAtPlayer) StartRoutine(LookPlayer());
        if (lookNpc) StartRoutine(LookAtMe());
        if (freezePlayerDuringEvent) FreezePlayer();
        eventRunning = true;
        RunStep(0);
    }

    /// <summary>The talk prompt's entry: starts a key-triggered chain unless the game is paused or frozen.</summary>
    public void ActivateTrigger()
    {
        if (startCondition != StartConditions.KeyTrigger) return;
        var store = Store;
        if (store.freezeAll || store.freezePlayer || Time.TimeScale == 0f) return;
        ActivateEvent();
    }

    public void ActivateEventId(int id)
    {
        runEvent = id;
        eventRunning = true;
        if (freezePlayerDuringEvent) FreezePlayer();
        RunStep(id);
    }

    public void EndEvent()
    {
        World.Shared<EventFreezes>().Release(World, this);
        runEvent = 0;
        eventRunning = false;
        pendingStep = -1;
    }

    public void FreezePlayer() => World.Shared<EventFreezes>().Hold(World, this, lockCam);

    public void FindPlayer()
    {
        if (mainPlayer is null || !mainPlayer.GameObject.Exists()) mainPlayer = World.FindWithTag(StatusC.PlayerTag)?.Transform;
    }

    // ---- the hand-over ----------------------------------------------------------------------------

    /// <summary>Hands over to the step after <see cref="runEvent"/>, or ends the chain after the last.</summary>
    internal void Advance()
    {
        if (runEvent < Steps.Count - 1)
        {
            runEvent++;
            RunStep(runEvent);
        }
        else EndEvent();
    }

    /// <summary>Jumps to step <paramref name="id"/>.</summary>
    internal void Jump(int id)
    {
        runEvent = id;
        RunStep(id);
    }

    /// <summary>
    /// Runs step <paramref name="index"/>; called from inside a step, it queues the step for the
    /// loop already running, so immediate steps follow one another without nesting.
    /// </summary>
    internal void RunStep(int index)
    {
        pendingStep = index;
        if (dispatching) return;
        dispatching = true;
        try
        {
            while (pendingStep >= 0)
            {
                int next = pendingStep;
                pendingStep = -1;
                if (!WithinBudget())
                {
                    Log.Error($"{GameObject.Path}: event chain ran {StepBudgetPerFrame} steps in one frame without waiting (a loop?); stopped at step {next}");
                    EndEvent();
                    break;
                }
                var list = Steps;
                if ((uint)next >= (uint)list.Count)
                {
                    Log.Error($"{GameObject.Path}: event step {next} does not exist (the chain has {list.Count}); chain ended");
                    EndEvent();
                    break;
                }
                list[next].Perform();
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    private bool WithinBudget()
    {
        if (budgetFrame != Time.FrameCount)
        {
            budgetFrame = Time.FrameCount;
            stepsThisFrame = 0;
        }
        return ++stepsThisFrame <= StepBudgetPerFrame;
    }

    // ---- start conditions -------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        if (startCondition == StartConditions.TriggerEnter) { ActivateEvent(); return; }
        if (startCondition != StartConditions.KeyTrigger) return;
        player = other.GameObject;
        enter = true;
        other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, TalkMessage, buttonTxt);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (startCondition != StartConditions.KeyTrigger || !other.CompareTag(StatusC.PlayerTag)) return;
        var attack = other.GameObject.GetComponent<AttackTriggerC>();
        if (attack is null) return;
        enter = false;
        attack.RemoveActivator(GameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (startCondition == StartConditions.Collide) ActivateEvent();
    }

    // ---- facing -----------------------------------------------------------------------------------

    private IEnumerator LookPlayer()
    {
        FindPlayer();
        if (mainPlayer is null)
        {
            yield return new WaitSeconds(0.01f);
            yield break;
        }
        onLooking = true;
        yield return new WaitSeconds(1f);
        onLooking = false;
        if (mainModel is null || mainPlayer is null || !mainPlayer.GameObject.Exists()) yield break;
        var at = mainPlayer.Position;
        at.Y = mainModel.Position.Y;
        mainModel.LookAt(at);
    }

    private IEnumerator LookAtMe()
    {
        playerLooking = true;
        yield return new WaitSeconds(1f);
        playerLooking = false;
        if (!player.Exists() || mainModel is null)
        {
            Log.Warning($"{GameObject.Path}: no player to turn towards the speaker");
            yield break;
        }
        var at = mainModel.Position;
        at.Y = player.Transform.Position.Y;
        player.Transform.LookAt(at);
    }

    protected override void Update()
    {
        float k = Time.UnscaledDeltaTime * 20f;
        if (lookAtPlayer && onLooking && player.Exists() && mainModel is not null)
            TurnTowards(mainModel, player.Transform.Position, k);
        if (lookNpc && playerLooking && player.Exists() && mainModel is not null)
            TurnTowards(player.Transform, mainModel.Position, k);
    }

    private static void TurnTowards(Transform who, Vector3 at, float factor)
    {
        var dir = at - who.Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return;
        who.Rotation = Quaternion.Slerp(who.Rotation, Quat.LookRotation(dir) ?? who.Rotation, Math.Clamp(factor, 0f, 1f));
    }
}
