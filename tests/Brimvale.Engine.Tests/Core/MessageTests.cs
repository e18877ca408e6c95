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
        go.SendMessage("Boom");
        tw.Step(2);
        go.SendMessage("Flinch");
        Assert.Single(r.got);
        Assert.Contains(tw.Log.Errors, e => e.Contains("update boom"));
    }
}
