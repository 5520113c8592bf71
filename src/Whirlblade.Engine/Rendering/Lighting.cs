using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>A 2D point light, drawn as an additive glow around its object.</summary>
public sealed class PointLight2D : Renderer2D
{
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>World units to where the light has faded out.</summary>
    public float outerRadius = 3f;

    internal override void Collect(RenderSystem rs, RenderFrame frame)
    {
        if (intensity <= 0 || outerRadius <= 0) return;
        transform.ResolveWorld(rs.Pass);
        var p = transform.worldPosition;
        var at = new Vector2(p.X, p.Y);
        if (rs.OutOfView(at, new Vector2(outerRadius, outerRadius))) return; // its reach, twice the radius, misses the view
        frame.glows.Add(new GlowDraw { position = at, radius = outerRadius, color = color, intensity = intensity });
    }
}

/// <summary>Casts a soft shadow on the floor under its object while <see cref="castsShadows"/> is on.</summary>
public sealed class ShadowCaster2D : Renderer2D
{
    public bool castsShadows = true;
    /// <summary>Shadow ellipse size in world units.</summary>
    public Vector2 size = new(1f, 0.4f);
    /// <summary>Offset from the object's position (usually a little below it).</summary>
    public Vector2 offset = new(0f, -0.45f);
    public float alpha = 0.35f;

    internal override void Collect(RenderSystem rs, RenderFrame frame)
    {
        if (!castsShadows) return;
        transform.ResolveWorld(rs.Pass);
        var p = transform.worldPosition;
        var at = new Vector2(p.X + offset.X, p.Y + offset.Y);
        if (rs.OutOfView(at, size)) return;
        frame.shadows.Add(new ShadowDraw { position = at, size = size, alpha = alpha });
    }
}
