using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Whirlblade.Engine;

namespace Whirlblade.Game.Replays;

/// <summary>
/// A recorded run: the header, the state it starts from and its frames (encoded, see <see cref="FrameCodec"/>).
/// </summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    public required RunStartState Start { get; init; }
    public required int FrameCount { get; init; }
    /// <summary>The frames, one after the other, as <see cref="FrameCodec"/> writes them.</summary>
    internal byte[] FrameData { get; init; } = [];
}

/// <summary>
/// The replay file: the 4 bytes "WBRP", a little-endian format version (2 bytes), the codec (1 byte:
/// 1 = Brotli), a reserved byte, the body's length before compression (4 bytes), then the compressed
/// body: the header's fields, the start state and the frames. Strings are a length (varint) and UTF-8.
/// Reading checks every length against what is left and against fixed limits, so a hostile file costs
/// at most <see cref="MaxBodyBytes"/> of memory and a pass over its bytes.
/// </summary>
public static class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "WBRP"u8;
    public const ushort FormatVersion = 3;
    public const byte CodecBrotli = 1;
    public const int PreambleBytes = 12;
    /// <summary>Largest body accepted (about 40 hours of window play).</summary>
    public const int MaxBodyBytes = 48 * 1024 * 1024;
    /// <summary>Most frames accepted (about 46 hours at 60 frames a second).</summary>
    public const int MaxFrames = 10_000_000;
    public const int MaxStringBytes = 1024;
    public const int MaxStoredValues = 4096;
    public const string Extension = ".wbreplay";

    /// <summary>The version of the game that records and re-simulates here.</summary>
    public static string CurrentGameVersion => BuildVersion.Text;

    public static byte[] Write(Replay replay)
    {
        var body = new ReplayWriter();
        WriteHeader(body, replay.Header);
        replay.Start.Write(body);
        body.VarInt(replay.FrameCount);
        body.VarInt(replay.FrameData.Length);
        body.Bytes(replay.FrameData);
        var raw = body.ToArray();

        using var ms = new MemoryStream();
        ms.Write(Magic);
        Span<byte> pre = stackalloc byte[PreambleBytes - 4];
        BinaryPrimitives.WriteUInt16LittleEndian(pre, FormatVersion);
        pre[2] = CodecBrotli;
        pre[3] = 0;
        BinaryPrimitives.WriteInt32LittleEndian(pre[4..], raw.Length);
        ms.Write(pre);
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(raw.Length)];
        if (!BrotliEncoder.TryCompress(raw, packed, out int packedLength, quality: 9, window: 22))
            throw new InvalidOperationException("the replay could not be compressed");
        ms.Write(packed, 0, packedLength);
        return ms.ToArray();
    }

    /// <summary>Reads a replay file; throws only <see cref="ReplayFormatException"/> for bad data.</summary>
    public static Replay Read(ReadOnlySpan<byte> data)
    {
        var body = Decompress(data);
        try
        {
            var r = new ReplayReader(body);
            var header = ReadHeader(r);
            var start = RunStartState.Read(r);
            int frames = r.VarInt();
            if (frames < 0 || frames > MaxFrames) throw new ReplayFormatException($"the file claims {frames} frames (at most {MaxFrames:N0} are accepted)");
            int length = r.VarInt();
            // Every frame takes at least one byte: a count the data cannot hold is a lie.
            if (frames > length) throw new ReplayFormatException($"the file claims {frames} frames but holds only {length} bytes of frames");
            var frameData = r.Bytes(length);
            if (!r.AtEnd) throw new ReplayFormatException("the file has data after its frames");
            if (header.Frames != frames) throw new ReplayFormatException($"the header claims {header.Frames} frames, the file holds {frames}");
            return new Replay { Header = header, Start = start, FrameCount = frames, FrameData = frameData };
        }
        catch (ReplayFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ReplayFormatException("the file is damaged: " + e.Message, inner: e);
        }
    }

    /// <summary>
    /// The header alone, from the first few kilobytes of the body: what a leaderboard server checks
    /// (board, ticket, seed, version) before it spends a re-simulation on the file. Throws only
    /// <see cref="ReplayFormatException"/>; the rest of the file is not looked at.
    /// </summary>
    public static ReplayHeader ReadHeader(ReadOnlySpan<byte> data)
    {
        int length = CheckPreamble(data);
        // The header's four texts are at most MaxStringBytes each; the fixed fields take under 64 bytes.
        var prefix = new byte[Math.Min(length, 4 * (MaxStringBytes + 5) + 64)];
        using var decoder = new BrotliDecoder();
        var status = decoder.Decompress(data[PreambleBytes..], prefix, out _, out int written);
        if (status == System.Buffers.OperationStatus.InvalidData) throw new ReplayFormatException("the file's compressed data is damaged");
        try
        {
            return ReadHeader(new ReplayReader(prefix.AsSpan(0, written).ToArray()));
        }
        catch (ReplayFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ReplayFormatException("the file is damaged: " + e.Message, inner: e);
        }
    }

    /// <summary>Checks the mark, the format version and the codec; returns the body's claimed length.</summary>
    private static int CheckPreamble(ReadOnlySpan<byte> data)
    {
        if (data.Length < PreambleBytes || !data[..4].SequenceEqual(Magic))
            throw new ReplayFormatException(data.Length < 4 ? "the file is too short to be a replay" : "not a replay file (no WBRP mark at its start)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion)
            throw new ReplayFormatException($"the replay has format version {version}; this game reads version {FormatVersion}", otherVersion: true);
        if (data[6] != CodecBrotli) throw new ReplayFormatException($"unknown compression {data[6]}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (length <= 0 || length > MaxBodyBytes)
            throw new ReplayFormatException($"the file claims a body of {length} bytes (at most {MaxBodyBytes:N0} are accepted)");
        return length;
    }

    private static byte[] Decompress(ReadOnlySpan<byte> data)
    {
        int length = CheckPreamble(data);
        var body = new byte[length];
        using var decoder = new BrotliDecoder();
        // The output never grows past the claimed length: a body that decompresses to more is refused there.
        var status = decoder.Decompress(data[PreambleBytes..], body, out int consumed, out int written);
        switch (status)
        {
            case System.Buffers.OperationStatus.Done:
                if (written != length) throw new ReplayFormatException($"the file's body has {written} bytes, not the {length} it claims");
                if (consumed != data.Length - PreambleBytes) throw new ReplayFormatException("the file has data after its compressed body");
                break;
            case System.Buffers.OperationStatus.DestinationTooSmall:
                throw new ReplayFormatException($"the file's body is longer than the {length} bytes it claims");
            case System.Buffers.OperationStatus.NeedMoreData:
                throw new ReplayFormatException($"the file is truncated: {written} of {length} bytes of its body");
            default:
                throw new ReplayFormatException("the file's compressed data is damaged");
        }
        return body;
    }

    private static void WriteHeader(ReplayWriter w, ReplayHeader h)
    {
        w.String(h.GameVersion);
        w.String(h.Board);
        w.String(h.Ticket);
        w.UInt64(h.Seed);
        w.Byte((byte)h.Ending);
        w.Int32(h.Score);
        w.Int32(h.Frames);
        w.Double(h.SurvivedSeconds);
        w.Int32(h.Kills);
        w.String(h.StateHash);
        w.Int64(h.RecordedAtUtc.Ticks);
        w.Byte(h.FromWindow ? (byte)1 : (byte)0);
    }

    private static ReplayHeader ReadHeader(ReplayReader r)
    {
        string version = r.String();
        string board = r.String();
        string ticket = r.String();
        ulong seed = r.UInt64();
        byte ending = r.Byte();
        if (!Enum.IsDefined((RunEnding)ending)) throw new ReplayFormatException($"unknown run ending {ending}");
        int score = r.Int32();
        int frames = r.Int32();
        double survived = r.Double();
        int kills = r.Int32();
        string hash = r.String();
        long ticks = r.Int64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException("the recording date is out of range");
        bool window = r.Byte() != 0;
        if (frames < 0 || frames > MaxFrames) throw new ReplayFormatException($"the header claims {frames} frames (at most {MaxFrames:N0} are accepted)");
        return new ReplayHeader
        {
            GameVersion = version, Board = board, Ticket = ticket, Seed = seed, Ending = (RunEnding)ending, Score = score, Frames = frames,
            SurvivedSeconds = survived, Kills = kills, StateHash = hash, RecordedAtUtc = new DateTime(ticks, DateTimeKind.Utc), FromWindow = window,
        };
    }
}

/// <summary>Little-endian writer of a replay body.</summary>
internal sealed class ReplayWriter(int capacity = 0)
{
    private readonly MemoryStream ms = new(capacity);

    public void Byte(byte b) => ms.WriteByte(b);
    public void Bool(bool b) => ms.WriteByte(b ? (byte)1 : (byte)0);
    public void Bytes(ReadOnlySpan<byte> b) => ms.Write(b);

    public void VarInt(int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            ms.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        ms.WriteByte((byte)v);
    }

    public void Int32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); ms.Write(b); }
    public void Int64(long v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteInt64LittleEndian(b, v); ms.Write(b); }
    public void UInt64(ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); ms.Write(b); }
    public void Single(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); ms.Write(b); }
    public void Double(double v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, v); ms.Write(b); }

    public void String(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > ReplayFile.MaxStringBytes) throw new ArgumentException($"a text of {bytes.Length} bytes does not fit a replay");
        VarInt(bytes.Length);
        ms.Write(bytes);
    }

    public byte[] ToArray() => ms.ToArray();
    public int Length => (int)ms.Length;
}

