using System.Diagnostics;

namespace Whirlblade.Bench;

/// <summary>
/// Start-up: the program started as a fresh process that runs one frame and exits, headless and in a
/// window (under the virtual display given by DISPLAY). The wall time from starting the process to its
/// exit bounds the time to the first frame from above (the exit itself saves the store and closes).
/// </summary>
public static class StartupBench
{
    /// <param name="release">The published program (an executable), measured beside the JIT build; null: the JIT build only.</param>
    public static void Run(int runs, string? release = null)
    {
        var builds = new List<(string name, string file, string? dll)> { ("jit", "dotnet", Paths.Program()) };
        if (release is not null)
        {
            if (!File.Exists(release))
            {
                Report.Line("startup", "build=release skipped=1",
                    $"{release} does not exist: publish it first (dotnet publish src/Whirlblade -c Release -r linux-x64 -o DIR)");
            }
            else builds.Add(("release", Path.GetFullPath(release), null));
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        foreach (var (name, file, dll) in builds)
        {
            Measure(name, "headless", file, dll, runs, "--headless", "--scene", "BASEGAME");
            if (display) Measure(name, "window", file, dll, runs, "--scene", "BASEGAME");
        }
        if (!display) Report.Line("startup", "mode=window skipped=1", "no DISPLAY: run under a virtual display (xvfb-run -a -s '-screen 0 1280x720x24' ...)");
    }

    private static void Measure(string build, string mode, string file, string? dll, int runs, params string[] args)
    {
        var times = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "wb-bench-start-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (dll is not null) info.ArgumentList.Add(dll);
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--frames", "1", "--data-dir", data }) info.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            double ms = clock.Elapsed.TotalMilliseconds;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            if (p.ExitCode != 0)
            {
                Report.Line("startup", $"build={build} mode={mode} failed=1 exit={p.ExitCode}", err.Trim().Replace('"', '\''));
                return;
            }
            if (i > 0) times.Add(ms); // the first start warms the disk cache
        }
        times.Sort();
        Report.Line("startup",
            $"build={build} mode={mode} runs={runs} median_ms={Report.F(times[times.Count / 2], "0")} min_ms={Report.F(times[0], "0")} " +
            $"max_ms={Report.F(times[^1], "0")}",
            $"wall time of '{(dll is null ? file : "dotnet whirlblade.dll")} {string.Join(' ', args)} --frames 1' from process start to exit, " +
            "a fresh data folder each time, after one unmeasured start");
    }
}

/// <summary>Where the program built next to this benchmark lives.</summary>
public static class Paths
{
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Whirlblade.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmark from the repository's build output");
    }

    public static string Program()
    {
        // The same configuration as this benchmark: bench/Whirlblade.Bench/bin/<Configuration>/net10.0/
        string config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        string path = Path.Combine(Root(), "src", "Whirlblade", "bin", config, "net10.0", "whirlblade.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException($"build the program first ({path} is missing)");
    }
}
