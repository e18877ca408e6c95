using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Bench.Ui;

/// <summary>
/// A steady frame of a menu driven from the keyboard: 40 buttons in a focus group under a second,
/// HUD-like group, the focus moving every few frames (arrows pressed and held, so repeats too) with
/// the ring drawn. Allocations per frame should be zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FocusFrameBench
{
    private static readonly string[] Keys = ["RightArrow", "DownArrow", "LeftArrow", "UpArrow"];
    private GameWorld world = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        var canvas = world.CreateObject("Menu").AddComponent<Canvas>();
        var hud = world.CreateObject("Hud", canvas.Transform);
        hud.AddComponent<RectTransform>();
        hud.AddComponent<FocusGroup>().navigable = false;
        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<RectTransform>().sizeDelta = new Vector2(1800, 1000);
        for (int i = 0; i < 40; i++)
        {
            var go = world.CreateObject("Level" + i, panel.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(-800 + 200 * (i % 8), -300 + 150 * (i / 8));
            rt.sizeDelta = new Vector2(180, 120);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
        }
        panel.AddComponent<FocusGroup>();
        for (int i = 0; i < 30; i++) Step();
    }

    private void Step()
    {
        frame++;
        // Each key held for 20 frames (a press, then repeats), then the next one.
        int phase = frame % 80;
        if (phase % 20 == 0) world.Input.SetKey(Keys[(phase / 20 + 3) % 4], false);
        if (phase % 20 == 0) world.Input.SetKey(Keys[phase / 20], true);
        world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Step();
}
