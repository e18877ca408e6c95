namespace Brimvale.Engine.Navigation;

/// <summary>Where the baker gets the static geometry of the loaded scenes from (the physics colliders, by default).</summary>
public interface INavGeometrySource
{
    void Collect(GameWorld world, NavBuildInput into);

    /// <summary>Changes whenever the geometry may have changed (colliders added, removed, switched); polled to rebake.</summary>
    int Signature(GameWorld world);
}
