using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>A rectangle of a texture drawn in the world, <see cref="PixelsPerUnit"/> texels to one world unit.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Source rectangle in texels: x, y from the texture's top-left, width, height.</summary>
    public RectInt Source { get; }
    /// <summary>Pivot inside the sprite, 0..1 from the bottom-left (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public Sprite(string name, Texture2D texture, RectInt source, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Texture = texture;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        WorldSize = new(source.Width / pixelsPerUnit, source.Height / pixelsPerUnit);
    }

    /// <summary>A sprite covering a whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit) =>
        new(texture.Name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize { get; }

    public override string ToString() => $"Sprite({Name})";
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
