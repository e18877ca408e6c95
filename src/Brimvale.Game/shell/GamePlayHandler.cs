using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The gameplay scene's level controller. Every level is an inactive root object; the chosen one
/// ("level" in the progress records) is activated at start, the player moved to its "start point",
/// and the whole flow runs through <see cref="AllPanelsFun"/> with panel indices 0 to 7.
/// </summary>
public sealed class GamePlayHandler : Component
{
    public int CurrentGameScore;
    public int[] GameCompletionScore = [];
    public int CurrentLevelCompletionScore;
    public GameObject? MsgToShowPanel;
    public Text? MsgToShowText;
    public string[] MsgToshow = [];
    public GameObject?[] AllLevel = [];
    public GameObject?[] GamePanels = [];
    public Animator? StartAnimatorJump;
    public bool OnceComp;
    public GameObject? PlayerObj;
    public GameObject? TouchControlsPanel;
    public string[] MsgToshowAtEnd = [];
    public Text? MsgToShowTextEnd;
    public int TempDebug;
    public bool TempDebugbool;
    public GameObject? PlayerCamera;
    public GameObject? CarCanvas;
    public GameObject? PlayerCanvas;
    public GameObject? PlayerCarCurent;
    public GameObject?[] AllCarEnterTrigger = [];

    /// <summary>The objective line of the play panel, and its text per level: {0} is the kills so far, {1} the level's target.</summary>
    public Text? ObjectiveLabel;
    public string[] Objectives = [];

    public const string StartPointName = "start point";

    private int shownScore = -1;
    private GameObject? preparedLevel;

    private const int FailurePanel = 0, CompletionPanel = 1, PausePanel = 2, PlayPanel = 3;

    /// <summary>
    /// The stored level is switched on while the scene loads (behind the loading screen), so its
    /// objects wake, its colliders register and the navigation mesh is baked with the load rather
    /// than in the first frames of play. Start still decides which level plays (a debug override or
    /// an out-of-range record set after this point is honoured there).
    /// </summary>
    protected override void Awake()
    {
        int stored = World.Prefs.GetInt(ProgressRecords.Level);
        if ((uint)stored >= (uint)AllLevel.Length) return;
        preparedLevel = AllLevel[stored];
        preparedLevel.SetActiveIfExists(true);
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        var prefs = World.Prefs;
        if (TempDebugbool) prefs.SetInt(ProgressRecords.Level, TempDebug);
        int level = CheckedLevel();
        Log.Info("Level" + level);
        CurrentLevelCompletionScore = Entry(GameCompletionScore, level, nameof(GameCompletionScore));
        var root = Entry(AllLevel, level, nameof(AllLevel));
        if (preparedLevel != root) preparedLevel.SetActiveIfExists(false);
        preparedLevel = null;
        root.SetActiveIfExists(true);

        var player = LivePlayer();
        var start = ArrivalPoint(player) ?? World.Find(StartPointName);
        if (start is null) Log.Warning($"No active object named \"{StartPointName}\"; the player stays where it is");
        else if (player is not null) player.Transform.Position = start.Transform.Position;
        OnceComp = false;
        ShowObjective();
    }

    protected override void Update()
    {
        if (CurrentGameScore != shownScore) ShowObjective();
    }

