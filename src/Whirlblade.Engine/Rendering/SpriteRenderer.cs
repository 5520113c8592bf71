using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>Draws a sprite at its object's transform, tinted and optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX, flipY;
    /// <summary>Drawn size in world units before scaling; zero uses the sprite's own size (a beam sets a length).</summary>
    public Vector2 drawSize;
    public bool additive;
    /// <summary>Sprites on the floor layer are drawn under shadows and everything else.</summary>
    public bool isFloor;
    [NotCopied] internal bool wasVisible;
    // Where the last collection put the sprite: the visibility test of the same frame reads it
    // instead of walking the transforms again.
    [NotCopied] internal Vector2 collectedPosition, collectedSize;

    /// <summary>Inside the main camera's view at the last drawn frame.</summary>
    public bool isVisible => wasVisible;

    public Vector2 WorldSize => sprite is null ? Vector2.Zero : SizeAt(transform.lossyScale);

    private Vector2 SizeAt(Vector3 lossyScale)
    {
        var s = drawSize == Vector2.Zero ? sprite!.WorldSize : drawSize;
        return new Vector2(s.X * MathF.Abs(lossyScale.X), s.Y * MathF.Abs(lossyScale.Y));
    }

    /// <summary>Where the sprite is this pass (what the visibility test reads); false without a sprite.</summary>
    internal bool Locate(int pass)
    {
        if (sprite is null) return false;
        var t = transform;
        t.ResolveWorld(pass);
        collectedPosition = new Vector2(t.worldPosition.X, t.worldPosition.Y);
        collectedSize = SizeAt(t.worldScale);
        return true;
    }

    internal override void Collect(RenderSystem rs, RenderFrame frame)
    {
        if (!Locate(rs.Pass) || rs.OutOfView(collectedPosition, collectedSize)) return;
        var t = transform;
        var ls = t.worldScale;
        var d = new SpriteDraw
        {
            texture = rs.TextureIndex(frame, sprite!.Texture),
            source = sprite.Source,
            position = collectedPosition,
            size = collectedSize,
            pivot = sprite.Pivot,
            rotation = t.worldRotation,
            flipX = flipX ^ (ls.X < 0),
            flipY = flipY ^ (ls.Y < 0),
            tint = color,
            additive = additive,
            layer = sortingLayer,
            order = sortingOrder,
            sortY = t.worldPosition.Y,
        };
        rs.Add(frame, in d, isFloor);
    }

    /// <summary>World bounds of the drawn sprite (rotation ignored: a generous box).</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        var p = transform.position;
        var s = WorldSize;
        float r = MathF.Max(s.X, s.Y);
        return (new Vector2(p.X - r, p.Y - r), new Vector2(p.X + r, p.Y + r));
    }
}
