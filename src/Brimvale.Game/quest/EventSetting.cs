/*
 * Carries out the actions of an event chain, from dialogue and movement to variables, sound, scene
 * changes and rewards, and decides when the chain goes on. EventActivator.RunStep calls Perform,
 * which picks an action by type; an action that is done calls NextEvent, and while the activator's
 * loop is running this only queues the following step. Dialogue, waiting and moves with sendBack
 * return first, and the NextEvent that comes later starts a new loop. Step types share one set of
 * parameter fields, whose meaning depends on type. Flags, variables and cached players live in
 * GlobalConditions and EventVariables, which other chains also read and write.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Routines;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// One step of an event chain (see <see cref="EventActivator"/>): performs one action of the step
/// catalogue and then hands over, at once or when its action completes. Each step type has its
/// own method below; a step whose object or component is missing logs why and hands over.
/// </summary>
public sealed class EventSetting : Component
{
    public ParametersType type = ParametersType.Dialogue;
    public string message = "";
    /// <summary>
    /// SetTarget ignores this when targetIsPlayer is set, but spawning, parenting, audio and
    /// message steps read it directly.
    /// </summary>
    public Transform? target;
    /// <summary>
    /// The second object of a step: destination, thing to look at, new parent, or source of a
    /// position or rotation. Some steps overwrite it with the player at run time, and the new value
    /// stays for later runs.
    /// </summary>
    public Transform? target2;
    public bool targetIsPlayer;
    /// <summary>
    /// Read by type: seconds for Wait, move speed for MoveObjectTowards, turn speed for
    /// LookAtTarget, fog density for AmbientEditor and the first Shake argument for ScreenShake. A
    /// changed default reaches all of these.
    /// </summary>
    public float floatVar = 2f;
    public float floatVar2;
    public float floatVar3 = 1f;
    public float floatVar4 = 50f;
    public float floatVar5 = 50f;
    public Vector3 vector3Var;
    public Vector3 vector3Var2;
    public Vector2 vector2Var = new(100, 100);
    /// <summary>The template a <c>SpawnPrefabAtObject</c> step spawns.</summary>
    public Template? objectVar;
    public EventActivator? eventVar;
    /// <summary>
    /// Broadcast after a spawn, by SendMessage, or when a condition holds; msgString2 is its
    /// counterpart for a failed condition. An empty string sends nothing.
    /// </summary>
    public string msgString = "";
    public string msgString2 = "";
    /// <summary>
    /// Read by type: a step index for GoToEvent, a variable or boolean number for the control and
    /// check steps, an animation layer, an amount of cash or points, or an item, equipment or quest
    /// id.
    /// </summary>
    public int intVar;
    public int intVar2;
    /// <summary>
    /// Step indexes for ConditionCheck: intVar3 when the condition holds, intVar4 when it fails.
    /// They count from 0 in attachment order, so adding or removing a step earlier on the object
    /// shifts what they point to.
    /// </summary>
    public int intVar3;
    public int intVar4;
    /// <summary>
    /// Each step type gives this its own meaning; for animation and music true selects the other
    /// branch (stop or trigger), while for FreezeAll and LockCamera it is the value written to the
    /// flag.
    /// </summary>
    public bool boolVar;
    public bool boolVar2;
    public bool boolVar3;
    public bool boolVar4 = true;
    public bool boolVar5;
    /// <summary>
    /// Makes MoveObjectTowards hold the chain at this step instead of handing over at once.
    /// </summary>
    public bool sendBack;
    public bool stopMoving;
    public AnimationClip? animClip;
    public AudioClip? audiClip;
    public string stringVar = "";
    public string stringVar2 = "";
    public Color colorVar = Color.White;
    public Color colorVar2 = Color.Black;
    public Color colorVar3 = Color.White;
    /// <summary>A sky: its colour becomes the scene's sky colour.</summary>
    public Material? matVar;
    public Light? lightVar;
    public float lightIntesity = 0.5f;
    public Image? imageVar;
    public Image? imageVar2;
    public Image? textBoxVar;
    public Text? showText;
    public Text? nameText;
    public Sprite? spriteVar;
    public IntValueSet math = IntValueSet.Equal;
    public ConditionChecker condi = ConditionChecker.GreaterOrEqual;
    public CondiCheckForm condiForm = CondiCheckForm.Variable;
    public string note = "";
    public string noteId = "";

    private GlobalConditions Store => World.Shared<GlobalConditions>();
    private EventVariables Vars => World.Shared<EventVariables>();

    /// <summary>The chain this step belongs to (the trigger on the same object).</summary>
    public EventActivator? Chain => GameObject.GetComponent<EventActivator>();

    /// <summary>Performs this step (through its chain, so hand-overs never nest).</summary>
    public void Activate()
    {
        // Without an activator there is no loop to go through, so the action runs directly; its
        // later NextEvent then only logs a warning.
        var chain = Chain;
        if (chain is null) { Perform(); return; }
        // An index of -1 means the activator's list does not hold this step, and nothing runs.
        int index = IndexInChain(chain);
        if (index >= 0) chain.RunStep(index);
    }

    /// <summary>Hands over to the following step or ends the chain.</summary>
    public void NextEvent()
    {
        var chain = Chain;
        if (chain is null) { Log.Warning($"{GameObject.Path}: event step without an EventActivator"); return; }
        // Advance counts from the activator's runEvent, not from this step's own position, and
        // ends the chain when runEvent is already at the last step.
        chain.Advance();
    }

    /// <summary>
    /// Jump stores id in runEvent before running it, so the chain continues from id + 1 afterwards.
    /// An index outside the chain ends it with an error line, and without an activator the call
    /// does nothing.
    /// </summary>
    public void GoToEvent(int id) => Chain?.Jump(id);

    private int IndexInChain(EventActivator chain)
    {
        var steps = chain.Steps;
        // Compares by reference because one object can carry several steps with identical
        // settings.
        for (int i = 0; i < steps.Count; i++) if (ReferenceEquals(steps[i], this)) return i;
        return -1;
    }

    private void Skip(string why)
    {
        // An empty reason keeps the log quiet where SetTarget has already reported the problem;
        // the hand-over happens either way.
        if (why.Length > 0) Log.Info(why);
        NextEvent();
    }

    internal void Perform()
    {
        // Each branch must lead to exactly one hand-over, now or later, or end the chain. With
        // none the chain stops here while eventRunning stays true, and ActivateEvent then refuses
        // to start it again.
        switch (type)
        {
            case ParametersType.Dialogue: StartDialogue(); break;
            case ParametersType.Wait: StartRoutine(Waiting()); break;
            case ParametersType.ActivateOtherEvent: ActivateOther(); break;
            case ParametersType.SpawnPrefabAtObject: SpawnPrefab(targetIsPlayer ? 2 : 1); break;
            case ParametersType.GoToEvent: GoToEvent(intVar); break;
            // Writes the shared flag without registering a hold in EventFreezes, so the freeze
            // outlasts this chain until another step or the release of the last registered hold
            // clears it.
            case ParametersType.FreezeAll: Store.freezeAll = boolVar; NextEvent(); break;
            case ParametersType.MoveObjectTowards: MoveObjectTowards(); break;
            case ParametersType.EnableObject: SwitchTarget(true); break;
            case ParametersType.DisableObject: SwitchTarget(false); break;
            case ParametersType.DeleteObject: DeleteTarget(); break;
            case ParametersType.PlayLegacyAnimation: PlayLegacyAnimation(); break;
            case ParametersType.PlayMecanimAnimation: PlayMecanimAnimation(); break;
            case ParametersType.ControlBoolean: Vars.SetBool(World, intVar, boolVar); NextEvent(); break;
            case ParametersType.ControlVariable: ControlVariable(); break;
            case ParametersType.ConditionCheck: ConditionCheck(); break;
            case ParametersType.PlayBGM: PlayBgm(); break;
            case ParametersType.PlayOneShotAudio: PlayOneShot(); break;
            case ParametersType.ChangeScene: ChangeScene(); break;
            case ParametersType.SetObjectLocation: SetObjectLocation(); break;
            case ParametersType.SetObjectRotation: SetObjectRotation(); break;
            case ParametersType.SetObjectAtObjectPosition: SetObjectAtObjectPosition(); break;
            case ParametersType.LookAtTarget: LookAtTarget(); break;
            case ParametersType.StopMovingAndLooking: StopMovingAndLooking(); break;
            case ParametersType.SetParent: SetParentStep(); break;
            case ParametersType.Unparent: target?.DetachFromParent(); NextEvent(); break;
            case ParametersType.AmbientEditor: SetSkyFog(); NextEvent(); break;
            case ParametersType.LightEditor: SetLight(); break;
            case ParametersType.FadeImage: FadeImageStep(); break;
            case ParametersType.MoveImage: MoveImageStep(); break;
            case ParametersType.ScreenShake: ShakeCamera(); NextEvent(); break;
            // No NextEvent here: EndEvent resets runEvent to 0 and clears the queued step, so the
            // activator's loop finds nothing more to run.
            case ParametersType.BreakEvent: Chain?.EndEvent(); break;
            case ParametersType.SetCameraTarget: SetCameraTarget(); break;
            case ParametersType.LockCamera: Store.freezeCam = boolVar; NextEvent(); break;
            case ParametersType.AddCash: Reward(inv => inv.cash = AddCapped(inv.cash, intVar)); break;
            case ParametersType.AddSkillPoint: RewardStatus(s => s.skillPoint = AddCapped(s.skillPoint, intVar)); break;
            case ParametersType.AddStatusPoint: RewardStatus(s => s.statusPoint = AddCapped(s.statusPoint, intVar)); break;
            case ParametersType.AddItem: Reward(inv => inv.AddItem(intVar, intVar2)); break;
            case ParametersType.AddEquipment: Reward(inv => inv.AddEquipment(intVar)); break;
            // The scale stays after the chain ends. At 0, ActivateTrigger refuses to start
            // key-triggered chains.
            case ParametersType.SetTimeScale: Time.TimeScale = floatVar3; NextEvent(); break;
            case ParametersType.AddQuest: AddQuestStep(); break;
            case ParametersType.SendMessage: SendMessageStep(); break;
            default: Skip($"Unknown event step type {(int)type}"); break;
        }
    }

    // ---- targets ----------------------------------------------------------------------------------

    /// <summary>The step's target: the player when <see cref="targetIsPlayer"/>, else <see cref="target"/>.</summary>
    public Transform? SetTarget()
    {
        if (targetIsPlayer)
        {
            // The player branch never falls back to target: with no player the result is null.
            var p = StorePlayer();
            if (p is null) Log.Info("No Player in the scene");
            return p?.Transform;
        }
        if (target is null || !target.GameObject.Exists())
        {
            Log.Info("You didn't assign Target yet");
            return null;
        }
        return target;
    }

    /// <summary>
    /// Keeps the player in GlobalConditions and searches by tag only when the cached object no
    /// longer exists. StepPlayer does the same with a separate cache in EventVariables.
    /// </summary>
    private GameObject? StorePlayer()
    {
        var store = Store;
        if (!store.mainPlayer.Exists()) store.mainPlayer = World.FindWithTag(StatusC.PlayerTag);
        return store.mainPlayer.Exists() ? store.mainPlayer : null;
    }

    private GameObject? StepPlayer()
    {
        var vars = Vars;
        if (!vars.mainPlayer.Exists()) vars.mainPlayer = World.FindWithTag(StatusC.PlayerTag);
        return vars.mainPlayer.Exists() ? vars.mainPlayer : null;
    }

    // ---- dialogue ---------------------------------------------------------------------------------

    public void StartDialogue()
    {
        if (showText is null)
        {
            Log.Warning("You didn't Text source yet");
            return;
        }
        showText.GameObject.SetActive(true);
        if (imageVar is not null) { imageVar.color = colorVar; imageVar.GameObject.SetActive(true); }
        if (imageVar2 is not null) { imageVar2.color = colorVar3; imageVar2.GameObject.SetActive(true); }
        textBoxVar?.GameObject.SetActive(true);
        if (nameText is not null) { nameText.text = stringVar; nameText.GameObject.SetActive(true); }
        // Reuses the text's typing component or adds one, so a text object needs no preparation.
        // The source is set before StartAnimate so the component knows which step it is typing
        // for.
        var typer = showText.GameObject.GetComponent<AnimateText>() ?? showText.GameObject.AddComponent<AnimateText>();
        showText.text = "";
        typer.Enabled = true;
        typer.source = this;
        // The step returns without handing over; the chain stays here until FinishDialogue is
        // called.
        typer.StartAnimate(message);
    }

    public void FinishDialogue()
    {
        // Everything is hidden before the hand-over because NextEvent can run the next step at
        // once. If that is another Dialogue on the same text object, hiding afterwards would
        // switch off what it has just shown.
        imageVar?.GameObject.SetActive(false);
        imageVar2?.GameObject.SetActive(false);
        textBoxVar?.GameObject.SetActive(false);
        showText?.GameObject.SetActive(false);
        nameText?.GameObject.SetActive(false);
        NextEvent();
    }

    // ---- waiting and other chains -------------------------------------------------------------------

    private IEnumerator Waiting()
    {
        yield return new WaitSeconds(floatVar);
        // Runs outside the activator's loop, so this call starts a new one and the following steps
        // run from inside this routine.
        NextEvent();
    }

    private void ActivateOther()
    {
        // The other chain has its own loop, so its immediate steps run before this chain moves on,
        // but its waits are not waited for. ActivateEvent ignores the call if that chain is
        // already running.
        if (eventVar is null) Log.Info("You didn't assign Target yet");
        else eventVar.ActivateEvent();
        NextEvent();
    }

    // ---- objects ----------------------------------------------------------------------------------

    /// <summary>Spawns <see cref="objectVar"/>: mode 1 at <see cref="target"/>, mode 2 at the player.</summary>
    public void SpawnPrefab(int mode)
    {
        if (objectVar is null) { Skip("You didn't assign Prefab yet"); return; }
        Transform? place;
        if (mode == 2)
        {
            place = StepPlayer()?.Transform;
            if (place is null) { Skip("No Player in the scene"); return; }
        }
        else
        {
            place = target is not null && target.GameObject.Exists() ? target : null;
            if (place is null) { Skip("You didn't assign Spawn at Target yet"); return; }
        }
        var made = World.Spawn(objectVar, place.Position, place.Rotation);
        // The message goes out after the spawn and before the hand-over, so the new object's
        // components can react before the next step runs.
        if (made is not null && msgString.Length > 0) made.BroadcastMessage(msgString);
        NextEvent();
    }

    private void SwitchTarget(bool on)
    {
        // A missing target is only logged by SetTarget; the chain carries on.
        SetTarget()?.GameObject.SetActive(on);
        NextEvent();
    }

    private void DeleteTarget()
    {
        var t = SetTarget();
        if (t is not null) Destroy(t.GameObject);
        NextEvent();
    }

    private GameObject ModelOf(Transform t)
    {
        var status = t.GameObject.GetComponent<StatusC>();
        // A character's animation components are looked up on its StatusC model when that exists.
        // Without a StatusC the comparison with true is false, and the object itself is used.
        return status?.mainModel.Exists() == true ? status.mainModel! : t.GameObject;
    }

    private void PlayLegacyAnimation()
    {
        var t = SetTarget();
        if (t is null) { NextEvent(); return; }
        var anim = ModelOf(t).GetComponent<Animation>();
        if (anim is null) { Skip("Target not have Animation Component"); return; }
        if (animClip is null) { Skip("No clip to play"); return; }
        if (boolVar) anim.Stop(animClip.Name);
        else
        {
            // The clip is added only if the component has no state under its name. The layer is
            // set before playing because StopSameLayer uses it to decide which animations to stop.
            var state = anim[animClip.Name] ?? anim.AddClip(animClip);
            if (state is not null) state.layer = intVar;
            anim.PlayQueued(animClip.Name, QueueMode.PlayNow, PlayMode.StopSameLayer);
        }
        NextEvent();
    }

    private void PlayMecanimAnimation()
    {
        var t = SetTarget();
        if (t is null) { NextEvent(); return; }
        var animator = ModelOf(t).GetComponent<Animator>();
        if (animator is null) { Skip("Target not have Animator Component"); return; }
        // With boolVar, stringVar names a trigger parameter; otherwise the clip's name is used as
        // the name of the animator state to play.
        if (boolVar) animator.SetTrigger(stringVar);
        else if (animClip is not null) animator.Play(animClip.Name);
        NextEvent();
    }

    private void SetObjectLocation()
    {
        var t = SetTarget();
        if (t is not null) t.LocalPosition = vector3Var;
        NextEvent();
    }

    private void SetObjectRotation()
    {
        var t = SetTarget();
        if (t is not null)
        {
            // A target2 overrides the typed-in angles and its angles are stored in vector3Var,
            // read afresh on each run.
            if (target2 is not null) vector3Var = target2.EulerAngles;
            t.EulerAngles = vector3Var;
        }
        NextEvent();
    }

    private void SetObjectAtObjectPosition()
    {
        var t = SetTarget();
        if (t is null || target2 is null) { Skip(t is null ? "" : "You didn't assign Target yet"); return; }
        t.SetPositionAndRotation(target2.Position, target2.Rotation);
        NextEvent();
    }

    private void SetParentStep()
    {
        // With boolVar the player becomes the parent; if no player is found, the assigned target2
        // is kept.
        if (boolVar && StorePlayer() is { } p) target2 = p.Transform;
        if (target is not null && target2 is not null) target.SetParent(target2);
        NextEvent();
    }

    // ---- movement and turning ---------------------------------------------------------------------

    private void MoveObjectTowards()
    {
        var mover = SetTarget();
        // Searches for the player on each run instead of using a cache; finding none clears
        // target2, and the step is skipped below.
        if (boolVar5) target2 = World.FindWithTag(StatusC.PlayerTag)?.Transform;
        if (mover is null || target2 is null) { Skip("You didn't assign Destination Object at Target yet"); return; }
        // The mover component stays on the object and is shared by later steps, so the settings
        // are written again each time and onMoving is raised last.
        var m = mover.GameObject.GetComponent<MovingLookingEvent>() ?? mover.GameObject.AddComponent<MovingLookingEvent>();
        m.destinationObject = target2;
        m.moveSpeed = floatVar;
        m.useCharacterController = boolVar;
        m.reachDistance = floatVar2;
        m.sendMsgWhenReact = msgString;
        m.stopWhenReach = stopMoving;
        m.onMoving = true;
        if (boolVar2)
        {
            m.lookAtObject = target2;
            m.lockYAngle = boolVar3;
            m.onLooking = true;
        }
        if (sendBack)
        {
            // The mover receives this step as its source and the chain waits here. stopSending is
            // cleared because a reused component may still have it set from an earlier move.
            m.source = this;
            m.stopSending = false;
            return;
        }
        NextEvent();
    }

    private void LookAtTarget()
    {
        var looker = SetTarget();
        if (looker is null) { Skip("You didn't assign Look At Object at Target yet"); return; }
        if (target2 is null)
        {
            if (!boolVar3) { Skip("You didn't assign Look At Object at Target yet"); return; }
            var p = StepPlayer();
            if (p is null) { Skip("No Player in the scene"); return; }
            // The player found here is stored in target2, so later runs of this step skip the
            // search.
            target2 = p.Transform;
        }
        if (boolVar)
        {
            var m = looker.GameObject.GetComponent<MovingLookingEvent>() ?? looker.GameObject.AddComponent<MovingLookingEvent>();
            m.lookAtObject = target2;
            m.lockYAngle = boolVar2;
            m.lookSpeed = floatVar;
            m.onLooking = true;
        }
        else
        {
            var existing = looker.GameObject.GetComponent<MovingLookingEvent>();
            // Turns off continuous looking left by an earlier step, which could otherwise turn the
            // object away from the direction set once below.
            if (existing is not null) existing.onLooking = false;
            var at = target2.Position;
            // Using the looker's own height keeps the turn level, so the object does not tilt up
            // or down.
            if (boolVar2) at.Y = looker.Position.Y;
            looker.LookAt(at);
        }
        NextEvent();
    }

    private void StopMovingAndLooking()
    {
        var t = SetTarget();
        var m = t?.GameObject.GetComponent<MovingLookingEvent>();
        if (m is not null)
        {
            // The two flags are independent: an object can stop moving and still keep looking at
            // its target.
            if (boolVar) m.onMoving = false;
            if (boolVar2) m.onLooking = false;
        }
        NextEvent();
    }

    // ---- variables and branching ------------------------------------------------------------------

    private void ControlVariable()
    {
        var vars = Vars;
        int current = vars.GetInt(World, intVar);
        if (!EventMath.Apply(math, current, intVar2, out int result))
            Log.Warning($"{GameObject.Path}: event variable {intVar} divided by 0; left at {current}");
        vars.SetInt(World, intVar, result);
        NextEvent();
    }

    /// <summary>globalInt[intVar] compared with intVar2 by <see cref="condi"/>.</summary>
    public bool CheckCondition() => EventMath.Compare(condi, Vars.GetInt(World, intVar), intVar2);

    private void ConditionCheck()
    {
        // With boolVar the boolean numbered intVar decides; otherwise integer intVar is compared
        // with intVar2. With intVar3 = 4 and intVar4 = 7, a true result jumps to step 4 and a
        // false one to step 7.
        bool holds = boolVar ? Vars.GetBool(World, intVar) : CheckCondition();
        string msg = holds ? msgString : msgString2;
        int to = holds ? intVar3 : intVar4;
        if (msg.Length > 0) GameObject.BroadcastMessage(msg);
        GoToEvent(to);
    }

    // ---- sound, scene, look -----------------------------------------------------------------------

    private AudioSource? SourceOnTarget()
    {
        // Uses target only, even when targetIsPlayer is set, and adds an AudioSource if the object
        // has none.
        if (target is null || !target.GameObject.Exists()) return null;
        return target.GameObject.GetComponent<AudioSource>() ?? target.GameObject.AddComponent<AudioSource>();
    }

    private void PlayBgm()
    {
        var source = SourceOnTarget();
        if (source is null) { Skip("No Audio Source"); return; }
        if (boolVar) source.Stop();
        else
        {
            source.clip = audiClip;
            source.loop = boolVar2;
            source.Play();
        }
        NextEvent();
    }

    private void PlayOneShot()
    {
        var source = SourceOnTarget();
        if (source is null) { Skip("No Audio Source"); return; }
        source.PlayOneShot(audiClip);
        NextEvent();
    }

    private void ChangeScene()
    {
        var p = StepPlayer();
        if (p is null) Log.Info("No Player in the scene");
        else if (boolVar && p.GetComponent<StatusC>() is { } status) status.spawnPointName = stringVar2;
        // The chain ends before the scene goes, so its freeze never carries into the next scene.
        Chain?.EndEvent();
        // The player (with its pet) goes along; mounts are sent "DestroySelf" (a ridden one drops its rider first).
        World.GetSystem<CarryOverSystem>().Travel(p, stringVar);
    }

    /// <summary>
    /// Does not hand over, and neither does ShakeCamera; Perform calls NextEvent after both, so
    /// they can be called without moving the chain.
    /// </summary>
    public void SetSkyFog()
    {
        var look = World.Shared<RenderSettings>();
        look.fogColor = colorVar;
        look.fogDensity = floatVar;
        if (matVar is not null) look.skyColor = matVar.Color;
    }

    public void SetLight()
    {
        if (lightVar is null) { Skip("No Light Source"); return; }
        lightVar.color = colorVar;
        lightVar.intensity = lightIntesity;
        lightVar.bounceIntensity = floatVar2;
        lightVar.shadowStrength = floatVar3;
        NextEvent();
    }

    private void FadeImageStep()
    {
        if (imageVar is null) { Skip("You didn't assign Image"); return; }
        var fade = imageVar.GameObject.GetComponent<FadeImage>() ?? imageVar.GameObject.AddComponent<FadeImage>();
        fade.SetFirstColor(colorVar);
        fade.startColor = colorVar;
        fade.endColor = colorVar2;
        fade.lerpSpeed = floatVar3;
        fade.fading = true;
        NextEvent();
    }

    private void MoveImageStep()
    {
        if (imageVar is null) { Skip("You didn't assign Image source yet"); return; }
        imageVar.GameObject.SetActive(true);
        var slide = imageVar.GameObject.GetComponent<MoveImage>() ?? imageVar.GameObject.AddComponent<MoveImage>();
        // A false flag also stops a slide begun by an earlier step, leaving its destination
        // untouched. With the defaults (boolVar4 true, boolVar2 false) the image slides towards
        // vector3Var at speed 50 and does not scale.
        if (boolVar4)
        {
            slide.destinationPosition = vector3Var;
            slide.speed = floatVar4;
        }
        slide.onMoving = boolVar4;
        if (boolVar2)
        {
            slide.size = vector2Var;
            slide.scalingSpeed = floatVar5;
        }
        slide.onScaling = boolVar2;
        NextEvent();
    }

    public void ShakeCamera()
    {
        var cam = Camera.Main(World);
        if (cam is null) return;
        var follow = cam.GameObject.GetComponent<ARPGcameraC>();
        // A camera without ARPGcameraC gets a Shake message instead, carrying floatVar2 alone.
        if (follow is not null) follow.Shake(floatVar, floatVar2);
        else cam.GameObject.BroadcastMessage("Shake", floatVar2);
    }

    private void SetCameraTarget()
    {
        var t = SetTarget();
        // The camera lock is written even when the target or camera is missing, so this step can
        // also release a lock.
        Store.freezeCam = boolVar2;
        var cam = Camera.Main(World);
        if (cam is not null && t is not null)
        {
            var follow = cam.GameObject.GetComponent<ARPGcameraC>();
            if (follow is not null) follow.target = t;
            else cam.GameObject.BroadcastMessage("SetNewTarget", t);
            if (boolVar3) cam.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        }
        NextEvent();
    }

    // ---- rewards ----------------------------------------------------------------------------------

    /// <summary>Money and points a chain gives saturate instead of wrapping negative.</summary>
    private static int AddCapped(int value, int gain) => (int)Math.Clamp((long)value + gain, int.MinValue, int.MaxValue);

    private void Reward(Action<InventoryC> give)
    {
        var inv = StorePlayer()?.GetComponent<InventoryC>();
        // Without a player or inventory nothing is given and nothing is logged, but the chain
        // still goes on.
        if (inv is not null) give(inv);
        NextEvent();
    }

    private void RewardStatus(Action<StatusC> give)
    {
        var status = StorePlayer()?.GetComponent<StatusC>();
        if (status is not null) give(status);
        NextEvent();
    }

    private void AddQuestStep()
    {
        StorePlayer()?.GetComponent<QuestStatC>()?.AddQuest(intVar);
        NextEvent();
    }

    private void SendMessageStep()
    {
        // A missing target falls back to this step's own object, so the message reaches components
        // beside the chain.
        var to = target is not null && target.GameObject.Exists() ? target.GameObject : GameObject;
        if (msgString.Length > 0) to.BroadcastMessage(msgString);
        NextEvent();
    }
}
