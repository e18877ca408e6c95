/*
 * Runs the main menu over the records in World.Prefs: Start fills in missing ones, builds the
 * level list and shows the stored state, and later button presses arrive as strings in OpenPanel.
 * A level choice travels through object names: Start names each button with its zero-based index,
 * and SelectedLevelNumber parses the selected element's name back into a level. CharIndex is the
 * character in view, shared by browsing, buying and NextScene, which stores it before loading the
 * gameplay scene. A change of CharIndex has to be followed by ShowCharacter and RefreshBuyState,
 * or the screen shows a different character from the one a purchase would unlock.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The main menu's controller: start-up, the command entry every menu button calls, the level list
/// (captions, pictures for cleared and newest levels, stars, the selection marker), the panels, the
/// character browser with buying, the avatar and name, the volume settings, sharing and links, and
/// the back key.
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
    /// <summary>
    /// Indexed by level. An entry can be null when a tile had no Button, so check Exists before
    /// using one.
    /// </summary>
    public Button?[] LevelsButtons = [];
    /// <summary>
    /// A count, not an index: buttons 0 to ClearUpto - 1 are playable and button ClearUpto - 1 is
    /// the newest. Start sets it once, while LevelButtonClicked asks for the count afresh.
    /// </summary>
    public int ClearUpto;
    public AudioClip? Clicksound;
    public AudioSource? SoundSource;
    public AudioSource? MusicSource;
    public Sprite? LevelUnlockedSprite;
    public Sprite? LevelNowSprite;
    public Text? LevelNumber;

    // The level list is built from this tile, one per level of the gameplay scene, in LevelGrid.
    public Template? LevelButtonTemplate;
    public RectTransform? LevelGrid;
    public int LevelColumns = 5;
    /// <summary>Shown on the level list once every level is cleared.</summary>
    public GameObject? AllLevelsCleared;

    public GameObject?[] Characters = [];
    /// <summary>
    /// Matched to Characters by index, as is pricesInDiamond. A missing or negative entry is not
    /// for sale in that currency; 0 is a valid price.
    /// </summary>
    public int[] prices = [];
    public int[] pricesInDiamond = [];
    public string[] CharacterNames = [];
    public Text? CharacterName;
    public Text? CarPrice;
    public Text? CarPriceDiamond;
    public GameObject? NextButtonGamePlay;
    public GameObject? BuyButton;
    public InputField? NameEneter;
    public Text? NameToShow;
    public Sprite?[] Avatars = [];
    public Image? CurrentAvatar;
    public RectTransform? SelectedIdex;

    public Slider? SoundSlider;
    public Slider? MusicSlider;
    public Text? SoundVolumePercentage;
    public Text? MusicVolumePercentage;

    public const string EmptyNameToast = "Please Enter Your Name";
    public const string ShareSubject = "Brimvale";
    public const string ShareTitle = "Share your high score";

    protected override void Start()
    {
        var prefs = World.Prefs;
        // The time scale outlives a scene change, and GamePlayHandler.Pause sets it to 0, so a
        // level left from its pause panel would otherwise leave the menu's time stopped.
        Time.TimeScale = 1f;
        // A store without this key counts as a first start: one level is opened and the privacy
        // panel shown. Starts that find the key skip both.
        if (!prefs.HasKey(ProgressRecords.ClearLevels))
        {
            prefs.SetInt(ProgressRecords.ClearLevels, 1);
            PrivacyPanel.SetActiveIfExists(true);
        }
        // Written on each start, so character 0 is owned whatever the store held before.
        prefs.SetInt(ProgressRecords.Unlocked(0), ProgressRecords.Yes);
        ClearUpto = ProgressRecords.PlayableLevels(prefs, Log);
        if (!prefs.HasKey(ProgressRecords.Level))
        {
            prefs.SetInt(ProgressRecords.Level, 0);
            prefs.SetInt(ProgressRecords.LevelReal, 0);
        }
        // An element already selected at this moment, if its name is a whole number, overrides the
        // stored level; otherwise the record stays as it is.
        if (SelectedLevelNumber() is int chosen)
        {
            prefs.SetInt(ProgressRecords.Level, chosen);
            prefs.SetInt(ProgressRecords.LevelReal, chosen);
        }

        // The list has to be built first, because the loops below number, name and decorate
        // whatever LevelsButtons then holds.
        BuildLevelButtons();
        for (int i = 0; i < LevelsButtons.Length; i++)
        {
            var b = LevelsButtons[i];
            if (!b.Exists()) continue;
            var number = Child(b.GameObject, 0)?.GetComponent<Text>();
            if (number is not null) number.text = Decimal(i + 1);
        }
        // Names are zero-based while captions are one-based: the third button is named "2" but
        // captioned 3. LevelButtonClicked depends on these names, so renaming a button changes the
        // level it starts.
        for (int i = 0; i < LevelsButtons.Length; i++)
            if (LevelsButtons[i].Exists()) LevelsButtons[i]!.GameObject.Name = Decimal(i);

        // Buttons from ClearUpto on are not touched here and keep the look and clickability they
        // came with.
        for (int p = 0; p < ClearUpto && p < LevelsButtons.Length; p++)
        {
            ShowLevelState(p);
            Log.Info("value of i is" + p);
        }
        // With 10 buttons, a ClearUpto of 10 means the tenth level is still the newest; 11 means
        // that one is cleared as well, and the notice shows.
        AllLevelsCleared.SetActiveIfExists(LevelsButtons.Length > 0 && ClearUpto > LevelsButtons.Length);
        FocusNewestLevel();

        for (int i = 0; i < LevelsButtons.Length; i++)
        {
            // This takes the first Text under the button, inactive ones included. Where that is
            // the number text in child 0, "Level 3" replaces the plain "3" written earlier.
            var label = LevelsButtons[i].Exists() ? LevelsButtons[i]!.GameObject.GetComponentInChildren<Text>(includeInactive: true) : null;
            if (label is not null) label.text = "Level " + Decimal(i + 1);
        }
        Log.Info("ClearLevels" + prefs.GetInt(ProgressRecords.ClearLevels));

        // Comes before ApplyVolumes, which would otherwise have no music source to set the stored
        // volume on.
        FindMusicSource();
        if (!prefs.HasKey(ProgressRecords.SoundVolume)) prefs.SetFloat(ProgressRecords.SoundVolume, 1f);
        if (!prefs.HasKey(ProgressRecords.PlayerName)) prefs.SetString(ProgressRecords.PlayerName, ProgressRecords.DefaultPlayerName);
        ApplyVolumes();
        ShowNameAndAvatar();

        if (LevelNumber.Exists()) LevelNumber.text = Decimal(prefs.GetInt(ProgressRecords.ClearLevels)) + "LVL";
        if (!prefs.HasKey(ProgressRecords.Controller)) prefs.SetInt(ProgressRecords.Controller, 1);
        RefreshCounters();
        // GamePlayHandler.NextLevel writes this record when the last level has no successor, so
        // the menu opens straight on the level list.
        if (prefs.GetInt(ProgressRecords.FromNext) == ProgressRecords.Yes)
        {
            MainMenuMainPanel.SetActiveIfExists(false);
            LevelSelectionPanel.SetActiveIfExists(true);
            prefs.SetInt(ProgressRecords.FromNext, 1);
        }
        Invoke(nameof(TutorialAchivvmnt), 2f);
        MoveSelectorTo(0);
        // The scene can set any CharIndex. With no characters the upper bound becomes 0 instead of
        // -1, since Math.Clamp throws when the maximum is below the minimum.
        CharIndex = Math.Clamp(CharIndex, 0, Math.Max(0, Characters.Length - 1));
        ShowCharacter();
        RefreshBuyState();
    }

    /// <summary>
    /// The back key (Escape, or pad B) on the front panel opens the exit panel; elsewhere, and while
    /// anything stands in front of the front panel, it does nothing.
    /// </summary>
    protected override void Update()
    {
        if (!MainMenuMainPanel.Exists() || !MainMenuMainPanel.ActiveSelf) return;
        if (World.GetSystem<UiEventSystem>().IsEditingText) return; // Escape then only ends the typing
        // Something in front of the front panel (the first start's privacy panel, an ad) keeps the key.
        if (World.GetSystem<FocusNavigator>().Scope is { } scope && !scope.Transform.IsChildOf(MainMenuMainPanel.Transform)) return;
        // Going through OpenPanel gives the key the same click sound as a button. The exit panel
        // hides the front panel, so a second press stops at the first check above.
        if (World.Input.GetKeyDown("Escape") || World.Input.GetKeyDown("JoystickButton1")) OpenPanel("ExitPanel");
    }

    // ---- the level list ---------------------------------------------------------------------------

    /// <summary>
    /// One button per level of the gameplay scene, laid out in rows of <see cref="LevelColumns"/>
    /// that fit the grid. Without a tile the scene's own buttons stay as they are.
    /// </summary>
    private void BuildLevelButtons()
    {
        if (LevelButtonTemplate is null || !LevelGrid.Exists()) return;
        // When the content gives no count, the buttons already placed are replaced one for one.
        int count = LevelCatalog.Count(World) ?? LevelsButtons.Length;
        foreach (var old in LevelsButtons)
            if (old.Exists()) Destroy(old.GameObject);
        var list = new List<Button?>(count);
        // At least one column, even for a count or LevelColumns of 0, because the divisions below
        // use it as divisor.
        int columns = Math.Max(1, Math.Min(LevelColumns, count));
        // Rounds up: 12 levels in 5 columns give (12 + 4) / 5 = 3 rows.
        int rows = Math.Max(1, (count + columns - 1) / columns);
        var area = LevelGrid.Size;
        for (int i = 0; i < count; i++)
        {
            var tile = World.Spawn(LevelButtonTemplate, LevelGrid.Transform);
            var button = tile?.GetComponent<Button>();
            if (tile is null || button is null)
            {
                Log.Error($"{LevelButtonTemplate.Name}: the level tile needs a Button on its root");
                // The null keeps the place, so the index of each later button still equals its
                // level.
                list.Add(null);
                continue;
            }
            // The listener carries no level number; LevelButtonClicked reads it from the name of
            // the selected object, which Start assigns after this method returns.
            button.onClick.AddListener(() => OpenPanel("LevelButtonClicked"));
            var rt = tile.GetComponent<RectTransform>()!;
            var cell = new Vector2(area.X / columns, area.Y / rows);
            // The factor 1.12 leaves a gap around the tile, and the cap of 1 means tiles only
            // shrink. A 100-wide tile in an 84-wide cell gets 84 / 112 = 0.75, unless the height
            // asks for less.
            float scale = Math.Min(1f, Math.Min(cell.X / (rt.sizeDelta.X * 1.12f), cell.Y / (rt.sizeDelta.Y * 1.12f)));
            tile.Transform.LocalScale = new Vector3(scale, scale, 1f);
            int row = i / columns, column = i % columns;
            int inRow = row == rows - 1 ? count - row * columns : columns; // a short last row is centred
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            // Offsets are measured from the middle of the grid. In a row of 5 the columns lie at
            // -2 to +2 cells, and a last row of 2 at -0.5 and +0.5. Three rows lie at +1, 0 and -1
            // cells, so row 0 has the largest Y.
            rt.anchoredPosition = new Vector2((column - (inRow - 1) / 2f) * cell.X, ((rows - 1) / 2f - row) * cell.Y);
            list.Add(button);
        }
        LevelsButtons = list.ToArray();
    }

    /// <summary>Keys and pads start the level list on the newest playable level (the last one once all are cleared).</summary>
    private void FocusNewestLevel()
    {
        var group = LevelSelectionPanel.Exists() ? LevelSelectionPanel.GetComponent<FocusGroup>() : null;
        // Turns the count into an index and stays inside the list: 10 buttons with ClearUpto 11
        // give 9, and an empty list gives -1, which the next check rejects.
        int newest = Math.Min(ClearUpto, LevelsButtons.Length) - 1;
        if (group is not null && newest >= 0 && LevelsButtons[newest].Exists()) group.firstSelected = LevelsButtons[newest];
    }

    /// <summary>Pictures, stars and clickability of a playable level's button.</summary>
    private void ShowLevelState(int p)
    {
        // The caller keeps p inside LevelsButtons and sets ClearUpto beforehand. Parts of the
        // button are found by child position, 1 for the star group and 2 for the object hidden on
        // playable levels, so reordering the children breaks this.
        var button = LevelsButtons[p]!;
        if (!button.Exists()) return;
        var image = button.GetComponent<Image>();
        var go = button.GameObject;
        // The newest level is open but not yet cleared, so it gets its own picture and returns
        // before the stars.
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
            // Stars are held back only for records of 1 and 2: 1 shows one star, 2 shows two, and
            // any other value, 0 included, shows all three.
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
        // With no marker in the scene this sets the field to null, even if the scene had filled
        // it; the volume methods then skip the music.
        MusicSource = marker?.GetComponent<AudioSource>();
    }

    // ---- the command entry ------------------------------------------------------------------------

    public void OpenPanel(string panelname)
    {
        if (SoundSource.Exists()) SoundSource.PlayOneShot(Clicksound);
        // These strings are the contract with the callers, including the level tiles and the back
        // key, so renaming a case breaks whoever sends the old text. An unknown name runs no
        // command, yet the click sound and the counter refresh still happen.
        switch (panelname)
        {
            case "MainMenuMainPanel": ShowFrontPanel(); break;
            case "SettingPanel": ShowAlone(SettingPanel); break;
            case "ExitPanel": ShowAlone(ExitPanel); break;
            case "PrivacyPanel": ShowAlone(PrivacyPanel); break;
            case "LevelSelectionPanel": ShowAlone(LevelSelectionPanel); break;
            case "CarSelectionPanel": ShowCharacterPanel(); break;
            case "NextChar": NextChar(); break;
            case "PrevChar": PrevChar(); break;
            case "UnlockCharBuy": UnlockCharBuy(); break;
            case "UnlockCharBuyDiamond": UnlockCharBuyDiamond(); break;
            case "LevelButtonClicked": LevelButtonClicked(); break;
            case "NextScene": NextScene(); break;
            case "Share": Share(); break;
            case "RateLinkOpen": OpenLink(StorePage()); break;
            case "PrivacyLinkOpen": OpenPrivacyLink(); break;
            case "ExitYes": World.Quit(); break;
        }
        // Runs after each command, so a purchase shows its new balance without the buying methods
        // touching the counter texts.
        RefreshCounters();
    }

    private void ShowFrontPanel()
    {
        HidePanels();
        Loading.SetActiveIfExists(false);
        MainMenuMainPanel.SetActiveIfExists(true);
    }

    private void LevelButtonClicked()
    {
        if (SelectedLevelNumber() is not int n)
        {
            Log.Warning("LevelButtonClicked without a selected level button; nothing started");
            return;
        }
        int playable = ProgressRecords.PlayableLevels(World.Prefs, Log);
        // Needed besides the lock check, because the playable count can pass the list: with 10
        // buttons and 11 playable, level 10 would count as unlocked. An empty list leaves the
        // decision to the lock check alone.
        if (n >= LevelsButtons.Length && LevelsButtons.Length > 0)
        {
            Log.Warning($"Level {n} does not exist ({LevelsButtons.Length} levels); nothing started");
            return;
        }
        if (n >= playable)
        {
            // A locked level says what opens it instead of doing nothing.
            Log.Warning($"Level {n} is locked (playable levels: {playable}); nothing started");
            // The zero-based n equals the caption of the level before it: the button "Level 5" has
            // n = 4, and the toast asks for level 4.
            World.GetSystem<ToastSystem>().Show($"Clear level {Decimal(n)} to unlock");
            return;
        }
        // Stored before the load starts, because GamePlayHandler.Awake reads this record to choose
        // which level to switch on.
        World.Prefs.SetInt(ProgressRecords.Level, n);
        World.Prefs.SetInt(ProgressRecords.LevelReal, n);
        OpenPanel("NextScene");
        MoveSelectorTo(n);
        Log.Info("Level" + World.Prefs.GetInt(ProgressRecords.Level));
    }

    /// <summary>
    /// Also a command of its own, in which case it starts whatever level the record already holds.
    /// </summary>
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

    /// <summary>
    /// Loading is not in this list; ShowFrontPanel and ShowAlone switch it off themselves.
    /// </summary>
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

    // ---- characters -------------------------------------------------------------------------------

    /// <summary>The panel opens on the character in view with its buy controls up to date.</summary>
    private void ShowCharacterPanel()
    {
        ShowAlone(CarSelectionPanel);
        ShowCharacter();
        RefreshBuyState();
    }

    private void NextChar()
    {
        // Browsing stops at the last character instead of wrapping round. With no characters the
        // bound is -1, so this returns at once.
        if (CharIndex >= Characters.Length - 1) return;
        CharIndex++;
        ShowCharacter();
        RefreshBuyState();
    }

    private void PrevChar()
    {
        if (CharIndex > 0)
        {
            Log.Info("PreviouscharPressed");
            CharIndex--;
            ShowCharacter();
            RefreshBuyState();
        }
        // Runs even at the first character, where the block above did nothing. A missing price
        // leaves the text alone, so the "-" from RefreshBuyState stays.
        if (CarPrice.Exists() && Price(prices, CharIndex) is int coins) CarPrice.text = Decimal(coins);
    }

    public void OpenSelectedIndex(int chrindex)
    {
        // The unsigned comparison covers both ends in one test, since a negative index turns into
        // a very large number.
        if ((uint)chrindex >= (uint)Characters.Length)
        {
            Log.Warning($"OpenSelectedIndex({chrindex}): there are {Characters.Length} characters");
            return;
        }
        CharIndex = chrindex;
        ShowCharacter();
        RefreshBuyState();
    }

    private bool Owned(int index) => World.Prefs.GetInt(ProgressRecords.Unlocked(index)) == ProgressRecords.Yes;

    private void UnlockCharBuy()
    {
        // CanBuy has checked that CharIndex lies inside prices, so the direct indexing below
        // cannot run past the end.
        if (!CanBuy(prices, "coin")) return;
        var prefs = World.Prefs;
        int price = prices[CharIndex];
        int balance = prefs.GetInt(ProgressRecords.Coins);
        // Too small a balance ends the purchase without a message. An exact one is enough: 300
        // coins buy at a price of 300 and leave 0.
        if (balance < price) return;
        prefs.SetInt(ProgressRecords.Coins, balance - price);
        prefs.SetInt(ProgressRecords.Unlocked(CharIndex), ProgressRecords.Yes);
        PriceGroup().SetActiveIfExists(false);
        RefreshBuyState();
    }

    private void UnlockCharBuyDiamond()
    {
        // The same steps as the coin purchase, against the diamond list and balance. Both write
        // the same unlock record, so one payment in either currency is enough.
        if (!CanBuy(pricesInDiamond, "diamond")) return;
        var prefs = World.Prefs;
        int price = pricesInDiamond[CharIndex];
        int balance = prefs.GetInt(ProgressRecords.Diamond);
        if (balance < price) return;
        prefs.SetInt(ProgressRecords.Diamond, balance - price);
        prefs.SetInt(ProgressRecords.Unlocked(CharIndex), ProgressRecords.Yes);
        RefreshBuyState();
    }

    /// <summary>An owned character is never charged again, and one without a price is not for sale.</summary>
    private bool CanBuy(int[] list, string currency)
    {
        if ((uint)CharIndex >= (uint)Characters.Length) return false;
        if (Owned(CharIndex))
        {
            Log.Info($"Character {CharIndex} is already owned; nothing charged");
            return false;
        }
        // The pattern fails for a null Price, meaning CharIndex is past the end of the list, so a
        // price list may be shorter than Characters.
        if (Price(list, CharIndex) is not int price || price < 0)
        {
            Log.Warning($"Character {CharIndex} has no {currency} price; not for sale");
            return false;
        }
        return true;
    }

    private static int? Price(int[] list, int index) => (uint)index < (uint)list.Length ? list[index] : null;

    /// <summary>
    /// The group is whatever object directly holds the coin price text, so moving that text in the
    /// hierarchy changes what gets hidden.
    /// </summary>
    private GameObject? PriceGroup() => CarPrice.Exists() ? CarPrice.Transform.Parent?.GameObject : null;

    private void ShowCharacter()
    {
        // All are switched off before one is switched on, so no earlier character stays visible. A
        // name list that is too short gives an empty name.
        foreach (var c in Characters) c.SetActiveIfExists(false);
        if ((uint)CharIndex < (uint)Characters.Length) Characters[CharIndex].SetActiveIfExists(true);
        if (CharacterName.Exists())
            CharacterName.text = (uint)CharIndex < (uint)CharacterNames.Length ? CharacterNames[CharIndex] : "";
    }

    private void RefreshBuyState()
    {
        var play = NextButtonGamePlay.Exists() ? NextButtonGamePlay.GetComponent<Button>() : null;
        // Ownership decides both sides together: the play button is clickable exactly when the
        // buying controls are hidden. A "-" stands for a currency in which the character has no
        // price.
        if (Owned(CharIndex))
        {
            if (play is not null) play.interactable = true;
            BuyButton.SetActiveIfExists(false);
            PriceGroup().SetActiveIfExists(false);
            return;
        }
        if (play is not null) play.interactable = false;
        BuyButton.SetActiveIfExists(true);
        if (CarPrice.Exists()) CarPrice.text = Price(prices, CharIndex) is int coins ? Decimal(coins) : "-";
        if (CarPriceDiamond.Exists()) CarPriceDiamond.text = Price(pricesInDiamond, CharIndex) is int d ? Decimal(d) : "-";
        PriceGroup().SetActiveIfExists(true);
    }

    // ---- avatar and name --------------------------------------------------------------------------

    public void SetAvatar(int AvatarIndex)
    {
        if ((uint)AvatarIndex >= (uint)Avatars.Length)
        {
            Log.Warning($"SetAvatar({AvatarIndex}): there are {Avatars.Length} avatars");
            return;
        }
        World.Prefs.SetInt(ProgressRecords.AvatarPic, AvatarIndex);
        // The marker follows the UI selection, not AvatarIndex: a call with nothing selected
        // changes the picture and the record but leaves the marker where it was.
        var selected = World.GetSystem<UiEventSystem>().CurrentSelected?.GetComponent<RectTransform>();
        if (SelectedIdex.Exists() && selected is not null) SelectedIdex.Position = selected.Position;
        if (CurrentAvatar.Exists()) CurrentAvatar.sprite = Avatars[AvatarIndex];
    }

    public void SetPlayerName()
    {
        var typed = NameEneter.Exists() ? NameEneter.text ?? "" : "";
        // A name of blanks shows as no name at all.
        if (string.IsNullOrWhiteSpace(typed))
        {
            _ShowAndroidToastMessage(EmptyNameToast);
            return;
        }
        // Stored exactly as typed, surrounding blanks included; only an entirely blank name is
        // refused.
        World.Prefs.SetString(ProgressRecords.PlayerName, typed);
        if (NameToShow.Exists()) NameToShow.text = World.Prefs.GetString(ProgressRecords.PlayerName);
    }

    private void ShowNameAndAvatar()
    {
        var prefs = World.Prefs;
        if (NameToShow.Exists()) NameToShow.text = prefs.GetString(ProgressRecords.PlayerName);
        // Text already in the field is left alone; only an empty field is filled from the record.
        if (NameEneter.Exists() && string.IsNullOrEmpty(NameEneter.text)) NameEneter.text = prefs.GetString(ProgressRecords.PlayerName);
        int avatar = prefs.GetInt(ProgressRecords.AvatarPic);
        if ((uint)avatar >= (uint)Avatars.Length)
        {
            if (Avatars.Length > 0) Log.Warning($"Stored avatar {avatar} is outside the {Avatars.Length} avatars; the first is shown");
            // Corrects only what is shown; the stored value stays as it was until SetAvatar writes
            // a new one.
            avatar = 0;
        }
        if (CurrentAvatar.Exists() && Avatars.Length > 0) CurrentAvatar.sprite = Avatars[avatar];
    }

    public void _ShowAndroidToastMessage(string message) => AndroidToastBridge.Show(World, message);

    // ---- volumes ----------------------------------------------------------------------------------

    private void ApplyVolumes()
    {
        var prefs = World.Prefs;
        float sound = prefs.GetFloat(ProgressRecords.SoundVolume);
        float music = prefs.GetFloat(ProgressRecords.MusicVolume);
        // Setting the sliders without notifying keeps their change handlers from running and
        // writing the same volumes back to the store.
        SoundSlider?.SetValueWithoutNotify(sound);
        if (SoundSource.Exists()) SoundSource.volume = sound;
        if (MusicSource.Exists()) MusicSource.volume = music;
        MusicSlider?.SetValueWithoutNotify(music);
        if (SoundVolumePercentage.Exists()) SoundVolumePercentage.text = Percent(sound);
        if (MusicVolumePercentage.Exists()) MusicVolumePercentage.text = Percent(music);
    }

    public void SoundChangeOnSlid()
    {
        if (!SoundSlider.Exists()) return;
        var prefs = World.Prefs;
        prefs.SetFloat(ProgressRecords.SoundVolume, SoundSlider.value);
        // Read back from the store, so the source and the percentage use the value that a later
        // start will load.
        float v = prefs.GetFloat(ProgressRecords.SoundVolume);
        if (SoundSource.Exists()) SoundSource.volume = v;
        if (SoundVolumePercentage.Exists()) SoundVolumePercentage.text = Percent(v);
    }

    public void MusicSliderChangeOnSlid()
    {
        if (!MusicSlider.Exists()) return;
        var prefs = World.Prefs;
        prefs.SetFloat(ProgressRecords.MusicVolume, MusicSlider.value);
        float v = prefs.GetFloat(ProgressRecords.MusicVolume);
        if (MusicSource.Exists()) MusicSource.volume = v;
        if (MusicVolumePercentage.Exists()) MusicVolumePercentage.text = Percent(v);
    }

    /// <summary>v × 100 in single precision, rounded half to even, then "%": 0.125 → "12%", 0.025 → "2%".</summary>
    public static string Percent(float v)
    {
        float scaled = v * 100f;
        return Decimal((int)MathF.Round(scaled, MidpointRounding.ToEven)) + "%";
    }

    // ---- sharing and links ------------------------------------------------------------------------

    private PlatformServices Platform => World.GetSystem<PlatformServices>();

    /// <summary>The game's store page: the prefix followed by the app's own identifier.</summary>
    private string StorePage() => Platform.Settings.StorePage(Platform.Settings.AppId);

    private void Share()
    {
        var activity = Platform.Android.CurrentActivity;
        // Without an Android activity there is nothing to start the chooser from, so the command
        // ends with a log entry.
        if (activity is null)
        {
            Log.Warning("Share: there is no current activity; nothing shared");
            return;
        }
        var intent = new AndroidIntent().SetAction(AndroidIntent.ActionSend).SetType("text/plain");
        intent.PutExtra(AndroidIntent.ExtraSubject, ShareSubject);
        intent.PutExtra(AndroidIntent.ExtraText, StorePage());
        // The chooser wraps the send intent: the player picks an app under the ShareTitle heading,
        // and that app receives the subject and the store link.
        activity.StartActivity(AndroidIntent.CreateChooser(intent, ShareTitle));
    }

    public void OpenPrivacyLink() => OpenLink(Platform.Settings.PrivacyUrl);

    /// <summary>Opens the link a more-games control carries (only https links to the allowed hosts open).</summary>
    public void openad(string moregames) => OpenLink(moregames);

    /// <summary>
    /// The store, privacy and more-games links all pass through here, so a change to how links open
    /// belongs in this one place.
    /// </summary>
    private void OpenLink(string url) => Platform.Urls.OpenUrl(url);

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>The whole number in the selected element's name, or null when there is none.</summary>
    private int? SelectedLevelNumber()
    {
        var selected = World.GetSystem<UiEventSystem>().CurrentSelected;
        if (!selected.Exists()) return null;
        // NumberStyles.None accepts digits alone: "7" gives 7, while "-1", " 7" and "Level 7" give
        // null. A result is therefore never negative, and callers check only the upper bound.
        return int.TryParse(selected.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private void MoveSelectorTo(int index)
    {
        // An index outside the list or a missing button leaves the marker where it is, so Start
        // can ask for 0 even when the list is empty.
        if (!selector.Exists() || (uint)index >= (uint)LevelsButtons.Length || !LevelsButtons[index].Exists()) return;
        var target = LevelsButtons[index]!.GetComponent<RectTransform>();
        if (target is not null) selector.Position = target.Position;
    }

    /// <summary>
    /// Null when there are too few children, so a button may lack the stars or other parts. Only
    /// the upper end is checked; index must not be negative.
    /// </summary>
    private static GameObject? Child(GameObject go, int index)
        => index < go.Transform.ChildCount ? go.Transform.GetChild(index).GameObject : null;

    /// <summary>
    /// Uses the same culture that SelectedLevelNumber parses with, so button names written here
    /// read back correctly under any system language.
    /// </summary>
    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
