/*
 * Simulates loading, showing and closing ads with no network behind it. CreateManager starts both
 * slots loading; each Frame counts their waits down, plays the rewarded video on and then runs the
 * queued handler calls. Show spends a ready slot and builds a full-screen ad, and CloseFullScreen
 * tears it down and starts the next load. The slots, the one full-screen ad and the return-to-app
 * switch are shared by the managers, which keep only their own event handlers.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Platform;

/// <summary>
/// The ad mediation SDK on the desktop: placeholder ads, clearly marked, drawn over the game on a
/// canvas of their own. Interstitials and rewarded videos load after the configured latency, fill at
/// the configured rate (or always fail, by setting) and show only when loaded; an interstitial covers
/// the screen with a close button, a rewarded video counts down and may be closed early (no reward).
/// Views (banner, medium rectangle) are boxes at their screen anchor. Rewarded events reach every
/// manager's handlers at the end of a frame on the main loop, never inside the call that caused them.
/// </summary>
public sealed class AdsStandIn : IAdsMediation
{
    /// <summary>
    /// A slot goes from Idle to Loading to Ready and back to Idle when its ad is shown. A failed
    /// load stays in Loading with a new wait.
    /// </summary>
    private enum Load { Idle, Loading, Ready }

    private sealed class Slot
    {
        public Load State;
        /// <summary>
        /// Seconds until the load finishes or fails; it counts only while State is Loading.
        /// </summary>
        public float Wait;
    }

    private readonly PlatformServices host;
    private readonly List<Manager> managers = new();
    private readonly List<View> views = new();
    /// <summary>
    /// Handler calls in the order they were raised, held until the end of Frame.
    /// </summary>
    private readonly Queue<Action> events = new();
    private readonly Slot interstitial = new(), rewarded = new();
    private Canvas? canvas;
    private GameObject? fullScreen;
    private Text? countdown;
    private Image? progress;
    private Text? closeCaption;
    private float watched;
    /// <summary>
    /// Set when the reward is queued; it stops the video clock in Frame, so one showing pays at
    /// most once.
    /// </summary>
    private bool completed;
    private int adIds;
    private bool returnToApp;

    internal AdsStandIn(PlatformServices host) => this.host = host;

    // Ads draw from their own sequence: whether an ad fills must never shift the game's random numbers.
    private GameRandom? fill;
    /// <summary>
    /// Created only when a fill rate below 1 first needs a draw.
    /// </summary>
    private GameRandom Fill => fill ??= new GameRandom(World.Random.Seed ^ 0x5AD5);

    private GameWorld World => host.World;
    private PlatformSettings Settings => host.Settings;

    /// <summary>The full-screen ad on screen ("Interstitial", "Rewarded", "ReturnToApp"), or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>Seconds left of the rewarded video on screen.</summary>
    public float RewardedSecondsLeft => Showing == "Rewarded" ? Math.Max(0f, Settings.RewardedSeconds - watched) : 0f;

    public bool RewardedReady => rewarded.State == Load.Ready;
    public bool InterstitialReady => interstitial.State == Load.Ready;
    public IReadOnlyList<IAdView> Views => views;

    /// <summary>Handles not disposed yet.</summary>
    public int ManagerCount => managers.Count;

    /// <summary>
    /// Loads start only from Idle, so a second manager joins whatever is already loading or ready.
    /// It hears of loads that finish after it was added.
    /// </summary>
    public IAdManager CreateManager()
    {
        var m = new Manager(this);
        managers.Add(m);
        StartLoading(interstitial);
        StartLoading(rewarded);
        return m;
    }

    // ---- loading ----------------------------------------------------------------------------------

    private void StartLoading(Slot slot)
    {
        // A running wait is not restarted and a ready ad is not thrown away.
        if (slot.State != Load.Idle) return;
        slot.State = Load.Loading;
        slot.Wait = Settings.AdsLatencySeconds;
    }

    /// <summary>One main-loop step: loads finish, the video plays on, queued events are delivered.</summary>
    internal void Frame()
    {
        // Unscaled time keeps ads loading and counting down while the game's time scale is zero.
        float dt = World.Time.UnscaledDeltaTime;
        Advance(interstitial, dt, isRewarded: false);
        Advance(rewarded, dt, isRewarded: true);
        if (Showing == "Rewarded" && !completed)
        {
            watched += dt;
            if (watched >= Settings.RewardedSeconds) CompleteVideo();
            UpdateCountdown();
        }
        // The count is taken once, so events raised by a handler wait for the next frame and
        // cannot keep this loop running. Events raised earlier in this same Frame are included.
        for (int n = events.Count; n > 0; n--)
        {
            var e = events.Dequeue();
            // A throwing handler skips the remaining handlers of that manager's event, but the
            // other queued events still run.
            try { e(); }
            catch (Exception ex) { World.Log.Error($"Ad event handler: {ex}"); }
        }
    }

    private void Advance(Slot slot, float dt, bool isRewarded)
    {
        if (slot.State != Load.Loading) return;
        slot.Wait -= dt;
        // With a latency of 0 the load still finishes in the next Frame, not inside the call that
        // started it.
        if (slot.Wait > 0f) return;
        var s = Settings;
        // A forced failure, or a fill rate of 1 or more, draws no random number. At a rate of 0.7
        // a draw of 0.65 loads the ad and a draw of 0.7 fails it.
        string? failure = s.AdsForceFailure ? "Ad load failed (forced by settings)"
            : s.AdsFillRate < 1f && Fill.Value >= s.AdsFillRate ? "No fill" : null;
        if (failure is null)
        {
            slot.State = Load.Ready;
            if (isRewarded) Raise(static m => m.FireLoaded());
            return;
        }
        // Try again later, as mediation does.
        slot.State = Load.Loading;
        // Four latencies but at least one second: 0.5 s retries after 2 s, and 0 s after 1 s
        // instead of failing every frame.
        slot.Wait = Math.Max(1f, s.AdsLatencySeconds * 4f);
        // Managers have no interstitial events, so a failed interstitial just retries silently.
        if (isRewarded)
        {
            var error = new AdError(failure);
            Raise(m => m.FireFailed(error));
        }
    }

    /// <summary>
    /// Binds the call to each manager now but reads its handlers when the call runs, so a handler
    /// added before delivery is still reached.
    /// </summary>
    private void Raise(Action<Manager> call)
    {
        // Each manager in the list at the time of the event; handlers run later, on the main loop.
        foreach (var m in managers.ToArray()) events.Enqueue(() => call(m));
    }

    // ---- full-screen ads --------------------------------------------------------------------------

    private void Show(AdType type)
    {
        // Refused before the slot is touched, so a loaded ad is kept for a later call.
        if (Showing is not null) { World.Log.Info($"Ad {type} not shown: another ad is on screen"); return; }
        var slot = type == AdType.Rewarded ? rewarded : interstitial;
        // StartLoading ignores a load already under way, so asking repeatedly does not put it off.
        if (slot.State != Load.Ready) { World.Log.Info($"Ad {type} not ready"); StartLoading(slot); return; }
        // The slot stays Idle while its ad is up; CloseFullScreen starts the next load.
        slot.State = Load.Idle;
        if (type == AdType.Rewarded) ShowRewarded();
        else ShowCover("Interstitial", "Placeholder interstitial ad");
    }

    /// <summary>
    /// Uses no slot, so this ad shows without a load and closing it starts none.
    /// </summary>
    internal void FocusRegained()
    {
        if (Showing is not null || !returnToApp) return;
        ShowCover("ReturnToApp", "Placeholder return-to-app ad: welcome back");
    }

    /// <summary>
    /// The kind ends up in Showing, where CloseFullScreen reads it to decide which slot to reload.
    /// </summary>
    private void ShowCover(string kind, string what)
    {
        World.Log.Info($"Ad shown: {kind}");
        var ad = BeginFullScreen(kind, what);
        var close = OverlayKit.Element(ad, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-30, -30), new Vector2(220, 90));
        close.AddComponent<Image>().sprite = UiSprites.ButtonFace;
        var button = close.AddComponent<Button>();
        button.onClick.AddListener(CloseFullScreen);
        OverlayKit.StretchText(close, "Caption", "Close  X", 38, new Color(0.12f, 0.12f, 0.15f)).bold = true;
        Focus(ad, button);
    }

    private void ShowRewarded()
    {
        World.Log.Info("Ad shown: Rewarded");
        // Both are reset before Showing becomes "Rewarded", because RewardedSecondsLeft and Frame
        // then read them as this video's progress.
        watched = 0f;
        completed = false;
        var ad = BeginFullScreen("Rewarded", "Placeholder rewarded video");
        countdown = OverlayKit.Label(ad, "Countdown", "", 60, new Vector2(0, -140), new Vector2(1200, 90), OverlayKit.AdStripe, bold: true);
        var bar = OverlayKit.Centered(ad, "Progress", new Vector2(0, -240), new Vector2(900, 36));
        OverlayKit.Fill(bar, new Color(1, 1, 1, 0.2f), blocks: false);
        var fill = OverlayKit.Stretch(bar, "Fill");
        progress = OverlayKit.Fill(fill, OverlayKit.AdStripe, blocks: false);
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0f;
        var close = OverlayKit.Button(ad, "Close", "Close (no reward)", new Vector2(0, -360), new Vector2(560, 100), CloseFullScreen);
        // Kept so CompleteVideo can drop "(no reward)" from the caption once the reward is earned.
        closeCaption = close.GetComponentInChildren<Text>();
        Focus(ad, close);
        // Fills in the empty label now instead of leaving it blank until the next Frame.
        UpdateCountdown();
    }

    /// <summary>
    /// Common base of the full-screen ads: Showing blocks further ads from here on, and fullScreen
    /// holds the root that CloseFullScreen destroys with the controls added to it.
    /// </summary>
    private GameObject BeginFullScreen(string kind, string what)
    {
        Showing = kind;
        var ad = OverlayKit.Stretch(Canvas().GameObject, kind + " Ad");
        fullScreen = ad;
        OverlayKit.Fill(ad, OverlayKit.AdFill, blocks: true);
        OverlayKit.Label(ad, "Heading", "ADVERTISEMENT", 90, new Vector2(0, 200), new Vector2(1400, 120), OverlayKit.AdStripe, bold: true);
        OverlayKit.Label(ad, "Body", what, 48, new Vector2(0, 70), new Vector2(1500, 80), OverlayKit.Ink);
        OverlayKit.Label(ad, "Note", "(desktop stand-in for the ad network)", 32, new Vector2(0, 0), new Vector2(1500, 60), new Color(0.7f, 0.72f, 0.78f));
        OverlayKit.Mark(OverlayKit.Element(ad, "Corner", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(90, 60)), "", 36);
        return ad;
    }

    private static void Focus(GameObject ad, Selectable first)
    {
        var group = ad.AddComponent<FocusGroup>();
        group.firstSelected = first;
        // The first control doubles as the cancel button; one that is not a Button leaves cancel
        // unset.
        group.cancelButton = first as Button;
    }

    private void UpdateCountdown()
    {
        if (countdown.Exists())
        {
            // Rounds up, so 0.2 s left still reads 1 and the label does not show 0 before the time
            // is over.
            int left = (int)MathF.Ceiling(RewardedSecondsLeft);
            countdown.text = completed ? "Reward earned" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
        }
        // A video of zero length shows a full bar, which avoids dividing by zero. Otherwise 3 s of
        // 10 fills 0.3.
        if (progress.Exists()) progress.fillAmount = Settings.RewardedSeconds <= 0f ? 1f : Calc.Clamp01(watched / Settings.RewardedSeconds);
    }

    /// <summary>
    /// Runs inside Frame before the event loop, so the reward reaches handlers in the same frame,
    /// with the ad still on screen.
    /// </summary>
    private void CompleteVideo()
    {
        completed = true;
        // The counter rises first, so the first id is 1. One reward object goes to the managers
        // together, so they see the same id.
        var reward = new AdReward(++adIds);
        World.Log.Info($"Rewarded video {reward.AdId} watched to the end");
        Raise(m => m.FireCompleted(reward));
        if (closeCaption.Exists()) closeCaption.text = "Close";
        UpdateCountdown();
    }

    private void CloseFullScreen()
    {
        // Read before Showing is cleared, since it decides which event and reload follow.
        var kind = Showing;
        if (fullScreen.Exists()) World.Destroy(fullScreen);
        fullScreen = null;
        Showing = null;
        countdown = null;
        progress = null;
        closeCaption = null;
        World.Log.Info($"Ad closed: {kind}");
        if (kind == "Rewarded")
        {
            // Raised with or without a reward. After a full watch it is queued behind the
            // completed event, so handlers learn of the reward first.
            Raise(static m => m.FireClosed());
            StartLoading(rewarded);
        }
        else if (kind == "Interstitial") StartLoading(interstitial);
    }

    // ---- views ------------------------------------------------------------------------------------

    private Canvas Canvas()
    {
        // Built when first needed, and again if the previous canvas has been destroyed.
        if (canvas.Exists()) return canvas;
        canvas = OverlayKit.Root(World, "Ad Overlay", 1000);
        return canvas;
    }

    /// <summary>
    /// Each call makes a separate view, even for a size asked for before, and the view outlives the
    /// manager that asked for it.
    /// </summary>
    private View NewView(AdSize size)
    {
        var v = new View(this, size);
        views.Add(v);
        return v;
    }

    private sealed class View : IAdView
    {
        private readonly AdsStandIn ads;
        /// <summary>
        /// Null until the view is first activated.
        /// </summary>
        private GameObject? box;

        public View(AdsStandIn ads, AdSize size)
        {
            this.ads = ads;
            Size = size;
        }

        public AdSize Size { get; }
        public AdPosition Position { get; private set; } = AdPosition.TopCenter;
        public bool Active { get; private set; }

        public void SetPosition(AdPosition position)
        {
            Position = position;
            // Without a box the position is only remembered; Build applies it through Place.
            if (box.Exists()) Place(box.GetComponent<RectTransform>()!);
        }

        public void SetActive(bool active)
        {
            Active = active;
            // Hiding a view that was never shown builds nothing, and showing one whose box was
            // destroyed builds it anew.
            if (active && !box.Exists()) box = Build();
            if (box.Exists()) box.SetActive(active);
        }

        private GameObject Build()
        {
            // Views never catch the pointer: a placeholder must not eat clicks meant for the game.
            var go = OverlayKit.Element(ads.Canvas().GameObject, Size + " Ad", default, default, default, default, default);
            OverlayKit.Fill(go, OverlayKit.AdFill, blocks: false);
            var stripe = OverlayKit.Element(go, "Stripe", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 6));
            OverlayKit.Fill(stripe, OverlayKit.AdStripe, blocks: false);
            OverlayKit.Mark(go, Size == AdSize.Banner ? "Banner ad (placeholder)" : "Medium rectangle ad\n(placeholder)", Size == AdSize.Banner ? 24 : 30);
            // The element was made with default anchors and size, so this call gives it its real
            // ones.
            Place(go.GetComponent<RectTransform>()!);
            return go;
        }

        private void Place(RectTransform rt)
        {
            rt.sizeDelta = Size == AdSize.Banner ? new Vector2(440, 70) : new Vector2(450, 375);
            var anchor = Position == AdPosition.TopCenter ? new Vector2(0.5f, 1f) : Vector2.Zero;
            // Anchor and pivot share one point, so the offset below is the gap to the screen edge:
            // 8 units under the top, or 8 in and 8 up from the bottom left corner.
            rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
            rt.anchoredPosition = Position == AdPosition.TopCenter ? new Vector2(0, -8) : new Vector2(8, 8);
        }
    }

    // ---- managers ---------------------------------------------------------------------------------

    private sealed class Manager(AdsStandIn ads) : IAdManager
    {
        public event Action? RewardedLoaded;
        public event Action<AdError>? RewardedFailedToLoad;
        public event Action<AdReward>? RewardedCompleted;
        public event Action? RewardedClosed;

        public void ShowAd(AdType type) => ads.Show(type);
        public IAdView GetAdView(AdSize size) => ads.NewView(size);
        // One setting for the whole app, as the SDK has it, whichever handle set it.
        public void EnableReturnToAppAds(bool enabled) => ads.returnToApp = enabled;

        /// <summary>
        /// Raise reads the list at each event, so later events pass this manager by. Loads and an
        /// ad on screen carry on.
        /// </summary>
        public void Dispose() => ads.managers.Remove(this);

        public void FireLoaded() => RewardedLoaded?.Invoke();
        public void FireFailed(AdError e) => RewardedFailedToLoad?.Invoke(e);
        public void FireCompleted(AdReward r) => RewardedCompleted?.Invoke(r);
        public void FireClosed() => RewardedClosed?.Invoke();
    }
}
