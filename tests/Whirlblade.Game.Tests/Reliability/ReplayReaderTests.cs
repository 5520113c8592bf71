/*
 * Makes damaged replay files out of one valid recording and checks that ReplayFile.Read refuses
 * them with ReplayFormatException and that ReplayVerifier reports the same reason. Pack wraps any
 * body in a preamble that may lie, while Rewritten changes a parsed Replay and writes it out
 * again. The case names in Cases select the branches of Make, so the two must be kept in step. The
 * last test flips random bytes instead and also plays whatever can still be read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;
using Whirlblade.Game.Tests.Replays;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>Replay files that are damaged, truncated, huge or hostile: a clear message, never a crash, a hang or an unbounded allocation.</summary>
public class ReplayReaderTests
{
    /// <summary>
    /// Recorded once, on first use, and then shared by all tests. Nobody may write into this array;
    /// the cases that damage bytes clone it first.
    /// </summary>
    private static readonly Lazy<byte[]> Valid = new(() =>
        ReplayFixture.Session(ReplayFixture.WanderingScript(2, 10), 400, seed: 2, seedStore: GameHarness.NotFirstStart)[0].Replay!);

    /// <summary>
    /// Takes the body length from offset 8 and demands that decompression fills exactly that many
    /// bytes, so a wrong fixture fails here and not in some later case.
    /// </summary>
    private static byte[] BodyOf(byte[] file)
    {
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8));
        var body = new byte[length];
        Assert.True(BrotliDecoder.TryDecompress(file.AsSpan(ReplayFile.PreambleBytes), body, out int written) && written == length);
        return body;
    }

    /// <summary>A file around <paramref name="body"/>, with the preamble saying what the case wants.</summary>
    private static byte[] Pack(byte[] body, int? claimedLength = null, ushort version = ReplayFile.FormatVersion, byte codec = ReplayFile.CodecBrotli)
    {
        // Room for the worst case, since random bytes can grow when compressed.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        Assert.True(BrotliEncoder.TryCompress(body, packed, out int n, 5, 22));
        var file = new byte[ReplayFile.PreambleBytes + n];
        "WBRP"u8.CopyTo(file);
        // The version sits at bytes 4 and 5 after the four-byte mark, the codec at 6 and the body
        // length at 8 to 11, little-endian. Byte 7 stays zero.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), version);
        file[6] = codec;
        // Without a claimed length the preamble tells the truth, so the reader gets past it and
        // meets whatever is wrong in the body.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), claimedLength ?? body.Length);
        packed.AsSpan(0, n).CopyTo(file.AsSpan(ReplayFile.PreambleBytes));
        return file;
    }

    /// <summary>
    /// The file is written by the real writer, so preamble and compression agree with the body and
    /// only the changed field is wrong.
    /// </summary>
    private static byte[] Rewritten(Func<Replay, Replay> change) => ReplayFile.Write(change(ReplayFile.Read(Valid.Value)));

    /// <summary>
    /// An empty message matches any text: which check first notices damaged compressed bytes is
    /// left open.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // case, a piece of the message, another version
        { "empty", "too short", false },
        { "text file", "not a replay file", false },
        { "newer format", "format version 7", true },
        { "unknown compression", "unknown compression", false },
        { "body length negative", "claims a body of -5 bytes", false },
        { "body length huge", "claims a body of 2147483647 bytes", false },
        { "body shorter than claimed", "not the", false },
        { "body longer than claimed", "longer than", false },
        { "decompression bomb", "longer than", false },
        { "compressed data cut", "truncated", false },
        { "garbage after the body", "data after its compressed body", false },
        { "compressed bytes damaged", "", false },
        { "body cut", "truncated", false },
        { "header claims 10^9 frames", "10000000", false },
        { "frame count claims 10^9", "1000000000 frames", false },
        { "frame count above the frame bytes", "holds only", false },
        { "text length lying", "longer than the 1024 allowed", false },
        { "stored values count lying", "more than it can hold", false },
    };

    private static byte[] Make(string name)
    {
        var valid = Valid.Value;
        var body = BodyOf(valid);
        switch (name)
        {
            case "empty": return [];
            case "text file": return "0.5 click StartGame\n1.0 tap Enter\n"u8.ToArray();
            case "newer format": return Pack(body, version: 7);
            case "unknown compression": return Pack(body, codec: 9);
            case "body length negative": return Pack(body, claimedLength: -5);
            case "body length huge": return Pack(body, claimedLength: int.MaxValue);
            case "body shorter than claimed": return Pack(body, claimedLength: body.Length + 100);
            // One byte too few is the smallest lie of this kind; the reader must notice that more
            // output follows.
            case "body longer than claimed": return Pack(body, claimedLength: body.Length - 1);
            case "decompression bomb": return Pack(new byte[200_000_000], claimedLength: 4096); // 200 MB of zeros in a few hundred KB
            // Keeps the preamble whole and the first half of the compressed bytes, so the claimed
            // length is right but cannot be reached.
            case "compressed data cut": return valid[..(ReplayFile.PreambleBytes + (valid.Length - ReplayFile.PreambleBytes) / 2)];
            case "garbage after the body": return [.. valid, 1, 2, 3];
            case "compressed bytes damaged":
            {
                var d = (byte[])valid.Clone();
                // Every seventh byte after the first four compressed ones is changed; XOR with a
                // nonzero number always gives a different byte.
                for (int i = ReplayFile.PreambleBytes + 4; i < d.Length; i += 7) d[i] ^= 0x5a;
                return d;
            }
            // Pack claims the shortened length, so decompression succeeds and it is the body
            // parser that runs out of data.
            case "body cut": return Pack(body[..(body.Length / 2)]);
            case "header claims 10^9 frames": return Rewritten(r => Tamper.With(r, header: Tamper.Header(r.Header, frames: 1_000_000_000)));
            case "frame count claims 10^9": return Rewritten(r => Tamper.With(r, frameCount: 1_000_000_000));
            // One frame more than there are bytes of frame data, so the count is too high even at
            // one byte a frame.
            case "frame count above the frame bytes": return Rewritten(r => Tamper.With(r, frameCount: r.FrameData.Length + 1));
            case "text length lying":
            {
                // The game version is the body's first text: its length says 10^6.
                var w = new ReplayWriter();
                // Put in front of the body, this number is read as the length of the first text:
                // 1,000,000 against the 1024 allowed.
                w.VarInt(1_000_000);
                return Pack([.. w.ToArray(), .. body]);
            }
            case "stored values count lying":
            {
                var r = ReplayFile.Read(valid);
                // Writes the start state again to find its bytes inside the body. This works only
                // while writing what was read gives the same bytes.
                var w = new ReplayWriter();
                r.Start.Write(w);
                var start = w.ToArray();
                int at = body.AsSpan().IndexOf(start);
                // IndexOf gives -1 when nothing matches. Zero would be wrong too, because the
                // header comes first.
                Assert.True(at > 0);
                // The count of stored whole numbers: the start state's tail begins with it.
                int countAt = at + start.Length - CountTail(r.Start);
                // Only the count is exchanged. The old one is skipped by its own length, since a
                // larger number may take more bytes, and the values after it stay as they were.
                var big = new ReplayWriter();
                big.VarInt(ReplayFile.MaxStoredValues);
                return Pack([.. body[..countAt], .. big.ToArray(), .. body[(countAt + VarIntLength(r.Start.Ints.Count))..]]);
            }
            default: throw new ArgumentException(name);
        }
    }

    // Bytes from the count of stored whole numbers to the end of the start state.
    private static int CountTail(RunStartState s)
    {
        // Repeats the order in which the start state ends: whole numbers, floats, settings. If
        // that layout changes, this must change with it, or the forged count lands on the wrong
        // bytes.
        var w = new ReplayWriter();
        w.VarInt(s.Ints.Count);
        foreach (var (k, v) in s.Ints) { w.String(k); w.Int32(v); }
        w.VarInt(s.Floats.Count);
        foreach (var (k, v) in s.Floats) { w.String(k); w.Single(v); }
        s.WriteSettings(w);
        return w.Length;
    }

    private static int VarIntLength(int n)
    {
        // The length depends on the number, so it is measured by writing it.
        var w = new ReplayWriter();
        w.VarInt(n);
        return w.Length;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_gets_a_clear_message_and_verification_calls_it_unreadable(string name, string message, bool otherVersion)
    {
        var data = Make(name);
        // Read after Make, so the 200 MB of the bomb case are not counted. The counter belongs to
        // this thread, which keeps tests running in parallel out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(data));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(message, e.Message);
        Assert.Equal(otherVersion, e.OtherVersion);
        // Catches a reader that sizes a buffer by what the file claims instead of by its own
        // limit.
        Assert.True(allocated < 2 * ReplayFile.MaxBodyBytes, $"{allocated:N0} bytes allocated");
        var v = ReplayVerifier.Verify(data);
        Assert.Equal(otherVersion ? VerifyOutcome.OtherVersion : VerifyOutcome.Unreadable, v.Outcome);
        // The verifier must pass on the reader's message word for word.
        Assert.Equal(e.Message, v.Detail);
    }

    [Fact]
    public void A_replay_of_another_game_version_is_told_apart_and_the_valid_file_still_verifies()
    {
        // The control: if the untouched recording did not verify, the refusals in the other tests
        // would prove little.
        Assert.Equal(VerifyOutcome.Verified, ReplayVerifier.Verify(Valid.Value).Outcome);
        var other = Rewritten(r => Tamper.With(r, header: Tamper.Header(r.Header, version: "0.0.1-older")));
        var v = ReplayVerifier.Verify(other);
        Assert.Equal(VerifyOutcome.OtherVersion, v.Outcome);
        Assert.Contains("0.0.1-older", v.Detail);
    }

    [Fact]
    public void Fuzzed_files_are_read_or_refused_and_never_throw_anything_else()
    {
        var valid = Valid.Value;
        var body = BodyOf(valid);
        // The fixed seed makes the same 600 cases on every run, so a failure can be repeated.
        var rng = new Rng(1234);
        int read = 0, refused = 0, played = 0;
        // A fixed budget of cases: half flip bytes of the compressed file, half of the body (recompressed, so the parser sees them).
        for (int i = 0; i < 600; i++)
        {
            bool inBody = i % 2 == 1;
            var data = (byte[])(inBody ? body : valid).Clone();
            int flips = 1 + rng.Range(0, 4);
            for (int f = 0; f < flips; f++)
            {
                // In a whole file the first four bytes are spared; otherwise many cases would end
                // at the check of the file mark. A bare body has no mark, so any byte may change.
                int at = rng.Range(inBody ? 0 : 4, data.Length);
                // Either a random new byte, which may happen to equal the old one, or a single
                // flipped bit.
                data[at] = rng.NextFloat() < 0.5f ? (byte)rng.Range(0, 256) : (byte)(data[at] ^ (1 << rng.Range(0, 8)));
            }
            // About one case in five is also cut, possibly down to nothing.
            if (rng.NextFloat() < 0.2f) data = data[..rng.Range(0, data.Length)];
            // A changed body is packed with its true length, so the damage reaches the parser and
            // is not stopped at decompression.
            var file = inBody ? Pack(data) : data;
            Replay replay;
            try
            {
                replay = ReplayFile.Read(file);
            }
            catch (ReplayFormatException)
            {
                refused++;
                continue;
            }
            read++;
            // Whatever reads must also play without anything but the format's own exception (a few frames each, to bound the time).
            try
            {
                using var playback = new ReplayPlayback(replay);
                for (int k = 0; k < 30 && playback.Step(); k++) { }
                played++;
            }
            catch (ReplayFormatException)
            {
                // Such a file was already counted as read, so the two counts together can exceed
                // 600.
                refused++;
            }
        }
        // Guards the test itself: if nearly everything were accepted, or nothing could be read or
        // played, the loop would pass without testing much.
        Assert.True(refused > 100, $"{refused} refused");
        Assert.True(read > 0 && played > 0, $"{read} read, {played} played");
    }
}
