using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The on-screen stick, on the knob image (its parent is the stick's base). While pressed the knob
/// follows the finger, clamped to a square of ±<see cref="limit"/>; <see cref="position"/> is the
/// knob offset divided by the limit, each axis in −1..1, with no dead zone.
/// </summary>
public sealed class JoystickCanvas : Component, IPointerDownHandler, IPointerUpHandler, IMoveHandler
{
    public Vector2 position;
    public bool press;
    public float limit = 50f;

    public void OnPointerDown(PointerEventData e) => press = true;

    public void OnPointerUp(PointerEventData e)
    {
        press = false;
        ResetJoystick();
    }

    public void OnMove(AxisEventData e) => Log.Info("Move");

    public void ResetJoystick()
    {
        position = Vector2.Zero;
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!press) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;

        var input = World.Input;
        if (input.TouchCount == 0)
        {
            rt.Position = new Vector3(input.PointerPosition, 0f);
        }
        else
        {
            // The last touch in the list that is moving (or just began or ended) wins.
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Ended)
                    rt.Position = new Vector3(t.Position, 0f);
            }
        }

        var local = rt.LocalPosition;
        if (local.X > limit) local.X = limit;
        if (local.Y > limit) local.Y = limit;
        if (local.X < -limit) local.X = -limit;
        if (local.Y < -limit) local.Y = -limit;
        rt.LocalPosition = local;
        position = limit > 0f ? new Vector2(local.X / limit, local.Y / limit) : Vector2.Zero;
    }
}