/// <summary>Reads a replay body; every read checks what is left and throws <see cref="ReplayFormatException"/> when it runs out.</summary>
internal sealed class ReplayReader(byte[] data)
{
    private int pos;

    public bool AtEnd => pos == data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > data.Length - pos) throw new ReplayFormatException($"the file is truncated (needs {n} more bytes at byte {pos} of {data.Length})");
        var s = data.AsSpan(pos, n);
        pos += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public bool Bool() => Byte() != 0;

    public int VarInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                if (v > int.MaxValue) throw new ReplayFormatException($"a length of {v} at byte {pos} is out of range");
                return (int)v;
            }
        }
        throw new ReplayFormatException($"a length at byte {pos} is malformed");
    }

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string String()
    {
        int n = VarInt();
        if (n > ReplayFile.MaxStringBytes)
            throw new ReplayFormatException($"a text of {n} bytes at byte {pos} is longer than the {ReplayFile.MaxStringBytes} allowed");
        return Encoding.UTF8.GetString(Take(n));
    }

    public byte[] Bytes(int n) => Take(n).ToArray();

    /// <summary>A count of items of at least <paramref name="minBytesEach"/> bytes, at most <paramref name="max"/>.</summary>
    public int Count(int max, int minBytesEach, string what)
    {
        int n = VarInt();
        if (n > max || (long)n * minBytesEach > data.Length - pos)
            throw new ReplayFormatException($"the file claims {n} {what}, more than it can hold");
        return n;
    }
}
