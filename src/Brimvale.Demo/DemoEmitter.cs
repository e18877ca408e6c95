using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Plays its object's particle burst again every few seconds (a campfire, a fountain).</summary>
internal sealed class DemoEmitter : Component
{
    public float interval = 0.5f;
    private float wait;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = interval;
        GetComponent<ParticleBurst>()?.Play();
    }
}
