/*
 * Checks that queued toasts take turns by real time: the time scale is zero, yet running the
 * host's seconds must still move the queue on.
 */
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class ToastTests
{
    [Fact]
    public void Toasts_show_one_at_a_time_for_two_seconds_of_real_time_even_when_paused()
    {
        using var ui = new UiKit();
        ui.World.Time.TimeScale = 0f;
        var toasts = ui.World.GetSystem<ToastSystem>();
        toasts.Show("Coin Has been Added");
        toasts.Show("Please Enter Your Name");
        ui.Tw.Step();
        Assert.Equal("Coin Has been Added", toasts.Current);
        Assert.Contains(toasts.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "Coin Has been Added");
        Assert.Equal(1, toasts.WaitingCount);

        // 1.9 s is just short of the two seconds and the next 0.2 s passes them, so the change is
        // caught between 1.9 and 2.1 s.
        ui.Tw.Host.RunSeconds(1.9f);
        Assert.Equal("Coin Has been Added", toasts.Current);
        ui.Tw.Host.RunSeconds(0.2f);
        Assert.Equal("Please Enter Your Name", toasts.Current);
        ui.Tw.Host.RunSeconds(2.1f);
        Assert.Null(toasts.Current);
        Assert.Equal(0, toasts.DrawList.Count);
        Assert.True(ui.Tw.Log.Contains("Toast: Coin Has been Added"));
    }
}
