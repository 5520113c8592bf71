using System.Collections;

namespace Whirlblade.Engine;

/// <summary>What a timed sequence yields to wait: scaled seconds, real seconds, or (null) one frame.</summary>
public abstract class Wait
{
    internal readonly float seconds;
    private protected Wait(float seconds) => this.seconds = seconds;

    public static Wait Seconds(float seconds) => new ScaledWait(seconds);
    public static Wait Realtime(float seconds) => new RealtimeWait(seconds);

    internal sealed class ScaledWait(float s) : Wait(s);
    internal sealed class RealtimeWait(float s) : Wait(s);
}

/// <summary>What a sequence waits for: the next frame, scaled seconds, or real seconds.</summary>
internal enum WaitKind
{
    Frame,
    Scaled,
    Realtime,
}

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    internal Component owner = null!;
    internal IEnumerator routine = null!;
    internal WaitKind waitKind;
    internal float until;
    internal int startedFrame;
    internal bool done;
    internal long sequence;
    /// <summary>The life of the owner's body the sequence was started in: a reused body never runs it.</summary>
    internal int ownerGeneration;

    public bool IsRunning => !done;

    /// <summary>The owner's body ended (destroyed, or reused by a new copy) since the sequence was started.</summary>
    internal bool OwnerGone => owner.destroyed || owner.owner.destroyed || owner.generation != ownerGeneration;
}

/// <summary>
/// Delayed calls by name and timed sequences. Due work runs once per frame, after the per-frame updates;
/// calls due in the same frame run in the order they were scheduled. Both stop when the owner's object
/// is destroyed.
/// </summary>
public sealed class Scheduler
{
    private struct Call
    {
        public Component owner;
        public string name;
        public float due;
        public float repeat;
        public long sequence;
        public bool cancelled;
        // The life of the owner's body the call was scheduled in: a reused body never gets it.
        public int generation;

        public readonly bool OwnerGone => owner.destroyed || owner.owner.destroyed || owner.generation != generation;
        public readonly bool Of(Component c) => ReferenceEquals(owner, c) && generation == c.generation;
    }

    private readonly GameEngine engine;
    private readonly List<Call> calls = new();
    private readonly List<Coroutine> routines = new();
    private readonly List<int> dueBuffer = new();
    private long sequence;

    internal Scheduler(GameEngine engine) => this.engine = engine;

    public int PendingCalls => calls.Count;
    public int RunningSequences => routines.Count;

    internal void Invoke(Component owner, string name, float delay, float repeat)
    {
        if (owner.FindOperation(name) is null)
        {
            engine.Log.Error($"{owner.GetType().Name} has no operation named {name}");
            return;
        }
        calls.Add(new Call
        {
            owner = owner,
            name = name,
            due = engine.Time.time + Math.Max(0f, delay),
            repeat = repeat,
            sequence = ++sequence,
            generation = owner.generation,
        });
    }

    internal void CancelInvokes(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Of(owner) && (name is null || span[i].name == name))
                span[i].cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var c in calls)
            if (!c.cancelled && c.Of(owner) && c.name == name) return true;
        return false;
    }

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine
        {
            owner = owner, routine = routine, startedFrame = engine.Time.frameCount, sequence = ++sequence, ownerGeneration = owner.generation,
        };
        if (Advance(c)) routines.Add(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.done = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.owner, owner) && r.ownerGeneration == owner.generation) r.done = true;
    }

    /// <summary>Runs everything that is due now. Work scheduled while running waits for a later frame.</summary>
    internal void RunDue()
    {
        var time = engine.Time;
        int frame = time.frameCount;

        // Delayed calls: collect the due ones first (in scheduling order), so calls added while
        // running wait for the next frame.
        dueBuffer.Clear();
        for (int i = 0; i < calls.Count; i++)
            if (!calls[i].cancelled && calls[i].due <= time.time) dueBuffer.Add(i);
        foreach (int i in dueBuffer)
        {
            var call = calls[i];
            if (call.cancelled) continue;
            if (call.OwnerGone)
            {
                MarkCancelled(i);
                continue;
            }
            if (call.repeat > 0)
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
                span[i].due += call.repeat;
            }
            else MarkCancelled(i);
            call.owner.FindOperation(call.name)?.Invoke();
        }
        calls.RemoveAll(static c => c.cancelled);

        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.done) continue;
            if (r.OwnerGone) { r.done = true; continue; }
            bool ready = r.waitKind switch
            {
                WaitKind.Frame => frame > r.startedFrame,
                WaitKind.Scaled => time.time >= r.until && frame > r.startedFrame,
                _ => time.unscaledTime >= r.until && frame > r.startedFrame,
            };
            if (ready && !Advance(r)) r.done = true;
        }
        routines.RemoveAll(static r => r.done);
    }

    private void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        span[i].cancelled = true;
    }

    /// <summary>Runs the sequence to its next wait; false when it has finished.</summary>
    private bool Advance(Coroutine c)
    {
        if (c.done) return false;
        if (!c.routine.MoveNext()) { c.done = true; return false; }
        var time = engine.Time;
        c.startedFrame = time.frameCount;
        switch (c.routine.Current)
        {
            case Wait.ScaledWait w:
                c.waitKind = WaitKind.Scaled;
                c.until = time.time + w.seconds;
                break;
            case Wait.RealtimeWait w:
                c.waitKind = WaitKind.Realtime;
                c.until = time.unscaledTime + w.seconds;
                break;
            default:
                c.waitKind = WaitKind.Frame;
                break;
        }
        return true;
    }

    /// <summary>The running sequences' own state (what a kept-reference check searches).</summary>
    internal IEnumerable<object> RoutineStates()
    {
        foreach (var r in routines)
            if (!r.done) yield return r.routine;
    }

    /// <summary>Drops the work of objects destroyed since the last sweep.</summary>
    internal void DropDestroyed()
    {
        calls.RemoveAll(static c => c.OwnerGone);
        foreach (var r in routines)
            if (r.OwnerGone) r.done = true;
        routines.RemoveAll(static r => r.done);
    }
}
