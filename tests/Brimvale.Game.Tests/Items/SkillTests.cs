/*
 * Checks how the skill window learns skills, places them in eight shortcuts and spends skill
 * points, with a fresh SkillsWorld for each case. A skill enters skillListSlot through a level-up,
 * AddSkill or LearnSkill. AssignSkill then takes a shortcut index and a list position, not a skill
 * id, and puts the id found there into the window's skill array. The tests that use WithBar also
 * have an AttackTriggerC on the player, whose bar records and cool-downs must follow each
 * assignment.
 */
namespace Brimvale.Game.Tests.Items;

public class SkillTests
{
    [Fact]
    public void A_level_up_learns_every_skill_up_to_the_level_reached()
    {
        using var w = new SkillsWorld(win => win.learnSkill =
        [
            new LearnSkillLV { level = 2, skillId = 4 },
            new LearnSkillLV { level = 3, skillId = 5 },
            new LearnSkillLV { level = 6, skillId = 6 },
            new LearnSkillLV { level = 7, skillId = 7 },
        ]);
        w.Status.level = 3;
        w.Status.maxExp = 100;
        // Each level costs about a quarter more than the last: 100 leaves level 3, 125 leaves
        // level 4 and 156 leaves level 5, so the sum lands on level 6.
        w.Status.gainEXP(100 + 125 + 156);   // 3 → 6 in one grant
        Assert.Equal(6, w.Status.level);
        // Zero marks an empty slot, so this reads the filled front of the list. Skill 4 belongs to
        // level 2, already passed at the start, and is still caught up; skill 7 waits for level 7.
        Assert.Equal([4, 5, 6], w.Window.skillListSlot.TakeWhile(id => id != 0));
        Assert.True(w.Window.showSkillLearned);
        Assert.Equal("Skill 6", w.Window.showSkillName);

        w.Window.LearnSkillByLevel(6);        // learning again adds nothing twice
        Assert.Equal(3, w.Window.skillListSlot.Count(id => id != 0));
    }

