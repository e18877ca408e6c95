using System.Collections;
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// The game-over screen, on the object left at the player's death. After <see cref="delay"/>
/// seconds it shows Retry and Quit Game. Retry brings the hero back at the last respawn position
/// with the retry snapshot written at the death (a hat, gloves and boots from the template, hit
/// points and mana full); Quit Game leaves for the title screen.
/// </summary>
public sealed class GameOverC : Component
{
    public float delay = 3f;
    public Template? player;
    public bool menu;
    public Vector3 lastPosition;
    public Transform? mainCam;
    public GameObject? oldPlayer;
    public bool useLegacyUi;
    public GameObject? canVasUI;

    /// <summary>The level controller's panel that hides the others and gives back the play screen and touch controls.</summary>
    private const int ResumePanel = 5, MenuPanel = 4, FailurePanel = 0;

    private bool retrying;

    protected override void Start() => StartRoutine(ShowAfterDelay());

    private IEnumerator ShowAfterDelay()
    {
        yield return new WaitSeconds(delay);
        if (useLegacyUi || !canVasUI.Exists()) menu = true;
        else
        {
            // The screen takes the place of the level's failure panel rather than covering it.
            if (World.FindObjectOfType<GamePlayHandler>() is { GamePanels.Length: > 0 } handler)
                handler.GamePanels[FailurePanel].SetActiveIfExists(false);
            canVasUI!.SetActive(true);
        }
        StoredCharacter.LockCursor(World, locked: false);
    }

    /// <summary>Back to the main menu (the level controller's way when the scene has one).</summary>
    public void MainMenu()
    {
        if (World.Scenes.IsLoadPending) return;
        if (World.FindObjectOfType<GamePlayHandler>() is { } handler) handler.AllPanelsFun(MenuPanel);
        else World.Scenes.LoadSceneAsync(SceneNames.MainMenu);
    }

    protected override void OnGUI()
    {
        if (!menu) return;
        var gui = Gui;
        int halfW = (int)World.Screen.Width / 2, halfH = (int)World.Screen.Height / 2;
        gui.Box(new RectF(halfW - 100, halfH - 120, 200, 160), "Game Over");
        if (gui.Button(new RectF(halfW - 80, halfH - 80, 160, 40), "Retry")) LoadData();
        if (gui.Button(new RectF(halfW - 80, halfH - 20, 160, 40), "Quit Game")) QuitToTitle();
    }

    /// <summary>The canvas quit button.</summary>
    public void QuitGame()
    {
        if (canVasUI.Exists()) Destroy(canVasUI!);
        QuitToTitle();
    }

    private void QuitToTitle()
    {
        menu = false;
        if (World.Scenes.IndexOf(SaveLoadC.TitleScene) < 0)
        {
            Log.Warning($"No \"{SaveLoadC.TitleScene}\" scene in this build; staying in the game");
            return;
        }
        if (World.Scenes.IsLoadPending) return;
        var cam = World.FindWithTag(Camera.MainCameraTag);
        if (cam is not null) Destroy(cam);
        World.Scenes.LoadSceneAsync(SaveLoadC.TitleScene);
    }

    /// <summary>The retry. With a player still about it only closes the screen.</summary>
    public void LoadData()
    {
        if (retrying) return;
        menu = false;
        if (canVasUI.Exists()) Destroy(canVasUI!);
        oldPlayer = World.FindWithTag(StatusC.PlayerTag);
        if (oldPlayer is not null || HeroTemplate() is null)
        {
            if (oldPlayer is null) Log.Warning($"{GameObject.Path}: no player template to bring back");
            Destroy(GameObject);
            return;
        }
        retrying = true;
        StartRoutine(Retry());
    }

    private IEnumerator Retry()
    {
        lastPosition = StoredCharacter.StoredPosition(World, null, 0.2f) ?? Transform.Position;
        var hero = World.Spawn(HeroTemplate()!, lastPosition, Transform.Rotation);
        // The new hero's own start (equipping its template's weapon, assigning its skills) runs at
        // the next frame; the snapshot goes on after it, or the start would undo it.
        yield return null;
        if (hero.Exists()) Restore(hero);
        Destroy(GameObject);
    }

    /// <summary>
    /// The hero who fell (the snapshot's "TempID" in a character database beside this screen or in
    /// the scene), else <see cref="player"/>: a knight comes back as the knight.
    /// </summary>
    private Template? HeroTemplate()
    {
        var characters = GetComponentInChildren<CharacterDataC>(includeInactive: true) ?? World.FindObjectOfType<CharacterDataC>();
        int id = World.Prefs.GetInt(SaveKeys.Retry.Id);
        return characters is not null && characters.IsCharacter(id) ? characters.player[id].playerPrefab : player;
    }

    private void Restore(GameObject hero)
    {
        var keys = SaveKeys.Retry;
        var status = hero.GetComponent<StatusC>();
        if (status is not null) StoredCharacter.ReadStatus(World, keys, status, keepStoredHealth: false);
        mainCam = StoredCharacter.TieCameras(World, hero);
        if (hero.GetComponent<InventoryC>() is { } inv) StoredCharacter.ReadInventory(World, keys, inv);
        StoredCharacter.LockCursor(World, locked: true);
        if (hero.GetComponent<QuestStatC>() is { } quests) StoredCharacter.ReadQuests(World, keys, quests);
        if (hero.GetComponent<SkillWindowC>() is { } skills) StoredCharacter.ReadSkills(World, keys, skills);
        if (status is not null) StoredCharacter.Refill(status);
        World.Shared<GlobalConditions>().mainPlayer = hero;
        var handler = World.FindObjectOfType<GamePlayHandler>();
        if (handler is not null)
        {
            handler.PlayerObj = hero;
            handler.AllPanelsFun(ResumePanel);
        }
        if (status is not null) status.GPHandler = handler;
    }
}
