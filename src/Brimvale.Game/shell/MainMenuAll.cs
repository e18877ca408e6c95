using System.Globalization;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The main menu's controller: start-up, the command entry every menu button calls, and the level
/// list (captions, pictures for cleared and newest levels, stars, the selection marker).
/// </summary>
public sealed class MainMenuAll : Component
{
    public RectTransform? selector;
    public GameObject? MainMenuMainPanel;
    public GameObject? ExitPanel;
    public GameObject? SettingPanel;
    public GameObject? PrivacyPanel;
    public GameObject? LevelSelectionPanel;
    public GameObject? CarSelectionPanel;
    public GameObject? Loading;
    public Text? Coins;
    public Text? Daimond;
    public int CharIndex;
    public Button?[] LevelsButtons = [];
    public int ClearUpto;
    public AudioClip? Clicksound;
    public AudioSource? SoundSource;
    public AudioSource? MusicSource;
    public Sprite? LevelUnlockedSprite;
    public Sprite? LevelNowSprite;
    public Text? LevelNumber;

    protected override void Start()
    {
        var prefs = World.Prefs;
        Time.TimeScale = 1f;
        if (!prefs.HasKey(ProgressRecords.ClearLevels))
        {
            prefs.SetInt(ProgressRecords.ClearLevels, 1);
            PrivacyPanel.SetActiveIfExists(true);
        }
        prefs.SetInt(ProgressRecords.Unlocked(0), ProgressRecords.Yes);
        ClearUpto = ProgressRecords.PlayableLevels(prefs, Log);
        if (!prefs.HasKey(ProgressRecords.Level))
        {
            prefs.SetInt(ProgressRecords.Level, 0);
            prefs.SetInt(ProgressRecords.LevelReal, 0);
        }
        if (SelectedLevelNumber() is int chosen)
        {
            prefs.SetInt(ProgressRecords.Level, chosen);
            prefs.SetInt(ProgressRecords.LevelReal, chosen);
        }

        for (int i = 0; i < LevelsButtons.Length; i++)
        {
            var b = LevelsButtons[i];
            if (!b.Exists()) continue;
            var number = Child(b.GameObject, 0)?.GetComponent<Text>();
            if (number is not null) number.text = Decimal(i + 1);
        }
        for (int i = 0; i < LevelsButtons.Length; i++)
            if (LevelsButtons[i].Exists()) LevelsButtons[i]!.GameObject.Name = Decimal(i);

        for (int p = 0; p < ClearUpto && p < LevelsButtons.Length; p++)
        {
            ShowLevelState(p);
            Log.Info("value of i is" + p);
        }

        for (int i = 0; i < LevelsButtons.Length; i++)
        {
            var label = LevelsButtons[i].Exists() ? LevelsButtons[i]!.GameObject.GetComponentInChildren<Text>(includeInactive: true) : null;
            if (label is not null) label.text = "Level " + Decimal(i + 1);
        }
        Log.Info("ClearLevels" + prefs.GetInt(ProgressRecords.ClearLevels));

        FindMusicSource();
        if (!prefs.HasKey(ProgressRecords.SoundVolume)) prefs.SetFloat(ProgressRecords.SoundVolume, 1f);
        if (!prefs.HasKey(ProgressRecords.PlayerName)) prefs.SetString(ProgressRecords.PlayerName, ProgressRecords.DefaultPlayerName);
        // The volume sliders and the player's name and avatar join the start-up with their panels.

        if (LevelNumber.Exists()) LevelNumber.text = Decimal(prefs.GetInt(ProgressRecords.ClearLevels)) + "LVL";
        if (!prefs.HasKey(ProgressRecords.Controller)) prefs.SetInt(ProgressRecords.Controller, 1);
        RefreshCounters();
        if (prefs.GetInt(ProgressRecords.FromNext) == ProgressRecords.Yes)
        {
            MainMenuMainPanel.SetActiveIfExists(false);
            LevelSelectionPanel.SetActiveIfExists(true);
            prefs.SetInt(ProgressRecords.FromNext, 1);
        }
        Invoke(nameof(TutorialAchivvmnt), 2f);
        MoveSelectorTo(0);
    }

