using Brimvale.Engine;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Tests.Menus;

public class AdTests : DataFolderTest
{
    private const string Offers = "Canvas/MainMenuMainPanel/AdColumn";

    private GameRun Menu(Action<GameWorld>? before = null)
    {
        var run = new GameRun(DataDir, "MainMenu", before);
        run.UntilScene("MainMenu");
        run.Object("Canvas/PrivacyPanel").SetActive(false);
        run.Frames(60); // the first ads load
        return run;
    }

    private static AdsStandIn Ads(GameRun run) => run.World.GetSystem<PlatformServices>().AdsStandIn;

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_1000_coins_once_even_with_two_live_components()
    {
        // Starting from 7 shows that the reward is added to the balance; a second payment would
        // give 2007.
        using var run = Menu(w => w.Prefs.SetInt("coins", 7));
        // A second live component stands beside the scene's own, so the reward could be heard
        // twice.
        run.Object("Ads").AddComponent<RewardedVideoScript>();
        run.Frames(40);
        run.Click($"{Offers}/Rewarded");
        Assert.Equal("Rewarded", Ads(run).Showing);
        // These 305 frames carry the video past its reward, which is paid while the ad is still
        // open, before Close is clicked.
        run.Frames(60 * 5 + 5);
        Assert.Equal(1007, run.World.Prefs.GetInt("coins"));
        Assert.Equal("Coin Has been Added", run.World.GetSystem<ToastSystem>().Current);
        run.Click("Ad Overlay/Rewarded Ad/Close");
        run.Frames(2);
        Assert.Null(Ads(run).Showing);
        Assert.Equal(1007, run.World.Prefs.GetInt("coins"));
        Assert.True(run.Log.Contains("User reward earned"));
        // This message is logged even though the coins were paid, so it does not tell a paid run
        // from an unpaid one.
        Assert.True(run.Log.Contains("User are not rewarded"));
        // The counter shows the new balance at the next command.
        run.World.FindObjectOfType<MainMenuAll>()!.OpenPanel("none");
        Assert.Equal("1007", run.Object("Canvas/TopBar/Coins/Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing()
    {
        using var run = Menu();
        run.Click($"{Offers}/Rewarded");
        // 90 frames is well short of the 305 that earn the reward above.
        run.Frames(90);
        run.Click("Ad Overlay/Rewarded Ad/Close");
        // Keeps running past the point where the reward would have come, so a late payment would
        // be caught.
        run.Frames(60 * 6);
        Assert.Equal(0, run.World.Prefs.GetInt("coins"));
        // GetInt gives 0 for a missing key as well; HasKey shows that no balance was written at
        // all.
        Assert.False(run.World.Prefs.HasKey("coins"));
        Assert.True(run.Log.Contains("User are not rewarded"));
        Assert.False(run.Log.Contains("User reward earned"));
    }

    [Fact]
    public void A_destroyed_rewarded_component_hears_nothing_more()
    {
        using var run = Menu();
        var script = run.Object("Ads").GetComponent<RewardedVideoScript>()!;
        script.ShowRewardedAd();
        // Only the component is destroyed, while its ad is open. The ad stays up, runs its time
        // and can still be closed, but neither the reward nor the closing may reach the script.
        run.World.Destroy(script);
        run.Frames(60 * 6);
        run.Click("Ad Overlay/Rewarded Ad/Close");
        run.Frames(2);
        Assert.Equal(0, run.World.Prefs.GetInt("coins"));
        Assert.False(run.Log.Contains("User are not rewarded"));
    }

    [Fact]
    public void An_interstitial_covers_the_screen_until_closed_and_catches_the_clicks()
    {
        using var run = Menu();
        run.Click($"{Offers}/Interstitial");
        Assert.Equal("Interstitial", Ads(run).Showing);
        // The overlay must swallow this click. The same click after closing opens the panel, which
        // proves that the button itself works.
        run.Click("Canvas/MainMenuMainPanel/Settings");
        Assert.False(run.Object("Canvas/SettingPanel").ActiveSelf);
        run.Click("Ad Overlay/Interstitial Ad/Close");
        Assert.Null(Ads(run).Showing);
        run.Click("Canvas/MainMenuMainPanel/Settings");
        Assert.True(run.Object("Canvas/SettingPanel").ActiveSelf);
    }

    [Fact]
    public void Failing_loads_write_the_error_and_show_nothing()
    {
        // The callback runs while GameRun starts, so the forced failure already applies to the
        // menu's first loads.
        using var run = new GameRun(DataDir, "MainMenu", w =>
        {
            File.WriteAllText(Path.Combine(DataDir, PlatformSettings.FileName), """{ "adsForceFailure": true, "adsSdkKey": "k-123-secret" }""");
        });
        run.UntilScene("MainMenu");
        run.Frames(60);
        run.World.FindObjectOfType<RewardedVideoScript>()!.ShowRewardedAd();
        run.Frames(2);
        Assert.Null(Ads(run).Showing);
        Assert.Contains(run.Log.Errors, e => e.Contains("forced"));
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains("k-123-secret"));
        // Shows that the key was really read from the file; otherwise its absence from the log
        // would prove nothing.
        Assert.Equal("k-123-secret", run.World.GetSystem<PlatformServices>().Settings.AdsSdkKey);
    }

    [Fact]
    public void Showers_swap_the_medium_rectangle_and_the_banner_and_a_second_loader_removes_itself()
    {
        using var run = Menu();
        var shared = run.World.Shared<AdsShared>();
        var loader = shared.mrecInstance!;
        var banner = shared.bannerInstance!;
        // At the start the banner is up and the rectangle is loaded but hidden. Showing either one
        // hides the other.
        Assert.True(banner.TopLeft!.Active);
        Assert.False(loader.MediumRectangle!.Active);

        run.Click($"{Offers}/MrecShow");
        Assert.True(loader.MediumRectangle.Active);
        Assert.False(banner.TopLeft.Active);
        run.Click("Canvas/MainMenuMainPanel/MrecBox/Close");
        Assert.False(loader.MediumRectangle.Active);
        Assert.True(banner.TopLeft.Active);

        // Counted before the second loader exists, so a view it created before removing itself
        // would show as a higher count.
        int views = Ads(run).Views.Count;
        var second = run.World.CreateObject("Second Loader").AddComponent<MeduimAdLoader>();
        run.Frames(2);
        Assert.True(second.IsDestroyed);
        Assert.Equal(views, Ads(run).Views.Count);
        Assert.Same(loader, shared.mrecInstance);
    }

    [Fact]
    public void The_ads_survive_the_trip_to_the_game_and_back_with_one_loader_and_one_banner()
    {
        using var run = Menu(w => w.Prefs.SetInt("ClearLevels", 2));
        // Kept to compare by reference after the trip: the same loader must survive both scene
        // changes, not be replaced by an equal one.
        var loader = run.World.Shared<AdsShared>().mrecInstance!;
        int managers = Ads(run).ManagerCount;
        run.World.FindObjectOfType<MainMenuAll>()!.OpenPanel("NextScene");
        run.UntilScene("GamePlay");
        run.World.Scenes.LoadSceneAsync("MainMenu");
        run.UntilScene("MainMenu");
        Assert.Same(loader, run.World.Shared<AdsShared>().mrecInstance);
        Assert.False(loader.IsDestroyed);
        Assert.Single(run.World.FindObjectsOfType<MeduimAdLoader>());
        Assert.Single(run.World.AllObjects(true), o => o.Name == "Medium Rectangle Loader");
        // Inactive banners are left out of this count, while the next line counts medium
        // rectangles whether active or not.
        Assert.Single(Ads(run).Views, v => v.Size == AdSize.Banner && v.Active);
        Assert.Single(Ads(run).Views, v => v.Size == AdSize.MediumRectangle);
        Assert.Equal(managers, Ads(run).ManagerCount);
    }

    [Fact]
    public void Regaining_the_window_focus_shows_a_return_to_app_ad()
    {
        using var run = Menu();
        var platform = run.World.GetSystem<PlatformServices>();
        // Focus has to be lost first, since the ad belongs to the return.
        platform.ReportFocus(false);
        platform.ReportFocus(true);
        Assert.Equal("ReturnToApp", Ads(run).Showing);
        run.Click("Ad Overlay/ReturnToApp Ad/Close");
        Assert.Null(Ads(run).Showing);
    }

    [Fact]
    public void Cross_promotion_buttons_open_the_other_apps_store_pages()
    {
        using var run = Menu();
        run.Click("Canvas/MainMenuMainPanel/MoreGames/Tarrowin");
        run.Click("Canvas/MainMenuMainPanel/MoreGames/Pellgrove");
        // The opener notes each address instead of leaving the test, and the list keeps the order
        // of the clicks.
        var opened = ((NotingOpener)run.World.GetSystem<PlatformServices>().Opener).Opened.Select(u => u.AbsoluteUri);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tarrowin.game",
                      "https://play.google.com/store/apps/details?id=com.pellgrove.game"], opened);
    }
}
