using System.Globalization;
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>
/// The demo's hero: walks with the Horizontal/Vertical axes (WASD, arrows, stick), jumps with
/// Jump, swings with Fire1 (a spark burst). "ReportPosition" logs where it stands, so scripted
/// runs can compare headless and windowed results.
/// </summary>
internal sealed class DemoPlayer : Component
{
    public float speed = 6f;
    public ParticleBurst? sparks;
    public Transform? sword;

    private float vy;
    private float swing;

    public int Swings { get; private set; }

    protected override void Update()
    {
        var input = World.Input;
        var move = new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical"));
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var p = Transform.Position + move * speed * Time.DeltaTime;
        if (move.LengthSquared() > 0.01f) Transform.Rotation = Quat.LookRotation(move) ?? Transform.Rotation;

        if (input.GetButtonDown("Jump") && p.Y <= 0.001f) vy = 6f;
        vy -= 18f * Time.DeltaTime;
        p.Y = Math.Max(0f, p.Y + vy * Time.DeltaTime);
        if (p.Y == 0f) vy = Math.Max(vy, 0f);
        p.X = Math.Clamp(p.X, -14f, 14f);
        p.Z = Math.Clamp(p.Z, -14f, 14f);
        Transform.Position = p;

        if (input.GetButtonDown("Fire1") && swing <= 0f)
        {
            swing = 0.3f;
            Swings++;
            sparks?.Play();
        }
        if (swing > 0f) swing -= Time.DeltaTime;
        if (sword is not null) sword.LocalEulerAngles = new Vector3(swing > 0f ? 100f * (swing / 0.3f) : 20f, 0f, 0f);
    }

    public void ReportPosition()
    {
        var p = Transform.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Player at ({p.X:0.000}, {p.Y:0.000}, {p.Z:0.000}) after {Swings} swings"));
    }

    public void SetSpeed(float value) => speed = value;
}
