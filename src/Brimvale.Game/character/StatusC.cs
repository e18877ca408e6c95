using System.Collections;
using System.Globalization;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The status of one character (player, ally, pet or enemy), on its root object. Every hit,
/// heal, experience gain, abnormal state, buff and death goes through here. Arithmetic is 32-bit
/// and divisions truncate toward zero, as everywhere in the rules.
/// </summary>
public sealed class StatusC : Component
{
    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth = 100;
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    /// <summary>Every damage call answers "Invulnerable".</summary>
    public bool immortal;
    /// <summary>Child object with the visible model and its clip player or animator.</summary>
    public GameObject? mainModel;
    /// <summary>Total physical attack: atk + buffAtk + weaponAtk (what the player's attacks carry).</summary>
    public int addAtk;
    public int addDef;
    /// <summary>Total magic attack: matk + buffMatk + weaponMatk.</summary>
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    /// <summary>Corpse spawned where the character dies.</summary>
    public Template? deathBody;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    /// <summary>Cannot act: set with stun or web (shared, so whichever ends first clears it).</summary>
    public bool freeze;
    /// <summary>Evading (the dodge roll): every damage call answers "Evaded".</summary>
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    /// <summary>Guarding: every damage call answers "Guard".</summary>
    public bool block;
    public Template? poisonEffect;
    public Template? silenceEffect;
    public Template? stunEffect;
    public Template? webbedUpEffect;
    public AnimationClip? stunAnimation;
    public AnimationClip? webbedUpAnimation;
    /// <summary>Damage percent per attack element (0 Normal, 1 Fire, 2 Ice, 3 Earth, 4 Lightning).</summary>
    public Elem[] elementEffective = [new("Normal"), new("Fire"), new("Ice"), new("Earth"), new("Lightning")];
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    /// <summary>The model is driven by an animator (true) or by named clips (false).</summary>
    public bool useMecanim;
    /// <summary>Message sent to the character's own object at death, when not empty.</summary>
    public string sendMsgWhenDead = "";
    /// <summary>The player may move (cleared by the attack component during combos and casts).</summary>
    public bool canControl = true;
    /// <summary>The scene's level controller, found at start (and again at death if it went stale).</summary>
    public GamePlayHandler? GPHandler;

    public const string Evaded = "Evaded", Invulnerable = "Invulnerable", Guard = "Guard";
    public const string PlayerTag = "Player";

    /// <summary>The level controller's panels a death opens: the failure panel, the goal message.</summary>
    public const int FailurePanel = 0, GoalPanel = 7;

    /// <summary>
    /// Levels stop here. Without a cap a maxExp of 0 or less would level up forever, and the
    /// ×125/100 growth would overflow 32 bits after about 55 level-ups.
    /// </summary>
    public const int LevelCap = 999;

    /// <summary>Guard time for a guard without a usable clip.</summary>
    public const float DefaultGuardTime = 0.75f;

    public const float PoisonTickSeconds = 0.7f;

    /// <summary>Draws a random integer in [0, 100); tests replace it to script the rolls.</summary>
    internal Func<int>? PercentDraw;

    private bool deathRan;
    private int lastFallFrame = -1;
    private GameObject? silenceFx, stunFx, webFx, poisonFx;

