/*
 * Encodes replay frames as differences and decodes them again. Write compares two consecutive
 * states, emits the flag bytes, then a payload for each set flag; Read takes the payloads in that
 * same order and applies them to the caller's state. Nothing in the data marks a frame's length,
 * so a change to one method's order or field sizes must be made in the other too. Both sides must
 * also begin from equal states, because keys and on/off values are stored as flips rather than as
 * values.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Replays;

/// <summary>
/// One frame of a replay, written as what changed since the frame before: a flag byte (time step,
/// keys, pad stick, pointer, mouse buttons, on-screen joystick, clicks, more), then the changes.
/// "More" adds a second flag byte: quit request, focus, minimised, window size, full screen.
/// A frame where nothing changed is one byte.
/// </summary>
internal static class FrameCodec
{
    /// <summary>
    /// These eight bits fill the first byte, so a further kind of change has to go in the second
    /// one, where Read rejects the three bits still unused.
    /// </summary>
    private const byte Dt = 1, Keys = 2, PadStick = 4, Pointer = 8, Mouse = 16, Joystick = 32, Clicks = 64, More = 128;
    private const byte Quit = 1, Focus = 2, Minimize = 4, WindowSize = 8, Fullscreen = 16;
    public const int MaxClicksPerFrame = 64;
    /// <summary>
    /// Writer and reader both start from this step, so a first frame of exactly this length carries
    /// no Dt payload.
    /// </summary>
    public const float FirstDelta = 1f / 60f;

    /// <summary>The input and window a frame saw, and its real time step.</summary>
    public sealed class State
    {
        public readonly InputFrame Input = new();
        public float Delta = FirstDelta;
        public int Width, Height;
        public bool IsFullscreen;

        public void CopyFrom(State o)
        {
            Input.CopyFrom(o.Input);
            Delta = o.Delta;
            Width = o.Width;
            Height = o.Height;
            IsFullscreen = o.IsFullscreen;
        }
    }

    /// <summary>
    /// All comparisons come before any output because the flag bytes lead the frame.
    /// </summary>
    public static void Write(ReplayWriter w, State before, State now)
    {
        InputFrame a = before.Input, b = now.Input;
        int changedKeys = 0;
        // The count precedes the key indexes in the data, hence one pass to count and a second to
        // write.
        for (int i = 0; i < b.Held.Length; i++) if (a.Held[i] != b.Held[i]) changedKeys++;
        byte more = 0;
        if (a.QuitRequested != b.QuitRequested) more |= Quit;
        if (a.Focused != b.Focused) more |= Focus;
        if (a.Minimized != b.Minimized) more |= Minimize;
        if (before.Width != now.Width || before.Height != now.Height) more |= WindowSize;
        if (before.IsFullscreen != now.IsFullscreen) more |= Fullscreen;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(before.Delta) != BitConverter.SingleToInt32Bits(now.Delta)) flags |= Dt;
        if (changedKeys > 0) flags |= Keys;
        if (!Same(a.PadStick, b.PadStick)) flags |= PadStick;
        if (!Same(a.Pointer, b.Pointer)) flags |= Pointer;
        if (a.MouseHeld[0] != b.MouseHeld[0] || a.MouseHeld[1] != b.MouseHeld[1] || a.MouseHeld[2] != b.MouseHeld[2]) flags |= Mouse;
        if (!Same(a.Joystick, b.Joystick)) flags |= Joystick;
        // Clicks are not compared with the frame before: Read empties its list each time, so the
        // same click in two frames is written twice.
        if (b.Clicks.Count > 0) flags |= Clicks;
        if (more != 0) flags |= More;
        w.Byte(flags);
        if ((flags & More) != 0) w.Byte(more);
        if ((flags & Dt) != 0) w.Single(now.Delta);
        if ((flags & Keys) != 0)
        {
            w.VarInt(changedKeys);
            // The index is stored in one byte, so this format can address at most 256 keys.
            for (int i = 0; i < b.Held.Length; i++) if (a.Held[i] != b.Held[i]) w.Byte((byte)i);
        }
        if ((flags & PadStick) != 0) Vector(w, b.PadStick);
        if ((flags & Pointer) != 0) Vector(w, b.Pointer);
        // One bit per button: buttons 0 and 2 held give 1 | 4 = 5.
        if ((flags & Mouse) != 0) w.Byte((byte)((b.MouseHeld[0] ? 1 : 0) | (b.MouseHeld[1] ? 2 : 0) | (b.MouseHeld[2] ? 4 : 0)));
        if ((flags & Joystick) != 0) Vector(w, b.Joystick);
        if ((flags & Clicks) != 0)
        {
            // Clicks past the limit are dropped, since Read refuses a frame that claims more.
            int n = Math.Min(b.Clicks.Count, MaxClicksPerFrame);
            w.VarInt(n);
            // 200 UTF-16 units take at most 600 bytes in UTF-8, below the 1024 at which the
            // writer's String throws.
            for (int i = 0; i < n; i++) w.String(Fit(b.Clicks[i]));
        }
        if ((more & WindowSize) != 0) { w.VarInt(now.Width); w.VarInt(now.Height); }
    }

    /// <summary>Reads the frame after <paramref name="state"/> into it, in place.</summary>
    public static void Read(ReplayReader r, State state)
    {
        // An exception further down leaves the state partly updated, so it cannot serve as the
        // base for another frame.
        var f = state.Input;
        f.Clicks.Clear();
        byte flags = r.Byte();
        byte more = (flags & More) != 0 ? r.Byte() : (byte)0;
        if ((more & ~(Quit | Focus | Minimize | WindowSize | Fullscreen)) != 0) throw new ReplayFormatException("a frame has unknown flags");
        if ((flags & Dt) != 0)
        {
            float dt = r.Single();
            if (!float.IsFinite(dt) || dt < 0) throw new ReplayFormatException($"a frame has the time step {dt}");
            state.Delta = dt;
        }
        if ((flags & Keys) != 0)
        {
            int n = r.VarInt();
            if (n > f.Held.Length) throw new ReplayFormatException($"a frame changes {n} keys (there are {f.Held.Length})");
            for (int i = 0; i < n; i++)
            {
                int k = r.Byte();
                if (k >= f.Held.Length) throw new ReplayFormatException($"a frame names the key {k}");
                // Only the index is stored, so the new value comes from flipping what the
                // preceding frame left here.
                f.Held[k] = !f.Held[k];
            }
        }
        if ((flags & PadStick) != 0) f.PadStick = ReadVector(r);
        if ((flags & Pointer) != 0) f.Pointer = ReadVector(r);
        if ((flags & Mouse) != 0)
        {
            byte m = r.Byte();
            f.MouseHeld[0] = (m & 1) != 0;
            f.MouseHeld[1] = (m & 2) != 0;
            f.MouseHeld[2] = (m & 4) != 0;
        }
        if ((flags & Joystick) != 0) f.Joystick = ReadVector(r);
        if ((flags & Clicks) != 0)
        {
            int n = r.VarInt();
            if (n > MaxClicksPerFrame) throw new ReplayFormatException($"a frame has {n} clicks");
            for (int i = 0; i < n; i++) f.Clicks.Add(r.String());
        }
        if ((more & Quit) != 0) f.QuitRequested = !f.QuitRequested;
        if ((more & Focus) != 0) f.Focused = !f.Focused;
        if ((more & Minimize) != 0) f.Minimized = !f.Minimized;
        if ((more & Fullscreen) != 0) state.IsFullscreen = !state.IsFullscreen;
        if ((more & WindowSize) != 0)
        {
            int w = r.VarInt(), h = r.VarInt();
            // Width and height are checked together before either is stored; 16384 itself is
            // accepted.
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384) throw new ReplayFormatException($"a frame has the window size {w}x{h}");
            state.Width = w;
            state.Height = h;
        }
    }

    /// <summary>A whole input frame (the run's starting "last frame").</summary>
    public static void WriteFull(ReplayWriter w, InputFrame f)
    {
        // Serves as the fixed baseline in place of a preceding frame. Both states keep the default
        // time step and window size, so neither is written.
        var start = new State();
        Array.Clear(start.Input.Held);
        start.Input.Focused = true;
        var now = new State();
        now.Input.CopyFrom(f);
        now.Input.Clicks.Clear();
        Write(w, start, now);
    }

    public static void ReadFull(ReplayReader r, InputFrame into)
    {
        // Only the input is handed on; the time step and window fields of this temporary state are
        // discarded.
        var s = new State();
        Read(r, s);
        into.CopyFrom(s.Input);
    }

    // A name longer than any object's can press nothing: shortening it keeps the recording safe and the run the same.
    private static string Fit(string name) => name.Length <= 200 ? name : name[..200];

    /// <summary>
    /// Compares bits because == treats 0 and -0 as equal, which would lose the sign, and NaN as
    /// different from itself.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static void Vector(ReplayWriter w, Vector2 v)
    {
        w.Single(v.X);
        w.Single(v.Y);
    }

    private static Vector2 ReadVector(ReplayReader r)
    {
        var v = new Vector2(r.Single(), r.Single());
        // The finite checks are needed beside the range check, as NaN > 1e6f is false.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > 1e6f || MathF.Abs(v.Y) > 1e6f)
            throw new ReplayFormatException($"a frame has the position {v}");
        return v;
    }
}
