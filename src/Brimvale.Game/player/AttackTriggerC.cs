/*
 * Drives the player's fighting from Update, which runs down cool-downs and answers the prompt key
 * first, then, if CanAct agrees, moves, aims and starts swings, guards and casts. Swings and casts
 * are timed routines (AttackCombo, SkillCast) that share isCasting as their lock and nextFire as
 * the earliest time for the next action. Both copy the attack stats through RefreshStats before
 * the attack object is spawned and passed through Arm. Flinch sets deadlines that LateUpdate
 * watches, and it shares the player's control flag with the routines. Awake has to run first,
 * because it sizes the cool-down arrays and finds the model, camera and attack point the rest
 * works with.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Routines;
using Brimvale.Engine.Gui;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The player's combat: the basic attack combo (melee or ranged, with ammunition), the skill bar
/// with mana, cool-downs and ground aiming, guarding on stamina, lock-on, the forward push of a
/// swing and the hit reaction. Attack objects do the damage; this component spawns them and hands
/// them the player's attack stats. It also holds the interaction prompt (the E key and the action
/// button) that talkers, triggers and mounts register with.
/// </summary>
public sealed class AttackTriggerC : Component
{
    public GameObject? mainModel;
    public Transform? attackPoint;
    public Template? attackPrefab;
    public bool notActive;
    public bool useMecanim;
    public AtkMecanim mecanimSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Raycast;
    /// <summary>
    /// True during the recovery after a combo's last swing. CanAct refuses while it is set, so that
    /// recovery holds back skills and guarding as well as the next swing.
    /// </summary>
    public bool atkDelay;
    public bool freeze;
    /// <summary>
    /// A pause in seconds, not a rate: it is added after the attack object appears, so a larger
    /// value makes the combo slower.
    /// </summary>
    public float attackSpeed = 0.15f;
    /// <summary>
    /// Game time that must have passed before the next swing, guard or aimed cast by the fire
    /// button. AttackCombo counts it from the moment of the hit, SkillCast from the start of the
    /// cast.
    /// </summary>
    public float nextFire;
    /// <summary>
    /// Wind-up in seconds between the start of the swing's animation and the spawning of its attack
    /// object.
    /// </summary>
    public float atkDelay1 = 0.1f;
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    public AnimationClip? blockingAnimation;
    public float attackAnimationSpeed = 1f;
    public AudioClip? attackSoundEffect;
    public SkillSetting[] skill = NewSkillBar();
    public AnimationClip? hurt;
    public bool meleefwd;
    /// <summary>
    /// Set by basic swings as well as by skills, so neither can start during the other. LateUpdate
    /// reads it too, to leave the return of control to the routine that is running.
    /// </summary>
    public bool isCasting;
    /// <summary>
    /// Index into attackCombo of the next swing. It moves on once the attack object has been
    /// spawned, and goes back to 0 after the last step, after too long a pause, or when a skill
    /// gets past its weapon and cool-down checks.
    /// </summary>
    public int c;
    /// <summary>The player camera (the follow camera's object).</summary>
    public Transform? Maincam;
    public Template? MaincamPrefab;
    public int str;
    public int matk;
    public Sprite? aimIcon;
    public int aimIconSize = 40;
    public bool flinch;
    public Vector3 knock;
    public AtkSound sound = new();
    public GameObject? pet;
    public GameObject? castEff;
    public Sprite? braveIcon;
    public Sprite? barrierIcon;
    public Sprite? faithIcon;
    public Sprite? magicBarrierIcon;
    public bool drawGUI;
    public bool mobileMode;
    /// <summary>
    /// Whole seconds left for each skill slot; wait holds the part of a second already counted. The
    /// two belong together and share their index with skill.
    /// </summary>
    public int[] skillCoolDown = [];
    public float[] wait = [];
    public bool skillAim;
    public Template? skillAimProjector;
    public Transform? skillAimProj;
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25f;
    public int skSelect;
    public bool canBlock = true;
    /// <summary>
    /// Both the price and the threshold of a guard. Stamina must be above it, so with 30 a player
    /// at 30 is refused and one at 31 is left with 1.
    /// </summary>
    public int blockStamina = 30;
    public bool raycastAiming = true;
    public int weaponType;
    /// <summary>
    /// Item taken from the inventory for each basic swing; zero or less means the weapon needs no
    /// ammunition.
    /// </summary>
    public int requireItemId;
    public string requireItemName = "";
    public StatusC? stat;
    public CharacterController? controller;
    public bool onAttacking;
    public CanvasObj canvasElement = new();
    public LockOnA autoLockTarget = new();
    /// <summary>
    /// Set when LockOnEnemy finds a target and cleared at the end of the swing. Meanwhile Aiming
    /// points shots along the player's facing instead of through the screen centre.
    /// </summary>
    public bool onLocking;

    // The interaction prompt.
    public GameObject? actvateObj;
    public string actvateMsg = "";
    public Sprite? button;
    public string buttonText = "";
    public bool showButton;

    /// <summary>
    /// Limits the number keys and the slots drawn by OnGUI. SkillKeys must have at least this many
    /// entries, because Update indexes it up to this bound.
    /// </summary>
    public const int SkillSlots = 8;
    public const int AttackLayer = 15;
    public const int PlayerLayer = 10;
    public const int PlayerAttackLayer = 11;
    /// <summary>Seconds after the last allowed attack time at which held attacks start the combo over.</summary>
    public const float ComboResetTime = 0.5f;
    public const float MeleeDashTime = 0.2f;
    public const float KnockBackTime = 0.2f;
    public const string PlayerTag = "Player";
    private static readonly string[] SkillKeys = ["1", "2", "3", "4", "5", "6", "7", "8"];

    private PlayerInputControllerC? mover;
    private AudioSource? audioSource;
    private GameObject? markerObject;
    private ShapeRenderer[] markerShapes = [];
    /// <summary>
    /// True when the latest aiming ray hit something. CastAimed depends on it, so a skill is not
    /// cast at a point left over from earlier aiming.
    /// </summary>
    private bool aimPointValid;
    /// <summary>
    /// Set when a swing is refused and cleared once fire is let go. Without it a held button would
    /// retry, and log the refusal, on every frame.
    /// </summary>
    private bool fireRefusedUntilRelease;
    /// <summary>
    /// Sampled at the moment of the press and kept while the button is held, so dragging the
    /// pointer off a window does not turn that press into a swing.
    /// </summary>
    private bool mouseDownOverUi;
    // The knock-back's two stages as times to wait for (a routine would allocate on every hit taken):
    // the push ends at knockEndsAt, the hurt clip at hurtEndsAt; -1 when not waiting.
    private double knockEndsAt = -1, hurtEndsAt = -1;
    /// <summary>
    /// Seconds of the hurt clip that remain after the push has ended; zero when the clip is no
    /// longer than the push.
    /// </summary>
    private float hurtAfterPush;
    /// <summary>
    /// First frame in which LateUpdate may end the current stage. It gives Update at least one
    /// frame to apply the push, even if a single long frame runs past the deadline.
    /// </summary>
    private int knockNotBeforeFrame;
    /// <summary>
    /// Reused by each lock-on search to avoid a new list per swing, and emptied afterwards so it
    /// does not keep hold of colliders.
    /// </summary>
    private readonly List<Collider> lockCandidates = new();

    private GlobalConditions Conditions => World.Shared<GlobalConditions>();

    private static SkillSetting[] NewSkillBar()
    {
        var bar = new SkillSetting[SkillSlots];
        for (int i = 0; i < bar.Length; i++) bar[i] = new SkillSetting();
        return bar;
    }

    // ---- creation ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        // The player object itself stands in for a missing model, so the lookups below can use
        // mainModel without a null test.
        if (!mainModel.Exists()) mainModel = GameObject;
        stat = GetComponent<StatusC>();
        Conditions.mainPlayer = GameObject;
        if (stat is not null) stat.mainModel = mainModel;

        useMecanim = mainModel.GetComponent<Animator>() is not null;
        if (stat is not null) stat.useMecanim = useMecanim;
        Tag = PlayerTag;

        skill ??= [];
        // These arrays are sized here alone. If skill is later replaced by a longer array, the
        // extra slots have no cool-down entry, which is why the other methods test the index
        // against skillCoolDown.Length.
        skillCoolDown = new int[skill.Length];
        wait = new float[skill.Length];
        controller = GetComponent<CharacterController>();
        mover = GetComponent<PlayerInputControllerC>();

        SetUpCamera();
        if (stat is not null) { str = stat.addAtk; matk = stat.addMatk; }

        var clips = LegacyClips();
        if (!useMecanim && clips is not null)
        {
            foreach (var clip in attackCombo ?? [])
            {
                // The first empty entry ends the registration. A clip further along is still
                // usable, since PlayLegacy adds an unknown clip when it is first played.
                if (clip is null) break;
                var state = clips[clip.Name] ?? clips.AddClip(clip, clip.Name);
                if (state is not null) state.layer = AttackLayer;
            }
        }

        if (attackPoint is null || !attackPoint.GameObject.Exists())
        {
            var point = World.CreateObject("AttackPoint", Transform);
            point.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            attackPoint = point.Transform;
        }
        if (!useMecanim && hurt is null) hurt = GetComponent<PlayerAnimationC>()?.hurt;

        if (skillAimProjector is not null)
        {
            markerObject = World.Spawn(skillAimProjector, Transform.Position);
            if (markerObject is not null)
            {
                markerObject.Transform.SetParent(Transform);
                skillAimProj = markerObject.Transform;
                // Collected once, inactive children included, so AimSkill can tint the marker each
                // frame without searching its hierarchy.
                markerShapes = markerObject.GetComponentsInChildren<ShapeRenderer>(true).ToArray();
                markerObject.SetActive(false);
            }
        }

        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }

        GameObject.Layer = PlayerLayer;
        // Keeps objects on the player's attack layer from colliding with the player. The setting
        // belongs to the physics world, so it covers everything on these two layers, not just this
        // object.
        World.GetSystem<PhysicsWorld>().IgnoreLayerCollision(PlayerLayer, PlayerAttackLayer);
    }

    private void SetUpCamera()
    {
        if (MaincamPrefab is not null)
        {
            // The old main cameras are gathered before the new one is spawned; in the other order
            // the new camera, carrying the same tag, would be removed with them.
            foreach (var old in World.FindAllWithTag(Camera.MainCameraTag)) Destroy(old);
            var cam = World.Spawn(MaincamPrefab, Transform.Position, Transform.Rotation);
            Maincam = cam?.Transform;
        }
        // Covers a missing prefab, a spawn that gave nothing and an assigned camera that has since
        // been destroyed.
        if (Maincam is null || !Maincam.GameObject.Exists()) Maincam = World.FindWithTag(Camera.MainCameraTag)?.Transform;
        var follow = Maincam?.GameObject.GetComponent<ARPGcameraC>();
        if (follow is not null) follow.target = Transform;
    }

    private Animation? LegacyClips()
    {
        if (!mainModel.Exists()) return null;
        return mainModel.GetComponent<Animation>() ?? mainModel.GetComponentInChildren<Animation>();
    }

    // ---- each frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("Mouse0"))
            mouseDownOverUi = World.FindSystem<UiEventSystem>()?.IsPointerOverUi() ?? false;
        // One press does one thing: a dialogue on screen owns E, and a press another handler took is spent.
        var claims = World.Shared<PressClaims>();
        // The claim is tested last because it spends the press: with no object registered, or a
        // dialogue open, E stays available to other handlers. This runs ahead of CanAct, so a
        // prompt can be answered during a swing's recovery.
        if (actvateObj.Exists() && !claims.DialogueOpen && claims.Claim(World, "E")) Activator();
        // Placed before the CanAct exit so that cool-downs keep running while the player is
        // frozen, guarding or recovering.
        CountDownSkills(Time.DeltaTime);
        UpdatePromptButton();
        if (!CanAct()) return;

        float dt = Time.DeltaTime;
        if (controller is not null && controller.IsActiveAndEnabled)
        {
            if (flinch)
            {
                // While pushed, the player does nothing else in this frame. At 6 times the knock
                // vector for KnockBackTime, a knock of length 1 carries the player about 1.2 units
                // if nothing is in the way.
                controller.Move(knock * 6f * dt);
                return;
            }
            // Five units a second forward: a basic swing's 0.2 second dash covers about 1 unit.
            // The small downward part keeps pressing the player towards the ground on slopes.
            if (meleefwd) controller.Move((Transform.Forward * 5f + new Vector3(0f, -0.5f, 0f)) * dt);
        }

        // Aims before any attack is started and also while notActive is set, so the attack point
        // already faces the cross-hair when a swing begins.
        if (aimingType == AimType.Raycast) Aiming();
        if (notActive) return;

        bool fire = Fire1Held(input);
        if (!fire) fireRefusedUntilRelease = false;
        float now = Time.TimeSeconds;
        if (fire && now > nextFire && !isCasting && !mobileMode && !skillAim && !fireRefusedUntilRelease)
        {
            // With attackSpeed 0.15, a hit at time 10 gives nextFire 10.15. A swing started up to
            // 10.65 continues the combo; a later one begins again at the first step.
            if (now > nextFire + ComboResetTime) c = 0;
            if (attackCombo is { Length: > 0 }) StartAttack();
        }

        if (mover is not null && canBlock && input.GetButton("Fire2") && now > nextFire && !isCasting && !skillAim
            && stat is not null && !stat.block && !mobileMode && mover.stamina > blockStamina && !mover.dodging)
        {
            mover.stamina = MathF.Max(0f, mover.stamina - blockStamina);
            StartRoutineOn(stat, "GuardUp", blockingAnimation?.Name ?? "");
            mover.recover = true;
            mover.recoverStamina = 0f;
        }

        // Runs ahead of the number keys, so a second press of the aimed slot's key casts at the
        // point found in this same frame.
        if (skillAim) AimSkill(input, fire, now);

        for (int i = 0; i < SkillSlots && i < skill.Length; i++)
        {
            if (input.GetKeyDown(SkillKeys[i]) && !isCasting && skill[i]?.skillPrefab is not null)
                TriggerSkill(i);
        }

        if (input.GetKeyDown("R") && !isCasting) GetComponent<InventoryC>()?.SwapWeapon();
    }

    /// <summary>
    /// "Fire1" as the attack reads it: a left click that went down on the on-screen interface is a
    /// button press, not a swing; every other binding and the on-screen attack button always count.
    /// </summary>
    private bool Fire1Held(Brimvale.Engine.Input.InputService input)
        => input.GetButtonExcept("Fire1", "Mouse0") || (input.GetKey("Mouse0") && !mouseDownOverUi);

    /// <summary>Whether anything keeps the player from acting: the checks of the frame and of the buttons.</summary>
    private bool CanAct()
    {
        var conditions = Conditions;
        if (freeze || atkDelay || Time.TimeScale == 0f || conditions.freezeAll || conditions.freezePlayer) return false;
        // A player without a StatusC has no freeze or guard to wait for, so only the tests above
        // apply to it.
        return stat is null || (!stat.freeze && !stat.block);
    }

    /// <summary>Whole seconds per slot: one comes off for each second of game time.</summary>
    private void CountDownSkills(float dt)
    {
        int n = Math.Min(skillCoolDown.Length, wait.Length);
        for (int i = 0; i < n; i++)
        {
            if (skillCoolDown[i] <= 0) continue;
            wait[i] += dt;
            // A loop, because one long frame may hold several seconds: 2.5 seconds takes two off a
            // cool-down of 5 and carries 0.5 over to the next frame.
            while (wait[i] >= 1f && skillCoolDown[i] > 0)
            {
                wait[i] -= 1f;
                skillCoolDown[i]--;
            }
            // Drops the remainder when the slot becomes ready, so the next cool-down does not
            // begin with part of a second already used.
            if (skillCoolDown[i] == 0) wait[i] = 0f;
        }
    }

    // ---- basic attack -----------------------------------------------------------------------------

    /// <summary>The on-screen attack button.</summary>
    public void TriggerAttack()
    {
        // Repeats the tests Update makes, since a button calls this directly. It does not test
        // mobileMode, which turns off fire input in Update and leaves this as the way to start a
        // swing.
        if (!CanAct() || notActive || isCasting || skillAim) return;
        float now = Time.TimeSeconds;
        if (now <= nextFire) return;
        if (now > nextFire + ComboResetTime) c = 0;
        if (attackCombo is { Length: > 0 }) StartAttack();
    }

    private void StartAttack()
    {
        // ComboStepReady may take a round of ammunition, so call it once per swing and start the
        // routine straight after it succeeds.
        if (!ComboStepReady())
        {
            fireRefusedUntilRelease = true;
            return;
        }
        StartRoutine(AttackCombo());
    }

    /// <summary>
    /// Checks that a swing can start before anything is spent: not rolling, a clip for this step,
    /// and one round of ammunition (taken here).
    /// </summary>
    private bool ComboStepReady()
    {
        // The combo array may have been replaced by a shorter one since the last swing. Callers
        // have made sure it is not empty, so index 0 exists.
        if (c >= attackCombo.Length) c = 0;
        if (stat is not null && stat.dodge) return false;
        if (attackCombo[c] is null && !useMecanim)
        {
            Log.Info("Please assign attack animation in Attack Combo");
            return false;
        }
        // Must stay the last test: the round is gone once this succeeds, and a refusal after it
        // would cost ammunition without a swing.
        if (requireItemId > 0 && !UseAmmunition())
        {
            Log.Info("Require " + requireItemName);
            return false;
        }
        return true;
    }

    /// <summary>Takes one round of <see cref="requireItemId"/> from the player's inventory; false without one.</summary>
    private bool UseAmmunition() => GetComponent<InventoryC>()?.RemoveItem(requireItemId, 1) ?? false;

    /// <summary>
    /// Plays one combo step: wind-up, hit, then a pause. With the default times a middle step takes
    /// about 0.1 + 0.15 seconds, while the last step waits for the recovery from PlaySwing instead
    /// of attackSpeed. Control and isCasting are given back at the end, so any new exit from this
    /// routine must restore them too.
    /// </summary>
    private IEnumerator AttackCombo()
    {
        if (c >= attackCombo.Length) c = 0;
        RefreshStats();
        isCasting = true;
        onAttacking = true;
        // Comes before the dash because the dash follows the player's facing: turning first makes
        // the push go towards the target.
        if (autoLockTarget.enable) LockOnEnemy();
        if (whileAttack == whileAtk.MeleeFwd)
        {
            SetControl(false);
            StartRoutine(MeleeDash());
        }
        else if (whileAttack == whileAtk.Immobile) SetControl(false);

        var voices = sound.attackComboVoice ?? [];
        // The voice list may be shorter than the combo; steps beyond its end are silent.
        if (c < voices.Length && voices[c] is { } voice) audioSource?.PlayOneShot(voice);
        if (attackSoundEffect is not null) audioSource?.PlayOneShot(attackSoundEffect);

        float recovery = PlaySwing(attackCombo[c]);
        yield return new WaitSeconds(atkDelay1);
        // Advanced after the animation and voice have used the current step, so the comparison
        // below tells whether another step follows.
        c++;
        nextFire = Time.TimeSeconds + attackSpeed;
        SpawnAttack(attackPrefab, attackPoint);

        if (c < attackCombo.Length) yield return new WaitSeconds(attackSpeed);
        else
        {
            c = 0;
            atkDelay = true;
            yield return new WaitSeconds(recovery);
            atkDelay = false;
        }
        isCasting = false;
        onAttacking = false;
        onLocking = false;
        SetControl(true);
    }

    /// <summary>Plays one combo swing; the recovery after the last swing of a combo is returned.</summary>
    private float PlaySwing(AnimationClip? clip)
    {
        if (useMecanim)
        {
            var animator = mainModel?.GetComponent<Animator>();
            if (mecanimSetting.useSetTriggerAtk)
            {
                animator?.SetTrigger(mecanimSetting.triggerName);
                // With a plain trigger no clip length is looked up, so the last swing adds no
                // recovery.
                return 0f;
            }
            if (clip is not null) GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(clip.Name);
            // Recovery is the current clip's length less 0.3 seconds, and not below zero: a clip
            // of 1 second gives 0.7, one of 0.2 gives 0.
            return MathF.Max(0f, (animator?.GetCurrentClipLength(0) ?? 0f) - 0.3f);
        }
        if (clip is null) return 0f;
        PlayLegacy(clip, AttackLayer, attackAnimationSpeed);
        return clip.Length;
    }

    private void PlayLegacy(AnimationClip clip, int layer, float speed = 1f)
    {
        var clips = LegacyClips();
        if (clips is null) return;
        var state = clips[clip.Name] ?? clips.AddClip(clip, clip.Name);
        if (state is null) return;
        state.layer = layer;
        if (float.IsFinite(speed)) state.speed = speed;
        // Starts the clip from its beginning even if it is still playing, so a quick repeat shows
        // the whole movement again.
        clips.Rewind(clip.Name);
        clips.Play(clip.Name);
    }

    /// <summary>
    /// Runs beside AttackCombo, so the slide ends after MeleeDashTime however long the swing itself
    /// lasts.
    /// </summary>
    private IEnumerator MeleeDash()
    {
        meleefwd = true;
        yield return new WaitSeconds(MeleeDashTime);
        meleefwd = false;
    }

    /// <summary>Bound to animation events of attack clips: the basic attack object now.</summary>
    public void SpawnAttackPrefab()
    {
        // Spawns the object alone: the combo step, nextFire and the ammunition are left as they
        // are.
        if (attackPrefab is null) return;
        RefreshStats();
        SpawnAttack(attackPrefab, attackPoint);
    }

    /// <summary>
    /// Arm hands out these copies and not the live status values, so refresh them before spawning
    /// an attack. Without a status the last values stay in use.
    /// </summary>
    private void RefreshStats()
    {
        if (stat is null) return;
        str = stat.addAtk;
        matk = stat.addMatk;
    }

    private GameObject? SpawnAttack(Template? template, Transform? at)
    {
        if (template is null) return null;
        // Falls back to the player's own position when the attack point is missing or has been
        // destroyed.
        var point = at is not null && at.GameObject.Exists() ? at : Transform;
        return Arm(World.Spawn(template, point.Position, point.Rotation));
    }

    /// <summary>Activates a spawned attack and hands its damage carrier the player's stats.</summary>
    private GameObject? Arm(GameObject? obj)
    {
        if (obj is null) return null;
        obj.SetActive(true);
        var carrier = obj.GetComponent<BulletStatusC>();
        if (carrier is not null)
        {
            carrier.Setting(str, matk, PlayerTag, GameObject);
            int drain = stat?.hiddenStatus?.drainTouch ?? 0;
            // The equipment's drain is added to what the attack object already drains, so an
            // attack with its own drain keeps it.
            if (drain >= 1) carrier.drainHp = Calc.Add(carrier.drainHp, drain);
        }
        return obj;
    }

    /// <summary>
    /// One flag shared by swings, casts and the knock-back, with no count of who holds it: the last
    /// call decides. Whoever returns control must first know that nobody else still needs it
    /// withheld.
    /// </summary>
    private void SetControl(bool value)
    {
        if (stat is not null) stat.canControl = value;
    }

    // ---- skills -----------------------------------------------------------------------------------

    /// <summary>
    /// Uses skill slot <paramref name="sk"/> (the on-screen skill buttons and the number keys).
    /// A ground-aimed skill shows the marker first; a second press on the same slot casts it there.
    /// </summary>
    public void TriggerSkill(int sk)
    {
        if (skill is null || sk < 0 || sk >= skill.Length || skill[sk]?.skillPrefab is null) return;
        if (!CanAct() || isCasting) return;
        if (skill[sk].skillSpawn == BSpawnType.FromPlayer)
        {
            skSelect = sk;
            StartRoutine(SkillCast(sk));
            return;
        }
        if (skillAim && skSelect == sk)
        {
            CastAimed();
            return;
        }
        // Reached when aiming starts or when another ground-aimed slot is pressed during aiming.
        // The aim moves to the new slot, and its point counts as unknown until AimSkill has cast a
        // ray for it.
        skSelect = sk;
        skillAim = true;
        aimPointValid = false;
        markerObject.SetActiveIfExists(true);
    }

    /// <summary>Casts the aimed skill at the marker when the ground was found within range; else aiming ends.</summary>
    private void CastAimed()
    {
        // With no ground under the ray the press is ignored and aiming goes on, unlike a point out
        // of range.
        if (!aimPointValid) return;
        if (dist <= skillRange) StartRoutine(SkillCast(skSelect));
        else EndAiming();
    }

    private void EndAiming()
    {
        skillAim = false;
        markerObject.SetActiveIfExists(false);
    }

    private void AimSkill(Brimvale.Engine.Input.InputService input, bool fire, float now)
    {
        var cam = Camera.Main(World);
        aimPointValid = false;
        if (cam is not null)
        {
            var ray = raycastAiming
                ? cam.ViewportPointToRay(new Vector2(0.5f, 0.5f))
                : cam.ScreenPointToRay(input.PointerPosition);
            var physics = World.GetSystem<PhysicsWorld>();
            // The mask leaves out the player's layer; otherwise a camera behind the player could
            // put the marker on the player's own body.
            if (physics.Raycast(ray.Origin, ray.Direction, out var hit, 1000f, ~(1 << PlayerLayer)))
            {
                aimPointValid = true;
                skillSpawnPos = hit.point;
                dist = Vector3.Distance(hit.point, Transform.Position);
                var tint = dist <= skillRange ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
                foreach (var shape in markerShapes) if (shape.Exists()) shape.color = tint;
                // The marker hangs 10.5 units above the point that was hit; the skill itself is
                // spawned at the point.
                if (skillAimProj is not null && skillAimProj.GameObject.Exists())
                    skillAimProj.Position = hit.point + new Vector3(0f, 10.5f, 0f);
            }
        }
        if (fire && now > nextFire && !isCasting && !mobileMode) CastAimed();
        if (input.GetButton("Fire2") || input.GetKeyDown("E")) EndAiming();
    }

    /// <summary>What a cast of slot <paramref name="slot"/> costs after the equipment's mana reduction.</summary>
    public int SkillCost(int slot)
    {
        // Takes a percentage off: a cost of 50 with a reduction of 20 becomes 80 * 50 / 100 = 40,
        // and a reduction of 100 or more makes the skill free. The slot must be valid, as it is
        // not checked here.
        int cost = skill[slot].manaCost;
        int reduce = stat?.hiddenStatus?.mpReduce ?? 0;
        if (reduce >= 1) cost = Calc.Div(Calc.Mul(Math.Max(0, 100 - reduce), cost), 100);
        return cost;
    }

    private IEnumerator SkillCast(int skillID)
    {
        var sk = skill[skillID];
        // Ends aiming before the checks, so a refused cast also hides the marker. It stops
        // AimSkill from updating skillSpawnPos as well, which keeps the target where it was chosen
        // during the cast time.
        EndAiming();
        if (sk.requireWeapon && weaponType != sk.requireWeaponType)
        {
            Log.Info("Cannot Use Skill with this Weapon");
            yield break;
        }
        if (skillID < skillCoolDown.Length && skillCoolDown[skillID] > 0) yield break;
        c = 0;
        int cost = SkillCost(skillID);
        if (stat is not null && stat.mana < cost) yield break;
        // Everything that can refuse the cast is checked before the mana goes.
        bool animated = useMecanim ? sk.skillAnimation is not null || !string.IsNullOrEmpty(sk.mecanimTriggerName) : sk.skillAnimation is not null;
        // An Animator can play either a clip or a named trigger, so one of them is enough; without
        // an Animator the clip is required.
        if (!animated)
        {
            Log.Info("Please assign skill animation in Skill Animation");
            yield break;
        }
        if (stat is not null && stat.silence) yield break;

        if (!string.IsNullOrEmpty(sk.sendMsg)) BroadcastMessage(sk.sendMsg, SendOptions.DontRequireReceiver);
        if (stat is not null) stat.mana = Calc.Sub(stat.mana, cost);
        RefreshStats();
        if (sound.magicCastVoice is not null) audioSource?.PlayOneShot(sound.magicCastVoice);

        isCasting = true;
        // This slide lasts for the whole cast, extra hits included, and is ended at the bottom of
        // the routine, not by MeleeDash.
        if (sk.whileAttack == whileAtk.MeleeFwd) { SetControl(false); meleefwd = true; }
        else if (sk.whileAttack == whileAtk.Immobile) SetControl(false);

        PlaySkillAnimation(sk.skillAnimation, sk.mecanimTriggerName);
        if (sk.castEffect is not null)
            castEff = World.Spawn(sk.castEffect, Transform.Position, Transform.Rotation, Transform);

        // Counted from the start of the cast, so it may pass before the routine ends; isCasting
        // holds back other attacks until then.
        nextFire = Time.TimeSeconds + sk.skillDelay;
        yield return new WaitSeconds(sk.castTime);
        if (castEff.Exists()) Destroy(castEff);
        castEff = null;
        SpawnSkillObject(sk.skillPrefab, sk.skillSpawn);
        if (sk.soundEffect is not null) audioSource?.PlayOneShot(sk.soundEffect);
        yield return new WaitSeconds(sk.skillDelay);

        // Follow-up hits cost no more mana and use the first hit's spawn type, so those of a
        // ground-aimed skill land on the same point.
        foreach (var extra in sk.multipleHit ?? [])
        {
            if (extra is null) continue;
            if (extra.skillAnimation is not null) PlaySkillAnimation(extra.skillAnimation, "");
            yield return new WaitSeconds(extra.castTime);
            SpawnSkillObject(extra.skillPrefab, sk.skillSpawn);
            if (extra.soundEffect is not null) audioSource?.PlayOneShot(extra.soundEffect);
            yield return new WaitSeconds(extra.skillDelay);
        }

        // The cool-down starts after the last hit, not when the cast begins, and its first second
        // is counted in full.
        if (skillID < skillCoolDown.Length)
        {
            skillCoolDown[skillID] = Math.Max(0, sk.coolDown);
            wait[skillID] = 0f;
        }
        meleefwd = false;
        isCasting = false;
        SetControl(true);
    }

    private void PlaySkillAnimation(AnimationClip? clip, string trigger)
    {
        if (useMecanim)
        {
            // A trigger name wins over a clip. Follow-up hits pass an empty name, so they play
            // their clip.
            if (!string.IsNullOrEmpty(trigger)) mainModel?.GetComponent<Animator>()?.SetTrigger(trigger);
            else if (clip is not null) GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(clip.Name);
            return;
        }
        if (clip is not null) PlayLegacy(clip, AttackLayer);
    }

    private void SpawnSkillObject(Template? template, BSpawnType where)
    {
        if (template is null) return;
        if (where == BSpawnType.AtMouse) Arm(World.Spawn(template, skillSpawnPos, Transform.Rotation));
        else SpawnAttack(template, attackPoint);
    }

    // ---- aiming and lock-on -----------------------------------------------------------------------

    /// <summary>Turns the player to the nearest enemy inside the search sphere ahead.</summary>
    public void LockOnEnemy()
    {
        // Forgets the previous target first, so a swing with no enemy near does not keep an old
        // one.
        autoLockTarget.lockTarget = null;
        autoLockTarget.target = null;
        // The sphere lies ahead of the player: with a range of 4 and a radius of 3 it spans 1 to 7
        // units straight ahead. The nearest enemy is then judged by its distance from the player,
        // not from the sphere's centre.
        var centre = Transform.Position + Transform.Forward * autoLockTarget.lockOnRange;
        World.GetSystem<PhysicsWorld>().OverlapSphere(centre, MathF.Max(0f, autoLockTarget.radius), lockCandidates);
        float best = float.PositiveInfinity;
        foreach (var col in lockCandidates)
        {
            if (!col.Exists() || !col.GameObject.CompareTag(CombatTags.Enemy)) continue;
            float d = Vector3.Distance(Transform.Position, col.Transform.Position);
            if (d < best)
            {
                best = d;
                autoLockTarget.target = col.GameObject;
                autoLockTarget.lockTarget = col.Transform;
            }
        }
        lockCandidates.Clear();
        if (autoLockTarget.lockTarget is null) return;
        onLocking = true;
        var look = autoLockTarget.lockTarget.Position;
        // Levels the target to the player's height so the player turns sideways without tilting.
        // An enemy straight above or below then gives no direction, and the turn is skipped.
        look.Y = Transform.Position.Y;
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-8f) Transform.LookAt(look);
    }

    /// <summary>Points the attack point where the screen centre looks, so shots go where the cross-hair is.</summary>
    public void Aiming()
    {
        if (attackPoint is null || !attackPoint.GameObject.Exists()) return;
        if (onLocking)
        {
            attackPoint.Rotation = Transform.Rotation;
            return;
        }
        var cam = Camera.Main(World);
        if (cam is null) return;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // A hit counts when it is not the player or part of the player's hierarchy, and not closer
        // to the camera than the player is. Something between camera and player would otherwise
        // turn the shot backwards.
        if (World.GetSystem<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, out var hit, 1000f)
            && !hit.gameObject.CompareTag(PlayerTag) && hit.transform.Root != Transform.Root
            && Vector3.Distance(cam.Transform.Position, Transform.Position) <= Vector3.Distance(cam.Transform.Position, hit.point))
        {
            LookAtPoint(hit.point);
            return;
        }
        // With nothing usable under the cross-hair, aims at a point 100 units in front of the
        // camera, near the middle of the view.
        LookAtPoint(cam.ViewportToWorldPoint(new Vector3(0.52f, 0.54f, 100f)));
    }

    private void LookAtPoint(Vector3 point)
    {
        if (attackPoint is not null && Vector3.DistanceSquared(point, attackPoint.Position) > 1e-8f) attackPoint.LookAt(point);
    }

    // ---- reactions --------------------------------------------------------------------------------

    /// <summary>Hit reaction (the "Flinch" message of attack objects): knock-back, hurt clip, control back afterwards.</summary>
    public void Flinch(Vector3 dir)
    {
        if (sound.hurtVoice is not null && (stat?.health ?? 1) > 0) audioSource?.PlayOneShot(sound.hurtVoice);
        if (Conditions.freezePlayer) return;
        // A direction that is not a finite number becomes no push at all, so it cannot reach the
        // controller's position.
        knock = Quat.IsFinite(dir) ? dir : Vector3.Zero;
        // A swing or cast that has taken control away is not interrupted. One that lets the player
        // walk freely leaves control on, so the knock-back goes ahead.
        if (isCasting && stat is not null && !stat.canControl) return;
        // A hit during a running reaction does not restart it, but knock has already changed, so
        // what is left of the push takes the new direction.
        if (knockEndsAt >= 0 || hurtEndsAt >= 0) return;
        BeginKnockBack();
    }

    private void BeginKnockBack()
    {
        SetControl(false);
        flinch = true;
        float hurtTime = KnockBackTime;
        if (!useMecanim && hurt is not null)
        {
            PlayLegacy(hurt, 5);
            hurtTime = MathF.Max(hurtTime, hurt.Length);
        }
        else mainModel?.GetComponent<Animator>()?.SetTrigger("hurt");
        // With a hurt clip of 0.5 seconds the push lasts 0.2 and 0.3 remain here, so control
        // returns after about half a second. Without a clip nothing remains, and control returns
        // when the push ends.
        hurtAfterPush = hurtTime - KnockBackTime;
        knockEndsAt = Time.TimeAsDouble + KnockBackTime;
        knockNotBeforeFrame = Time.FrameCount + 1;
    }

    // After Update, as a timed routine would resume: the push ends, then the hurt clip.
    protected override void LateUpdate()
    {
        if (knockEndsAt < 0 && hurtEndsAt < 0) return;
        double now = Time.TimeAsDouble;
        if (Time.FrameCount < knockNotBeforeFrame) return;
        if (knockEndsAt >= 0)
        {
            if (now < knockEndsAt) return;
            knockEndsAt = -1;
            flinch = false;
            if (hurtAfterPush > 0f)
            {
                hurtEndsAt = now + hurtAfterPush;
                knockNotBeforeFrame = Time.FrameCount + 1;
                return;
            }
        }
        else if (now < hurtEndsAt) return;
        hurtEndsAt = -1;
        // A swing or cast that started meanwhile gives control back itself.
        if (!isCasting) SetControl(true);
    }

    /// <summary>Body behaviour during swings after a weapon change: 2 walk freely, 1 stand, else slide forward.</summary>
    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }

    // ---- interaction prompt -----------------------------------------------------------------------

    /// <summary>An object offers an action: it is shown on the prompt unless a mount is already registered.</summary>
    public void GetActivator(GameObject? obj, string msg, string btn)
    {
        // Keeps a ridden or offered mount on the prompt until it is removed or destroyed; IsMount
        // gives false for an object that no longer exists.
        if (IsMount(actvateObj)) return;
        actvateObj = obj;
        actvateMsg = msg ?? "";
        buttonText = btn ?? "";
        showButton = true;
        if (canvasElement.activatorText is { } label && label.Exists()) label.text = "[E] " + buttonText;
    }

    /// <summary>A registered mount keeps the prompt: nothing may displace it.</summary>
    private static bool IsMount(GameObject? obj)
    {
        if (!obj.Exists()) return false;
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i).GetType().Name == MountControllerName) return true;
        return false;
    }

    /// <summary>
    /// Must equal the class name of the mount component. The comparison is by text, so renaming
    /// that class would still compile while mounts lost their hold on the prompt.
    /// </summary>
    private const string MountControllerName = "MountControllerC";

    public void RemoveActivator(GameObject? obj)
    {
        // Only the registered object can clear the prompt. If the player enters trigger B before
        // leaving A, the late call from A leaves B's prompt in place.
        if (obj is null || obj != actvateObj) return;
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
        if (canvasElement.activatorText is { } label && label.Exists()) label.text = "";
    }

    /// <summary>The E key and the on-screen action button: sends the registered message.</summary>
    public void Activator()
    {
        if (!actvateObj.Exists() || string.IsNullOrEmpty(actvateMsg) || (stat?.freeze ?? false)) return;
        // The registration stays after the message is sent, so the same action can be used again
        // until RemoveActivator or another object replaces it.
        actvateObj.SendMessage(actvateMsg, SendOptions.DontRequireReceiver);
    }

    private void UpdatePromptButton()
    {
        if (!canvasElement.useCanvas) return;
        var conditions = Conditions;
        bool show = showButton && actvateObj.Exists() && !conditions.freezeAll && !conditions.interacting && Time.TimeScale != 0f;
        var b = canvasElement.activatorButton;
        // Touches the button when its state has to change, not on every frame.
        if (b.Exists() && b.ActiveSelf != show) b.SetActive(show);
    }

    private static void StartRoutineOn(Component owner, string routine, string arg)
    {
        if (owner.IsActiveAndEnabled || owner.GameObject.ActiveInHierarchy) owner.StartRoutine(routine, arg);
    }

    // ---- immediate-mode GUI -----------------------------------------------------------------------

    protected override void OnGUI()
    {
        if (canvasElement.useCanvas) return;
        var gui = Gui;
        var screen = World.Screen;
        float w = screen.Width, h = screen.Height;
        if (aimingType == AimType.Raycast && aimIcon is not null)
            gui.DrawTexture(new RectF(w / 2f - 20f, h / 2f - 20f, 40f, 40f), aimIcon);

        if (drawGUI)
        {
            for (int i = 0; i < SkillSlots && i < skill.Length; i++)
            {
                // Slots run to the right in steps of 60: the first starts 630 from the right edge,
                // the eighth 210 from it.
                var rect = new RectF(w - 630f + 60f * i, h - 105f, 60f, 60f);
                var s = skill[i];
                if (s?.icon is not null) gui.Box(rect, GuiContent.Of(s.icon));
                else gui.Box(rect, "");
                if (i < skillCoolDown.Length && skillCoolDown[i] > 0) gui.Label(rect, skillCoolDown[i].ToString());
            }
        }

        var conditions = Conditions;
        // Like the canvas prompt: hidden while a window, a scene or a pause has the screen.
        if (showButton && actvateObj.Exists() && Time.TimeScale != 0f && !conditions.freezeAll && !conditions.interacting)
        {
            // The depth is put back after the prompt, so what is drawn later does not inherit the
            // prompt's value.
            int depth = gui.Depth;
            gui.Depth = -100;
            if (button is not null) gui.DrawTexture(new RectF(w / 2f - 130f, h - 180f, 260f, 80f), button);
            else gui.Label(new RectF(w / 2f - 140f, h - 180f, 260f, 80f), "[E] " + buttonText);
            gui.Depth = depth;
        }

        if (stat is null) return;
        // Each status icon has a fixed row, 60 apart from 200 down to 380, so an inactive one
        // leaves a gap and the others do not move.
        if (stat.brave && braveIcon is not null) gui.DrawTexture(new RectF(30f, 200f, 60f, 60f), braveIcon);
        if (stat.barrier && barrierIcon is not null) gui.DrawTexture(new RectF(30f, 260f, 60f, 60f), barrierIcon);
        if (stat.faith && faithIcon is not null) gui.DrawTexture(new RectF(30f, 320f, 60f, 60f), faithIcon);
        if (stat.mbarrier && magicBarrierIcon is not null) gui.DrawTexture(new RectF(30f, 380f, 60f, 60f), magicBarrierIcon);
    }
}
