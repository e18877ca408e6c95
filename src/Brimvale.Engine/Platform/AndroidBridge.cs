namespace Brimvale.Engine.Platform;

/// <summary>The parts of the Android runtime the game uses, reached through the engine's bridge.</summary>
public interface IAndroidBridge
{
    /// <summary>The player's current activity; null when there is none (the game must cope).</summary>
    IAndroidActivity? CurrentActivity { get; }
}

public interface IAndroidActivity
{
    /// <summary>Runs the task on the activity's UI thread (on the desktop: queued, run on the main loop at the end of the frame).</summary>
    void RunOnUiThread(Action task);

    void StartActivity(AndroidIntent intent);

    /// <summary>Where toasts made with this activity as their context go.</summary>
    internal void ShowToast(string text);
}

/// <summary>"android.content.Intent" with what sharing needs: an action, a type, text extras, and the chooser wrapping.</summary>
public sealed class AndroidIntent
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public IReadOnlyDictionary<string, string> Extras => extras;

    /// <summary>For a chooser: the intent offered to the apps the player picks from.</summary>
    public AndroidIntent? Target { get; private set; }

    public AndroidIntent SetAction(string action) { Action = action; return this; }
    public AndroidIntent SetType(string type) { Type = type; return this; }
    public AndroidIntent PutExtra(string name, string value) { extras[name] = value; return this; }

    public string? GetExtra(string name) => extras.GetValueOrDefault(name);

    /// <summary>The system's app chooser for <paramref name="target"/>, titled <paramref name="title"/>.</summary>
    public static AndroidIntent CreateChooser(AndroidIntent target, string title)
    {
        var chooser = new AndroidIntent { Target = target }.SetAction(ActionChooser);
        chooser.PutExtra(ExtraTitle, title);
        return chooser;
    }
}

/// <summary>"android.widget.Toast": <c>MakeText(context, text, duration).Show()</c>.</summary>
public sealed class AndroidToast
{
    public const int LengthShort = 0;
    public const int LengthLong = 1;

    private readonly IAndroidActivity context;

    private AndroidToast(IAndroidActivity context, string text, int duration)
    {
        this.context = context;
        Text = text;
        Duration = duration;
    }

    public string Text { get; }
    public int Duration { get; }

    public static AndroidToast MakeText(IAndroidActivity context, string text, int duration) => new(context, text, duration);

    public void Show() => context.ShowToast(Text);
}