    private GlobalConditions Conditions => World.Shared<GlobalConditions>();

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(characterName)) GameObject.Name = characterName;
        CalculateStatus();
        GPHandler = World.FindObjectOfType<GamePlayHandler>();
    }

    /// <summary>
    /// The object going inactive stops its routines mid-wait (a player hidden in a vehicle, a level
    /// root switched off): end the timed states here, or guard, stun or a buff would stay on for good.
    /// </summary>
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) EndTimedStates();
    }

    /// <summary>
    /// The name a player reads (the enemy bar): <see cref="characterName"/>, else the character's own
    /// floating label, else its object name without the numbers that tell placed copies apart.
    /// </summary>
    public string DisplayName
    {
        get
        {
            if (!string.IsNullOrEmpty(characterName)) return characterName;
            var label = GameObject.GetComponentInChildren<WorldText>();
            if (label is not null && label.text.Length > 0) return label.text;
            return GameObject.Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', ' ');
        }
    }

    private int Draw() => PercentDraw?.Invoke() ?? World.Random.Range(0, 100);

    // ---- damage -----------------------------------------------------------------------------------

    /// <summary>A physical hit. Answers the popup text: "Evaded", "Invulnerable", "Guard" or the damage.</summary>
    public string OnDamage(int amount, int element) => TakeHit(amount, element, def, addDef, buffDef);

    /// <summary>A magical hit; the same answers, against the magic defences.</summary>
    public string OnMagicDamage(int amount, int element) => TakeHit(amount, element, mdef, addMdef, buffMdef);

    private string TakeHit(int amount, int element, int baseDefence, int equipDefence, int buffDefence)
    {
        if (dead) return amount.ToString(CultureInfo.InvariantCulture);
        if (dodge) return Evaded;
        if (immortal) return Invulnerable;
        if (block) return Guard;
        if (hiddenStatus is { autoGuard: >= 1 } hidden && Draw() <= hidden.autoGuard) return Guard;

        int d = DamageFor(amount, element, baseDefence, equipDefence, buffDefence);
        health = Saturating.Clamp((long)health - d);
        if (health <= 0)
        {
            health = 0;
            Enabled = false;
            dead = true;
            Death();
        }
        else HitFlash.Play(GameObject);
        return d.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The damage one hit deals after the defences and the element table; at least 1. Worked in
    /// 64 bits and saturated: a huge hit (a doubled critical) must not wrap round to 1.
    /// </summary>
    public int DamageFor(int amount, int element, int baseDefence, int equipDefence, int buffDefence)
    {
        long through = (long)amount - baseDefence - equipDefence - buffDefence;
        long p = through * Effectiveness(element);
        return p >= 100 ? (int)Math.Min(p / 100, int.MaxValue) : 1;
    }

    /// <summary>The element's percent; an element outside the table or an empty entry counts as 100.</summary>
    public int Effectiveness(int element)
    {
        var table = elementEffective;
        if (table is null || (uint)element >= (uint)table.Length || table[element] is null) return 100;
        return table[element].effective;
    }

    /// <summary>
    /// A fall: <paramref name="amount"/> percent of the base maximum, past dodge, guard and
    /// invulnerability. One landing per frame: a second call in the same frame is ignored.
    /// </summary>
    public void FallingDamage(int amount)
    {
        if (Conditions.freezeAll) return;
        if (lastFallFrame == Time.FrameCount) return;
        lastFallFrame = Time.FrameCount;
        int d = Saturating.MulDiv(maxHealth, amount, 100);
        Log.Info("Falling " + d);
        health = Saturating.Clamp((long)health - d);
        if (health <= 0)
        {
            health = 0;
            Death();
        }
    }

    // ---- healing and totals -----------------------------------------------------------------------

    public void Heal(int hp, int mp)
    {
        health = Math.Min(Saturating.Add(health, hp), totalMaxHealth);
        mana = Math.Min(Saturating.Add(mana, mp), totalMaxMana);
    }

    public void CalculateStatus()
    {
        addAtk = Calc.Add(Calc.Add(atk, buffAtk), weaponAtk);
        addMatk = Calc.Add(Calc.Add(matk, buffMatk), weaponMatk);
        totalMaxHealth = Calc.Add(maxHealth, addHP);
        totalMaxMana = Calc.Add(maxMana, addMP);
        if (health > totalMaxHealth) health = totalMaxHealth;
        if (mana > totalMaxMana) mana = totalMaxMana;
        statusResist ??= new Resist();
        eqResist ??= new Resist();
        totalResist ??= new Resist();
        totalResist.poisonResist = Calc.Add(statusResist.poisonResist, eqResist.poisonResist);
        totalResist.silenceResist = Calc.Add(statusResist.silenceResist, eqResist.silenceResist);
        totalResist.webResist = Calc.Add(statusResist.webResist, eqResist.webResist);
        totalResist.stunResist = Calc.Add(statusResist.stunResist, eqResist.stunResist);
    }

    // ---- experience -------------------------------------------------------------------------------

    /// <summary>Adds experience and levels up as often as it fills (never past <see cref="LevelCap"/>).</summary>
    public void gainEXP(int gain)
    {
        exp = Saturating.Add(exp, gain);
        if (exp >= maxExp && level < LevelCap) LevelUp(Calc.Sub(exp, maxExp));
    }

    /// <summary>
    /// One level up; <paramref name="remainingEXP"/> becomes the new exp, and further level-ups
    /// follow while it still fills. A loop, not a chain of calls: a long chain must not grow the
    /// stack. Skills are learned once, for the level reached at the end.
    /// </summary>
    public void LevelUp(int remainingEXP)
    {
        if (level >= LevelCap) return;
        LevelUpCore(remainingEXP);
        while (exp >= maxExp && level < LevelCap) LevelUpCore(Calc.Sub(exp, maxExp));
        SendMessage("LearnSkillByLevel", level);
    }

    private void LevelUpCore(int remainingEXP)
    {
        level = Calc.Add(level, 1);
        statusPoint = Calc.Add(statusPoint, 5);
        skillPoint = Calc.Add(skillPoint, 1);
        long grown = (long)maxExp * 125 / 100;
        maxExp = (int)Math.Clamp(grown, 1, int.MaxValue);
        maxHealth = Calc.Add(maxHealth, 20);
        maxMana = Calc.Add(maxMana, 10);
        exp = remainingEXP;
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
    }

    /// <summary>Spends one status point: 0 atk, 1 def (+5 max HP), 2 matk (+3 max MP), 3 mdef.</summary>
    public bool SpendStatusPoint(int choice)
    {
        if (statusPoint < 1 || !Enum.IsDefined((StatusChoice)choice)) return false;
        switch ((StatusChoice)choice)
        {
            case StatusChoice.Str: atk = Calc.Add(atk, 1); break;
            case StatusChoice.Def: def = Calc.Add(def, 1); maxHealth = Calc.Add(maxHealth, 5); break;
            case StatusChoice.Matk: matk = Calc.Add(matk, 1); maxMana = Calc.Add(maxMana, 3); break;
            case StatusChoice.Mdef: mdef = Calc.Add(mdef, 1); break;
        }
        statusPoint -= 1;
        CalculateStatus();
        return true;
    }

    // ---- death ------------------------------------------------------------------------------------

    /// <summary>
    /// Announces the death and removes the character. Runs once per character: a hit and a fall
    /// in one frame, or two callers, must not count a kill twice or open a panel twice.
    /// </summary>
    public void Death()
    {
        if (deathRan) return;
        deathRan = true;
        dead = true;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) SendMessage(sendMsgWhenDead);

        var handler = LevelController();
        if (CompareTag(PlayerTag))
        {
            SaveData();
            SendMessage("DestroyAllUi");
            handler?.AllPanelsFun(FailurePanel);
        }
        else if (handler is not null)
        {
            handler.CurrentGameScore = Calc.Add(handler.CurrentGameScore, 1);
            Log.Info("Current score" + handler.CurrentGameScore);
            if (handler.CurrentGameScore == handler.CurrentLevelCompletionScore) handler.AllPanelsFun(GoalPanel);
        }

        var pose = (Transform.Position, Transform.Rotation);
        Destroy(GameObject);
        if (deathBody is not null) World.Spawn(deathBody, pose.Position, pose.Rotation);
        else Log.Info("This Object didn't assign the Death Body");
    }

    /// <summary>
    /// The level controller, or null. A reference from an earlier scene (a player that survived a
    /// load) is replaced by the current scene's; in a scene without one, deaths count nothing.
    /// </summary>
    private GamePlayHandler? LevelController()
    {
        if (!GPHandler.IsAlive()) GPHandler = World.FindObjectOfType<GamePlayHandler>();
        if (GPHandler is null) Log.Info($"{GameObject.Name} died with no level controller in the scene; nothing counted");
        return GPHandler;
    }

    /// <summary>
    /// The retry snapshot at the player's death. The save slot component writes it when it is on
    /// the player (it answers this message); a build without one has nothing to write.
    /// </summary>
    public void SaveData() => GameObject.SendMessage("SaveRetrySnapshot", this);

    // ---- abnormal states --------------------------------------------------------------------------

    /// <summary>Starts poison (0), silence (1), stun (2) or web (3); nothing while the player rides.</summary>
    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (Conditions.freezePlayer) return;
        if (!GameObject.ActiveInHierarchy || GameObject.IsDestroyRequested) return;
        switch (statId)
        {
            case (int)AbStat.Poison: StartRoutine(OnPoison(Calc.ToInt(MathF.Floor(dur)))); break;
            case (int)AbStat.Silence: StartRoutine(OnSilence(dur)); break;
            case (int)AbStat.Stun: StartRoutine(OnStun(dur)); break;
            case (int)AbStat.WebbedUp: StartRoutine(OnWebbedUp(dur)); break;
        }
    }

    /// <summary>The land roll: 100 − resistance; below 1 never lands, else lands when the draw is at most that.</summary>
    private bool Lands(int resistance)
    {
        int c = Calc.Sub(100, resistance);
        return c >= 1 && Draw() <= c;
    }

    public IEnumerator OnPoison(int hurtTime)
    {
        if (poison || !Lands(totalResist.poisonResist)) yield break;
        poison = true;
        int tick = Calc.Div(Calc.Mul(maxHealth, 2), 100);
        while (poison && hurtTime > 0)
        {
            poisonFx = SpawnAttached(poisonEffect, keepTemplateRotation: true);
            yield return new WaitSeconds(PoisonTickSeconds);
            health = Math.Max(1, Calc.Sub(health, tick));
            DestroyEffect(ref poisonFx);
            hurtTime -= 1;
            if (hurtTime == 0) poison = false;
        }
        poison = false;
    }

    public IEnumerator OnSilence(float dur)
    {
        if (silence || !Lands(totalResist.silenceResist)) yield break;
        silence = true;
        silenceFx = SpawnAttached(silenceEffect, keepTemplateRotation: false);
        yield return new WaitSeconds(dur);
        DestroyEffect(ref silenceFx);
        silence = false;
    }

    public IEnumerator OnStun(float dur)
    {
        if (stun || !Lands(totalResist.stunResist)) yield break;
        stun = true;
        freeze = true;
        stunFx = SpawnAttached(stunEffect, keepTemplateRotation: true);
        PlayStateClip(stunAnimation, "stun", true);
        yield return new WaitSeconds(dur);
        DestroyEffect(ref stunFx);
        PlayStateClip(stunAnimation, "stun", false);
        stun = false;
        freeze = false;
    }

    public IEnumerator OnWebbedUp(float dur)
    {
        if (web || !Lands(totalResist.webResist)) yield break;
        web = true;
        freeze = true;
        webFx = SpawnAttached(webbedUpEffect, keepTemplateRotation: false);
        PlayStateClip(webbedUpAnimation, "struggle", true);
        yield return new WaitSeconds(dur);
        DestroyEffect(ref webFx);
        PlayStateClip(webbedUpAnimation, "struggle", false);
        web = false;
        freeze = false;
    }

    /// <summary>Starts or ends the clip of a held state: the animator's flag, or the named clip on layer 25.</summary>
    private void PlayStateClip(AnimationClip? clip, string animatorFlag, bool on)
    {
        if (clip is null || !mainModel.Exists()) return;
        if (useMecanim)
        {
            mainModel.GetComponent<Animator>()?.SetBool(animatorFlag, on);
            return;
        }
        var player = mainModel.GetComponent<Animation>();
        if (player is null) return;
        if (!on) { player.Stop(clip.Name); return; }
        var state = player[clip.Name] ?? player.AddClip(clip, clip.Name);
        if (state is null) return;
        state.layer = 25;
        player.Play(clip.Name);
    }

    private GameObject? SpawnAttached(Template? effect, bool keepTemplateRotation)
    {
        if (effect is null) return null;
        var fx = keepTemplateRotation
            ? World.Spawn(effect, Transform.Position)
            : World.Spawn(effect, Transform.Position, Transform.Rotation);
        fx.Transform.SetParent(Transform, keepWorldPose: true);
        return fx;
    }

    private void DestroyEffect(ref GameObject? fx)
    {
        if (fx.Exists()) Destroy(fx);
        fx = null;
    }

    // ---- buffs ------------------------------------------------------------------------------------

    /// <summary>Starts barrier (1), magic barrier (2), brave (3) or faith (4) for dur seconds.</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        if (!GameObject.ActiveInHierarchy || GameObject.IsDestroyRequested) return;
        switch ((BuffType)statId)
        {
            case BuffType.Barrier: StartRoutine(OnBarrier(amount, dur)); break;
            case BuffType.MagicBarrier: StartRoutine(OnMagicBarrier(amount, dur)); break;
            case BuffType.Brave: StartRoutine(OnBrave(amount, dur)); break;
            case BuffType.Faith: StartRoutine(OnFaith(amount, dur)); break;
        }
    }

    public IEnumerator OnBarrier(int amount, float dur)
    {
        if (barrier) yield break;
        barrier = true;
        buffDef = amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffDef = 0;
        barrier = false;
        CalculateStatus();
    }

    public IEnumerator OnMagicBarrier(int amount, float dur)
    {
        if (mbarrier) yield break;
        mbarrier = true;
        buffMdef = amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffMdef = 0;
        mbarrier = false;
        CalculateStatus();
    }

    public IEnumerator OnBrave(int amount, float dur)
    {
        if (brave) yield break;
        brave = true;
        buffAtk = amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffAtk = 0;
        brave = false;
        CalculateStatus();
    }

    public IEnumerator OnFaith(int amount, float dur)
    {
        if (faith) yield break;
        faith = true;
        buffMatk = amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffMatk = 0;
        faith = false;
        CalculateStatus();
    }

    // ---- guard ------------------------------------------------------------------------------------

    /// <summary>
    /// Guards for the length of the guard clip (started by name: StartRoutine("GuardUp", clipName)).
    /// A name the clip player does not know guards the default 0.75 s, like an empty one.
    /// </summary>
    public IEnumerator GuardUp(string anim)
    {
        if (block) yield break;
        block = true;
        float time = DefaultGuardTime;
        if (!string.IsNullOrEmpty(anim) && mainModel.Exists())
        {
            if (!useMecanim)
            {
                var player = mainModel.GetComponent<Animation>();
                var state = player?[anim];
                if (player is not null && state is not null)
                {
                    state.layer = 10;
                    player.PlayQueued(anim, QueueMode.PlayNow);
                    time = state.length;
                }
                else Log.Info($"{GameObject.Name}: no guard clip named {anim}; guarding {DefaultGuardTime} s");
            }
            else
            {
                SendMessage("AttackAnimation", anim);
                var animator = mainModel.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
                time = animator?.GetCurrentClipCount(0) ?? 0;
            }
        }
        if (!float.IsFinite(time) || time < 0f) time = DefaultGuardTime;
        yield return new WaitSeconds(time);
        block = false;
    }

    public void GuardBreak() => block = false;

    /// <summary>Clears every timed state at once (their routines were stopped).</summary>
    private void EndTimedStates()
    {
        block = false;
        poison = silence = stun = web = freeze = false;
        DestroyEffect(ref poisonFx);
        DestroyEffect(ref silenceFx);
        DestroyEffect(ref stunFx);
        DestroyEffect(ref webFx);
        if (barrier || mbarrier || brave || faith)
        {
            barrier = mbarrier = brave = faith = false;
            buffAtk = buffDef = buffMatk = buffMdef = 0;
            CalculateStatus();
        }
    }
}
