namespace Brimvale.Game;

/// <summary>
/// The skill database on the database object: <see cref="skill"/> indexed by skill id, entry 0 the
/// empty skill. A bad id reads as entry 0 with one warning.
/// </summary>
public sealed class SkillDataC : Component
{
    public SkillSetting[] skill = [new() { manaCost = 0, castTime = 0, skillDelay = 0, coolDown = 0 }, new(), new()];

    private readonly SkillSetting noSkill = new() { manaCost = 0, castTime = 0, skillDelay = 0, coolDown = 0 };

    public bool IsSkillId(int id) => (uint)id < (uint)skill.Length;

    public SkillSetting Skill(int id)
    {
        if (IsSkillId(id) && skill[id] is { } s) return s;
        if (id != 0) Log.Warning($"{this}: skill id {id} is outside 0 to {skill.Length - 1}; treated as no skill");
        return skill.Length > 0 && skill[0] is { } none ? none : noSkill;
    }

    public int CheckedSkillId(int id)
    {
        if (IsSkillId(id)) return id;
        Log.Warning($"{this}: skill id {id} is outside 0 to {skill.Length - 1}; treated as no skill");
        return 0;
    }
}
