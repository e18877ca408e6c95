using System.Globalization;
using Brimvale.Engine.Content;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The title screen: three save slots, each started afresh (after a question when it is in use)
/// or loaded, and the choice of character from the <see cref="CharacterDataC"/>. A new game
/// carries the chosen hero into <see cref="firstScene"/>; a load carries the slot's hero into the
/// scene it was saved in, where its save menu loads the rest.
/// </summary>
public sealed class TitleC : Component
{
    public CharacterDataC? database;
    public string firstScene = SceneNames.GamePlay;
    public string spawnPointName = GamePlayHandler.StartPointName;
    public Text?[] slotTexts = new Text?[SaveKeys.SlotCount];
    public Button?[] loadButtons = new Button?[SaveKeys.SlotCount];
    public Text? characterName;
    public Text? characterDescription;
    public Transform? modelPoint;
    public GameObject? confirmPanel;
    public int selected;

    public const string EmptySlot = "- Empty Slot -", OverwriteQuestion = "Are you sure to overwrite this slot?";

    private int pendingSlot = -1;
    private GameObject? shownModel;
    private bool leaving;

    protected override void Start()
    {
        if (database is null) database = World.FindObjectOfType<CharacterDataC>();
        if (database is null) Log.Warning($"{GameObject.Path}: no character database (CharacterDataC); no game can start");
        confirmPanel.SetActiveIfExists(false);
        RefreshSlots();
        ShowCharacter(0);
    }

    // ---- slots ------------------------------------------------------------------------------------

