using System.Numerics;

namespace Brimvale.Engine.Automation;

/// <summary>
/// Plays an <see cref="InputScript"/> into a world: call <see cref="BeforeFrame"/> once before
/// every frame (the headless host and the window do) and the actions of that frame are fed to the
/// input service, sent or carried out. Headless and in the window the same script feeds the same
/// input on the same frames, so the runs match.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly List<string> releaseNext = new();

    private int next;

    public ScriptPlayer(InputScript script, ConsoleCommands? commands = null)
    {
        this.script = script;
        Commands = commands ?? new ConsoleCommands();
    }

    /// <summary>Carries out the script's inspect, set, spawn and expect lines, and counts failed expectations.</summary>
    public ConsoleCommands Commands { get; }

    /// <summary>The frame the next <see cref="BeforeFrame"/> call prepares (0 before the first).</summary>
    public int Frame { get; private set; }

    /// <summary>Every action has been applied and no click is still waiting to let go.</summary>
    public bool Finished => next >= script.Actions.Count && releaseNext.Count == 0;

    /// <summary>
    /// Takes "screenshot FILE" lines; the window saves the frame once it is drawn. Without one
    /// (headless) the line is logged and skipped.
    /// </summary>
    public Action<string>? Screenshot { get; set; }

    public void BeforeFrame(GameWorld world)
    {
        var input = world.Input;
        input.ScreenHeight = world.Screen.Height;
        foreach (var key in releaseNext) input.SetKey(key, false);
        releaseNext.Clear();

        var actions = script.Actions;
        while (next < actions.Count && actions[next].Frame <= Frame)
        {
            Apply(world, actions[next]);
            next++;
        }
        Frame++;
    }

    private void Apply(GameWorld world, ScriptAction a)
    {
        var input = world.Input;
        switch (a.Kind)
        {
            case ScriptActionKind.Press: input.SetKey(a.Name, true); break;
            case ScriptActionKind.Release: input.SetKey(a.Name, false); break;
            case ScriptActionKind.Axis: input.SetAxis(a.Name, a.Value); break;
            case ScriptActionKind.Pointer: input.SetPointerWindow(a.X, a.Y); break;
            case ScriptActionKind.Click:
                if (a.Path.Length > 0 && !AimAtElement(world, a)) break;
                if (a.Path.Length == 0) input.SetPointerWindow(a.X, a.Y);
                input.SetKey("Mouse0", true);
                releaseNext.Add("Mouse0");
                break;
            case ScriptActionKind.Type: input.AddText(a.Text); break;
            case ScriptActionKind.Scroll: input.AddScroll(a.Value); break;
            case ScriptActionKind.Stick:
                if (a.Name == "right") input.SetRightStick(new Vector2(a.X, a.Y));
                else input.SetStick(new Vector2(a.X, a.Y));
                break;
            case ScriptActionKind.Quit:
                world.Log.Info($"Input script line {a.Line}: quit");
                world.Quit();
                break;
            case ScriptActionKind.Screenshot:
                if (Screenshot is null) world.Log.Info($"Input script line {a.Line}: screenshot {a.Text} skipped (no window)");
                else Screenshot(a.Text);
                break;
            case ScriptActionKind.Send: Send(world, a); break;
            default:
                if (ConsoleCommands.Handles(a.Kind)) Commands.Execute(world, a);
                break;
        }
    }

    /// <summary>
    /// Puts the pointer on the centre of the active UI element at the action's path. A click by
    /// path expects its element: one that is not there fails the run like an expectation, so a bot
    /// never plays on from a screen it did not mean to be on.
    /// </summary>
    private bool AimAtElement(GameWorld world, ScriptAction a)
    {
        var target = world.FindPath(a.Path);
        var rect = target?.GetComponent<UI.RectTransform>();
        if (target is null || rect is null || !target.ActiveInHierarchy)
        {
            Commands.StepFailed(world, $"Input script line {a.Line}: click: no active UI element at '{a.Path}'");
            return false;
        }
        var r = rect.ScreenRect;
        world.Input.SetPointerWindow(r.X + r.Width / 2, r.Y + r.Height / 2);
        return true;
    }

    internal static void Send(GameWorld world, ScriptAction a)
    {
        var target = world.FindPath(a.Path);
        if (target is null)
        {
            world.Log.Error($"Input script line {a.Line}: no object at '{a.Path}' for {a.Method}");
            return;
        }
        if (a.Arg is null) target.SendMessage(a.Method, SendOptions.RequireReceiver);
        else target.SendMessage(a.Method, a.Arg, SendOptions.RequireReceiver);
    }
}