    /// <summary>Pictures, stars and clickability of a playable level's button.</summary>
    private void ShowLevelState(int p)
    {
        var button = LevelsButtons[p]!;
        if (!button.Exists()) return;
        var image = button.GetComponent<Image>();
        var go = button.GameObject;
        if (p == ClearUpto - 1)
        {
            if (image is not null) image.sprite = LevelNowSprite;
            button.interactable = true;
            Child(go, 2).SetActiveIfExists(false);
            return;
        }
        if (image is not null) image.sprite = LevelUnlockedSprite;
        Child(go, 2).SetActiveIfExists(false);
        int stars = World.Prefs.GetInt(ProgressRecords.Star(p));
        var group = Child(go, 1);
        if (group is not null)
        {
            Child(group, 0).SetActiveIfExists(true);
            if (stars != 1) Child(group, 1).SetActiveIfExists(true);
            if (stars != 1 && stars != 2) Child(group, 2).SetActiveIfExists(true);
        }
        button.interactable = true;
        group.SetActiveIfExists(true);
    }

    /// <summary>The music plays on the splash object, which survives loads; a menu started on its own has none.</summary>
    private void FindMusicSource()
    {
        var marker = World.FindObjectOfType<MusicScript>();
        MusicSource = marker?.GetComponent<AudioSource>();
    }

    public void OpenPanel(string panelname)
    {
        if (SoundSource.Exists()) SoundSource.PlayOneShot(Clicksound);
        switch (panelname)
        {
            case "MainMenuMainPanel":
                HidePanels();
                Loading.SetActiveIfExists(false);
                MainMenuMainPanel.SetActiveIfExists(true);
                break;
            case "SettingPanel": ShowAlone(SettingPanel); break;
            case "ExitPanel": ShowAlone(ExitPanel); break;
            case "PrivacyPanel": ShowAlone(PrivacyPanel); break;
            case "LevelSelectionPanel": ShowAlone(LevelSelectionPanel); break;
            case "CarSelectionPanel": ShowAlone(CarSelectionPanel); break;
            case "LevelButtonClicked": LevelButtonClicked(); break;
            case "NextScene": NextScene(); break;
            case "ExitYes": World.Quit(); break;
        }
        RefreshCounters();
    }

    private void LevelButtonClicked()
    {
        if (SelectedLevelNumber() is not int n)
        {
            Log.Warning("LevelButtonClicked without a selected level button; nothing started");
            return;
        }
        int playable = ProgressRecords.PlayableLevels(World.Prefs, Log);
        if (n >= playable)
        {
            // A locked level's button may have been left clickable in the scene; it still must not start.
            Log.Warning($"Level {n} is locked (playable levels: {playable}); nothing started");
            return;
        }
        World.Prefs.SetInt(ProgressRecords.Level, n);
        World.Prefs.SetInt(ProgressRecords.LevelReal, n);
        OpenPanel("NextScene");
        MoveSelectorTo(n);
        Log.Info("Level" + World.Prefs.GetInt(ProgressRecords.Level));
    }

    private void NextScene()
    {
        World.Prefs.SetInt(ProgressRecords.SelectedIndex, CharIndex);
        Loading.SetActiveIfExists(true);
        CarSelectionPanel.SetActiveIfExists(false);
        World.Scenes.LoadSceneAsync(SceneNames.GamePlay);
    }

    /// <summary>
    /// Asked for two seconds after start-up; there is no tutorial achievement to award yet, so it
    /// only notes the call.
    /// </summary>
    public void TutorialAchivvmnt() => Log.Info("TutorialAchivvmnt");

    private void HidePanels()
    {
        MainMenuMainPanel.SetActiveIfExists(false);
        ExitPanel.SetActiveIfExists(false);
        SettingPanel.SetActiveIfExists(false);
        PrivacyPanel.SetActiveIfExists(false);
        LevelSelectionPanel.SetActiveIfExists(false);
        CarSelectionPanel.SetActiveIfExists(false);
    }

    private void ShowAlone(GameObject? panel)
    {
        HidePanels();
        panel.SetActiveIfExists(true);
        Loading.SetActiveIfExists(false);
    }

    private void RefreshCounters()
    {
        if (Coins.Exists()) Coins.text = Decimal(World.Prefs.GetInt(ProgressRecords.Coins));
        if (Daimond.Exists()) Daimond.text = Decimal(World.Prefs.GetInt(ProgressRecords.Diamond));
    }

    /// <summary>The whole number in the selected element's name, or null when there is none.</summary>
    private int? SelectedLevelNumber()
    {
        var selected = World.GetSystem<UiEventSystem>().CurrentSelected;
        if (!selected.Exists()) return null;
        return int.TryParse(selected.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private void MoveSelectorTo(int index)
    {
        if (!selector.Exists() || (uint)index >= (uint)LevelsButtons.Length || !LevelsButtons[index].Exists()) return;
        var target = LevelsButtons[index]!.GetComponent<RectTransform>();
        if (target is not null) selector.Position = target.Position;
    }

    private static GameObject? Child(GameObject go, int index)
        => index < go.Transform.ChildCount ? go.Transform.GetChild(index).GameObject : null;


    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
