using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>
/// The pet spawner on a summon skill's object. Before the object's first frame (once the summoner
/// has handed the damage carrier its stats) it ends the summoner's old pet, spawns the new one
/// beside the summoner, makes it follow its master, optionally sets its stats for the summoner's
/// level, and removes the skill object.
/// </summary>
public sealed class SpawnPetC : Component
{
    public Template? petPrefab;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    /// <summary>Scratch: after a run, the two terms of the mana computation.</summary>
    public int min;
    public int max;

    // Start, not Awake: the summoner calls the carrier's Setting (which names the shooter) right after spawning.
    protected override void Start()
    {
        var summoner = GetComponent<BulletStatusC>()?.shooter;
        if (!summoner.Exists())
        {
            Log.Warning($"{GameObject.Path}: a pet summon with no summoner; nothing summoned");
            Destroy(GameObject);
            return;
        }
        var attack = summoner.GetComponent<AttackTriggerC>();
        if (attack is not null) DismissOldPet(attack);
        if (petPrefab is null)
        {
            Log.Warning($"{GameObject.Path}: no pet template to summon");
            Destroy(GameObject);
            return;
        }
        var pet = World.Spawn(petPrefab, Transform.Position + new System.Numerics.Vector3(0f, additionY, 0f), summoner.Transform.Rotation);
        if (pet is not null)
        {
            var brain = pet.GetComponent<AIfriendC>();
            if (brain is not null) brain.master = summoner;
            if (attack is not null) attack.pet = pet;
            // A master already carried between scenes takes the new pet along too (and leaves it with itself).
            if (summoner.Transform.Root.GameObject.SurvivesLoads) World.GetSystem<CarryOverSystem>().Carry(pet);
            if (autoSetLvStatus)
            {
                currentLv = summoner.GetComponent<StatusC>()?.level ?? currentLv;
                CalculateStatLv(pet);
            }
        }
        Destroy(GameObject);
    }

    /// <summary>
    /// The old pet dies (leaves its corpse and counts as a death). A reference to a pet already dead
    /// or gone is only cleared: its death was counted when it happened.
    /// </summary>
    private static void DismissOldPet(AttackTriggerC attack)
    {
        var old = attack.pet;
        attack.pet = null;
        if (!old.Exists()) return;
        var status = old.GetComponent<StatusC>();
        if (status is null) { old.World.Destroy(old); return; }
        if (!status.dead) status.Death();
    }

    /// <summary>Sets the pet's six stats for <see cref="currentLv"/> between the level-1 and the top-level values.</summary>
    public void CalculateStatLv(GameObject? pet)
    {
        var status = pet.Exists() ? pet.GetComponent<StatusC>() : null;
        if (status is null) return;
        minStatus ??= new StatusParam();
        maxStatus ??= new StatusParam();
        status.atk = Stat(minStatus.atk, maxStatus.atk);
        status.def = Stat(minStatus.def, maxStatus.def);
        status.matk = Stat(minStatus.matk, maxStatus.matk);
        status.mdef = Stat(minStatus.mdef, maxStatus.mdef);
        status.maxHealth = Stat(minStatus.maxHealth, maxStatus.maxHealth);
        status.health = status.maxHealth;
        status.maxMana = Stat(minStatus.maxMana, maxStatus.maxMana);
        status.mana = status.maxMana;
    }

    /// <summary>low × (M − L) / (M − 1) + high × (L − 1) / (M − 1), each quotient truncated.</summary>
    private int Stat(int low, int high)
    {
        int m = maxLevel, level = currentLv;
        // One level only: nothing to interpolate, and the formula would divide by 0.
        if (m <= 1) { min = low; max = 0; return low; }
        min = Calc.Div(Calc.Mul(low, Calc.Sub(m, level)), Calc.Sub(m, 1));
        max = Calc.Div(Calc.Mul(high, Calc.Sub(level, 1)), Calc.Sub(m, 1));
        return Calc.Add(min, max);
    }
}
