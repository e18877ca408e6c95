namespace Brimvale.Engine.Navigation;

/// <summary>Put one on any object of a scene to bake that scene's navigation mesh with other settings.</summary>
public sealed class NavMeshSettings : Component
{
    public NavBakeSettings bake = new();

    /// <summary>False: the scene gets no navigation mesh at load (agents then stand still).</summary>
    public bool bakeOnLoad = true;
}
