/*
 * Lets code written for the Android bridge run on the desktop. Callers post tasks to the current
 * activity, and RunQueued on the bridge passes on to the activity's queue to run them.
 * StartActivity accepts only a text share, bare or inside a chooser, and hands it to ShowSheet,
 * which builds an overlay for copying the text or closing.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Platform;

/// <summary>
/// The Android bridge on the desktop: one activity (or none, by setting), whose UI thread is a queue
/// run on the main loop after the frame's updates; toasts show on the toast overlay; a share
/// chooser opens a share sheet that shows the text and copies the link to the clipboard.
/// </summary>
internal sealed class AndroidStandIn(PlatformServices host) : IAndroidBridge
{
    private readonly Activity activity = new(host);

    /// <summary>
    /// The setting is read at each call, so the activity can come and go at run time. Its queue
    /// stays, and RunQueued still runs tasks posted before it went.
    /// </summary>
    public IAndroidActivity? CurrentActivity => host.Settings.HasActivity ? activity : null;

    public void RunQueued() => activity.RunQueued();

    private sealed class Activity(PlatformServices host) : IAndroidActivity
    {
        private readonly Queue<Action> uiThread = new();
        private GameObject? sheet;

        private GameWorld World => host.World;

        public void RunOnUiThread(Action task) => uiThread.Enqueue(task);

        public void RunQueued()
        {
            // Tasks queued by these tasks wait for the next frame, like posts to a looper.
            for (int n = uiThread.Count; n > 0; n--)
            {
                var task = uiThread.Dequeue();
                // A failing task is logged and the ones behind it still run.
                try { task(); }
                catch (Exception e) { World.Log.Error($"UI thread task: {e}"); }
            }
        }

        void IAndroidActivity.ShowToast(string text) => World.GetSystem<ToastSystem>().Show(text);

        public void StartActivity(AndroidIntent intent)
        {
            // A chooser carries the real share in Target; a bare share intent is used as it is.
            var shared = intent.Action == AndroidIntent.ActionChooser ? intent.Target : intent;
            // A chooser with no target gives null here and ends in the warning too. Empty text is
            // accepted, missing text is not.
            if (shared?.Action != AndroidIntent.ActionSend || shared.GetExtra(AndroidIntent.ExtraText) is not { } text)
            {
                World.Log.Warning($"No app handles the intent {intent.Action}");
                return;
            }
            // The title sits on the outer intent, while subject and text come from the shared one.
            string title = intent.GetExtra(AndroidIntent.ExtraTitle) ?? "Share";
            ShowSheet(title, shared.GetExtra(AndroidIntent.ExtraSubject) ?? "", text);
        }

        private void ShowSheet(string title, string subject, string text)
        {
            // One sheet at a time: a new share replaces the one still open.
            if (sheet.Exists()) World.Destroy(sheet);
            World.Log.Info($"Share sheet: {title}");
            var canvas = OverlayKit.Root(World, "Share Sheet", 1100);
            sheet = canvas.GameObject;
            var dim = OverlayKit.Stretch(sheet, "Dim");
            OverlayKit.Fill(dim, new Color(0, 0, 0, 0.55f), blocks: true);
            var frame = OverlayKit.Element(sheet, "Frame", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1100, 460));
            OverlayKit.Panel(frame, new Color(0.16f, 0.17f, 0.21f));
            OverlayKit.Label(frame, "Title", title, 46, new Vector2(0, 165), new Vector2(1000, 70), OverlayKit.Ink, bold: true);
            OverlayKit.Label(frame, "Subject", subject, 34, new Vector2(0, 95), new Vector2(1000, 50), OverlayKit.AdStripe);
            var shown = OverlayKit.Label(frame, "Text", text, 28, new Vector2(0, 20), new Vector2(1020, 90), OverlayKit.Ink);
            // Shared text is shown literally, so tags in it are not read as styling.
            shown.richText = false;
            var close = OverlayKit.Button(frame, "Close", "Close", new Vector2(230, -150), new Vector2(360, 100), CloseSheet);
            var copy = OverlayKit.Button(frame, "Copy", "Copy link", new Vector2(-230, -150), new Vector2(360, 100), () =>
            {
                // Copies the whole shared text, including any words around a link.
                host.Clipboard.SetText(text);
                World.GetSystem<ToastSystem>().Show("Link copied");
                CloseSheet();
            });
            var group = sheet.AddComponent<FocusGroup>();
            // Focus starts on copying; cancel closes the sheet and leaves the clipboard alone.
            group.firstSelected = copy;
            group.cancelButton = close;
        }

        private void CloseSheet()
        {
            // The check also covers a sheet that was already destroyed elsewhere.
            if (sheet.Exists()) World.Destroy(sheet);
            sheet = null;
        }
    }
}
