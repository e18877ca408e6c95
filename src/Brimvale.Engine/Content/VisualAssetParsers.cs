/*
 * Builds a Sprite or a Material from its JSON through an AssetReader that shares the caller's
 * errors list; each parser returns null only when the JSON is not an object, so a caller must look
 * at errors as well as the result.
 */
using System.Text.Json;

namespace Brimvale.Engine.Content;

/// <summary>The built-in readers for content/sprites and content/materials.</summary>
public static class VisualAssetParsers
{
    public static Sprite? ParseSprite(string name, JsonElement json, List<string> errors)
    {
        var r = new AssetReader(json, errors);
        if (!r.IsObject) return null;
        // A throwaway default instance supplies the fallbacks, so a default changed in Sprite also
        // changes what a missing key means here. fillBottom and glyph are read without one.
        var d = new Sprite();
        var sprite = new Sprite
        {
            Name = name,
            Shape = r.Enum("shape", d.Shape),
            Fill = r.Color("fill", d.Fill),
            FillBottom = r.OptionalColor("fillBottom"),
            Outline = r.Color("outline", d.Outline),
            OutlineWidth = r.Float("outlineWidth", d.OutlineWidth, 0f, 0.5f),
            CornerRadius = r.Float("cornerRadius", d.CornerRadius, 0f, 0.5f),
            Glyph = r.String("glyph"),
            GlyphColor = r.Color("glyphColor", d.GlyphColor),
            GlyphSize = r.Float("glyphSize", d.GlyphSize, 0f, 1f),
        };
        // Comes after the initializer because that is where the keys are read.
        r.Finish();
        return sprite;
    }

    public static Material? ParseMaterial(string name, JsonElement json, List<string> errors)
    {
        var r = new AssetReader(json, errors);
        if (!r.IsObject) return null;
        // As for sprites, Material's own defaults fill in for absent keys.
        var d = new Material();
        var material = new Material
        {
            Name = name,
            Color = r.Color("color", d.Color),
            Unlit = r.Bool("unlit", d.Unlit),
            Emission = r.Color("emission", d.Emission),
            Variation = r.Float("variation", d.Variation, 0f, 1f),
            Water = r.Bool("water", d.Water),
        };
        r.Finish();
        return material;
    }
}
