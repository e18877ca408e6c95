/*
 * Sends messages by method name and checks which components receive them, how arguments are
 * converted and what is logged when delivery fails. Receiver and Typed append what arrives to
 * their got lists, so one comparison covers both the values and the order of calls. Thrower
 * supplies failures from a message and from a frame hook. The last test uses the same lookup by
 * name for timed calls, which depend on the life of their component.
 */
using Brimvale.Engine.Messaging;

namespace Brimvale.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<object?> got = new();
        public void Hit(float amount) => got.Add(amount);
        public void Flinch() => got.Add("flinch");
        public void Named(string s) => got.Add(s);
    }

    [Fact]
    public void Messages_reach_components_with_or_without_parameter()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("enemy");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("Hit", 5f);
        go.SendMessage("Hit", 7); // int converts to the float parameter
        go.SendMessage("Flinch", new System.Numerics.Vector3(1, 0, 0)); // receiver takes no parameter
        go.SendMessage("Named", "x");
        // The integer 7 is expected as 7f, and Flinch has dropped the vector it was sent.
        Assert.Equal(new object?[] { 5f, 7f, "flinch", "x" }, r.got);
    }

    [Fact]
    public void Broadcast_goes_to_active_descendants()
    {
        using var tw = new TestWorld();
        var root = tw.World.CreateObject("root");
        var a = tw.World.CreateObject("a", root.Transform).AddComponent<Receiver>();
        var b = tw.World.CreateObject("b", root.Transform).AddComponent<Receiver>();
        b.GameObject.SetActive(false);
        // The call starts at the root, which has no receiver itself; a is reached as an active
        // child and b is skipped because its object is off.
        root.BroadcastMessage("Flinch");
        Assert.Single(a.got);
        Assert.Empty(b.got);
    }

    [Fact]
    public void Missing_required_receiver_logs_an_error_and_never_throws()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("lonely");
        go.SendMessage("Nobody", 1, SendOptions.RequireReceiver);
        // Without RequireReceiver a missing method is silent, so the log holds one error from the
        // two calls.
        go.SendMessage("Nobody");
        Assert.Single(tw.Log.Errors);
        Assert.Contains("Nobody", tw.Log.Errors.Single());
    }

    [Fact]
    public void Objects_being_destroyed_receive_nothing()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("dying");
        var r = go.AddComponent<Receiver>();
        tw.World.Destroy(go);
        // No step has run since Destroy, so the request alone already stops delivery.
        go.SendMessage("Flinch");
        Assert.Empty(r.got);
    }

    private sealed class Thrower : Component
    {
        public void Boom() => throw new InvalidOperationException("boom");
        protected internal override void Update() => throw new InvalidOperationException("update boom");
    }

    [Fact]
    public void A_throwing_receiver_or_hook_is_logged_and_the_frame_goes_on()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("t");
        go.AddComponent<Thrower>();
        var r = go.AddComponent<Receiver>();
        // The exception must not leave SendMessage, or the test would end here. The two steps that
        // follow raise another one from Update in the same way.
        go.SendMessage("Boom");
        tw.Step(2);
        go.SendMessage("Flinch");
        // The receiver on the same object still works after its neighbour has thrown.
        Assert.Single(r.got);
        Assert.Contains(tw.Log.Errors, e => e.Contains("update boom"));
    }

    public enum Mood { Calm, Angry }

    /// <summary>
    /// Offers a method per kind of parameter, so a wrong conversion shows up as a wrong value in
    /// got. Secret and Tick are private to show that lookup by name isn't limited to public
    /// methods.
    /// </summary>
    private sealed class Typed : Component
    {
        public readonly List<object?> got = new();
        public void Count(int n) => got.Add(n);
        public void Wide(double d) => got.Add(d);
        public void Feel(Mood m) => got.Add(m);
        public void Flag(bool on) => got.Add(on);
        public void Text(string? s) => got.Add(s ?? "null");
        public void Any(object? o) => got.Add(o);
        public void Push(System.Numerics.Vector3 v) => got.Add(v);
        private void Secret() => got.Add("secret");
        public int Ticks;
        private void Tick() => Ticks++;
    }

    [Fact]
    public void Typed_arguments_reach_each_kind_of_parameter()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("t");
        var r = go.AddComponent<Typed>();
        go.SendMessage("Count", 3);
        go.SendMessage("Count", "4");          // a string converts as content would
        go.SendMessage("Wide", 2.5f);
        go.SendMessage("Feel", 1);             // an int picks an enum value
        go.SendMessage("Flag", true);
        go.SendMessage("Text", (string?)null);
        go.SendMessage("Any", 7);
        go.SendMessage("Secret", 0);           // a private receiver without a parameter
        // The wrapper is unpacked before delivery: Count receives 9, not the MessageArg.
        go.SendMessage("Count", new MessageArg(9));
        var dir = new System.Numerics.Vector3(1, 2, 3);
        go.SendMessage("Push", dir);            // a vector travels unboxed to a vector parameter
        go.SendMessage("Any", dir);             // and boxed to an object one
        go.SendMessage("Push", (object)dir);    // an already boxed one still arrives
        // Twelve sends give twelve entries in call order. The string "4" arrives as the number 4,
        // 1 as Mood.Angry, and the null string reaches Text, which records it as "null".
        Assert.Equal(new object?[] { 3, 4, 2.5, Mood.Angry, true, "null", 7, "secret", 9, dir, dir, dir }, r.got);
        Assert.Empty(tw.Log.Errors);

        // A Vector2 has no conversion to int, so nothing is delivered; with RequireReceiver the
        // log names the method and the type it needs.
        go.SendMessage("Count", new System.Numerics.Vector2(1, 2), SendOptions.RequireReceiver);
        Assert.Contains(tw.Log.Errors, e => e.Contains("Count needs an argument of type Int32"));
    }

    [Fact]
    public void Invoke_and_repeating_calls_run_private_methods_and_stop_with_their_component()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("t");
        var r = go.AddComponent<Typed>();
        r.InvokeRepeating("Tick", 0f, 0.05f);
        tw.Step(30);
        // 30 frames of 1/60 s make 0.5 s, and a call every 0.05 s gives about 10. The range leaves
        // room for where calls fall between frames.
        Assert.InRange(r.Ticks, 8, 12);
        Assert.True(r.IsInvoking("Tick"));
        tw.World.Destroy(r);
        tw.Step(10);
        // The count is taken after the destroy has gone through, so any later tick would come from
        // a repeating call that outlived its component.
        int after = r.Ticks;
        tw.Step(10);
        Assert.Equal(after, r.Ticks);
        Assert.False(r.IsInvoking());
    }
}
