using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Breaks the sprite of its object's <see cref="SpriteRenderer"/> into a grid of pieces that fly apart,
/// spin and fade (<see cref="Shatter"/>); <see cref="ResetShatter"/> shows the sprite whole again. The
/// pieces live in world space, so a shattered object that keeps moving leaves them behind.
/// </summary>
public sealed class SpriteShatter : Renderer2D
{
    private struct Piece
    {
        public RectInt source;
        public Vector2 position, velocity, size;
        public float rotation, spin;
    }

    /// <summary>Grid of pieces the sprite is cut into (never more cells than the sprite has texels).</summary>
    public int columns = 4, rows = 4;
    /// <summary>World units per second a piece flies outwards.</summary>
    public float speedMin = 1.5f, speedMax = 3.5f;
    /// <summary>Degrees per second a piece may spin, either way.</summary>
    public float spinMax = 540f;
    /// <summary>Scaled seconds until the pieces have faded out.</summary>
    public float lifetime = 0.7f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag = 2.5f;

    [NotCopied] private Piece[] pieces = Array.Empty<Piece>();
    [NotCopied] private float age;
    [NotCopied] private bool shattered;
    [NotCopied] private Texture2D? texture;
    [NotCopied] private Color tint = Color.White;
    [NotCopied] private bool additiveTint;
    [NotCopied] private int pieceCount;
    [NotCopied] private bool piecesFlipX, piecesFlipY;

    /// <summary>The sprite is broken (its renderer is hidden), whether or not the pieces have faded yet.</summary>
    public bool isShattered => shattered;
    /// <summary>Pieces still on screen.</summary>
    public int activePieces => shattered && age < lifetime ? pieceCount : 0;

    /// <summary>Hides the sprite and throws its pieces apart. Nothing happens without a sprite or when already broken.</summary>
    public void Shatter()
    {
        if (shattered) return;
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || sr.sprite is null) return;
        var sprite = sr.sprite;
        var src = sprite.Source;
        int cols = Math.Clamp(columns, 1, Math.Max(1, src.Width));
        int rws = Math.Clamp(rows, 1, Math.Max(1, src.Height));
        var worldSize = sr.WorldSize;
        var t = transform;
        var centre3 = t.position;
        var centre = new Vector2(centre3.X, centre3.Y);
        float rad = t.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        bool flipX = sr.flipX ^ (t.lossyScale.X < 0), flipY = sr.flipY ^ (t.lossyScale.Y < 0);

        if (pieces.Length < cols * rws) pieces = new Piece[cols * rws];
        pieceCount = 0;
        var rng = Random;
        for (int r = 0; r < rws; r++)
        {
            int y0 = src.Y + src.Height * r / rws, y1 = src.Y + src.Height * (r + 1) / rws;
            for (int c = 0; c < cols; c++)
            {
                int x0 = src.X + src.Width * c / cols, x1 = src.X + src.Width * (c + 1) / cols;
                if (x1 <= x0 || y1 <= y0) continue;
                // Centre of the cell in the sprite's own units, measured from its pivot (y up).
                float u = ((x0 + x1) * 0.5f - src.X) / src.Width;
                float v = 1f - ((y0 + y1) * 0.5f - src.Y) / src.Height;
                if (flipX) u = 1f - u;
                if (flipY) v = 1f - v;
                var local = new Vector2((u - sprite.Pivot.X) * worldSize.X, (v - sprite.Pivot.Y) * worldSize.Y);
                var offset = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                var dir = offset.LengthSquared() > 1e-8f ? Vector2.Normalize(offset) : rng.InsideUnitCircle();
                dir = Vector2.Normalize(dir + rng.InsideUnitCircle() * 0.4f + new Vector2(0, 1e-4f));
                pieces[pieceCount++] = new Piece
                {
                    source = new RectInt(x0, y0, x1 - x0, y1 - y0),
                    position = centre + offset,
                    velocity = dir * rng.Range(speedMin, speedMax),
                    size = new Vector2(worldSize.X * (x1 - x0) / src.Width, worldSize.Y * (y1 - y0) / src.Height),
                    rotation = t.rotation,
                    spin = rng.Range(-spinMax, spinMax),
                };
            }
        }
        texture = sprite.Texture;
        tint = sr.color;
        additiveTint = sr.additive;
        piecesFlipX = flipX;
        piecesFlipY = flipY;
        sortingLayer = sr.sortingLayer;
        sortingOrder = sr.sortingOrder;
        age = 0;
        shattered = true;
        sr.enabled = false;
    }

    /// <summary>Takes the pieces away and shows the sprite whole again.</summary>
    public void ResetShatter()
    {
        shattered = false;
        pieceCount = 0;
        age = 0;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = true;
    }

    protected internal override void Update()
    {
        if (!shattered || age >= lifetime) return;
        float dt = Time.deltaTime;
        age += dt;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < pieceCount; i++)
        {
            ref var p = ref pieces[i];
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
    }

    internal override void Collect(RenderSystem rs, RenderFrame frame)
    {
        if (!shattered || texture is null || age >= lifetime) return;
        float fade = 1f - age / lifetime;
        var c = new Color(tint.r, tint.g, tint.b, tint.a * fade);
        int index = -1;
        for (int i = 0; i < pieceCount; i++)
        {
            ref var p = ref pieces[i];
            var size = p.size * (0.6f + 0.4f * fade);
            if (rs.OutOfView(p.position, size)) continue;
            if (index < 0) index = rs.TextureIndex(frame, texture);
            rs.Add(frame, new SpriteDraw
            {
                texture = index,
                source = p.source,
                position = p.position,
                size = size,
                pivot = new Vector2(0.5f, 0.5f),
                rotation = p.rotation,
                flipX = piecesFlipX,
                flipY = piecesFlipY,
                tint = c,
                additive = additiveTint,
                layer = sortingLayer,
                order = sortingOrder,
                sortY = p.position.Y,
            }, floor: false);
        }
    }
}
