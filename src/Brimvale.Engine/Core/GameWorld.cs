using Brimvale.Engine.Input;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Messaging;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Routines;
using Brimvale.Engine.Timing;

namespace Brimvale.Engine.Core;

/// <summary>
/// The running game: every run-wide service lives here, never in static fields, so that several
/// worlds can run side by side in one process.
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    private readonly List<WorldSystem> systems = new();
    private readonly int engineSystemCount;
    private readonly Dictionary<Type, object> shared = new();
    private readonly FileLogSink? fileLog;
    private readonly FrameSequence frame;

    public GameWorld(GameWorldOptions? options = null)
    {
        options ??= new GameWorldOptions();
        Log = new Log();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.DataFolder is not null)
        {
            try
            {
                Directory.CreateDirectory(options.DataFolder);
                fileLog = new FileLogSink(Path.Combine(options.DataFolder, "log.txt"));
                Log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"No log file in {options.DataFolder}: {e.Message}");
            }
        }
        DataFolder = options.DataFolder;
        Time = new GameTime(Log);
        Random = new GameRandom(options.Seed);
        Prefs = options.DataFolder is null ? new PreferencesStore(Log) : new PreferencesStore(Log, options.DataFolder);
        Input = new InputService();
        Screen = new ScreenInfo();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Messages = new MessageBus(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        frame = new FrameSequence(this);
        // Every engine system exists from here on, in the frame's fixed order.
        foreach (var system in FrameSequence.EngineSystems())
        {
            system.World = this;
            systems.Add(system);
        }
        engineSystemCount = systems.Count;
        foreach (var system in systems.ToArray()) Guard(system, static x => x.Initialize());
        // A save that fails is told to the player once per cause; a folder that takes no files, at start.
        Prefs.SaveFailed += message => GetSystem<UI.ToastSystem>().Show(message);
        Prefs.CheckWritable();
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public PreferencesStore Prefs { get; }
    public InputService Input { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public MessageBus Messages { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public string? DataFolder { get; }

    /// <summary>Text measurement for layout; headless an estimate, in the window the real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproxTextMeasurer();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Set when the game asked to quit; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    // ---- run-wide shared state ------------------------------------------------------------------

    /// <summary>
    /// Run-wide state that gameplay code shares (what other engines keep in static fields): one
    /// instance of <typeparamref name="T"/> per world, created on first use, surviving scene loads.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        // The render settings moved to their system; old calls still reach the same instance.
        if (typeof(T) == typeof(RenderSettings)) return (T)(object)GetSystem<RenderSystem>().Settings;
        if (!shared.TryGetValue(typeof(T), out var o)) shared[typeof(T)] = o = new T();
        return (T)o;
    }

    // ---- systems --------------------------------------------------------------------------------

    /// <summary>
    /// An engine system (built with the world) or a system the game or host adds: one that is not
    /// an engine system is created on first use and runs after the engine's, by its Order.
    /// </summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        var sys = new T { World = this };
        int at = systems.Count;
        while (at > engineSystemCount && systems[at - 1].Order > sys.Order) at--;
        systems.Insert(at, sys);
        sys.Initialize();
        return sys;
    }

    /// <summary>Every system of this world, in call order.</summary>
    public IReadOnlyList<WorldSystem> Systems => systems;

    internal List<WorldSystem> SystemList => systems;

    public T? FindSystem<T>() where T : WorldSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>A new live, active object at the root of the active scene (or under a parent).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is not null) go.Transform.SetParent(parent, keepWorldPose: false);
        else Scenes.Active.AddRoot(go);
        Lifecycle.MakeLive(go);
        return go;
    }

    /// <summary>A detached object: it belongs to no scene and runs no hook until adopted.</summary>
    public GameObject CreateDetached(string name) => new(this, name);

    /// <summary>Parents a detached child under a detached (or live) object without running hooks.</summary>
    public void AttachDetached(GameObject child, GameObject parent)
    {
        if (child.live) throw new InvalidOperationException($"'{child.Name}' is already live");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    /// <summary>Makes a detached tree live: under <paramref name="parent"/> or at the root of the active scene.</summary>
    public GameObject Adopt(GameObject detachedRoot, Transform? parent = null)
    {
        if (detachedRoot.live) throw new InvalidOperationException($"'{detachedRoot.Name}' is already live");
        if (parent is not null) detachedRoot.Transform.SetParent(parent, keepWorldPose: false);
        else Scenes.Active.AddRoot(detachedRoot);
        Lifecycle.MakeLive(detachedRoot);
        return detachedRoot;
    }

    /// <summary>Destroys at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyRequested) return;
        if (delay > 0f) { Invokes.ScheduleDestroy(target, delay); return; }
        switch (target)
        {
            case GameObject go: Lifecycle.RequestDestroy(go); break;
            case Component c: Lifecycle.RequestDestroy(c); break;
        }
    }

    public void KeepAcrossLoads(GameObject go) => Scenes.KeepAcrossLoads(go);

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>
    /// One frame: input and clocks; queued starts; the fixed steps owed (FixedUpdate, physics);
    /// Update; delayed calls and routines; the systems after Update (UI events, navigation,
    /// animation, audio, particles); LateUpdate; the GUI pass; destruction; a due scene load; the
    /// preferences flush. The phases are written out once in <see cref="FrameSequence"/>.
    /// </summary>
    public void Frame(float unscaledDelta) => frame.Run(unscaledDelta);

    private void Guard(WorldSystem s, Action<WorldSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); }
    }

    internal void OnSceneLoaded(Scene scene)
    {
        foreach (var s in systems.ToArray()) Guard(s, x => x.SceneLoaded(scene));
    }

    internal void NotifyDestroyed(IReadOnlyList<GameObject> objects)
    {
        // Index loop and no closure: this runs for every destroy.
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.ObjectsDestroyed(objects); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); }
        }
    }

    /// <summary>Ends the run: systems shut down, preferences are flushed, the log file closes.</summary>
    public void Dispose()
    {
        foreach (var s in systems.ToArray()) Guard(s, static x => x.Shutdown());
        Prefs.Flush();
        fileLog?.Dispose();
    }
}
