using System.Numerics;
using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>
/// The save menu on the player: Escape (pad Start) opens and closes it while nothing else has the
/// game paused; it saves the slot in use, loads it back, or leaves for the title screen. A slot is
/// written in one batch of the preferences, so a crash leaves the old slot or the new one on disk,
/// never a mix. It also writes the retry snapshot when the player dies (StatusC sends
/// "SaveRetrySnapshot"), and runs the slot load a scene start asks for ("Loadgame" 10, or
/// <see cref="autoLoad"/>).
/// </summary>
public sealed class SaveLoadC : Component
{
    public bool autoLoad;
    public GameObject? player;
    public bool menu;
    public Vector3 lastPosition;
    public Transform? mainCam;
    public GameObject? oldPlayer;
    public int saveSlot;
    public bool useLegacyUi;
    public GameObject? canVasUI;

    /// <summary>Game button that opens and closes the menu (a setting; pad Start answers as Escape).</summary>
    public string menuKey = "Escape";

    public const string TitleScene = "Title";

    private Scene? seenScene;
    private Vector3? placeOnArrival;
    private bool pausedLastFrame;

    private SaveKeys? Keys => SaveKeys.IsSlot(saveSlot) ? SaveKeys.ForSlot(saveSlot) : null;

    protected override void Start()
    {
        FindPlayer();
        ReadSlotInUse();
        // Spawned by the title screen just before it leaves: the load belongs to the next scene.
        if (World.Scenes.IsLoadPending) return;
        seenScene = World.Scenes.Active;
        SceneStarted();
    }

    private void FindPlayer()
    {
        if (!player.Exists()) player = World.FindWithTag(StatusC.PlayerTag);
    }

    private void ReadSlotInUse()
    {
        int stored = World.Prefs.GetInt(SaveKeys.SaveSlot);
        if (SaveKeys.IsSlot(stored)) { saveSlot = stored; return; }
        Log.Warning($"\"{SaveKeys.SaveSlot}\" holds {stored}, not a slot 0 to {SaveKeys.SlotCount - 1}; slot 0 is used");
        saveSlot = 0;
    }

    /// <summary>Each scene the player starts in: the requested load (once), or every time with <see cref="autoLoad"/>.</summary>
    private void SceneStarted()
    {
        if (placeOnArrival is { } p)
        {
            placeOnArrival = null;
            Place(p);
        }
        if (World.Prefs.GetInt(SaveKeys.Loadgame) != SaveKeys.Marker && !autoLoad) return;
        LoadGame();
        if (!autoLoad) World.Prefs.SetInt(SaveKeys.Loadgame, 0);
    }

    protected override void Update()
    {
        if (World.Scenes.Active != seenScene && !World.Scenes.IsLoadPending)
        {
            seenScene = World.Scenes.Active;
            FindPlayer();
            SceneStarted();
        }
        if (World.GetSystem<Brimvale.Engine.UI.UiEventSystem>().IsEditingText) return;
        if (!World.Input.GetKeyDown(menuKey) && !World.Input.GetButtonDown(menuKey)) return;
        // The press that closed another paused window (which resumed the game earlier in this
        // frame) must not open the menu too; and scenes without saves keep their own Escape.
        if (!IsOpen && (pausedLastFrame || Blocked())) return;
        if (World.Shared<PressClaims>().Claim(World, menuKey)) OnOffMenu();
    }

    protected override void LateUpdate() => pausedLastFrame = Time.TimeScale == 0f && !IsOpen;

    /// <summary>A scripted scene, a station in use or a scene that keeps no save.</summary>
    private bool Blocked()
    {
        var g = World.Shared<GlobalConditions>();
        return g.freezeAll || g.interacting || World.FindObjectOfType<NoSaveArea>() is not null;
    }

    // ---- save -------------------------------------------------------------------------------------

