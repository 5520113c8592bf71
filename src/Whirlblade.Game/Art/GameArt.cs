using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

/// <summary>
/// Every sprite and animation of the game, built once from the rows in the GameArt.*.cs files.
/// One texture per sprite keeps the art independent of any atlas layout; the whole set is a few
/// hundred small images and builds in milliseconds.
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

    private Sprite Add(string name, IReadOnlyList<string> rows, Vector2? pivot = null) =>
        Register(name, PixelArt.Build(name, rows, palette), pivot ?? Centre);

    private Sprite Add(string name, PixelCanvas canvas, Vector2? pivot = null) => Add(name, canvas.ToRows(), pivot);

    private Sprite Register(string name, ImageData image, Vector2 pivot)
    {
        if (byName.ContainsKey(name)) throw new PixelArtException($"sprite '{name}' is defined twice");
        var texture = new Texture2D(name, image);
        var sprite = new Sprite(name, texture, new RectInt(0, 0, image.Width, image.Height), pivot, PixelsPerUnit);
        byName[name] = sprite;
        all.Add(sprite);
        return sprite;
    }

    private SpriteAnimation Animation(string owner, string state, IReadOnlyList<string[]> frames, float fps, bool loop = true, Vector2? pivot = null) =>
        new(state, frames.Select((f, i) => Add($"{owner}.{state}.{i}", f, pivot)).ToArray(), fps, loop);
}
