using System.Numerics;

namespace Brimvale.Engine.Rendering;

public enum ShapeKind
{
    Box,
    Sphere,
    /// <summary>A cylinder with round ends; the ends stay round whatever the height.</summary>
    Capsule,
    Cylinder,
    /// <summary>A flat square in the object's XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>Base at the bottom, point at the top.</summary>
    Cone,
}

/// <summary>
/// Draws a solid shape with its object's transform. The shape fills a box of <see cref="size"/>
/// centred on the object, so characters, weapons and buildings are built from parts on child
/// objects that animate with their transforms. Shapes that share a kind and a material are
/// drawn together in one batch.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind shape = ShapeKind.Box;
    public Vector3 size = Vector3.One;

    /// <summary>The colour; with a material it tints the material's colour (white leaves it as it is).</summary>
    public Color color = Color.White;
    public Material? material;

    /// <summary>Whether the shape casts a shadow from the main light (flat planes never do).</summary>
    public bool castShadows = true;

    /// <summary>0–1: how far the shape is drawn as a bright white flash (set by <see cref="HitFlash"/>).</summary>
    public float FlashAmount { get; set; }

    internal int registryIndex = -1;

    /// <summary>The colour the shape is drawn in: material colour × <see cref="color"/>.</summary>
    public Color DrawColor => material is null ? color : material.Color * color;

    protected internal override void ResetForReuse()
    {
        shape = ShapeKind.Box;
        size = Vector3.One;
        color = Color.White;
        material = null;
        castShadows = true;
        FlashAmount = 0f;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
