/*
 * Checks when scene loads take effect and what lives through them. WithScenes gives a world three
 * scenes built in code, one of which throws; the tests request a load, step frames and look at the
 * active scene and its objects. A request only queues the change, so a test must step a frame
 * before the new scene can be seen.
 */
namespace Brimvale.Engine.Tests.Core;

public class SceneTests
{
    private static TestWorld WithScenes()
    {
        var tw = new TestWorld();
        // The position in this list is the scene's index: LoadScene(1) in a later test means
        // MainMenu.
        tw.World.Scenes.SetBuildList(new[] { "Splash", "MainMenu", "Broken" });
        tw.World.Scenes.Source = new CodeSceneSource()
            .Add("Splash", (w, roots) => roots.Add(w.CreateDetached("splash-root")))
            .Add("MainMenu", (w, roots) =>
            {
                var menu = w.CreateDetached("menu-root");
                menu.AddComponent<Probe>();
                roots.Add(menu);
            })
            .Add("Broken", (_, _) => throw new InvalidDataException("bad scene file"));
        return tw;
    }

    [Fact]
    public void Async_load_completes_later_keeps_survivors_and_ignores_a_second_request()
    {
        using var tw = WithScenes();
        tw.World.Scenes.LoadScene("Splash");
        tw.Step();
        Assert.Equal("Splash", tw.World.Scenes.ActiveName);
        Assert.Equal(0, tw.World.Scenes.ActiveIndex);

        var sceneObj = tw.World.Find("splash-root")!;
        // The object starts as a child of the scene's root, so surviving the load requires
        // detaching it from a parent that is destroyed. Its world position must not change in the
        // process.
        var music = tw.World.CreateObject("music", sceneObj.Transform);
        music.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        tw.World.KeepAcrossLoads(music);

        var op = tw.World.Scenes.LoadSceneAsync("MainMenu");
        var second = tw.World.Scenes.LoadSceneAsync("Splash");
        // The refused request comes back already finished and unsuccessful, so a caller waiting on
        // IsDone would not hang.
        Assert.True(second.IsDone && !second.Succeeded);
        Assert.False(op.IsDone); // the caller does not wait
        Assert.Equal("Splash", tw.World.Scenes.ActiveName);
        tw.Step();
        Assert.True(op.Succeeded);
        Assert.Equal("MainMenu", tw.World.Scenes.ActiveName);
        Assert.False(sceneObj.Exists());
        Assert.True(music.Exists());
        Assert.Null(music.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), music.Transform.Position);
        Assert.Same(music, tw.World.Find("music"));
        Assert.True(tw.Log.Contains("Scene loaded: MainMenu"));
        Assert.True(tw.Log.Any("ignored"));
    }

    private sealed class LoadsInUpdate : Component
    {
        public SceneLoadOperation? op;
        public bool seenAfterCall;
        protected internal override void Update()
        {
            // Without this guard the component, which is kept across loads, would ask for another
            // load in each later frame.
            if (op is not null) return;
            op = World.Scenes.LoadSceneAsync("MainMenu");
            seenAfterCall = true; // code after the call still runs
        }
    }

    [Fact]
    public void Async_load_requested_in_a_frame_completes_on_the_next_one()
    {
        using var tw = WithScenes();
        tw.World.Scenes.LoadScene("Splash");
        tw.Step();
        var loader = tw.World.CreateObject("loader");
        tw.World.KeepAcrossLoads(loader);
        var c = loader.AddComponent<LoadsInUpdate>();
        tw.Step();
        Assert.True(c.seenAfterCall);
        Assert.Equal("Splash", tw.World.Scenes.ActiveName);
        tw.Step();
        Assert.Equal("MainMenu", tw.World.Scenes.ActiveName);
    }

    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame()
    {
        using var tw = WithScenes();
        tw.World.Scenes.LoadScene(1);
        Assert.Equal("", tw.World.Scenes.ActiveName);
        tw.Step();
        Assert.Equal("MainMenu", tw.World.Scenes.ActiveName);
        // Of the three scenes only MainMenu creates a Probe, so finding one shows that its objects
        // were built and not just its name set.
        Assert.NotNull(tw.World.FindObjectOfType<Probe>());
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_current_one_running()
    {
        using var tw = WithScenes();
        tw.World.Scenes.LoadScene("Splash");
        tw.Step();
        tw.World.Scenes.LoadScene("Broken");
        tw.Step();
        Assert.Equal("Splash", tw.World.Scenes.ActiveName);
        // The old root must still exist, which means the current scene may not be torn down before
        // the new one has been built.
        Assert.NotNull(tw.World.Find("splash-root"));
        Assert.Contains(tw.Log.Errors, e => e.Contains("bad scene file"));

        tw.World.Scenes.LoadScene("Nowhere");
        // An unknown name is turned down during the call, so no frame is needed before this check.
        Assert.False(tw.World.Scenes.IsLoadPending);
    }
}
