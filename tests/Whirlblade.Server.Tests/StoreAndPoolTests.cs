/*
 * Checks the layers beneath the HTTP API directly: the command that starts a worker, the SQLite
 * schema, the length-prefixed worker messages and the pool of verifying processes. There is no
 * shared server here; a test that needs a store or a pool builds it from its own ServerOptions and
 * disposes it before it ends. The pool tests first play real runs through Recordings, then compare
 * what a worker computes with the header the recorder wrote.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace Whirlblade.Server.Tests;

public sealed class StoreAndPoolTests
{
    [Theory]
    [InlineData("/srv/whirlblade-server/Whirlblade.Server", "/srv/whirlblade-server/Whirlblade.Server", false)] // the self-contained package's own launcher
    [InlineData("/usr/share/dotnet/dotnet", "/usr/share/dotnet/dotnet", true)]
    [InlineData("/usr/bin/some-test-host", "dotnet", true)]
    public void A_worker_is_this_program_started_again_through_its_launcher_or_the_dotnet_host(string exe, string file, bool dllFirst)
    {
        const string dll = "/srv/whirlblade-server/Whirlblade.Server.dll";
        var (f, args) = VerifierPool.WorkerCommand(dll, exe);
        Assert.Equal(file, f);
        // Under its own launcher the program needs only the worker flag. The dotnet host must be
        // told which dll to run, so the dll has to come before the flag. A process that is
        // neither, such as a test host, falls back to plain "dotnet" with the same two arguments.
        Assert.Equal(dllFirst ? [dll, WorkerProtocol.WorkerFlag] : new[] { WorkerProtocol.WorkerFlag }, args);
    }

    [Fact]
    public async Task The_schema_is_made_once_and_a_newer_database_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("whirlblade-store-");
        try
        {
            var options = new ServerOptions { DataDir = dir.FullName };
            await using (var store = Store.Open(options))
            {
                await store.MigrateAsync();
                Assert.NotNull(await store.CreatePlayerAsync("Kept", "hash", default));
            }
            await using (var store = Store.Open(options))
            {
                await store.MigrateAsync(); // a second start changes nothing
                // Null means the name is taken: "kept" collides with "Kept" whatever the case,
                // which also proves that the row survived the second migration.
                Assert.Null(await store.CreatePlayerAsync("kept", "other-hash", default));
            }
            await using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(dir.FullName, Store.SqliteFileName)))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // Written behind the store's back, this makes the file look like the work of a
                // later release, so the next MigrateAsync must throw and not touch a schema it
                // does not know.
                cmd.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
                cmd.ExecuteNonQuery();
            }
            await using (var store = Store.Open(options))
                await Assert.ThrowsAsync<InvalidOperationException>(() => store.MigrateAsync());
        }
        finally
        {
            // Disposed connections stay in the pool and keep the file open, which would make
            // deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xff, 0xff, 0xff, 0xff }, typeof(InvalidDataException))] // a negative length
    [InlineData(new byte[] { 0x00, 0x00, 0x00, 0x7f }, typeof(InvalidDataException))] // 2 GB
    [InlineData(new byte[] { 0x05, 0x00, 0x00, 0x00, 0x01 }, typeof(EndOfStreamException))]
    [InlineData(new byte[] { 0x05, 0x00 }, typeof(EndOfStreamException))]
    public async Task Worker_messages_with_lying_lengths_are_refused(byte[] stream, Type error)
    {
        // The first four bytes are a little-endian length: ff ff ff ff is -1 and 00 00 00 7f is
        // 2,130,706,432, both refused as invalid. 05 00 00 00 promises five bytes but only one
        // follows, and 05 00 ends within the length itself, so both run out of stream.
        var e = await Record.ExceptionAsync(() => WorkerProtocol.ReadAsync(new MemoryStream(stream), default));
        Assert.IsType(error, e);
    }

    [Fact]
    public async Task One_worker_verifies_several_replays_at_once_each_with_its_own_result()
    {
        var replays = new[] { 5ul, 6ul, 7ul, 8ul }.Select(seed => Recordings.Record(new Game.Replays.RunTicket(seed, ""))).ToArray();
        var claims = replays.Select(r => Game.Replays.ReplayFile.ReadHeader(r)).ToArray();
        // If all four runs ended in the same state, results handed to the wrong caller would go
        // unnoticed below.
        Assert.True(claims.Select(c => c.StateHash).Distinct().Count() > 1, "the runs should differ");
        // With no queue, all four calls must find a place at once; a single one turned away would
        // come back as Busy.
        var four = new ServerOptions { DataDir = Path.GetTempPath(), Workers = VerifierPool.ReplaysPerWorker, QueueLength = 0, VerifyTimeoutSeconds = 60 };
        await using var pool = new VerifierPool(four, NullLogger<VerifierPool>.Instance);
        // WhenAll keeps the order of its tasks, so reports[i] belongs to replays[i] whichever
        // finishes first.
        var reports = await Task.WhenAll(replays.Select(r => pool.VerifyAsync(r, Game.Replays.VerifyLimits.Default, default)));
        for (int i = 0; i < replays.Length; i++)
        {
            Assert.Equal(VerifyOutcome.Verified, reports[i].Outcome);
            Assert.Equal(claims[i].StateHash, reports[i].Computed!.StateHash);
            Assert.Equal(claims[i].Score, reports[i].Computed!.Score);
        }
    }

    [Fact]
    public async Task A_full_pool_refuses_at_once_and_a_replay_past_its_time_is_stopped()
    {
        var replay = Recordings.Record(new Game.Replays.RunTicket(5, ""));
        var busy = new ServerOptions { DataDir = Path.GetTempPath(), Workers = 1, QueueLength = 0, VerifyTimeoutSeconds = 60 };
        await using (var pool = new VerifierPool(busy, NullLogger<VerifierPool>.Instance))
        {
            // Not awaited on purpose: the one place must still be taken when the second call
            // arrives.
            var first = pool.VerifyAsync(replay, Game.Replays.VerifyLimits.Default, default); // the worker plays the run for a while
            Assert.Equal(VerifyOutcome.Busy, (await pool.VerifyAsync(replay, Game.Replays.VerifyLimits.Default, default)).Outcome);
            Assert.Equal(VerifyOutcome.Verified, (await first).Outcome);
        }
        // A millisecond, with nothing added for the replay's length, is less than any recorded run
        // needs.
        var hurried = new ServerOptions
        {
            DataDir = Path.GetTempPath(), Workers = 1, QueueLength = 0, VerifyTimeoutSeconds = 0.001, VerifySecondsPerMinute = 0,
        };
        await using (var pool = new VerifierPool(hurried, NullLogger<VerifierPool>.Instance))
        {
            Assert.Equal(VerifyOutcome.TimedOut, (await pool.VerifyAsync(replay, Game.Replays.VerifyLimits.Default, default)).Outcome);
            // The worker stopped that replay and takes the next one (too slow as well, at this limit).
            Assert.Equal(VerifyOutcome.TimedOut, (await pool.VerifyAsync(replay, Game.Replays.VerifyLimits.Default, default)).Outcome);
            // Both timeouts must have given their place back, or the pool would slowly fill up
            // with dead work.
            Assert.Equal(0, pool.InFlight);
        }
    }
}
