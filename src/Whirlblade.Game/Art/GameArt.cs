using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

/// <summary>
/// Every sprite and animation of the game, built once from the rows in the GameArt.*.cs files.
/// One texture per sprite keeps the art independent of any atlas layout; the whole set is a few
/// hundred small images and builds in milliseconds. A sprite's texels are painted when it is first
/// drawn: a headless run knows every sprite's size and paints none.
/// </summary>
public sealed partial class GameArt
{
    public const float PixelsPerUnit = 16f;

    private static readonly Lazy<GameArt> shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> all = new();
    private readonly Palette palette = Palette.Game;

    /// <summary>The art the game runs with, built on first use.</summary>
    public static GameArt Shared => shared.Value;

    /// <summary>Builds a fresh set; throws <see cref="PixelArtException"/> on malformed art.</summary>
    public static GameArt Create() => new();

    private GameArt()
    {
        BuildCharacters();
        BuildEnemy();
        BuildWeapons();
        BuildPickups();
        BuildHazards();
        BuildEffects();
        BuildArena();
        BuildUi();
    }

    /// <summary>Every sprite in the order it was built (animation frames included).</summary>
    public IReadOnlyList<Sprite> AllSprites => all;

    public Sprite GetSprite(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}'");

    public bool TryGetSprite(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The rows give a sprite its size (all the game needs of it); the texels are painted from them
    // when a renderer first draws the sprite.
    private Sprite Add(string name, IReadOnlyList<string> rows, Vector2? pivot = null)
    {
        PixelArt.CheckShape(name, rows);
        var kept = rows.ToArray(); // the caller's list may be a buffer it fills again
        return Register(new Texture2D(name, kept[0].Length, kept.Length, () => PixelArt.Build(name, kept, palette)), pivot ?? Centre);
    }

    private Sprite Add(string name, PixelCanvas canvas, Vector2? pivot = null) => Add(name, canvas.ToRows(), pivot);

    private Sprite Register(string name, int size, Func<int, ImageData> paint, Vector2 pivot) =>
        Register(new Texture2D(name, size, size, () => paint(size)), pivot);

    private Sprite Register(Texture2D texture, Vector2 pivot)
    {
        string name = texture.Name;
        if (byName.ContainsKey(name)) throw new PixelArtException($"sprite '{name}' is defined twice");
        var sprite = new Sprite(name, texture, new RectInt(0, 0, texture.Width, texture.Height), pivot, PixelsPerUnit);
        byName[name] = sprite;
        all.Add(sprite);
        return sprite;
    }

    private SpriteAnimation Animation(string owner, string state, IReadOnlyList<string[]> frames, float fps, bool loop = true, Vector2? pivot = null) =>
        new(state, frames.Select((f, i) => Add($"{owner}.{state}.{i}", f, pivot)).ToArray(), fps, loop);
}
