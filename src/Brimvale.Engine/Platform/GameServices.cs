namespace Brimvale.Engine.Platform;

/// <summary>The platform's game-services account, as the game calls it.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }
    string UserName { get; }
    /// <summary>The profile picture, or null when the platform has none.</summary>
    Rendering.Sprite? ProfilePicture { get; }
    /// <summary>Asks to sign the local user in; the answer comes later on the main loop.</summary>
    void SignIn(Action<bool> answer);
    void SignOut();
}

/// <summary>
/// The desktop's stand-in for game services: signs the local user in by name after a short delay
/// (real time), or fails when the settings say so. Answers arrive on the main loop, one request at a time.
/// </summary>
public sealed class GameServicesStandIn(Func<PlatformSettings> settings, Logging.Log log) : IGameServices
{
    private Action<bool>? pending;
    private float waited;

    public bool IsSignedIn { get; private set; }
    public string UserName { get; private set; } = "";
    public Rendering.Sprite? ProfilePicture => null;

    public void SignIn(Action<bool> answer)
    {
        if (pending is not null) { log.Info("Sign-in already in progress"); return; }
        pending = answer;
        waited = 0f;
    }

    public void SignOut()
    {
        if (!IsSignedIn) return;
        IsSignedIn = false;
        log.Info("Signed out of game services");
        UserName = "";
    }

    /// <summary>Advances a pending sign-in by the frame's real time and answers it when due.</summary>
    public void Frame(float unscaledDelta)
    {
        if (pending is null) return;
        waited += unscaledDelta;
        var s = settings();
        if (waited < s.SignInSeconds) return;
        var answer = pending;
        pending = null;
        bool ok = !s.SignInFails;
        IsSignedIn = ok;
        UserName = ok ? (s.SignInUserName.Length > 0 ? s.SignInUserName : LocalName()) : "";
        log.Info(ok ? "Signed in to game services" : "Game services sign-in failed");
        answer(ok);
    }

    private static string LocalName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }
}
