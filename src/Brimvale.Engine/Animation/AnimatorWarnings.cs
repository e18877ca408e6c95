namespace Brimvale.Engine.Animation;

/// <summary>Remembers which unknown names a state machine has already reported, so each is logged once per run.</summary>
internal sealed class AnimatorWarnings
{
    private readonly HashSet<(string controller, string kind, string name)> said = new();

    public bool First(string controller, string kind, string name) => said.Add((controller, kind, name ?? "(null)"));
}
