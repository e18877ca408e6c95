using Brimvale.Engine;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>
/// The toast bridge: a short Android toast made and shown on the activity's UI thread. The task
/// captures the activity and the message at the time of the call; without an activity nothing happens.
/// </summary>
public static class AndroidToastBridge
{
    public static void Show(GameWorld world, string message)
    {
        var activity = world.GetSystem<PlatformServices>().Android.CurrentActivity;
        if (activity is null) return;
        activity.RunOnUiThread(() => AndroidToast.MakeText(activity, message, AndroidToast.LengthShort).Show());
    }
}
