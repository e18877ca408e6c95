using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Bench.Enemies;

/// <summary>Keeps the player where it stands: hits knock it about, the fight benchmarks should stay put.</summary>
internal sealed class StandGround : Component
{
    public Vector3 at;
    protected internal override void LateUpdate() => Transform.Position = at;
}
