/*
 * Measures the leaderboard server by starting it as a child process and talking to it over
 * loopback HTTP. Run signs up players, fetches tickets, has child processes of this same program
 * record one replay per ticket, then times submissions and board reads. Hostile times one honest
 * submission alone and again beside a burst of oversized replays. Tickets, files and players are
 * joined by index alone, so list order must survive from ticket request to submission. Run and
 * Hostile wait for the health check before other requests, and a finally block kills the server
 * and deletes the temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Replays;

namespace Whirlblade.Bench;

/// <summary>
/// The leaderboard server under load, on loopback: the real server program (SQLite in a temporary
/// folder, or the PostgreSQL given), real one-minute replays recorded on tickets the server issued,
/// submitted by concurrent clients (each one verified by re-simulation), then the board's top read by
/// 50 and 200 concurrent readers. Bounded: at most the replays made, and a fixed time per read phase.
/// </summary>
public static class ServerLoadBench
{
    /// <summary>
    /// The same name goes to the server's --boards option, into the request paths and into the
    /// recorder's LeaderboardId, so a recorded run matches the board it is posted to.
    /// </summary>
    private const string Board = "load";
    private const int DefaultClients = 32, RecorderProcesses = 8;

    /// <param name="clients">Concurrent clients, each one player sending its runs one after another: with answers that wait for
    /// their verification, they bound the rate (clients / seconds an answer takes), so more verifiers need more of them.</param>
    public static void Run(int replays, float readSeconds, string? database, int verifiers = 0, int verifierWorkers = 1, int clients = DefaultClients)
    {
        // These two must stay equal. Ticket i belongs to player i % Players and submitter k sends
        // files k, k + Submitters and so on, so equal counts make one client send one player's
        // runs only. The count must be at least 1, since it is used as a divisor.
        int Players = clients, Submitters = clients;
        var dir = Directory.CreateTempSubdirectory("whirlblade-load-");
        // With verifiers (PostgreSQL): an API instance that only serves, and that many verifier processes on the shared queue.
        string[] role = verifiers > 0 ? ["--role", "api", "--wait", "30"] : [];
        using var server = StartServer(dir.FullName, database, out var url, role);
        // ToList starts the processes here; a lazy query would start none until the finally block
        // enumerated it. Each gets a port of its own, but its address is dropped because the
        // clients talk only to the first server.
        var verifierProcesses = Enumerable.Range(0, verifiers)
            .Select(_ => StartServer(dir.FullName, database, out Uri _,
                ["--role", "verifier", "--workers", verifierWorkers.ToString(CultureInfo.InvariantCulture)]))
            .ToList();
        try
        {
            // The connection cap lies above the 200 readers of the largest read phase, so those
            // requests do not queue inside the client and add to the measured latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 })
            {
                BaseAddress = url,
                Timeout = TimeSpan.FromSeconds(60)
            };
            WaitHealthy(http);
            var tokens = Enumerable.Range(0, Players).Select(i => SignUp(http, $"load{i}")).ToArray();
            // The position in this list is the run's identity from here on: it names the replay
            // file and picks the token that submits it. The line holds seed and ticket parted by a
            // space, the form the recorder process splits again.
            var tickets = new List<(string token, string line)>();
            for (int i = 0; i < replays; i++)
            {
                var t = Post(http, $"v1/boards/{Board}/tickets", tokens[i % Players]);
                tickets.Add((tokens[i % Players], $"{t.GetProperty("seed").GetUInt64()} {t.GetProperty("ticket").GetString()}"));
            }
            var sw = Stopwatch.StartNew();
            // Comes back in ticket order, so files[i] can be sent with tickets[i].token. Recording
            // is finished before the submission clock starts.
            var files = RecordInProcesses(dir.FullName, tickets.Select(t => t.line).ToList());
            double recordSeconds = sw.Elapsed.TotalSeconds;
            var headers = files.Select(f => ReplayFile.ReadHeader(File.ReadAllBytes(f))).ToList();
            double meanRun = headers.Average(h => h.SurvivedSeconds);
            double meanBytes = files.Average(f => new FileInfo(f).Length);

            // The baseline: the same verification in this process, one replay after another, warm.
            var sample = files.Take(Math.Min(files.Count, 24)).Select(File.ReadAllBytes).ToList();
            // Up to four unmeasured verifications let the JIT compile the path first, so the mean
            // below is that of warm code.
            foreach (var b in sample.Take(4)) ReplayVerifier.Verify(b);
            sw.Restart();
            // The sample's bytes are already in memory, so disk reads stay out of the time. A
            // replay that fails here stops the benchmark, because a rate over rejected replays
            // would mean nothing.
            foreach (var b in sample)
                if (ReplayVerifier.Verify(b).Outcome != Game.Replays.VerifyOutcome.Verified)
                    throw new InvalidOperationException("a replay did not verify in process");
            double verifyMs = sw.Elapsed.TotalMilliseconds / sample.Count;

            // Submissions: every replay once, by concurrent clients, each client one player sending its runs
            // one after another (a player has one verification at a time); each answer comes after the re-simulation.
            int verified = 0, refused = 0;
            // One clock covers the whole phase, from before the clients start until the slowest
            // has its last answer.
            sw.Restart();
            var submitters = Enumerable.Range(0, Submitters).Select(k => Task.Run(async () =>
            {
                // With 32 clients, client 3 sends files 3, 35, 67 and so on, which were all
                // recorded on player 3's tickets. Awaiting each answer before the next step keeps
                // a player to one submission at a time.
                for (int i = k; i < files.Count; i += Submitters)
                {
                    var bytes = await File.ReadAllBytesAsync(files[i]);
                    var auth = new AuthenticationHeaderValue("Bearer", tickets[i].token);
                    HttpResponseMessage r;
                    while (true)
                    {
                        // Content and request are built anew for each attempt, because HttpClient
                        // refuses to send the same HttpRequestMessage twice.
                        var content = new ByteArrayContent(bytes);
                        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                        using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Board}/scores") { Content = content };
                        request.Headers.Authorization = auth;
                        r = await http.SendAsync(request);
                        // A player's previous run can still be held (a lease after a verifier stopped): send it again shortly.
                        if ((int)r.StatusCode != 429) break;
                        r.Dispose();
                        await Task.Delay(50);
                    }
                    // A 202 means the verdict is still pending, and its JSON body names the
                    // address to poll. The body is read before the response is disposed, and a
                    // poll that answers 202 again must carry the address too. Polling every 100 ms
                    // can add up to about that much to a run's answer time.
                    while ((int)r.StatusCode == 202)
                    {
                        string status = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("url").GetString()!;
                        r.Dispose();
                        await Task.Delay(100);
                        using var poll = new HttpRequestMessage(HttpMethod.Get, status.TrimStart('/'));
                        poll.Headers.Authorization = auth;
                        r = await http.SendAsync(poll);
                    }
                    // The loops above reassign r, which a using variable does not allow, so the
                    // final response is handed to this one for disposal.
                    using var answered = r;
                    // The counters are shared by all clients, hence Interlocked. Increment returns
                    // 1 to exactly one caller, so only the first refusal is printed and a run with
                    // thousands of them does not flood the console.
                    if ((int)r.StatusCode == 201) Interlocked.Increment(ref verified);
                    else if (Interlocked.Increment(ref refused) == 1)
                        Console.Error.WriteLine($"refused: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
                }
            })).ToArray();
            // Also rethrows, as an AggregateException, whatever failed inside a client.
            Task.WaitAll(submitters);
            double submitSeconds = sw.Elapsed.TotalSeconds;
            string db = database is null ? "sqlite" : "postgresql";
            string where = verifiers > 0 ? $".verifiers{verifiers}" : "";
            // The first field of this Linux file is the one-minute load average. It is read right
            // after the submissions, so it reflects them, and a short phase shows only part of its
            // load.
            double load = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
            // The baseline rate scales one thread's time to the cores: at 50 ms a replay on 8
            // cores it is 1000 / 50 * 8 = 160 per second. The load figure helps tell whether other
            // work shared the machine.
            Report.Line($"server.submit.{db}{where}",
                $"verified_per_s={Report.F(verified / submitSeconds, "0.0")} verified={verified} refused={refused} wall_s={Report.F(submitSeconds, "0.00")} " +
                $"run_s_mean={Report.F(meanRun, "0.0")} replay_bytes_mean={Report.F(meanBytes, "0")} workers={Environment.ProcessorCount} " +
                $"baseline_verify_ms={Report.F(verifyMs, "0")} baseline_per_s={Report.F(1000 / verifyMs * Environment.ProcessorCount, "0.0")} " +
                $"verifier_processes={verifiers} workers_each={(verifiers > 0 ? verifierWorkers : Environment.ProcessorCount)} load1={Report.F(load, "0.0")}",
                $"{Submitters} clients send {files.Count} replays recorded on server tickets " +
                $"(made in {Report.F(recordSeconds, "0.0")} s by {RecorderProcesses} processes, not timed here); " +
                "each 201 comes after the server played the run again; " +
                "baseline: the same verification in one process, warm, times the cores (no HTTP, no database, no worker hand-off)");

            // Reads the board as the submissions left it, so the phases must follow them;
            // board_rows reports the accepted submissions, not a count asked from the server. The
            // four combinations run one after another and do not disturb each other.
            foreach (var (path, name) in new[] { ($"v1/boards/{Board}/top?limit=10", "top"), ($"boards/{Board}", "page") })
                foreach (int readers in new[] { 50, 200 })
                {
                    var (p50, p99, count) = Reads(http, path, readers, readSeconds);
                    double l1 = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
                    Report.Line($"server.{name}.{db}.{readers}",
                        $"p50_ms={Report.F(p50, "0.00")} p99_ms={Report.F(p99, "0.00")} reads_per_s={Report.F(count / readSeconds, "0")} " +
                        $"board_rows={verified} load1={Report.F(l1, "0.0")}",
                        $"{readers} concurrent readers (this program's HttpClient) loop GET /{path} for {readSeconds} s on loopback " +
                        "(client and server on this machine)");
                }
        }
        finally
        {
            // The processes work in the temporary folder, so each is killed and waited for before
            // the folder is deleted. A folder that still cannot be removed is left behind rather
            // than hiding the result or an earlier exception.
            foreach (var v in verifierProcesses)
            {
                v.Kill(entireProcessTree: true);
                v.WaitForExit();
                v.Dispose();
            }
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each reader sends its next request only once the last answer is fully read, so the rate
    /// follows from the latency. The deadline is checked before a request, and one begun just in
    /// time is still finished and counted. At least one read must complete, or the percentile
    /// lookups have nothing to index.
    /// </summary>
    private static (double p50, double p99, int count) Reads(HttpClient http, string path, int readers, float seconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        // Each reader fills only its own slot and list, so no lock is needed; the lists are merged
        // after all the tasks have ended.
        var all = new List<double>[readers];
        var tasks = Enumerable.Range(0, readers).Select(k => Task.Run(async () =>
        {
            var mine = all[k] = new List<double>();
            while (Stopwatch.GetTimestamp() < until)
            {
                long t0 = Stopwatch.GetTimestamp();
                using var r = await http.GetAsync(path);
                await r.Content.ReadAsByteArrayAsync();
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"a read got {(int)r.StatusCode}");
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var lat = all.SelectMany(l => l).Order().ToArray();
        // Percentiles are picked by index from the sorted times without interpolation: of 1000
        // reads, p50 is element 500 and p99 is element 990, with nine reads after it.
        return (lat[lat.Length / 2], lat[(int)(lat.Length * 0.99)], lat.Length);
    }

    /// <summary>Records the replays (one per "seed ticket" line) in several processes: the game plays one run at a time per process.</summary>
    private static List<string> RecordInProcesses(string dir, List<string> tickets)
    {
        var procs = new List<Process>();
        for (int p = 0; p < RecorderProcesses; p++)
        {
            // The index is attached before filtering, so it stays the global one: of 20 tickets,
            // process 3 gets 3, 11 and 19. Interleaving also keeps the shares within one ticket of
            // each other.
            var mine = tickets.Select((t, i) => $"{i} {t}").Where((_, i) => i % RecorderProcesses == p).ToList();
            // With fewer than eight tickets the later processes have no share and are not started.
            if (mine.Count == 0) continue;
            string list = Path.Combine(dir, $"tickets{p}.txt");
            File.WriteAllLines(list, mine);
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            // Under the dotnet host the process path is dotnet itself, which needs this assembly
            // as its first argument; a native launcher is simply started again.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(ServerLoadBench).Assembly.Location);
            foreach (var a in new[] { "record-replays", list, Path.Combine(dir, $"r{p}") }) psi.ArgumentList.Add(a);
            procs.Add(Process.Start(psi)!);
        }
        // All are started before the first wait, so they record in parallel.
        foreach (var p in procs)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("a recorder failed");
        }
        // Named by the ticket's index: file i was played on ticket i (of player i).
        return Directory.GetDirectories(dir, "r*").SelectMany(Directory.GetFiles).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
    }

    /// <summary>The child process: one run per ticket, the player walking a circle, up to one minute or the death.</summary>
    public static int RecordReplays(string ticketList, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var line in File.ReadAllLines(ticketList))
        {
            // Three fields, index, seed and ticket, so a ticket must not contain a space.
            var parts = line.Split(' ');
            int n = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var ticket = new RunTicket(ulong.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
            // Zero padding makes the ordinal sort in RecordInProcesses agree with ticket order:
            // 00009 comes before 00010, as plain 9 and 10 would not. Five digits hold this up to
            // index 99999.
            File.WriteAllBytes(Path.Combine(outDir, $"{n:D5}{ReplayFile.Extension}"), RecordOne(ticket));
        }
        return 0;
    }

    /// <summary>
    /// One run on <paramref name="ticket"/>, the player fleeing, up to one minute or its death (the game plays one run at a time per process).
    /// </summary>
    private static byte[] RecordOne(RunTicket ticket)
    {
        // The engine is disposed before the next ticket's run, as the scene is reached through
        // static instances that a second live engine would share.
        using var engine = new GameEngine(new EngineOptions { DataDirectory = null, Seed = 1, InputSource = new Flee(), RecordSounds = false });
        GameSetup.Install(engine, new GameSettings { LeaderboardId = Board, RunTickets = new OneTicket(ticket), KeepReplays = false });
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        var recorder = RunRecorder.Of(engine)!;
        // 3600 frames of 1/60 s are one minute of play; a run that ends sooner sets LastRun and
        // stops the loop.
        for (int f = 0; f < 3600 && recorder.LastRun is null; f++) engine.RunFrame(1f / 60f);
        // A run still going at the frame limit is closed here, and the return below relies on
        // LastRun being set by then.
        recorder.EndSession();
        return recorder.LastRun!.Replay!;
    }

    /// <summary>
    /// The attack of tiny files that cost seconds of work: <paramref name="hostile"/> players each send
    /// a few hundred bytes that claim ten million paused frames, all at once, while one honest run is
    /// sent; the honest answer's wait against the same run sent alone.
    /// </summary>
    public static void Hostile(int hostile)
    {
        var dir = Directory.CreateTempSubdirectory("whirlblade-hostile-");
        using var server = StartServer(dir.FullName, null, out var url, []);
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 })
            {
                BaseAddress = url,
                Timeout = TimeSpan.FromSeconds(120)
            };
            WaitHealthy(http);
            string honest = SignUp(http, "honest");
            var attackers = Enumerable.Range(0, hostile).Select(i => SignUp(http, $"attacker{i}")).ToArray();
            // Takes a fresh ticket and records a whole run in this process, which is slow, so it
            // is called before a measurement and never inside one.
            byte[] NextHonest()
            {
                var t = Post(http, $"v1/boards/{Board}/tickets", honest);
                return RecordOne(new RunTicket(t.GetProperty("seed").GetUInt64(), t.GetProperty("ticket").GetString()!));
            }
            // Built once, and the same bytes are sent by all hostile players. Its ticket is made
            // up here, not issued by the server.
            var bomb = ReplayBench.PausedTenMillionFrames(RecordOne(new RunTicket(99, "")));
            // The time runs from just before sending until the whole answer is read. Unlike the
            // clients in Run, it neither retries nor polls: the first status is the result.
            async Task<(int status, double ms)> Send(string token, byte[] replay)
            {
                using var content = new ByteArrayContent(replay);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Board}/scores") { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                long t0 = Stopwatch.GetTimestamp();
                using var r = await http.SendAsync(request);
                await r.Content.ReadAsByteArrayAsync();
                return ((int)r.StatusCode, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Send(honest, NextHonest()).Wait(); // warm the workers and the path
            var alone = Send(honest, NextHonest()).Result;
            // Recorded ahead of the burst; otherwise the hostile requests could be answered before
            // the honest one was sent.
            var next = NextHonest();
            // ToArray starts all the sends at once, and the honest run follows while they are in
            // flight.
            var attack = attackers.Select(a => Send(a, bomb)).ToArray();
            var during = Send(honest, next).Result;
            Task.WaitAll(attack);
            // Only 422 counts as refused, while the latencies below include answers of any status.
            // At least one hostile player is needed, or there is no median or maximum to pick.
            var refused = attack.Count(a => a.Result.status == 422);
            var lat = attack.Select(a => a.Result.ms).Order().ToArray();
            Report.Line("server.hostile",
                $"hostile={hostile} bytes={bomb.Length} refused_422={refused} " +
                $"hostile_p50_ms={Report.F(lat[lat.Length / 2], "0.0")} hostile_max_ms={Report.F(lat[^1], "0.0")} " +
                $"honest_alone_ms={Report.F(alone.ms, "0")} honest_during_ms={Report.F(during.ms, "0")} honest_status={during.status}",
                $"{hostile} players each send at once a {bomb.Length}-byte replay of a run paused a second in and padded to ten million one-byte frames, " +
                "while one player sends an honest run of up to a minute (recorded headless; the server ranks fast runs); " +
                "its answer's wait against the same kind of run sent alone; SQLite, loopback");
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A player who keeps away from enemies and bombs and from the arena's edges (it reads the scene;
    /// the recorder keeps only the stick it produced, so the replay is an ordinary one).
    /// </summary>
    private sealed class Flee : IInputSource
    {
        /// <summary>
        /// Sums a pull toward the origin and a push from each threat, then keeps only the
        /// direction. Without a player or controller it returns early and leaves the stick as it
        /// was.
        /// </summary>
        public void Poll(InputFrame frame, float unscaledTime)
        {
            frame.Clicks.Clear();
            var player = Game.Core.Player.Instance;
            var gc = GameController.Instance;
            if (player == null || gc == null) return;
            var p = new System.Numerics.Vector2(player.transform.position.X, player.transform.position.Y);
            var push = -p * 0.02f; // back toward the middle
            void Away(IEnumerable<GameObject> from, float weight)
            {
                foreach (var o in from)
                {
                    if (o == null) continue;
                    var d = p - new System.Numerics.Vector2(o.transform.position.X, o.transform.position.Y);
                    // Dividing the offset by its squared length gives a push of weight / distance:
                    // at distance 2 an enemy pushes 0.5 and a bomb 1.5. The floor of 0.05 bounds
                    // the push at close range and avoids dividing by zero when both stand on one
                    // spot.
                    float l2 = MathF.Max(d.LengthSquared(), 0.05f);
                    push += d / l2 * weight;
                }
            }
            Away(gc.activeEnemies, 1f);
            Away(gc.activeBombs, 3f);
            // The stick is either fully tilted or centred. Normalizing a zero vector would give
            // NaN, so a sum shorter than 0.001 counts as balanced.
            frame.PadStick = push.LengthSquared() > 1e-6f ? System.Numerics.Vector2.Normalize(push) : default;
        }
    }

    private sealed class OneTicket(RunTicket ticket) : IRunTicketProvider
    {
        /// <summary>
        /// Gives the same ticket on every call and ignores the board, which suits RecordOne because
        /// it stops after one run.
        /// </summary>
        public RunTicket NextRun(string board) => ticket;
    }

    private static Process StartServer(string dir, string? database, out Uri url, string[] extra)
    {
        int port;
        // Port 0 lets the system pick a free port; the listener is closed at once so that the
        // server can bind it.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        }
        url = new Uri($"http://127.0.0.1:{port}/");
        // Five levels up from bin/CONFIGURATION/FRAMEWORK of this project is the repository root.
        // The server is not built here, so its Release build must already exist.
        string dll = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..",
            "src", "Whirlblade.Server", "bin", "Release", "net10.0", "Whirlblade.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The limits are raised far above what the clients send, so the figures show the server's
        // work and not its throttling. Processes started with the same folder share one data
        // directory, and the role options arrive through extra.
        string[] args = [Path.GetFullPath(dll), "--urls", url.ToString().TrimEnd('/'), "--data-dir", Path.Combine(dir, "server"),
            "--requests-per-minute", "100000000", "--submissions-per-minute", "1000000", "--signups-per-hour", "100000",
            // Recorded headless, the runs are faster than real time; each player holds many tickets at once.
            "--boards", Board, "--allow-fast-runs", "--open-tickets", "100000", .. extra];
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (database is not null)
        {
            psi.ArgumentList.Add("--database");
            psi.ArgumentList.Add(database);
        }
        var p = Process.Start(psi)!;
        // The output is discarded but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the server. Errors are passed on to the console, and null data only
        // marks the end of the stream.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitHealthy(HttpClient http)
    {
        // 200 tries 100 ms apart give the server about 20 s when connections are refused at once.
        // A refusal surfaces as an AggregateException because Result wraps it, and an unsuccessful
        // status is retried as well.
        for (int i = 0; i < 200; i++)
        {
            try
            {
                if (http.GetAsync("health").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the server did not start");
    }

    /// <summary>
    /// Returns the token that later requests send as their Bearer credential; a failed sign-up
    /// throws and ends the benchmark.
    /// </summary>
    private static string SignUp(HttpClient http, string name)
    {
        var r = http.PostAsJsonAsync("v1/players", new { name }).Result;
        r.EnsureSuccessStatusCode();
        return r.Content.ReadFromJsonAsync<JsonElement>().Result.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Sends no body, as the path and the token carry all that is asked. An unsuccessful status
    /// throws, so callers can read the JSON properties directly.
    /// </summary>
    private static JsonElement Post(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var r = http.SendAsync(request).Result;
        r.EnsureSuccessStatusCode();
        return r.Content.ReadFromJsonAsync<JsonElement>().Result;
    }
}
