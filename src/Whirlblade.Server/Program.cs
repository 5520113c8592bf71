using Whirlblade.Server;

if (args.Contains(WorkerProtocol.WorkerFlag))
    return await WorkerProtocol.RunWorkerAsync(Console.OpenStandardInput(), Console.OpenStandardOutput(), new GameReplayRules());

WebApplication app;
try
{
    app = ServerApp.Build(args, new GameReplayRules());
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("whirlblade-server: " + e.Message);
    return 2;
}
await app.RunAsync();
return 0;

/// <summary>The server's entry point (named for the in-process test host).</summary>
public partial class Program;
