using System.Diagnostics;
using Whirlblade.Engine;
using Whirlblade.Engine.Raylib;
using Whirlblade.Game;
using Whirlblade.Game.Replays;
using Color = Whirlblade.Engine.Color;

namespace Whirlblade;

/// <summary>
/// Shows a replay in the window: the recorded run played again in an engine of its own (its store in
/// memory, so nothing of the player's is touched), with a "REPLAY" badge; Space or P pauses, 1 / 2 / 4
/// set the speed, Right skips 10 s ahead, Escape stops watching (the game goes on at the page that opened it).
/// </summary>
internal static class ReplayViewer
{
    private const double SkipSeconds = 10;
    private const int MaxStepsPerShownFrame = 2000;

    /// <summary>
    /// Plays <paramref name="replay"/> until its end, Escape, the window's close or <paramref name="maxFrames"/> shown frames;
    /// returns the frames shown.
    /// </summary>
    public static int Watch(Replay replay, RaylibWindow window, RaylibRenderer renderer, IAudioDevice audio, int? maxFrames, Func<bool> stop,
        Action<string> log, Action<RenderFrame>? atLimit = null)
    {
        var overlay = new Overlay(renderer);
        var sound = new ScopedAudio(audio);
        using var playback = new ReplayPlayback(replay, overlay, sound);
        log($"replay: watching a run of {replay.FrameCount} frames (score {replay.Header.Score})");
        var clock = Stopwatch.StartNew();
        double last = 0, target = 0;
        int speed = 1, shown = 0;
        bool paused = false;
        var keys = new RaylibInput(null);
        try
        {
            while (!window.ShouldClose && !stop() && (maxFrames is null || shown < maxFrames))
            {
                // A tap shorter than a shown frame is only in raylib's press queue, as in the game's own input.
                keys.CollectPresses();
                if (keys.WentDown(Key.Escape))
                {
                    // The Escape that stops watching is not the game's too (it would close the page the
                    // replay returns to): the last picture stays until the key is let go.
                    var clockAtEsc = Stopwatch.StartNew();
                    while (keys.IsHeld(Key.Escape) && !window.ShouldClose && clockAtEsc.Elapsed.TotalSeconds < 3)
                        overlay.Show(playback.Engine.Rendering.LastFrame);
                    break;
                }
                if (keys.WentDown(Key.Space) || keys.WentDown(Key.P)) paused = !paused;
                if (keys.WentDown(Key.D1)) speed = 1;
                if (keys.WentDown(Key.D2)) speed = 2;
                if (keys.WentDown(Key.D4) || keys.WentDown(Key.D3)) speed = 4;
                bool skip = keys.WentDown(Key.Right);

                double now = clock.Elapsed.TotalSeconds;
                double dt = shown == 0 ? 1.0 / 60 : Math.Min(now - last, 0.25);
                last = now;
                if (!paused) target += dt * speed;
                if (skip) target = Math.Max(target, playback.SecondsPlayed + SkipSeconds);
                int steps = 0;
                while (playback.SecondsPlayed < target && steps < MaxStepsPerShownFrame && playback.Step()) steps++;
                if (playback.Finished) break;
                overlay.Badge = paused ? "REPLAY  PAUSED" : $"REPLAY  {speed}x";
                overlay.Show(playback.Engine.Rendering.LastFrame);
                shown++;
            }
            if (maxFrames is not null && shown >= maxFrames && atLimit is not null) overlay.Capture(playback.Engine.Rendering.LastFrame, atLimit);
        }
        catch (ReplayFormatException e)
        {
            log($"replay: stopped: {e.Message}");
        }
        finally
        {
            sound.StopAll();
        }
        log($"replay: watched {playback.FramesPlayed} of {replay.FrameCount} frames");
        return shown;
    }

    /// <summary>Draws only when asked (once per shown frame, however many recorded frames ran), with the badge on top.</summary>
    private sealed class Overlay(RaylibRenderer inner) : IRenderer
    {
        public string Badge = "REPLAY";

        public void Render(RenderFrame frame) { }

        /// <summary>Hands <paramref name="take"/> the frame with the badge on it (a screenshot).</summary>
        public void Capture(RenderFrame frame, Action<RenderFrame> take)
        {
            int before = frame.screen.Count;
            AddBadge(frame);
            take(frame);
            frame.screen.RemoveRange(before, frame.screen.Count - before);
        }

        public void Show(RenderFrame frame)
        {
            int before = frame.screen.Count;
            AddBadge(frame);
            inner.Render(frame);
            frame.screen.RemoveRange(before, frame.screen.Count - before);
        }

        private void AddBadge(RenderFrame frame)
        {
            float scale = Math.Max(1f, frame.windowHeight / 360f);
            // Top centre, under the experience bar and its level, clear of the score and the gold.
            float x = frame.windowWidth / 2f - 75 * scale, y = 54 * scale;
            frame.screen.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Rect, x = x, y = y, width = 150 * scale, height = 22 * scale, fill = 1, color = new Color(0.6f, 0.08f, 0.08f, 0.85f),
            });
            frame.screen.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Text, x = x, y = y + 3 * scale, width = 150 * scale, height = 18 * scale, color = Color.White,
                text = Badge, fontSize = 14 * scale, align = TextAlign.Center, outline = true,
            });
            frame.screen.Add(new ScreenDraw
            {
                kind = ScreenDrawKind.Text, x = 0, y = frame.windowHeight - 16 * scale, width = frame.windowWidth, height = 14 * scale,
                color = new Color(1f, 1f, 1f, 0.8f),
                text = "Space pause   1 / 2 / 4 speed   Right skip 10 s   Esc leave", fontSize = 9 * scale, align = TextAlign.Center, outline = true,
            });
        }
    }

    /// <summary>The sound card for the watched run: its voices are stopped when watching ends; the mixer stays the game's.</summary>
    private sealed class ScopedAudio(IAudioDevice inner) : IAudioDevice
    {
        private readonly HashSet<int> voices = new();
        public bool Available => inner.Available;
        public void PlayOneShot(AudioClip clip, float gain, float pan) => inner.PlayOneShot(clip, gain, pan);

        public int StartVoice(AudioClip clip, float gain, bool loop)
        {
            int h = inner.StartVoice(clip, gain, loop);
            if (h != 0) voices.Add(h);
            return h;
        }

        public void StopVoice(int handle)
        {
            voices.Remove(handle);
            inner.StopVoice(handle);
        }

        public bool IsVoicePlaying(int handle) => inner.IsVoicePlaying(handle);
        public void SetVoiceGain(int handle, float gain) => inner.SetVoiceGain(handle, gain);
        public void SetMasterGain(float gain) { }
        public void Update() => inner.Update();
        public void Shutdown() => StopAll();

        public void StopAll()
        {
            foreach (var h in voices) inner.StopVoice(h);
            voices.Clear();
        }
    }
}
