/*
 * Steps the anchored position and the size of the object's RectTransform at constant rates per
 * second, both through Towards. The two flags work independently, and a changed target is picked
 * up on the next frame while its flag is set.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>Slides and resizes its image towards a position and a size; it never switches itself off.</summary>
public sealed class MoveImage : Component
{
    public bool onMoving;
    public bool onScaling;
    public Vector3 destinationPosition;
    public Vector2 size = new(100, 100);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    protected override void Update()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        float dt = Time.DeltaTime;
        if (onMoving)
        {
            var from = new Vector3(rect.anchoredPosition, 0f);
            var to = Towards(from, destinationPosition, speed * dt);
            rect.anchoredPosition = new Vector2(to.X, to.Y);
        }
        if (onScaling)
        {
            var from = new Vector3(rect.sizeDelta, 0f);
            var to = Towards(from, new Vector3(size, 0f), scalingSpeed * dt);
            rect.sizeDelta = new Vector2(to.X, to.Y);
        }
    }

    private static Vector3 Towards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float d = delta.Length();
        // Landing on the target once the step covers the remaining distance prevents overshoot:
        // with 3 left and a step of 5, the result is the target itself.
        if (d <= maxStep || d < 1e-6f) return to;
        return from + delta / d * Math.Max(0f, maxStep);
    }
}
