using Brimvale.Engine.Content;

namespace Brimvale.Engine.Platform;

/// <summary>
/// The platform the game runs on, as the game calls it: the ad mediation SDK, the Android bridge,
/// the URL opener and their settings. On the desktop (and headless) these are stand-ins: ads are
/// clearly marked placeholders drawn over the game, the Android UI thread is a queue run on the main
/// loop, toasts go to the toast overlay, the share chooser is a share sheet that copies the link.
/// The host plugs in the real link opener and clipboard and reports window focus.
/// </summary>
public sealed class PlatformServices : WorldSystem
{
    private PlatformSettings? settings;
    private AdsStandIn? ads;
    private AndroidStandIn? android;
    private IUrlOpener? urls;
    private GameServicesStandIn? services;
    private bool focused, focusKnown;

    /// <summary>Hands checked links to the system; headless they are only noted.</summary>
    public IExternalOpener Opener { get; set; } = new NotingOpener();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Loaded on first use from the content folder's and then the data folder's platform.json.</summary>
    public PlatformSettings Settings
    {
        get => settings ??= PlatformSettings.Load([World.Content()?.ContentDir, World.DataFolder], World.Log);
        set => settings = value;
    }

    public IAdsMediation Ads => AdsStandIn;
    public IAndroidBridge Android => android ??= new AndroidStandIn(this);
    public IUrlOpener Urls => urls ??= new CheckedUrlOpener(() => Settings, () => Opener, World.Log);
    public IGameServices GameServices => services ??= new GameServicesStandIn(() => Settings, World.Log);

    /// <summary>The ads stand-in itself, for the host and tests (what is on screen, the ad now showing).</summary>
    public AdsStandIn AdsStandIn => ads ??= new AdsStandIn(this);

    /// <summary>The host reports the window's focus every frame; regaining it may show a return-to-app ad.</summary>
    public void ReportFocus(bool hasFocus)
    {
        // The first report only says where things stand; a window that opens unfocused is no return.
        if (hasFocus && !focused && focusKnown) ads?.FocusRegained();
        focused = hasFocus;
        focusKnown = true;
    }

    /// <summary>After the frame's updates: ad timers and events, then the tasks queued for the UI thread.</summary>
    protected internal override void AfterLateUpdate()
    {
        ads?.Frame();
        android?.RunQueued();
        services?.Frame(World.Time.UnscaledDeltaTime);
    }
}
