using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Core;

/// <summary>
/// The frame, written once. <see cref="EngineSystems"/> builds every engine system when the world
/// is built, in the order they take part in each phase; <see cref="Run"/> runs the phases in
/// order. Within a phase components go in scene order, then attachment order (see Lifecycle).
/// Systems a game or host adds later (<see cref="GameWorld.GetSystem{T}"/> of a type not listed
/// here) run after the engine's, by their <see cref="WorldSystem.Order"/>, then creation.
/// </summary>
internal sealed class FrameSequence
{
    private readonly GameWorld world;

    public FrameSequence(GameWorld world) { this.world = world; }

    /// <summary>The engine's systems in call order.</summary>
    public static IEnumerable<WorldSystem> EngineSystems()
    {
        yield return new ContentSystem();
        yield return new PhysicsWorld();       // fixed steps: the simulation and contacts
        yield return new UiEventSystem();      // after Update: pointer and touch events for the canvas
        yield return new FocusNavigator();     //   then keyboard and pad focus among controls
        yield return new CanvasSystem();       // end of frame: canvas layout
        yield return new ToastSystem();
        yield return new GuiSystem();          // around the GUI pass
        yield return new NavigationSystem();   // after Update: agents move
        yield return new AnimationSystem();    //   then poses follow where the agents went
        yield return new AudioSystem();        //   then sounds follow the final positions
        yield return new RenderSystem();       //   particles step
        yield return new CameraSystem();
        yield return new PlatformServices();   // after LateUpdate: ad timers, queued platform tasks
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds, phase by phase.</summary>
    public void Run(float unscaledDelta)
    {
        BeginFrame(unscaledDelta);
        Starts();
        FixedSteps();
        Starts();
        Update();
        DelayedCallsAndRoutines();
        Systems(Phase.AfterUpdate);
        LateUpdate();
        Gui();
        Destruction();
        SceneLoad();
        SavePreferences();
        Systems(Phase.EndOfFrame);
    }

    /// <summary>Input is latched and the clocks advance (game time by frame time × time scale).</summary>
    private void BeginFrame(float unscaledDelta)
    {
        world.Input.ScreenHeight = world.Screen.Height;
        world.Input.BeginFrame(unscaledDelta);
        world.Time.BeginFrame(unscaledDelta);
    }

    /// <summary>Start hooks queued before this point (spawned or first activated since the last flush).</summary>
    private void Starts() => world.Lifecycle.FlushStarts();

    /// <summary>
    /// The fixed steps owed by the accumulator (none at time scale 0, at most MaxFixedStepsPerFrame):
    /// FixedUpdate of every component, then physics and contacts, then routines waiting for a fixed step.
    /// </summary>
    private void FixedSteps()
    {
        int steps = world.Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            world.Time.EnterFixedStep();
            world.Lifecycle.RunHooks(HookKind.FixedUpdate);
            Systems(Phase.FixedStep);
            world.Routines.StepFixed();
            world.Time.ExitFixedStep();
        }
    }

    private void Update() => world.Lifecycle.RunHooks(HookKind.Update);

    /// <summary>Delayed calls that are due, then timed routines that are due.</summary>
    private void DelayedCallsAndRoutines()
    {
        world.Invokes.Step();
        world.Routines.StepFrame();
    }

    private void LateUpdate()
    {
        world.Lifecycle.RunHooks(HookKind.LateUpdate);
        Systems(Phase.AfterLateUpdate);
    }

    /// <summary>The immediate-mode GUI pass, bracketed by the systems' BeforeGui and AfterGui.</summary>
    private void Gui()
    {
        Systems(Phase.BeforeGui);
        world.Lifecycle.RunHooks(HookKind.Gui);
        Systems(Phase.AfterGui);
    }

    /// <summary>Destruction requested this frame is carried out (OnDisable, OnDestroy, removal).</summary>
    private void Destruction() => world.Lifecycle.ProcessDestroys();

    private void SceneLoad() => world.Scenes.ProcessPending();

    private void SavePreferences() => world.Prefs.FlushAfterFrame();

    internal enum Phase
    {
        FixedStep,
        AfterUpdate,
        AfterLateUpdate,
        BeforeGui,
        AfterGui,
        EndOfFrame,
    }

    /// <summary>Index loop: a system a step adds takes part from the next step on.</summary>
    private void Systems(Phase phase)
    {
        var systems = world.SystemList;
        int n = systems.Count;
        for (int i = 0; i < n && i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.FixedStep: s.FixedStep(); break;
                    case Phase.AfterUpdate: s.AfterUpdate(); break;
                    case Phase.AfterLateUpdate: s.AfterLateUpdate(); break;
                    case Phase.BeforeGui: s.BeforeGui(); break;
                    case Phase.AfterGui: s.AfterGui(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                world.Log.Error($"{s.GetType().Name}: {e}");
            }
        }
    }
}
