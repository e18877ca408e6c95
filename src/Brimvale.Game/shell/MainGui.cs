using Brimvale.Engine.Gui;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>
/// The game-services sign-in panel (immediate-mode GUI): a status line and one button that signs the
/// local player in, or out once signed in. A status message stays until something changes it.
/// </summary>
public sealed class MainGui : Component
{
    public const string Ready = "Ready.";

    public bool mWaitingForAuth;
    public string mStatusText = Ready;

    private IGameServices Services => World.GetSystem<PlatformServices>().GameServices;

    protected override void OnGUI()
    {
        var gui = Gui;
        var screen = gui.Screen;
        float w = screen.Width, h = screen.Height;
        int size = (int)(h * 0.05f);
        var skin = gui.Skin;
        // Sized on copies, so the shared skin every other panel draws with stays as it is.
        var label = new GuiStyle(skin.label) { fontSize = size };
        var button = new GuiStyle(skin.button) { fontSize = size };
        gui.Label(new RectF(20, 20, w, h * 0.25f), mStatusText, label);
        if (mWaitingForAuth) return;
        var services = Services;
        string caption = "Authenticate";
        if (services.IsSignedIn)
        {
            float side = w * 0.5f * 0.5f;
            var square = new RectF(w * 0.25f + w * 0.5f * 0.25f, h * 0.1f + h * 0.25f * 1.1f, side, side);
            if (services.ProfilePicture is { } picture) gui.DrawTexture(square, picture, ScaleMode.ScaleToFit);
            else gui.Label(square, "No image available", label);
            caption = "Sign Out";
        }
        if (gui.Button(new RectF(w * 0.25f, h * 0.1f, w * 0.5f, h * 0.25f), caption, button)) Press();
    }

    /// <summary>
    /// The panel's button: signs in, or out when signed in. Besides the GUI's own button, a canvas
    /// button over it calls this, so the keyboard and a pad reach it through the focus.
    /// </summary>
    public void Press()
    {
        if (mWaitingForAuth) return;
        var services = Services;
        if (services.IsSignedIn)
        {
            services.SignOut();
            mStatusText = "Signing out.";
            return;
        }
        mWaitingForAuth = true;
        mStatusText = "Authenticating...";
        services.SignIn(OnSignedIn);
    }

    private void OnSignedIn(bool ok)
    {
        mWaitingForAuth = false;
        mStatusText = ok ? "Welcome " + Services.UserName : "Authentication failed.";
    }
}
