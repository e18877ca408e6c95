/*
 * Checks the engine's own replacements for a few Android calls: work posted to the UI thread,
 * toasts and the share sheet. Each test takes the current activity from PlatformServices in a
 * fresh TestWorld, calls it as Android code would, and looks for the effect in the world.
 */
using Brimvale.Engine.Platform;
using Brimvale.Engine.Tests.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.Platform;

public class AndroidStandInTests
{
    [Fact]
    public void Ui_thread_tasks_run_on_the_main_loop_after_the_frame_in_order()
    {
        using var tw = new TestWorld();
        var activity = tw.World.GetSystem<PlatformServices>().Android.CurrentActivity!;
        var ran = new List<string>();
        // The first task posts "c" while it is running. A task added during a run waits for the
        // next step, so "c" comes after "b".
        activity.RunOnUiThread(() => { ran.Add("a"); activity.RunOnUiThread(() => ran.Add("c")); });
        activity.RunOnUiThread(() => ran.Add("b"));
        Assert.Empty(ran);
        tw.Step();
        Assert.Equal(["a", "b"], ran);
        tw.Step();
        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void A_toast_made_on_the_activity_shows_on_the_toast_overlay()
    {
        using var tw = new TestWorld();
        var activity = tw.World.GetSystem<PlatformServices>().Android.CurrentActivity!;
        AndroidToast.MakeText(activity, "Hello", AndroidToast.LengthShort).Show();
        // The toast is current at once, without a step.
        Assert.Equal("Hello", tw.World.GetSystem<ToastSystem>().Current);
    }

    [Fact]
    public void Only_a_text_share_opens_the_sheet()
    {
        using var tw = new TestWorld();
        var activity = tw.World.GetSystem<PlatformServices>().Android.CurrentActivity!;
        activity.StartActivity(new AndroidIntent().SetAction("android.intent.action.VIEW"));
        // A VIEW intent is ignored and no sheet object appears.
        Assert.Null(tw.World.FindPath("Share Sheet"));
        var send = new AndroidIntent().SetAction(AndroidIntent.ActionSend).SetType("text/plain").PutExtra(AndroidIntent.ExtraText, "https://x");
        activity.StartActivity(AndroidIntent.CreateChooser(send, "Pick"));
        Assert.Equal("Pick", tw.World.FindPath("Share Sheet/Frame/Title")!.GetComponent<Text>()!.text);
        // A second share replaces the first sheet.
        activity.StartActivity(AndroidIntent.CreateChooser(send, "Again"));
        tw.Step();
        // One FocusGroup after two shares shows that the sheets did not pile up.
        Assert.Single(tw.World.FindObjectsOfType<FocusGroup>());
    }
}