    [Fact]
    public void The_learned_notice_goes_after_ten_and_a_half_seconds()
    {
        using var w = new SkillsWorld();
        w.Window.AddSkill(3);
        // The two runs stop at 10.3 and 10.7 seconds, 0.2 either side of the limit, so rounding to
        // whole frames cannot tip the result.
        w.Host.RunSeconds(10.3f);
        Assert.True(w.Window.showSkillLearned);
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Window.showSkillLearned);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(99, false)]     // not in the database
    [InlineData(31, false)]     // the list is full
    [InlineData(2, false)]      // known already
    public void Adding_a_skill_refuses_nothing_unknown_duplicates_and_a_full_list(int id, bool added)
    {
        // Ids 1 to 30 fill the list. Skill 31 does exist in the 40-skill database, so only the
        // lack of room can refuse it.
        using var w = new SkillsWorld(win => win.skillListSlot = Enumerable.Range(1, 30).ToArray());
        Assert.Equal(added, w.Window.AddSkill(id));
        Assert.Equal(Enumerable.Range(1, 30), w.Window.skillListSlot);
    }

    [Fact]
    public void A_skill_sits_in_one_shortcut_at_most()
    {
        using var w = new SkillsWorld(win => win.skillListSlot[0] = 5);
        w.Window.AssignSkill(0, 0);
        // The same list position is assigned again, so id 5 must leave shortcut 0 as it enters
        // shortcut 2.
        w.Window.AssignSkill(2, 0);
        Assert.Equal([0, 0, 5, 0, 0, 0, 0, 0], w.Window.skill);
        w.Window.AssignSkillByID(9, 5);      // not a shortcut: nothing
        w.Window.AssignSkill(1, 40);         // not a list position: nothing
        Assert.Equal([0, 0, 5, 0, 0, 0, 0, 0], w.Window.skill);
    }

    [Theory]
    [InlineData(0, 1, false, false, 0)]   // no points: only the log line
    [InlineData(3, 2, false, true, 1)]
    [InlineData(3, 1, true, false, 3)]    // known already: no points spent
    public void A_tree_skill_spends_points_only_when_it_is_added(int points, int cost, bool known, bool learned, int pointsLeft)
    {
        using var w = new SkillsWorld(win => { if (known) win.skillListSlot[0] = 8; });
        w.Status.skillPoint = points;
        var slot = new SkillSlot { skillName = "Skill 8", skillId = 8, skPointUse = cost };
        Assert.Equal(learned, w.Window.LearnSkill(slot));
        Assert.Equal(pointsLeft, w.Status.skillPoint);
        Assert.True(w.Window.HaveSkill(8) == (known || learned));
        // Only the first row (0 points, cost 1) gets here; the row with a known skill is refused
        // although its points would do.
        if (points < cost) Assert.True(w.Log.Contains("Not enough Skill Point"));
    }

    [Fact]
    public void Tree_slots_unlock_by_level_and_required_skills()
    {
        using var w = new SkillsWorld(win => win.skillListSlot[0] = 1);
        w.Status.level = 5;
        w.Status.skillPoint = 5;
        // At level 5 with skill 1 known, the first slot meets both conditions, the second is one
        // level short, and the third has skill 1 but still lacks skill 2.
        var slots = new[]
        {
            new SkillSlot { skillId = 2, unlockLevel = 5, unlockConditionId = [1] },
            new SkillSlot { skillId = 3, unlockLevel = 6 },
            new SkillSlot { skillId = 4, unlockLevel = 1, unlockConditionId = [1, 2] },
        };
        w.Window.UpdateSkillLocks(slots);
        Assert.Equal([false, true, true], slots.Select(s => s.locked));
        Assert.True(w.Window.LearnSkill(slots[0]));
        Assert.False(w.Window.LearnSkill(slots[1]));   // locked
        // Learning skill 2 completes the third slot's pair [1, 2], which shows once the locks are
        // worked out again.
        w.Window.UpdateSkillLocks(slots);
        Assert.False(slots[2].locked);
    }

    /// <summary>
    /// Adds the attack component before the window, so the bar is already on the player when the
    /// window arrives.
    /// </summary>
    private static SkillsWorld WithBar(Action<SkillWindowC>? setup = null)
        => new(setup, p => p.AddComponent<AttackTriggerC>());

    [Fact]
    public void Assigning_copies_the_record_into_the_bar_and_empties_the_old_shortcut()
    {
        using var w = WithBar(win => win.skillListSlot[0] = 5);
        var bar = w.Player.GetComponent<AttackTriggerC>()!.skill;
        var db = w.Data.skill[5];
        db.multipleHit = [new SkillAdditionHit { castTime = 0.7f }];
        bar[0].skillName = "kept";
        w.Window.AssignSkill(0, 0);
        // Skill N costs N mana and cools down for N seconds, so a 5 in both fields shows that
        // record 5 was copied.
        Assert.Equal(5, bar[0].manaCost);
        Assert.Equal(5, bar[0].coolDown);
        Assert.Equal("kept", bar[0].skillName);                  // the name stays the bar's own
        // With a shared hit object, a change made through the bar would also alter the database
        // record.
        Assert.NotSame(db.multipleHit[0], bar[0].multipleHit[0]);  // fresh extra hits
        Assert.Equal(0.7f, bar[0].multipleHit[0].castTime);

        w.Window.AssignSkill(2, 0);
        Assert.Equal(5, bar[2].manaCost);
        Assert.Equal(0, bar[0].manaCost);
        Assert.Equal(0, bar[0].coolDown);
        Assert.Null(bar[0].skillPrefab);
    }

    [Fact]
    public void A_shortcut_cooling_down_or_a_cast_refuses_assignment_and_a_moved_skill_keeps_its_cool_down()
    {
        // List positions 0 and 1 hold skills 5 and 6, and skill 5 starts out in shortcut 0.
        using var w = WithBar(win => { win.skillListSlot[0] = 5; win.skillListSlot[1] = 6; win.skill[0] = 5; });
        var atk = w.Player.GetComponent<AttackTriggerC>()!;
        atk.skillCoolDown[1] = 3;
        w.Window.AssignSkill(1, 1);
        Assert.True(w.Log.Contains("This Skill is not Ready"));
        Assert.Equal(0, w.Window.skill[1]);

        atk.skillCoolDown[1] = 0;
        atk.isCasting = true;
        // Without clearing the log, the message from the cool-down refusal would satisfy the check
        // for the casting refusal.
        w.Log.Clear();
        w.Window.AssignSkill(1, 1);
        Assert.True(w.Log.Contains("This Skill is not Ready"));
        atk.isCasting = false;

        atk.skillCoolDown[0] = 4;                 // skill 5 cools down in shortcut 0 ...
        atk.wait[0] = 0.5f;
        w.Window.AssignSkill(3, 0);               // ... and is moved to shortcut 3
        Assert.Equal([0, 0, 0, 5, 0, 0, 0, 0], w.Window.skill);
        Assert.Equal(4, atk.skillCoolDown[3]);
        Assert.Equal(0.5f, atk.wait[3]);
        Assert.Equal(0, atk.skillCoolDown[0]);
        // This relies on the move having zeroed shortcut 0's cool-down: a leftover 4 would refuse
        // skill 6, just as shortcut 1 was refused above.
        w.Window.AssignSkill(0, 1);               // the emptied shortcut takes a new skill at once
        Assert.Equal(6, w.Window.skill[0]);
    }
}
