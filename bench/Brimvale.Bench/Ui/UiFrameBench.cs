/*
 * Measures one frame of a crowded menu that mixes retained UI objects with an immediate-mode
 * window. Setup builds the canvas, adds the Hud component whose OnGUI draws the window, and runs
 * twenty warm-up frames through Step, the same method the benchmark calls. Step keeps one counter
 * across set-up and measurement, so the pointer carries on from where the warm-up left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Bench.Ui;

/// <summary>
/// A steady frame of a busy menu: a canvas of 40 labelled buttons, a rich-text counter, a slider
/// and a focused input field, the pointer hovering and moving, plus an immediate-mode window with
/// 20 labels and buttons. Allocations per frame should be zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class UiFrameBench
{
    private GameWorld world = null!;
    private int frame;

    private sealed class Hud : Component
    {
        private RectF windowRect = new(100, 100, 400, 700);
        /// <summary>
        /// The delegate is made once in the constructor; passing the method group to Gui.Window
        /// directly would allocate a new one in each OnGUI call and spoil the allocation figure.
        /// </summary>
        private readonly Action<int> body;
        private static readonly string[] Labels = Enumerable.Range(0, 20).Select(i => "Row " + i).ToArray();

        public Hud() => body = Body;

        protected internal override void OnGUI()
        {
            Gui.Label(new RectF(10, 10, 300, 30), "Level 12   HP 150/200");
            windowRect = Gui.Window(1, windowRect, body, "Inventory");
        }

        private void Body(int id)
        {
            for (int i = 0; i < Labels.Length; i++)
            {
                Gui.Label(new RectF(10, 40 + 30 * i, 200, 28), Labels[i]);
                Gui.Button(new RectF(250, 40 + 30 * i, 100, 28), "Use");
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        var canvas = world.CreateObject("Menu").AddComponent<Canvas>();
        for (int i = 0; i < 40; i++)
        {
            var go = world.CreateObject("Level" + i, canvas.Transform);
            var rt = go.AddComponent<RectTransform>();
            // Eight columns 200 apart and five rows 150 apart: i = 39 gives column 7, row 4, so
            // (600, 300).
            rt.anchoredPosition = new Vector2(-800 + 200 * (i % 8), -300 + 150 * (i / 8));
            rt.sizeDelta = new Vector2(180, 120);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = world.CreateObject("Label", go.Transform).AddComponent<Text>();
            label.text = "Level " + (i + 1);
            label.fontSize = 28;
            label.alignment = TextAnchor.MiddleCenter;
        }
        var coins = world.CreateObject("Coins", canvas.Transform).AddComponent<Text>();
        coins.text = "<b>1200</b> <color=#FFD700>coins</color>";
        var slider = world.CreateObject("Volume", canvas.Transform).AddComponent<Slider>();
        slider.RectTransform.anchorMin = slider.RectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        slider.RectTransform.sizeDelta = new Vector2(600, 40);
        var field = world.CreateObject("Name", canvas.Transform).AddComponent<InputField>();
        field.text = "Rowan";
        world.CreateObject("Hud").AddComponent<Hud>();
        for (int i = 0; i < 10; i++) Step();
        // Focus comes after ten frames, once the new objects have been through the frame loop, and
        // ten more run with the field active before measuring starts.
        field.ActivateInputField();
        for (int i = 0; i < 10; i++) Step();
    }

    private void Step()
    {
        frame++;
        // The pointer moves one pixel a frame from x = 300 to 699, then jumps back to 300.
        world.Input.SetPointerWindow(300 + frame % 400, 500);
        world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Step();
}
