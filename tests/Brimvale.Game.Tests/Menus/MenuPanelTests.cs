/*
 * Drives the main menu through MainMenuAll: buying and choosing characters, volumes, the back key,
 * the profile, sharing and links. Menu runs up to the MainMenu scene, after the caller has set any
 * stored prefs. Tests pass names to OpenPanel, which opens panels and also carries out commands
 * such as UnlockCharBuy, NextChar or Share. Results are read from the prefs, which hold coins,
 * diamonds and ownership, and from the objects on the canvas. Runs within one test share its data
 * folder, so a later run sees what an earlier one stored.
 */
using Brimvale.Engine;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Menus;

public class MenuPanelTests : DataFolderTest
{
    private const string Cars = "Canvas/CarSelectionPanel/Frame";

    private GameRun Menu(Action<GameWorld>? prefs = null)
    {
        var run = new GameRun(DataDir, "MainMenu", prefs);
        run.UntilScene("MainMenu");
        return run;
    }

    private static MainMenuAll Controller(GameRun run) => run.World.FindObjectOfType<MainMenuAll>()!;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a following call counts as
    /// a new press.
    /// </summary>
    private static void Press(GameRun run, string key)
    {
        run.World.Input.SetKey(key, true);
        run.Frames(1);
        run.World.Input.SetKey(key, false);
        run.Frames(1);
    }