    /// <summary>Writes the slot in use: the whole character, the event variables, the scene and the position.</summary>
    public void SaveData()
    {
        FindPlayer();
        var keys = Keys;
        var status = player.Exists() ? player!.GetComponent<StatusC>() : null;
        if (keys is null || status is null || World.Scenes.IsLoadPending)
        {
            Log.Warning(keys is null ? $"Save slot {saveSlot} does not exist; nothing saved"
                : status is null ? "No player to save; nothing saved" : "A scene is loading; nothing saved");
            return;
        }
        var prefs = World.Prefs;
        var pos = player!.Transform.Position;
        using (prefs.BeginBatch())
        {
            prefs.SetInt(keys.Of(SaveKeys.PreviousSave), SaveKeys.Marker);
            prefs.SetString(keys.Of("Name"), status.characterName ?? "");
            StoredCharacter.WritePosition(prefs, null, pos);
            StoredCharacter.WriteStatus(prefs, keys, status);
            if (player.GetComponent<InventoryC>() is { } inv) StoredCharacter.WriteInventory(prefs, keys, inv);
            if (player.GetComponent<QuestStatC>() is { } quests) StoredCharacter.WriteQuests(prefs, keys, quests);
            if (player.GetComponent<SkillWindowC>() is { } skills) StoredCharacter.WriteSkills(prefs, keys, skills);
            StoredCharacter.WriteEvents(prefs, keys, World.Shared<GlobalConditions>(), World.Shared<EventVariables>());
            prefs.SetInt(keys.Of("Scene"), World.Scenes.ActiveIndex);
            StoredCharacter.WritePosition(prefs, keys, pos);
        }
        prefs.TellNextFailure(); // a full disk told earlier is told again for this save
        Log.Info("Saved");
        if (IsOpen) OnOffMenu();
    }

    /// <summary>The retry snapshot at the player's death (sent by <see cref="StatusC.SaveData"/>).</summary>
    public void SaveRetrySnapshot(StatusC status)
    {
        var prefs = World.Prefs;
        var keys = SaveKeys.Retry;
        using (prefs.BeginBatch())
        {
            prefs.SetInt(SaveKeys.PreviousSave, SaveKeys.Marker);
            StoredCharacter.WriteStatus(prefs, keys, status);
            if (status.GetComponent<InventoryC>() is { } inv) StoredCharacter.WriteInventory(prefs, keys, inv);
            if (status.GetComponent<QuestStatC>() is { } quests) StoredCharacter.WriteQuests(prefs, keys, quests);
            if (status.GetComponent<SkillWindowC>() is { } skills) StoredCharacter.WriteSkills(prefs, keys, skills);
        }
        Log.Info("Saved");
    }

    // ---- load -------------------------------------------------------------------------------------

    /// <summary>
    /// The load a scene start asks for: everything of the slot, hit points and mana full, then the
    /// player goes to the saved place (in the saved scene). An empty slot loads nothing.
    /// </summary>
    public void LoadGame()
    {
        FindPlayer();
        var keys = Keys;
        if (!CanLoad(keys, out var status)) return;
        StoredCharacter.ReadStatus(World, keys!, status!, keepStoredHealth: false);
        ReadRest(keys!);
        StoredCharacter.Refill(status!);
        FinishLoad(keys!);
    }

    /// <summary>The menu's load: like <see cref="LoadGame"/>, but the saved hit points come back, and a mount or a freeze is left.</summary>
    public void LoadData()
    {
        FindPlayer();
        var keys = Keys;
        if (!CanLoad(keys, out var status)) return;
        World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = true;
        if (StoredCharacter.StoredPosition(World, null, 0.2f) is { } respawn) Place(respawn);
        StoredCharacter.ReadStatus(World, keys!, status!, keepStoredHealth: true);
        ReadRest(keys!);
        var conditions = World.Shared<GlobalConditions>();
        if (conditions.freezePlayer) player!.Transform.Root.GameObject.SendMessage("Deactivate");
        foreach (var mount in World.FindAllWithTag(CarryOverSystem.MountTag)) mount.SendMessage("DestroySelf");
        FinishLoad(keys!);
        if (!World.Scenes.IsLoadPending) World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = false;
        if (IsOpen) OnOffMenu();
    }

    private bool CanLoad(SaveKeys? keys, out StatusC? status)
    {
        status = player.Exists() ? player!.GetComponent<StatusC>() : null;
        if (keys is null) { Log.Warning($"Save slot {saveSlot} does not exist; nothing loaded"); return false; }
        if (status is null) { Log.Warning("No player to load into; nothing loaded"); return false; }
        if (StoredCharacter.StoredLevel(World, keys) >= 1) return true;
        Log.Info($"Save slot {saveSlot} is empty; nothing loaded");
        return false;
    }

