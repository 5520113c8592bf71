using System.Globalization;
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Daily;

/// <summary>
/// A ghost: an earlier run re-simulated in an engine of its own beside the player's run, in step with
/// it (the same game time since the run's start), and drawn over the player's arena as a faint, untinted
/// silhouette of its player with its name; its enemies and weapons are not drawn. Where its run ended
/// it leaves a marker with its time. The ghost's engine is its own world: nothing of it reaches the
/// player's game, and nothing it draws is an object of the player's scene.
/// </summary>
public sealed class GhostRun : IDisposable
{
    /// <summary>How faint the silhouette is (its opacity).</summary>
    public const float Opacity = 0.38f;
    /// <summary>Ghost frames played at most per frame of the player's, to catch up after a long frame.</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly GameEngine engine;
    private readonly ReplayPlayback playback;
    private readonly float playerStart, ghostStart;
    private readonly Dictionary<int, Texture2D> silhouettes = new();
    private Vector2? endedAt;

    public string Name { get; }
    /// <summary>The ghost's run time when its run ended (its replay's), for the marker.</summary>
    public double EndSeconds { get; }
    public bool Finished => playback.Finished;
    /// <summary>Where the ghost's player is now (world units), when its run has a player.</summary>
    public Vector2? Position { get; private set; }
    public int FramesPlayed => playback.FramesPlayed;

    public GhostRun(GameEngine engine, Replay replay, string name)
    {
        this.engine = engine;
        Name = name;
        EndSeconds = replay.Header.SurvivedSeconds;
        playback = new ReplayPlayback(replay);
        playback.Engine.Rendering.Drawing = false;
        playback.Engine.Audio.SetMixerFloat(AudioSystem.MasterParameter, AudioSystem.MixerMinDb);
        playerStart = engine.Time.time;
        ghostStart = playback.Engine.Time.time;
        engine.FrameEnded += Step;
        engine.Rendering.Overlay += Draw;
    }

    /// <summary>A replay's bytes as a ghost's run, or null when they are none or cannot be read.</summary>
    public static Replay? Read(byte[]? bytes)
    {
        if (bytes is null) return null;
        try
        {
            var r = ReplayFile.Read(bytes);
            return r.Header.GameVersion == ReplayFile.CurrentGameVersion ? r : null;
        }
        catch (ReplayFormatException)
        {
            return null;
        }
    }

    /// <summary>After each of the player's frames: the ghost's frames up to the player's run time.</summary>
    private void Step()
    {
        float target = engine.Time.time - playerStart;
        for (int i = 0; i < MaxStepsPerFrame && !playback.Finished && playback.Engine.Time.time - ghostStart < target; i++)
        {
            playback.Step();
            Position = GhostPlayer() is { } p ? new Vector2(p.transform.position.X, p.transform.position.Y) : Position;
        }
        if (playback.Finished && endedAt is null) endedAt = Position ?? Vector2.Zero;
    }

    private Player? GhostPlayer() => GameWorld.Of(playback.Engine).player is { } p && p != null ? p : null;

    private void Draw(RenderFrame frame)
    {
        if (!Ui.PlayerSettings.Current.ghost) return;
        var cam = frame.camera;
        if (endedAt is { } end)
        {
            Marker(frame, cam, end);
            return;
        }
        var player = GhostPlayer();
        if (player?.spriteRenderer is not { sprite: { } sprite } sr || player.isDead) return;
        var pos = player.transform.position;
        frame.sprites.Append(new SpriteDraw
        {
            texture = frame.TextureSlot(Silhouette(sprite.Texture)),
            source = sprite.Source,
            position = new Vector2(pos.X, pos.Y),
            size = sr.WorldSize,
            pivot = sprite.Pivot,
            flipX = sr.flipX,
            tint = Color.White.WithAlpha(Opacity),
        });
        var at = ToScreen(frame, cam, new Vector2(pos.X, pos.Y + sr.WorldSize.Y * (1 - sprite.Pivot.Y) + 0.15f));
        // Under the interface, like the arena it belongs to: the HUD and the menus cover it.
        frame.screen.Insert(0, new ScreenDraw
        {
            kind = ScreenDrawKind.Text, text = Name, fontSize = 16, align = TextAlign.Center, outline = true,
            x = at.X - 120, y = at.Y - 20, width = 240, height = 20, color = Color.White.WithAlpha(0.7f),
        });
    }

    private void Marker(RenderFrame frame, CameraView cam, Vector2 at)
    {
        var p = ToScreen(frame, cam, at);
        // Under the interface, like the ghost's name.
        frame.screen.Insert(0, new ScreenDraw
        {
            kind = ScreenDrawKind.Rect, x = p.X - 5, y = p.Y - 5, width = 10, height = 10, color = Color.White.WithAlpha(0.6f),
        });
        int s = (int)Math.Max(0, EndSeconds);
        frame.screen.Insert(1, new ScreenDraw
        {
            kind = ScreenDrawKind.Text, text = string.Create(CultureInfo.InvariantCulture, $"{Name} {s / 60}:{s % 60:00}"), fontSize = 14,
            align = TextAlign.Center, outline = true, x = p.X - 120, y = p.Y - 26, width = 240, height = 18, color = Color.White.WithAlpha(0.7f),
        });
    }

    /// <summary>A world point in window pixels, as the window backend places the world (letterboxed, whole texels).</summary>
    private static Vector2 ToScreen(RenderFrame frame, CameraView cam, Vector2 world)
    {
        var vp = Viewport.Fit(frame.windowWidth, frame.windowHeight, cam.virtualWidth, cam.virtualHeight);
        float texels = cam.virtualHeight / cam.ViewHeight;
        float left = MathF.Round((cam.center.X - cam.ViewWidth / 2f) * texels), top = MathF.Round((cam.center.Y + cam.ViewHeight / 2f) * texels);
        float k = vp.Width / cam.virtualWidth;
        return new Vector2(vp.X + (world.X * texels - left) * k, vp.Y + (top - world.Y * texels) * k);
    }

    /// <summary>The texture's shapes in plain white (their transparency kept): the silhouette, whatever the skin's colours.</summary>
    private Texture2D Silhouette(Texture2D source)
    {
        if (silhouettes.TryGetValue(source.Id, out var t)) return t;
        t = new Texture2D(source.Name + "-ghost", source.Width, source.Height, () =>
        {
            var from = source.Image;
            var to = new ImageData(from.Width, from.Height);
            for (int i = 3; i < from.Rgba.Length; i += 4)
            {
                to.Rgba[i - 3] = to.Rgba[i - 2] = to.Rgba[i - 1] = 255;
                to.Rgba[i] = from.Rgba[i];
            }
            return to;
        });
        silhouettes[source.Id] = t;
        return t;
    }

    public void Dispose()
    {
        engine.FrameEnded -= Step;
        engine.Rendering.Overlay -= Draw;
        playback.Dispose();
    }
}
