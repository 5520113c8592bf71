using System.Globalization;
using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>A line of an input script that cannot be used.</summary>
public sealed class InputScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripted input for headless runs and tests. Lines: <c>SECONDS down KEY</c>, <c>SECONDS up KEY</c>,
/// <c>SECONDS tap KEY</c> (down this frame, up the next), <c>SECONDS stick X Y</c> (on-screen joystick),
/// <c>SECONDS pad X Y</c> (game pad stick), <c>SECONDS click OBJECTNAME</c>, <c>SECONDS quit</c>;
/// <c>#</c> comments and blank lines are ignored. Seconds are unscaled time since start; an event
/// applies at the first frame whose time has reached it; a key that goes down and up again between two
/// frames is down in the first of them and up in the next, as a tap. A line may repeat: <c>FROM..TO every STEP
/// ACTION ...</c> is the action at FROM, FROM + STEP, ... up to TO (the times counted exactly as
/// written decimals, so <c>5.2..7.2 every 1</c> is 5.2, 6.2 and 7.2).
/// </summary>
public sealed class InputScript : IInputSource
{
    private enum Kind { Down, Up, Tap, Stick, Pad, Click, Quit }
    // Seq: the written order, which breaks ties between events at the same time.
    private readonly record struct Event(float Time, int Seq, Kind Kind, Key Key, Vector2 Value, string? Name);

    private readonly List<Event> events;
    private readonly List<Key> releaseNext = new();
    /// <summary>The keys that went down in this poll (they were up before it).</summary>
    private readonly List<Key> wentDownNow = new();
    private int next;

    private InputScript(List<Event> events) => this.events = events;

    public int Remaining => events.Count - next;

