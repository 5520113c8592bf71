/*
 * Lays out the arena centred on the world origin: a 36 x 22 grid of one-unit floor tiles, then
 * four walls standing just outside it. Floor tiles are only pictures; what has a collider is the
 * wall, one box for each side, with its tiles as children.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Scenes;

/// <summary>The arena: its floor tiles and its four walls.</summary>
public static class ArenaBuilder
{
    /// <summary>Inside size of the arena in world units (the camera shows 20 x 11.25).</summary>
    public const float ArenaWidth = 36f, ArenaHeight = 22f;
    /// <summary>Wall thickness in world units.</summary>
    public const float WallThickness = 1f;

    internal static void Build(PlayKit kit)
    {
        var (engine, art, _) = kit;
        var arena = engine.CreateObject("Arena");
        int cols = (int)ArenaWidth, rows = (int)ArenaHeight;
        var floor = arena.CreateChild("Floor");
        // A fixed pattern (not the run's random source) so the floor looks the same every run.
        uint h = 2166136261;
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++)
            {
                // The hash carries over from tile to tile, so the loop order is part of the
                // pattern. The products may overflow and rely on unchecked wrap-around.
                h = (h ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619;
                // About seven tiles in ten take variant 0; the rest draw from the whole list,
                // variant 0 included.
                int variant = (h >> 7) % 10 < 7 ? 0 : (int)((h >> 11) % (uint)art.FloorTiles.Count);
                // The half unit centres each tile in its cell: columns run from x = -17.5 to 17.5,
                // so their edges meet the walls at -18 and 18.
                var tile = floor.CreateChild("Tile", new Vector3(x - ArenaWidth / 2 + 0.5f, y - ArenaHeight / 2 + 0.5f, 0));
                tile.isStatic = true;
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.sprite = art.FloorTiles[variant];
                sr.isFloor = true;
            }

        float halfW = ArenaWidth / 2, halfH = ArenaHeight / 2, t = WallThickness;
        // The top and bottom walls are 38 wide to fill the corners; the side walls keep to the
        // inside height and so do not overlap them.
        Wall(arena, "WallTop", new Vector2(0, halfH + t / 2), new Vector2(ArenaWidth + 2 * t, t), art.WallTop);
        Wall(arena, "WallBottom", new Vector2(0, -halfH - t / 2), new Vector2(ArenaWidth + 2 * t, t), art.WallTop);
        Wall(arena, "WallLeft", new Vector2(-halfW - t / 2, 0), new Vector2(t, ArenaHeight), art.WallSide);
        Wall(arena, "WallRight", new Vector2(halfW + t / 2, 0), new Vector2(t, ArenaHeight), art.WallSide);
    }

    private static void Wall(GameObject arena, string name, Vector2 center, Vector2 size, Sprite tileSprite)
    {
        var wall = arena.CreateChild(name, new Vector3(center.X, center.Y, 0));
        wall.layer = Layers.Wall;
        var box = wall.AddComponent<BoxCollider2D>();
        box.size = size;
        // Tiles are one unit, so a wall's size should be whole numbers for the pictures to match
        // the collider.
        int nx = (int)MathF.Round(size.X), ny = (int)MathF.Round(size.Y);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                var tile = wall.CreateChild("WallTile", new Vector3(i - size.X / 2 + 0.5f, j - size.Y / 2 + 0.5f, 0));
                tile.isStatic = true;
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.sprite = tileSprite;
                sr.sortingLayer = -1;
            }
    }
}
