/*
 * Builds a small game content folder on disk, loads it through ContentLibrary and checks both the
 * loaded result and the reported errors. Each test may first add its own files with Write, then
 * calls Load, which adds the shared clips, state machine and scene and reads the whole folder. The
 * success path goes on to play the scene in a world; the failure path only inspects the error
 * list. Dispose removes the folder after each test.
 */
using System.Runtime.CompilerServices;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Content;
using Anim = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Engine.Tests.Animation;

/// <summary>Clips and state machines as content: found by name, checked at load, set on components by scenes.</summary>
public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// A new Guid per test instance keeps tests running at the same time out of each other's files.
    /// The folder itself appears with the first Write.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brimvale-anim-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The compiler fills in this source file's path when no argument is passed, so the fixtures
    /// are read from the source tree and must stay beside this file.
    /// </summary>
    private static string Humanoid([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "humanoid");

    /// <summary>
    /// A bare property without outer braces, to be pasted into an object in the scene text. The
    /// names must match the part paths that the clips address.
    /// </summary>
    private const string Figure = """
        "children": [ { "name": "Body", "children": [
            { "name": "Head" }, { "name": "ArmL" }, { "name": "ArmR", "children": [ { "name": "Weapon" } ] },
            { "name": "LegL" }, { "name": "LegR" } ] } ]
        """;

    private void Write(string path, string text)
    {
        var full = Path.Combine(dir, path);
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private ContentLibrary Load(out IReadOnlyList<ContentError> errors)
    {
        foreach (var f in Directory.GetFiles(Humanoid(), "*.json")) Write(Path.Combine("clips", Path.GetFileName(f)), File.ReadAllText(f));
        Write("build.json", """{ "scenes": ["Arena"] }""");
        Write("statemachines/knight.json", """
            {
              // a designer's note
              "parameters": { "run": false },
              "states": {
                "Idle": { "clip": "humanoid_idle", "transitions": [ { "to": "Run", "when": "run" } ] },
                "Run":  { "clip": "humanoid_run",  "transitions": [ { "to": "Idle", "when": "!run" } ] }
              }
            }
            """);
        Write("scenes/Arena.json", $$"""
            { "objects": [
              { "name": "Hero", "components": [ { "type": "Animation", "clip": "humanoid_idle", "clips": ["humanoid_run", "humanoid_swing1"] } ],
                {{Figure}} },
              { "name": "Knight", "components": [ { "type": "Animator", "controller": "knight" } ], {{Figure}} }
            ] }
            """);
        return ContentLibrary.Load(dir, [], out errors);
    }

    [Fact]
    public void ScenesSetClipsAndStateMachinesByNameAndTheyPlay()
    {
        var library = Load(out var errors);
        Assert.Empty(errors);
        // One asset per copied fixture, so adding a fixture changes this number.
        Assert.Equal(11, library.AssetNames("clips").Count());
        using var world = new GameWorld();
        world.Scenes.Source = library;
        world.Scenes.SetBuildList(library.BuildList);
        world.Scenes.LoadScene("Arena");
        world.Frame(0.02f);
        world.Frame(0.5f);

        var hero = world.Find("Hero")!.GetComponent<Anim>()!;
        Assert.True(hero.IsPlaying("humanoid_idle"));
        Assert.Equal(0.5f, hero["humanoid_swing1"]!.length);
        Assert.NotEqual(0f, world.Find("Hero")!.Transform.Find("Body/ArmR")!.LocalEulerAngles.Z);

        var knight = world.Find("Knight")!.GetComponent<Animator>()!;
        Assert.Equal("Idle", knight.GetCurrentStateInfo().Name);
        Assert.Equal(2f, knight.GetCurrentClipLength());
        knight.SetBool("run", true);
        world.Frame(0.02f);
        // The length drops from idle's 2 to run's 0.6 within one frame of setting the bool.
        Assert.Equal(0.6f, knight.GetCurrentClipLength(), 3);
    }

    [Fact]
    public void AStateMachineNamingAMissingClipIsALoadError()
    {
        // Both files must exist before Load reads the folder.
        Write("statemachines/broken.json", """{ "states": { "Dance": { "clip": "humanoid_dance" } } }""");
        Write("clips/bad.json", """{ "parts": { "Body": { "position": { "soon": [0, 0, 0] } } } }""");
        Load(out var errors);
        Assert.Contains(errors, e => e.ToString().Contains("broken") && e.ToString().Contains("no clip named 'humanoid_dance'"));
        Assert.Contains(errors, e => e.ToString().Contains("bad") && e.ToString().Contains("key \"soon\" is not a time"));
    }

    public void Dispose()
    {
        // A folder that is missing or still in use does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