    public static InputScript Parse(string text)
    {
        // Every line is read and counted first, so a script that would hold too many events is refused
        // before any memory is given to them; then the events are laid out once, in a list of the exact size.
        var parsed = new List<(Event action, Times times)>();
        long total = 0;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var times = LineTimes(lineNo, ref parts);
            if (parts.Length < 2) throw new InputScriptException(lineNo, "missing an action (down, up, tap, stick, pad, click, quit)");
            total += times.Count;
            if (total > MaxEvents)
                throw new InputScriptException(lineNo, string.Create(CultureInfo.InvariantCulture,
                    $"the script holds more than {MaxEvents:N0} events with its repeats counted"));
            parsed.Add((ParseAction(lineNo, parts, 0f), times));
        }
        var list = new List<Event>((int)total);
        foreach (var (action, times) in parsed)
        {
            if (times.Count == 1 && times.Step == 0) list.Add(action with { Time = times.Single, Seq = list.Count });
            else
                for (decimal t = times.From; t <= times.To; t += times.Step)
                    list.Add(action with { Time = Seconds(t), Seq = list.Count });
        }
        // In place, by time and then the written order: no second copy of a long script.
        list.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Seq.CompareTo(b.Seq));
        return new InputScript(list);
    }

    /// <summary>The most events a script may hold once its repeated lines are counted out (each takes memory until it is played).</summary>
    public const int MaxEvents = 10_000_000;

    /// <summary>A repeated line's times, the last at most this many after the first.</summary>
    public const int MaxRepeats = 100_000;

    /// <summary>A line's times: one (<see cref="Single"/>, no step), or FROM, FROM + STEP, ... up to TO, <see cref="Count"/> of them.</summary>
    private readonly record struct Times(float Single, decimal From, decimal To, decimal Step, int Count);

    /// <summary>
    /// The times of a line: one, or those of the repeat form, whose "FROM..TO every STEP" is then taken
    /// off the front of <paramref name="parts"/> so that the time and the action follow as on a plain line.
    /// </summary>
    private static Times LineTimes(int lineNo, ref string[] parts)
    {
        int dots = parts[0].IndexOf("..", StringComparison.Ordinal);
        if (dots < 0) return new Times(Seconds(lineNo, parts[0]), 0, 0, 0, 1);
        if (parts.Length < 3 || parts[1] != "every")
            throw new InputScriptException(lineNo, $"'{Shown(parts[0])}' must be followed by 'every STEP' (FROM..TO every STEP ACTION)");
        decimal from = Decimal(lineNo, parts[0][..dots]), to = Decimal(lineNo, parts[0][(dots + 2)..]), step = Decimal(lineNo, parts[2]);
        if (step <= 0) throw new InputScriptException(lineNo, $"the step '{Shown(parts[2])}' must be more than 0");
        if (to < from) throw new InputScriptException(lineNo, $"'{Shown(parts[0])}' ends before it starts");
        if ((to - from) / step > MaxRepeats) throw new InputScriptException(lineNo,
            $"'{Shown(parts[0])} every {Shown(parts[2])}' repeats more than {MaxRepeats} times");
        // Counted by the same steps that lay the times out, so the two always agree.
        int count = 0;
        for (decimal t = from; t <= to; t += step) count++;
        // The step stands where a plain line has its time: the action follows at the same place.
        parts = parts[2..];
        return new Times(0f, from, to, step, count);
    }

    private static float Seconds(int lineNo, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && float.IsFinite(t) && t >= 0
            ? t
            : throw new InputScriptException(lineNo, $"'{Shown(text)}' is not a time in seconds (0 or more)");

    private static decimal Decimal(int lineNo, string text) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal d)
            ? d
            : throw new InputScriptException(lineNo, $"'{Shown(text)}' is not a time in seconds (0 or more)");

    /// <summary>
    /// A piece of the script as a message shows it: at most 40 characters, and nothing a terminal would
    /// act on (control characters, bytes that are no text) but a '?' in its place.
    /// </summary>
    private static string Shown(string text)
    {
        const int Max = 40;
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, Max) + 3);
        foreach (char c in text.Length > Max ? text[..Max] : text)
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || char.GetUnicodeCategory(c) is UnicodeCategory.Format ? '?' : c);
        if (text.Length > Max) shown.Append("...");
        return shown.ToString();
    }

    private static Event ParseAction(int lineNo, string[] parts, float t)
    {
        string action = parts[1];
        void Args(int n)
        {
            if (parts.Length != 2 + n) throw new InputScriptException(lineNo, $"'{action}' takes {n} argument{(n == 1 ? "" : "s")}, got {parts.Length - 2}");
        }
        Key ParseKey(string s) => KeyNames.TryParse(s, out var k)
            ? k
            : throw new InputScriptException(lineNo,
                $"unknown key '{Shown(s)}' (use A-Z, 0-9, Space, Escape, Enter, Left, Right, Up, Down, F1-F12, PadA, PadB, PadStart)");
        float Axis(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= -1 && v <= 1
            ? v
            : throw new InputScriptException(lineNo, $"'{Shown(s)}' is not a number in -1..1");
        switch (action)
        {
            case "down": Args(1); return new Event(t, 0, Kind.Down, ParseKey(parts[2]), default, null);
            case "up": Args(1); return new Event(t, 0, Kind.Up, ParseKey(parts[2]), default, null);
            case "tap": Args(1); return new Event(t, 0, Kind.Tap, ParseKey(parts[2]), default, null);
            case "stick": Args(2); return new Event(t, 0, Kind.Stick, Key.None, new Vector2(Axis(parts[2]), Axis(parts[3])), null);
            case "pad": Args(2); return new Event(t, 0, Kind.Pad, Key.None, new Vector2(Axis(parts[2]), Axis(parts[3])), null);
            case "click": Args(1); return new Event(t, 0, Kind.Click, Key.None, default, parts[2]);
            case "quit": Args(0); return new Event(t, 0, Kind.Quit, Key.None, default, null);
            default: throw new InputScriptException(lineNo, $"unknown action '{Shown(action)}' (use down, up, tap, stick, pad, click, quit)");
        }
    }

    /// <summary>
    /// Reads a script file (a link to one is followed); one over <see cref="SafeFile.MaxReadBytes"/>, a
    /// folder, a pipe or a device throws <see cref="UnsafeFileException"/> without waiting on it.
    /// </summary>
    public static InputScript Load(string path)
    {
        var bytes = SafeFile.ReadRegular(path, SafeFile.MaxReadBytes, followLink: true);
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd());
    }

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        foreach (var k in releaseNext) frame.Held[(int)k] = false;
        releaseNext.Clear();
        wentDownNow.Clear();
        // Compare with a little slack so that "1.0" is reached at frame 60 of a 1/60 s clock.
        while (next < events.Count && events[next].Time <= unscaledTime + 1e-4f)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case Kind.Down:
                    if (!frame.Held[(int)e.Key]) wentDownNow.Add(e.Key);
                    frame.Held[(int)e.Key] = true;
                    releaseNext.Remove(e.Key);
                    break;
                case Kind.Up:
                    // Let go in the frame it went down in: the frame still sees the press, the next one the release.
                    if (wentDownNow.Contains(e.Key)) releaseNext.Add(e.Key);
                    else frame.Held[(int)e.Key] = false;
                    break;
                case Kind.Tap: frame.Held[(int)e.Key] = true; releaseNext.Add(e.Key); break;
                case Kind.Stick: frame.Joystick = e.Value; break;
                case Kind.Pad: frame.PadStick = e.Value; break;
                case Kind.Click: frame.Clicks.Add(e.Name!); break;
                case Kind.Quit: frame.QuitRequested = true; break;
            }
        }
    }

    /// <summary>A repeat's time, written as a decimal, as the float a line with that time would have.</summary>
    private static float Seconds(decimal t) => float.Parse(t.ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
}
