using System.Numerics;

namespace Engine;

/// <summary>A region of a texture with a pivot and a scale of texture pixels to world units.</summary>
public sealed record Sprite(Texture2D Texture, Rect Region, Vector2 Pivot, float PixelsPerUnit)
{
    /// <summary>A sprite covering the whole texture, pivot in the centre, 100 pixels per unit.</summary>
    public static Sprite FromTexture(Texture2D texture) =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}