    /// <summary>The level's objective with its count; made only when the count changes.</summary>
    private void ShowObjective()
    {
        shownScore = CurrentGameScore;
        if (!ObjectiveLabel.Exists()) return;
        var line = Entry(Objectives, World.Prefs.GetInt(ProgressRecords.Level), nameof(Objectives));
        if (string.IsNullOrEmpty(line)) return;
        int target = CurrentLevelCompletionScore;
        ObjectiveLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, Math.Min(CurrentGameScore, target), target);
    }

    /// <summary>
    /// The player now in the scene: the one placed or spawned here, or one carried in by a teleport
    /// (the scene's spawner then made none), so <see cref="PlayerObj"/> never points at a player gone.
    /// </summary>
    public GameObject? LivePlayer()
    {
        if (!PlayerObj.Exists()) PlayerObj = World.FindWithTag(StatusC.PlayerTag);
        return PlayerObj;
    }

    /// <summary>A player carried in by a teleport arrives at its spawn point inside the level just switched on.</summary>
    private GameObject? ArrivalPoint(GameObject? player)
    {
        if (player is null || !player.Transform.Root.GameObject.SurvivesLoads) return null;
        var name = player.GetComponent<StatusC>()?.spawnPointName;
        return string.IsNullOrEmpty(name) ? null : World.Find(name);
    }

    /// <summary>
    /// The stored level, kept inside the level list: a hand-edited store or a stale value must not
    /// pick a level that does not exist, so anything outside is clamped and written back.
    /// </summary>
    private int CheckedLevel()
    {
        int level = World.Prefs.GetInt(ProgressRecords.Level);
        if (AllLevel.Length == 0 || (level >= 0 && level < AllLevel.Length)) return level;
        int clamped = Math.Clamp(level, 0, AllLevel.Length - 1);
        Log.Warning($"Stored level {level} is outside the {AllLevel.Length} levels; playing level {clamped}");
        World.Prefs.SetInt(ProgressRecords.Level, clamped);
        return clamped;
    }

    private T? Entry<T>(T[] array, int index, string name)
    {
        if ((uint)index < (uint)array.Length) return array[index];
        Log.Warning($"{name} has no entry for level {index}");
        return default;
    }

    /// <summary>The level flow's panel switch, by index as buttons and other components name it.</summary>
    public void AllPanelsFun(int panelindexFun)
    {
        switch ((LevelPanel)panelindexFun)
        {
            case LevelPanel.Failure: ShowFailure(); break;
            case LevelPanel.Completion: ClaimCompletion(); break;
            case LevelPanel.Pause: Pause(); break;
            case LevelPanel.Restart: World.Scenes.LoadSceneAsync(World.Scenes.ActiveName); break;
            case LevelPanel.Menu: World.Scenes.LoadSceneAsync(SceneNames.MainMenu); break;
            case LevelPanel.Resume: Resume(); break;
            case LevelPanel.Next: NextLevel(); break;
            case LevelPanel.Goal: ShowGoalMessage(); break;
            default: Log.Warning($"AllPanelsFun has no panel {panelindexFun}"); break;
        }
    }

    /// <summary>The indices of <see cref="AllPanelsFun"/>.</summary>
    public enum LevelPanel { Failure = 0, Completion = 1, Pause = 2, Restart = 3, Menu = 4, Resume = 5, Next = 6, Goal = 7 }

    private void ShowFailure()
    {
        HideAllPanels();
        ShowPanel(FailurePanel, true);
        ShowPanel(PlayPanel, false);
        TouchControlsPanel.SetActiveIfExists(false);
        FreeCursor(true);
    }

    /// <summary>The completion panel: the next level unlocks, and the reward is paid once.</summary>
    private void ClaimCompletion()
    {
        var prefs = World.Prefs;
        HideAllPanels();
        ShowPanel(CompletionPanel, true);
        int level = prefs.GetInt(ProgressRecords.Level);
        if (Calc.Add(level, 1) == prefs.GetInt(ProgressRecords.ClearLevels))
        {
            prefs.AddIntSaturating(ProgressRecords.ClearLevels, 1);
            Log.Info("ifff" + prefs.GetInt(ProgressRecords.ClearLevels) + "level" + prefs.GetInt(ProgressRecords.Level));
        }
        Log.Info("after" + prefs.GetInt(ProgressRecords.ClearLevels) + "level" + prefs.GetInt(ProgressRecords.Level));
        ShowPanel(PlayPanel, false);
        TouchControlsPanel.SetActiveIfExists(false);
        FreeCursor(true);
        if (OnceComp) return;
        OnceComp = true;
        // Earned amounts stop at the largest int rather than wrapping negative.
        prefs.AddIntSaturating(ProgressRecords.Coins, (int)Math.Min(10L * level, int.MaxValue));
        prefs.AddIntSaturating(ProgressRecords.Diamond, (int)Math.Min(3L * level, int.MaxValue));
    }

    private void Pause()
    {
        HideAllPanels();
        ShowPanel(PausePanel, true);
        TouchControlsPanel.SetActiveIfExists(false);
        Time.TimeScale = 0f;
        FreeCursor(true);
    }

    private void Resume()
    {
        HideAllPanels();
        Time.TimeScale = 1f;
        ShowPanel(PlayPanel, true);
        TouchControlsPanel.SetActiveIfExists(true);
        FreeCursor(false);
    }

    private void ShowGoalMessage()
    {
        Log.Info("LevelComplete");
        ShowPanel(PlayPanel, false);
        int current = World.Prefs.GetInt(ProgressRecords.Level);
        if (MsgToShowTextEnd.Exists())
        {
            MsgToShowTextEnd.text = Entry(MsgToshowAtEnd, current, nameof(MsgToshowAtEnd)) ?? "";
            MsgToShowTextEnd.Transform.Parent?.GameObject.SetActiveIfExists(true);
        }
        FreeCursor(true);
    }

    /// <summary>
    /// A panel needs the pointer; play gives the mouse to the camera (locked, so moving it to a
    /// button never swings the view round).
    /// </summary>
    private void FreeCursor(bool free)
    {
        World.Input.CursorLock = free ? Brimvale.Engine.Input.CursorLockMode.None : Brimvale.Engine.Input.CursorLockMode.Locked;
        World.Input.CursorVisible = free;
    }

    /// <summary>
    /// Next level, except from the last one: there is no level to write, so the player goes back to
    /// the menu with the level list open instead.
    /// </summary>
    private void NextLevel()
    {
        var prefs = World.Prefs;
        int next = Calc.Add(prefs.GetInt(ProgressRecords.Level), 1);
        if (AllLevel.Length > 0 && next >= AllLevel.Length)
        {
            Log.Info($"Level {next} does not exist; back to the level list");
            prefs.SetInt(ProgressRecords.FromNext, ProgressRecords.Yes);
            World.Scenes.LoadSceneAsync(SceneNames.MainMenu);
            return;
        }
        prefs.SetInt(ProgressRecords.Level, next);
        AllPanelsFun((int)LevelPanel.Restart);
    }

    public void showMasgFun(int MsgIndex)
    {
        if (MsgToShowText.Exists()) MsgToShowText.text = Entry(MsgToshow, MsgIndex, nameof(MsgToshow)) ?? "";
        MsgToShowPanel.SetActiveIfExists(true);
        FreeCursor(true);
    }

    public void openshowmsg() => showMasgFun(World.Prefs.GetInt(ProgressRecords.Level));

    public void ExitPlayer()
    {
        var body = PlayerCarCurent.Exists() ? PlayerCarCurent.GetComponent<Rigidbody>() : null;
        if (body is not null) body.constraints = RigidbodyConstraints.FreezeAll;
        CarCanvas.SetActiveIfExists(false);
        PlayerCanvas.SetActiveIfExists(true);
        var cam = PlayerCamera.Exists() ? PlayerCamera.GetComponent<ARPGcameraC>() : null;
        LivePlayer();
        if (cam is not null && PlayerObj.Exists()) cam.target = PlayerObj.Transform;
        if (PlayerObj.Exists())
        {
            // Beside the vehicle, not inside its body.
            var drive = PlayerCarCurent.Exists() ? PlayerCarCurent.GetComponent<CarDriveC>() : null;
            if (drive is not null) { drive.driving = false; PlayerObj.Transform.Position = drive.ExitPoint; }
            else if (PlayerCarCurent.Exists()) PlayerObj.Transform.Position = PlayerCarCurent.Transform.Position;
            PlayerObj.SetActive(true);
        }
        PlayerCarCurent = null;
        Invoke(nameof(InvokeDelay), 2f);
    }

    /// <summary>Two seconds after leaving a vehicle its entry triggers work again.</summary>
    public void InvokeDelay()
    {
        foreach (var trigger in AllCarEnterTrigger) trigger.SetActiveIfExists(true);
    }

    public void FindCameraObj() => PlayerCamera = World.FindObjectOfType<ARPGcameraC>()?.GameObject;

    public void JumpPanelanimationButtonFun()
    {
        if (StartAnimatorJump.Exists()) StartAnimatorJump.SetInteger("Aalllinone", 5);
    }

    public void DeathOccurOfEnemy() => Log.Info("deathoccurofenemy");

    private void HideAllPanels()
    {
        foreach (var panel in GamePanels) panel.SetActiveIfExists(false);
    }

    private void ShowPanel(int position, bool show)
    {
        if ((uint)position < (uint)GamePanels.Length) GamePanels[position].SetActiveIfExists(show);
    }

}
