/*
 * Tests the components that act on a target once a condition on shared game state holds, and the
 * prompt that offers a trigger event in front of the player. Apart from the threshold theory, each
 * test builds its own QuestWorld, wires a condition to an object, runs frames to show that nothing
 * happens too early, then changes EventVariables or GlobalConditions and checks the effect.
 */
using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Quests;

public class ConditionalEventTests
{
    /// <summary>
    /// Choose returns the index of the highest threshold reached in a rising list: with 0, 3, 6 a
    /// value of 4 reaches 3 and gives 1. When no threshold is reached, as with 10 and 3 against 0,
    /// it falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 6 }, 4, 1)]
    [InlineData(new[] { 0, 3, 6 }, 9, 2)]
    [InlineData(new[] { 0, 3, 6 }, 1, 0)]
    [InlineData(new[] { 10, 3 }, 0, 0)]
    [InlineData(new[] { 10 }, 0, 0)]
    public void The_chain_chosen_by_threshold(int[] thresholds, int value, int chosen)
    {
        var c = new ConditionActivateEvent { eventStep = thresholds.Select(t => new EventSetta { progress = t }).ToArray() };
        Assert.Equal(chosen, c.Choose(value));
    }

    [Fact]
    public void A_variable_condition_acts_once_in_the_first_frame_it_holds()
    {
        using var qw = new QuestWorld();
        var door = qw.World.CreateObject("Door");
        // The variable index and the threshold stay at the component's defaults, which writing 1
        // to globalInt[1] below has to satisfy.
        var c = qw.World.CreateObject("Lock").AddComponent<SpawnCondition>();
        c.keepUpdate = true;
        c.targetObject = door;
        c.eventAction = SpawnConditionAction.Disable;
        qw.Frames(3);
        Assert.True(door.ActiveSelf);
        qw.World.Shared<EventVariables>().globalInt[1] = 1;
        qw.Frames();
        Assert.False(door.ActiveSelf);
        Assert.True(c.stop);
        // The variable is still 1 here, so a condition that went on acting would disable the door
        // again within the next frames.
        door.SetActive(true);
        qw.Frames(3);
        Assert.True(door.ActiveSelf);                       // stopped testing after the pass
    }

    [Fact]
    public void A_flag_condition_keeps_its_target_hidden_until_the_flag_is_set()
    {
        using var qw = new QuestWorld();
        var bridge = qw.World.CreateObject("Bridge");
        var c = qw.World.CreateObject("Switch").AddComponent<SpawnConditionBool>();
        c.keepUpdate = true;
        // The bridge is created active, so finding it inactive two frames later shows that the
        // failing condition itself hid it.
        c.disableWhenFail = true;
        c.targetObject = bridge;
        c.eventAction = SpawnConditionAction.Enable;
        qw.Frames(2);
        Assert.False(bridge.ActiveSelf);
        qw.World.Shared<EventVariables>().globalBoolean[1] = true;
        qw.Frames();
        Assert.True(bridge.ActiveSelf);
    }

    [Fact]
    public void A_counter_condition_waits_then_acts_and_removes_itself()
    {
        using var qw = new QuestWorld();
        var gate = qw.World.CreateObject("Gate");
        var holder = qw.World.CreateObject("Condition");
        var c = holder.AddComponent<GlobalConditionC>();
        c.targetObject = gate;
        c.eventAction = EvAction.Delete;
        qw.Frames(2);
        Assert.True(holder.Exists());
        qw.World.Shared<GlobalConditions>().eventVar[1] = 1;
        // The counter is tested by an explicit call here, and the result is read a frame later.
        // The holder goes along with the gate, so the component must not be used after this.
        c.CheckCondition();
        qw.Frames();
        Assert.False(gate.Exists());
        Assert.False(holder.Exists());
    }

    [Fact]
    public void The_look_prompt_shows_only_for_a_trigger_event_close_ahead_and_never_while_frozen()
    {
        using var qw = new QuestWorld();
        var look = qw.Player.AddComponent<PlayerActivateEvent>();
        var sign = qw.World.CreateObject("Sign");
        sign.Tag = PlayerActivateEvent.TriggerEventTag;
        sign.AddComponent<BoxCollider>().isTrigger = true;
        sign.AddComponent<EventActivator>();
        var step = sign.AddComponent<EventSetting>();
        step.type = ParametersType.ControlBoolean;
        step.intVar = 40;
        step.boolVar = true;
        // 1.2 units ahead is within reach of the prompt and 3 units, used further down, is not.
        sign.Transform.Position = new Vector3(0, 0, 1.2f);
        qw.Frames(3);
        Assert.True(look.showUi);
        qw.World.Input.SetKey("E", true);
        qw.Frames();
        qw.World.Input.SetKey("E", false);
        Assert.True(qw.World.Shared<EventVariables>().globalBoolean[40]);
        sign.Transform.Position = new Vector3(0, 0, 3f);
        qw.Frames(3);
        Assert.False(look.showUi);
        sign.Transform.Position = new Vector3(0, 0, 1.2f);
        // The sign is back within reach, so only freezeAll can keep the prompt hidden.
        qw.World.Shared<GlobalConditions>().freezeAll = true;
        look.showUi = false;
        qw.Frames(3);
        Assert.False(look.showUi);
    }
}