    [Theory]
    [InlineData(120, 150, false)]
    [InlineData(150, 150, true)]
    public void Buying_with_coins_needs_the_full_price(int coins, int price, bool buys)
    {
        using var run = Menu(w => w.Prefs.SetInt("coins", coins));
        var menu = Controller(run);
        // Prices are indexed by character, so this sets the price of character 1, the one selected
        // below.
        menu.prices[1] = price;
        menu.OpenPanel("CarSelectionPanel");
        menu.OpenSelectedIndex(1);
        Assert.True(run.Object($"{Cars}/BuyButton").ActiveSelf);
        menu.OpenPanel("UnlockCharBuy");

        Assert.Equal(buys ? coins - price : coins, run.World.Prefs.GetInt("coins"));
        // A stored 2 marks a character as owned; 0 is what GetInt gives when nothing was written.
        // With 150 coins and a price of 150 the balance drops to 0 and the mark is set, while 120
        // coins leave both untouched.
        Assert.Equal(buys ? 2 : 0, run.World.Prefs.GetInt("Unlocked1"));
        Assert.Equal(!buys, run.Object($"{Cars}/BuyButton").ActiveSelf);
        Assert.Equal(!buys, run.Object($"{Cars}/PriceGroup").ActiveSelf);
        // The play button follows ownership: it stays disabled for as long as the buy button and
        // the price are shown.
        Assert.Equal(buys, run.Object($"{Cars}/PlayNow").GetComponent<Button>()!.interactable);
        Assert.Equal((buys ? coins - price : coins).ToString(), run.Object("Canvas/TopBar/Coins/Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Diamonds_buy_without_touching_coins_and_an_owned_character_is_never_charged_again()
    {
        using var run = Menu(w => { w.Prefs.SetInt("Diamond", 30); w.Prefs.SetInt("coins", 9000); });
        var menu = Controller(run);
        // The price equals the whole balance of 30, so the purchase must also succeed when nothing
        // is left over.
        menu.pricesInDiamond[1] = 30;
        menu.prices[1] = 500;
        menu.OpenSelectedIndex(1);
        menu.OpenPanel("UnlockCharBuyDiamond");
        Assert.Equal(0, run.World.Prefs.GetInt("Diamond"));
        Assert.Equal(9000, run.World.Prefs.GetInt("coins"));
        Assert.Equal(2, run.World.Prefs.GetInt("Unlocked1"));

        // 9000 coins would easily cover the price of 500, so only the ownership mark can stop this
        // second charge.
        menu.OpenPanel("UnlockCharBuy");
        Assert.Equal(9000, run.World.Prefs.GetInt("coins"));

        menu.OpenSelectedIndex(2);
        // NextScene stores the chosen index. 2 differs both from the bought character 1 and from
        // the 0 of a missing key.
        menu.OpenPanel("NextScene");
        Assert.Equal(2, run.World.Prefs.GetInt("SelectedIndex"));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_prices_missing_for_a_character_mean_not_for_sale()
    {
        using var run = Menu(w => w.Prefs.SetInt("coins", 100000));
        var menu = Controller(run);
        int last = menu.Characters.Length - 1;
        // At least four characters are needed, so that the two-entry price list set below has no
        // entry for the last one.
        Assert.True(last >= 3);
        menu.OpenPanel("PrevChar");
        Assert.Equal(0, menu.CharIndex);
        // Presses three times more than it takes to reach the end; the surplus must neither wrap
        // round nor run past the array.
        for (int i = 0; i < last + 3; i++) menu.OpenPanel("NextChar");
        Assert.Equal(last, menu.CharIndex);
        Assert.True(menu.Characters[last]!.ActiveSelf);
        Assert.False(menu.Characters[0]!.ActiveSelf);

        // The last character's index is now beyond the array. The purchase must be turned down
        // without a charge, an ownership mark or a logged error, although 100000 coins are at
        // hand.
        menu.prices = [0, 1];
        menu.OpenPanel("UnlockCharBuy");
        Assert.Equal(100000, run.World.Prefs.GetInt("coins"));
        Assert.NotEqual(2, run.World.Prefs.GetInt($"Unlocked{last}"));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_character_panel_opens_with_its_buy_state_refreshed()
    {
        using var run = Menu(w => w.Prefs.SetInt("Unlocked1", 2));
        var menu = Controller(run);
        // Sets the index directly instead of calling OpenSelectedIndex, so the refresh checked
        // below has to come with opening the panel.
        menu.CharIndex = 1;
        menu.OpenPanel("CarSelectionPanel");
        Assert.True(menu.Characters[1]!.ActiveSelf);
        Assert.False(run.Object($"{Cars}/BuyButton").ActiveSelf);
        Assert.True(run.Object($"{Cars}/PlayNow").GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives 2, 1.5 gives 2, 12.5 gives 12 and 37.5 gives 38.
    /// Rounding halves up would fail the first and third rows.
    /// </summary>
    [Theory]
    [InlineData(0.025f, "2%")]
    [InlineData(0.015f, "2%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Volume_sliders_write_the_volume_and_show_it_in_percent(float value, string shown)
    {
        using var run = Menu();
        // With no volume stored yet, the panel starts at full volume.
        Assert.Equal("100%", run.Object("Canvas/SettingPanel/Frame/SoundPercent").GetComponent<Text>()!.text);
        Controller(run).OpenPanel("SettingPanel");
        run.Object("Canvas/SettingPanel/Frame/SoundSlider").GetComponent<Slider>()!.value = value;
        run.Object("Canvas/SettingPanel/Frame/MusicSlider").GetComponent<Slider>()!.value = value;
        Assert.Equal(shown, run.Object("Canvas/SettingPanel/Frame/SoundPercent").GetComponent<Text>()!.text);
        Assert.Equal(shown, run.Object("Canvas/SettingPanel/Frame/MusicPercent").GetComponent<Text>()!.text);
        Assert.Equal(value, run.World.Prefs.GetFloat("SoundVolume"));
        Assert.Equal(value, run.World.Prefs.GetFloat("MusicVolume"));
        // Both sliders were given the same value, so this holds whichever of them drives the
        // source.
        Assert.Equal(value, run.Object("MenuController").GetComponent<Engine.Audio.AudioSource>()!.volume);
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_from_the_front_panel_only()
    {
        using var run = Menu(w => w.Prefs.SetInt("ClearLevels", 1));
        var menu = Controller(run);
        menu.OpenPanel("SettingPanel");
        // From the settings panel the key must change nothing: the panel stays and no exit panel
        // appears.
        Press(run, "Escape");
        Assert.True(run.Object("Canvas/SettingPanel").ActiveSelf);
        Assert.False(run.Object("Canvas/ExitPanel").ActiveSelf);

        menu.OpenPanel("MainMenuMainPanel");
        Press(run, "Escape");
        Assert.True(run.Object("Canvas/ExitPanel").ActiveSelf);
        Assert.False(run.Object("Canvas/MainMenuMainPanel").ActiveSelf);
        // A second press, now on the exit panel, neither closes it nor quits the game.
        Press(run, "Escape");
        Assert.True(run.Object("Canvas/ExitPanel").ActiveSelf);
        Assert.False(run.World.QuitRequested);
    }

    [Fact]
    public void Name_and_avatar_are_stored_and_shown_and_an_empty_name_is_refused()
    {
        // The block disposes of the first run before the second opens the same data folder, so the
        // values seen later come from storage and not from live objects.
        using (var run = Menu())
        {
            var menu = Controller(run);
            Assert.Equal("Your Name", run.Object("Canvas/TopBar/Profile/Name").GetComponent<Text>()!.text);
            var field = run.Object("Canvas/SettingPanel/Frame/NameField").GetComponent<InputField>()!;
            // Spaces alone count as an empty name, so the stored name must stay as it was.
            field.text = "   ";
            menu.SetPlayerName();
            run.Frames(1);
            Assert.Equal("Please Enter Your Name", run.World.GetSystem<ToastSystem>().Current);
            Assert.Equal("Your Name", run.World.Prefs.GetString("PlayerName"));

            field.text = "Ada";
            menu.SetPlayerName();
            Assert.Equal("Ada", run.Object("Canvas/TopBar/Profile/Name").GetComponent<Text>()!.text);
            menu.SetAvatar(3);
            // No avatar has index 99, so the call is ignored and the earlier 3 stays stored.
            menu.SetAvatar(99);
            Assert.Equal(3, run.World.Prefs.GetInt("AvatarPic"));
        }
        using var again = Menu();
        Assert.Equal("Ada", again.Object("Canvas/TopBar/Profile/Name").GetComponent<Text>()!.text);
        Assert.Equal(Controller(again).Avatars[3], again.Object("Canvas/TopBar/Profile/Avatar").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Share_shows_the_sheet_with_the_store_page_and_copies_the_link()
    {
        using var run = Menu();
        var platform = run.World.GetSystem<PlatformServices>();
        Controller(run).OpenPanel("Share");
        run.Frames(1);
        var text = run.Object("Share Sheet/Frame/Text").GetComponent<Text>()!.text;
        Assert.Equal("https://play.google.com/store/apps/details?id=com.brimvale.game", text);
        Assert.Equal("Share your high score", run.Object("Share Sheet/Frame/Title").GetComponent<Text>()!.text);
        run.Click("Share Sheet/Frame/Copy");
        Assert.Equal(text, ((MemoryClipboard)platform.Clipboard).Text);
        // Copying also closes the sheet.
        Assert.Null(run.World.FindPath("Share Sheet"));

        // Rate opens the same page; a more-games link to an unlisted host is refused.
        var opener = (NotingOpener)platform.Opener;
        Controller(run).OpenPanel("RateLinkOpen");
        Controller(run).openad("http://example.com/x");
        Controller(run).OpenPrivacyLink();
        // The exact list shows that the refused link never reached the opener: only the store
        // page, the same address as the shared text, and the privacy page did.
        Assert.Equal([text, "https://brimvale.example/privacy"], opener.Opened.Select(u => u.AbsoluteUri));
        Assert.True(run.Log.Any("refused"));
    }

    [Fact]
    public void Without_an_activity_sharing_and_toasts_do_nothing()
    {
        using var run = Menu();
        // Switched off after the menu has loaded, so the setting has to be looked at when sharing
        // or a toast is asked for.
        run.World.GetSystem<PlatformServices>().Settings.HasActivity = false;
        Controller(run).OpenPanel("Share");
        // An empty name normally raises a toast, so finding none afterwards shows that it was held
        // back.
        run.Object("Canvas/SettingPanel/Frame/NameField").GetComponent<InputField>()!.text = "";
        Controller(run).SetPlayerName();
        run.Frames(2);
        Assert.Null(run.World.FindPath("Share Sheet"));
        Assert.Null(run.World.GetSystem<ToastSystem>().Current);
    }
}