    /// <summary>"Name", a new line and "Level N" for a slot in use, else "- Empty Slot -".</summary>
    public string SlotLabel(int slot)
    {
        var prefs = World.Prefs;
        var keys = SaveKeys.ForSlot(slot);
        if (prefs.GetInt(keys.Of(SaveKeys.PreviousSave)) < 1) return EmptySlot;
        return prefs.GetString(keys.Of("Name")) + "\nLevel " + prefs.GetInt(keys.Of("PlayerLevel")).ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshSlots()
    {
        for (int n = 0; n < SaveKeys.SlotCount; n++)
        {
            if (n < slotTexts.Length && slotTexts[n] is { } t) t.text = SlotLabel(n);
            if (n < loadButtons.Length && loadButtons[n] is { } b) b.interactable = LoadableCharacter(n, quiet: true) >= 0;
        }
    }

    /// <summary>A new game in slot <paramref name="slot"/>; a slot in use asks first.</summary>
    public void NewGame(int slot)
    {
        if (!SaveKeys.IsSlot(slot) || leaving) return;
        if (World.Prefs.GetInt(SaveKeys.ForSlot(slot).Of(SaveKeys.PreviousSave)) >= 1 && confirmPanel.Exists())
        {
            pendingSlot = slot;
            confirmPanel!.SetActive(true);
            return;
        }
        StartNewGame(slot);
    }

    /// <summary>"Yes" to the question: the slot is overwritten at its next save.</summary>
    public void ConfirmNewGame()
    {
        confirmPanel.SetActiveIfExists(false);
        int slot = pendingSlot;
        pendingSlot = -1;
        if (SaveKeys.IsSlot(slot)) StartNewGame(slot);
    }

    public void CancelNewGame()
    {
        pendingSlot = -1;
        confirmPanel.SetActiveIfExists(false);
    }

    private void StartNewGame(int slot)
    {
        if (!(database?.IsCharacter(selected) ?? false))
        {
            Log.Warning($"Character {selected} has no template; no game started");
            return;
        }
        var prefs = World.Prefs;
        prefs.SetInt(SaveKeys.SaveSlot, slot);
        prefs.SetInt(SaveKeys.Loadgame, 0);
        // A new game starts from no scripted progress, whatever an earlier game in this run did.
        World.Shared<EventVariables>().Clear();
        Array.Clear(World.Shared<GlobalConditions>().eventVar);
        var data = database!.player[selected];
        var hero = SpawnHero(selected);
        if (hero?.GetComponent<StatusC>() is { } status)
        {
            status.characterName = data.playerName;
            status.spawnPointName = spawnPointName;
        }
        Leave(hero, firstScene);
    }

    /// <summary>Loads slot <paramref name="slot"/>: nothing for an empty slot or one whose character is unknown.</summary>
    public void LoadSlot(int slot)
    {
        if (!SaveKeys.IsSlot(slot) || leaving) return;
        int id = LoadableCharacter(slot, quiet: false);
        if (id < 0) return;
        var prefs = World.Prefs;
        prefs.SetInt(SaveKeys.SaveSlot, slot);
        World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = true;
        prefs.SetInt(SaveKeys.Loadgame, SaveKeys.Marker);
        var hero = SpawnHero(id);
        Leave(hero, SavedSceneOr(slot, firstScene));
    }

    /// <summary>The slot's character id, or -1 when the slot is empty or names no character of the database.</summary>
    private int LoadableCharacter(int slot, bool quiet)
    {
        var keys = SaveKeys.ForSlot(slot);
        var prefs = World.Prefs;
        if (prefs.GetInt(keys.Of(SaveKeys.PreviousSave)) < 1 || StoredCharacter.StoredLevel(World, keys) < 1) return -1;
        int id = prefs.GetInt(keys.Id);
        if (database?.IsCharacter(id) ?? false) return id;
        if (!quiet) Log.Warning($"{keys.Id} holds {id}, no character of the database; the slot is read as empty");
        return -1;
    }

    /// <summary>The scene the slot was saved in when it can be played, so the load needs one scene load, not two.</summary>
    private string SavedSceneOr(int slot, string fallback)
    {
        int index = World.Prefs.GetInt(SaveKeys.ForSlot(slot).Of("Scene"));
        var list = World.Scenes.BuildList;
        if (index > 0 && index < list.Count && list[index] != SaveLoadC.TitleScene) return list[index];
        return fallback;
    }

    private GameObject? SpawnHero(int id)
    {
        var data = database!.player[id];
        var at = modelPoint ?? Transform;
        var hero = World.Spawn(data.playerPrefab!, at.Position, at.Rotation);
        if (hero?.GetComponent<StatusC>() is { } status) status.characterId = id;
        World.Shared<GlobalConditions>().playerId = id;
        World.Shared<GlobalConditions>().mainPlayer = hero;
        return hero;
    }

    private void Leave(GameObject? hero, string scene)
    {
        if (hero is null) return;
        if (shownModel.Exists()) Destroy(shownModel!);
        if (World.GetSystem<CarryOverSystem>().Travel(hero, scene)) { leaving = true; return; }
        Destroy(hero);
        World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = false;
        World.Prefs.SetInt(SaveKeys.Loadgame, 0);
    }

    private static string Describe(TextDialogue[]? pages)
    {
        var lines = new List<string>();
        foreach (var page in pages ?? [])
            for (int k = 0; k < 4; k++)
                if (page?.Line(k) is { Length: > 0 } line) lines.Add(line);
        return string.Join("\n", lines);
    }

    // ---- characters -------------------------------------------------------------------------------

    public void NextCharacter() => ShowCharacter(1);

    public void PreviousCharacter() => ShowCharacter(-1);

    private void ShowCharacter(int step)
    {
        int count = database?.player.Length ?? 0;
        if (count == 0) return;
        selected = ((selected + step) % count + count) % count;
        var data = database!.player[selected] ?? new PlayerData();
        if (characterName is not null) characterName.text = data.playerName;
        if (characterDescription is not null) characterDescription.text = Describe(data.description);
        if (shownModel.Exists()) Destroy(shownModel!);
        shownModel = null;
        if (data.characterSelectModel is { } model && modelPoint is not null)
            shownModel = World.Spawn(model, modelPoint.Position, modelPoint.Rotation);
    }
}