    private void ReadRest(SaveKeys keys)
    {
        var p = player!;
        mainCam = StoredCharacter.TieCameras(World, p);
        if (p.GetComponent<InventoryC>() is { } inv) StoredCharacter.ReadInventory(World, keys, inv);
        StoredCharacter.LockCursor(World, locked: true);
        if (p.GetComponent<QuestStatC>() is { } quests) StoredCharacter.ReadQuests(World, keys, quests);
        if (p.GetComponent<SkillWindowC>() is { } skills) StoredCharacter.ReadSkills(World, keys, skills);
        StoredCharacter.ReadEvents(World, keys, World.Shared<GlobalConditions>(), World.Shared<EventVariables>());
    }

    /// <summary>The saved place, then the saved scene (the player carried along and put there again on arrival).</summary>
    private void FinishLoad(SaveKeys keys)
    {
        var place = StoredCharacter.StoredPosition(World, keys, 0.5f);
        if (place is { } p) { lastPosition = p; Place(p); }
        if (GoToSavedScene(World.Prefs.GetInt(keys.Of("Scene")))) placeOnArrival = place;
        Log.Info("Loaded");
    }

    /// <summary>
    /// Asks for the saved scene. The splash (0), an index outside the build list and the title
    /// screen are refused; the scene already running is not loaded again.
    /// </summary>
    private bool GoToSavedScene(int index)
    {
        var scenes = World.Scenes;
        if (index == scenes.ActiveIndex) return false;
        if (index <= 0 || index >= scenes.BuildList.Count || scenes.BuildList[index] == TitleScene)
        {
            Log.Warning($"Saved scene {index} cannot be played; the player stays in {scenes.ActiveName}");
            return false;
        }
        World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = true;
        if (World.GetSystem<CarryOverSystem>().Travel(player, scenes.BuildList[index])) return true;
        World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = false;
        return false;
    }

    private void Place(Vector3 p)
    {
        if (!player.Exists()) return;
        player!.Transform.Position = p;
        lastPosition = p;
    }

    // ---- menu -------------------------------------------------------------------------------------

    public bool IsOpen => menu || canVasUI.Exists() && canVasUI!.ActiveSelf;

    /// <summary>Opens the menu (pausing) unless something else paused the game; closes it when open.</summary>
    public void OnOffMenu()
    {
        if (IsOpen)
        {
            if (canVasUI.Exists()) canVasUI!.SetActive(false);
            menu = false;
            Time.TimeScale = 1f;
            StoredCharacter.LockCursor(World, locked: true);
            return;
        }
        if (Time.TimeScale == 0f) return;
        if (!useLegacyUi && canVasUI.Exists()) canVasUI!.SetActive(true);
        else menu = true;
        Time.TimeScale = 0f;
        StoredCharacter.LockCursor(World, locked: false);
    }

    /// <summary>
    /// Leaves for the title screen: the interface, the camera and the player go. Without a title
    /// scene in this build nothing is removed: the menu only closes.
    /// </summary>
    public void QuitGame()
    {
        if (IsOpen) OnOffMenu();
        if (World.Scenes.IndexOf(TitleScene) < 0)
        {
            Log.Warning($"No \"{TitleScene}\" scene in this build; staying in the game");
            return;
        }
        if (World.Scenes.IsLoadPending) return;
        GetComponent<UiMasterC>()?.DestroyAllUi();
        var cam = World.FindWithTag(Camera.MainCameraTag);
        if (cam is not null) Destroy(cam);
        World.Scenes.LoadSceneAsync(TitleScene);
        Destroy(GameObject.Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        // Going away with the menu open must not leave the game paused.
        if (IsOpen && Time.TimeScale == 0f) Time.TimeScale = 1f;
    }

    protected override void OnGUI()
    {
        if (!menu) return;
        var gui = Gui;
        int half = (int)World.Screen.Width / 2;
        gui.Box(new RectF(half - 110, 230, 220, 200), "Menu");
        if (gui.Button(new RectF(half - 45, 285, 90, 40), "Save Game")) SaveData();
        if (gui.Button(new RectF(half - 45, 365, 90, 40), "Load Game")) LoadData();
        if (gui.Button(new RectF(half + 55, 235, 30, 30), "X")) OnOffMenu();
    }
}
