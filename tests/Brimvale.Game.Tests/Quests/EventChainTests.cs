/*
 * Tests how an EventActivator works through the EventSetting steps on its object, and the
 * arithmetic and comparisons in EventMath. Chain builds the object, one frame runs, and
 * ActivateEvent starts the steps. Steps that need no time run on inside that call, while waits,
 * dialogue pages and moves that send back hold the chain until time or a key press moves it on.
 * The tests follow progress through runEvent and eventRunning, and see the effects in the world's
 * shared EventVariables.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Quests;

public class EventChainTests
{
    /// <summary>
    /// Adds one EventSetting per setup, in argument order. That order gives the zero-based index
    /// that runEvent, GoToEvent, ActivateEventId and the condition branches use, so inserting a
    /// step shifts the later targets.
    /// </summary>
    private static (EventActivator chain, GameObject go) Chain(QuestWorld qw, StartConditions start, params Action<EventSetting>[] steps)
    {
        var go = qw.World.CreateObject("Chain");
        var chain = go.AddComponent<EventActivator>();
        chain.startCondition = start;
        foreach (var setup in steps) setup(go.AddComponent<EventSetting>());
        return (chain, go);
    }

    [Fact]
    public void Three_immediate_steps_run_and_end_in_the_frame_they_start()
    {
        using var qw = new QuestWorld();
        qw.World.Shared<GlobalConditions>().mainPlayer = qw.Player;
        var door = qw.World.CreateObject("Door");
        door.SetActive(false);
        int cash = qw.Inventory.cash;
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.EnableObject; s.target = door.Transform; },
            s => { s.type = ParametersType.ControlBoolean; s.intVar = 4; s.boolVar = true; },
            s => { s.type = ParametersType.AddCash; s.intVar = 25; });
        qw.Frames();
        chain.ActivateEvent();
        // No frame runs between the start and these checks, so all three steps must have finished
        // inside ActivateEvent. A finished chain has runEvent back at 0.
        Assert.True(door.ActiveSelf);
        Assert.True(qw.World.Shared<EventVariables>().globalBoolean[4]);
        Assert.Equal(cash + 25, qw.Inventory.cash);
        Assert.Equal(0, chain.runEvent);
        Assert.False(chain.eventRunning);
    }

    /// <summary>
    /// Step 0 adds 1 to globalInt[1] and step 1 jumps back to step 0. Neither waits, so only the
    /// step budget ends the loop, and the counter can't pass that budget. The chain is then
    /// stopped, not left to go on in the next frame.
    /// </summary>
    [Fact]
    public void A_jump_back_without_a_wait_stops_at_the_budget_instead_of_overflowing()
    {
        using var qw = new QuestWorld();
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.ControlVariable; s.intVar = 1; s.intVar2 = 1; s.math = IntValueSet.Plus; },
            s => { s.type = ParametersType.GoToEvent; s.intVar = 0; });
        qw.Frames();
        chain.ActivateEvent();
        Assert.False(chain.eventRunning);
        Assert.InRange(qw.World.Shared<EventVariables>().globalInt[1], 1, EventActivator.StepBudgetPerFrame);
    }

    [Fact]
    public void A_running_chain_ignores_a_start_but_jumps_by_id()
    {
        using var qw = new QuestWorld();
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.Wait; s.floatVar = 5; },
            s => { s.type = ParametersType.Wait; s.floatVar = 5; },
            s => { s.type = ParametersType.Wait; s.floatVar = 5; });
        qw.Frames();
        chain.ActivateEvent();
        // The second start must neither restart the chain nor move it on. The five-second waits
        // keep it from advancing by itself, so the later move to step 2 can only come from
        // ActivateEventId.
        chain.ActivateEvent();
        Assert.Equal(0, chain.runEvent);
        chain.ActivateEventId(2);
        Assert.Equal(2, chain.runEvent);
        Assert.True(chain.eventRunning);
    }

    /// <summary>
    /// Division drops the fraction toward zero, so -7 by 2 gives -3, not -4. int.MinValue by -1 has
    /// no 32-bit result and plain C# division throws on it, yet Apply must return int.MinValue.
    /// Equal assigns: 4 with operand 11 becomes 11.
    /// </summary>
    [Theory]
    [InlineData(IntValueSet.Divide, 7, 2, 3)]
    [InlineData(IntValueSet.Divide, -7, 2, -3)]
    [InlineData(IntValueSet.Divide, 9, 0, 9)]                       // by 0: left as it is
    [InlineData(IntValueSet.Divide, int.MinValue, -1, int.MinValue)]
    [InlineData(IntValueSet.Plus, int.MaxValue, 1, int.MinValue)]   // 32-bit like every game integer
    [InlineData(IntValueSet.Minus, 3, 5, -2)]
    [InlineData(IntValueSet.Multiply, -4, 6, -24)]
    [InlineData(IntValueSet.Equal, 4, 11, 11)]
    public void Variable_arithmetic(IntValueSet op, int value, int operand, int expected)
    {
        EventMath.Apply(op, value, operand, out int result);
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The value stands on the left: Less with 2 and 5 asks whether 2 &lt; 5. The pairs of 5 and 5
    /// separate the inclusive comparisons from the strict one.
    /// </summary>
    [Theory]
    [InlineData(ConditionChecker.GreaterOrEqual, 5, 5, true)]
    [InlineData(ConditionChecker.Greater, 5, 5, false)]
    [InlineData(ConditionChecker.Equal, 5, 5, true)]
    [InlineData(ConditionChecker.LessOrEqual, 6, 5, false)]
    [InlineData(ConditionChecker.Less, 2, 5, true)]
    [InlineData(ConditionChecker.NotEqual, 2, 5, true)]
    public void Condition_thresholds(ConditionChecker c, int value, int against, bool holds) =>
        Assert.Equal(holds, EventMath.Compare(c, value, against));

    [Fact]
    public void A_condition_check_jumps_to_its_branch()
    {
        using var qw = new QuestWorld();
        qw.World.Shared<EventVariables>().globalInt[3] = 2;
        // Variable 3 holds 2, and 2 < 5 holds, so the chain jumps to intVar3, step 2, and skips
        // step 1. On failure it would go to intVar4, step 1, and raise flag 10, which is why that
        // flag must stay false.
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.ConditionCheck; s.intVar = 3; s.intVar2 = 5; s.condi = ConditionChecker.Less; s.intVar3 = 2; s.intVar4 = 1; },
            s => { s.type = ParametersType.ControlBoolean; s.intVar = 10; s.boolVar = true; },
            s => { s.type = ParametersType.ControlBoolean; s.intVar = 11; s.boolVar = true; });
        qw.Frames();
        chain.ActivateEvent();
        var vars = qw.World.Shared<EventVariables>();
        Assert.False(vars.globalBoolean[10]);
        Assert.True(vars.globalBoolean[11]);
    }

    /// <summary>
    /// Builds a chain of typed pages that share one hidden Text, followed by a step that raises
    /// flag 20 as a mark that the chain got past its last page. The player is frozen while it runs.
    /// </summary>
    private static (EventActivator chain, Text line) DialogueChain(QuestWorld qw, int pages)
    {
        var label = qw.World.CreateObject("Line");
        var text = label.AddComponent<Text>();
        label.SetActive(false);
        var steps = new List<Action<EventSetting>>();
        for (int i = 0; i < pages; i++)
        {
            // The string is made inside the loop so that each lambda captures its own. The lambdas
            // run later, in Chain, and would all see the final value of i if they used it
            // directly: with three pages, each would read "Page 3".
            string page = "Page " + i + " of the tale";
            steps.Add(s => { s.type = ParametersType.Dialogue; s.message = page; s.showText = text; });
        }
        steps.Add(s => { s.type = ParametersType.ControlBoolean; s.intVar = 20; s.boolVar = true; });
        var (chain, _) = Chain(qw, StartConditions.None, [.. steps]);
        chain.freezePlayerDuringEvent = true;
        return (chain, text);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that the next call counts as a
    /// new press.
    /// </summary>
    private static void Press(QuestWorld qw, string key)
    {
        qw.World.Input.SetKey(key, true);
        qw.Frames();
        qw.World.Input.SetKey(key, false);
        qw.Frames();
    }

    [Fact]
    public void The_first_press_completes_the_line_the_second_closes_it_even_while_paused()
    {
        using var qw = new QuestWorld();
        var (chain, text) = DialogueChain(qw, 1);
        qw.Frames();
        chain.ActivateEvent();
        qw.World.Time.TimeScale = 0f;
        qw.Frames(12);
        // At most 8 of the line's 18 characters are out, so the E press lands in the middle of
        // typing and has to fill in the rest, not close the line.
        Assert.InRange(text.text.Length, 1, 8);           // typing on unscaled time
        Press(qw, "E");
        Assert.Equal("Page 0 of the tale", text.text);
        Assert.True(text.GameObject.ActiveSelf);
        Press(qw, "Return");
        Assert.False(text.GameObject.ActiveSelf);
        Assert.True(qw.World.Shared<EventVariables>().globalBoolean[20]);
        Assert.False(chain.eventRunning);
        Assert.False(qw.World.Shared<GlobalConditions>().freezeAll);
    }

    [Fact]
    public void One_press_advances_exactly_one_page()
    {
        using var qw = new QuestWorld();
        var (chain, text) = DialogueChain(qw, 3);
        qw.Frames();
        chain.ActivateEvent();
        qw.Frames(120);                                    // page 0 typed out
        Press(qw, "E");                                    // closes page 0, page 1 starts typing
        // A press that carried over and also closed page 1 would leave runEvent at 2.
        Assert.Equal(1, chain.runEvent);
        qw.Frames(120);
        Press(qw, "E");
        Assert.Equal(2, chain.runEvent);
        Assert.True(chain.eventRunning);
    }

    /// <summary>
    /// Both chains freeze through the one freezeAll flag. The first ends after 1 second and the
    /// second after 3, so at 1.5 seconds the flag must still be set, and at 3.5 it must be clear.
    /// </summary>
    [Fact]
    public void Overlapping_freezing_chains_do_not_unfreeze_each_other()
    {
        using var qw = new QuestWorld();
        var (a, _) = Chain(qw, StartConditions.None, s => { s.type = ParametersType.Wait; s.floatVar = 1; });
        var (b, _) = Chain(qw, StartConditions.None, s => { s.type = ParametersType.Wait; s.floatVar = 3; });
        a.freezePlayerDuringEvent = b.freezePlayerDuringEvent = true;
        qw.Frames();
        a.ActivateEvent();
        b.ActivateEvent();
        qw.Host.RunSeconds(1.5f);
        Assert.False(a.eventRunning);
        Assert.True(qw.World.Shared<GlobalConditions>().freezeAll);   // b still holds it
        qw.Host.RunSeconds(2f);
        Assert.False(qw.World.Shared<GlobalConditions>().freezeAll);
    }

    /// <summary>
    /// The walker covers 10 units at speed 5, so it arrives after about 2 seconds: at 1.5 it is
    /// still on its way, at 3 it is within the 0.1 tolerance. Both settings of stopMoving must
    /// continue the chain exactly once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mover_with_send_back_continues_its_chain_once(bool stopWhenReach)
    {
        using var qw = new QuestWorld();
        var walker = qw.World.CreateObject("Walker");
        var goal = qw.World.CreateObject("Goal");
        goal.Transform.Position = new Vector3(10, 0, 0);
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.MoveObjectTowards; s.target = walker.Transform; s.target2 = goal.Transform; s.floatVar = 5; s.floatVar2 = 0.1f; s.sendBack = true; s.stopMoving = stopWhenReach; },
            s => { s.type = ParametersType.ControlVariable; s.intVar = 30; s.intVar2 = 1; s.math = IntValueSet.Plus; },
            s => { s.type = ParametersType.Wait; s.floatVar = 10; });
        qw.Frames();
        chain.ActivateEvent();
        qw.Host.RunSeconds(1.5f);
        Assert.Equal(0, chain.runEvent);                   // still walking
        qw.Host.RunSeconds(1.5f);
        Assert.Equal(1, qw.World.Shared<EventVariables>().globalInt[30]);
        Assert.Equal(2, chain.runEvent);
        Assert.True(Vector3.Distance(walker.Transform.Position, goal.Transform.Position) <= 0.1f);
        // Another second with the walker at its goal: a repeated send-back would show as a count
        // of 2. The ten-second wait in step 2 keeps the chain running meanwhile.
        qw.Host.RunSeconds(1f);
        Assert.Equal(1, qw.World.Shared<EventVariables>().globalInt[30]);
    }

    /// <summary>
    /// Fading from white to black over 2 seconds leaves red at 0.5 after 1 second. The tolerance of
    /// 0.05 equals a tenth of a second of that fade, so the exact frame doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0f, 0.1f, 0f)]                             // zero length: done at once, never NaN
    public void A_fade_runs_over_its_length_of_game_time(float length, float after, float expectRed)
    {
        using var qw = new QuestWorld();
        var img = qw.World.CreateObject("Black").AddComponent<Image>();
        var (chain, _) = Chain(qw, StartConditions.None,
            s => { s.type = ParametersType.FadeImage; s.imageVar = img; s.colorVar = Color.White; s.colorVar2 = Color.Black; s.floatVar3 = length; });
        qw.Frames();
        chain.ActivateEvent();
        qw.Host.RunSeconds(after);
        Assert.False(float.IsNaN(img.color.R));
        Assert.InRange(img.color.R, expectRed - 0.05f, expectRed + 0.05f);
    }
}
