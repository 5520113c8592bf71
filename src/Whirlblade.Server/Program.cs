using System.Collections;
using Whirlblade.Server;

if (args.Contains(WorkerProtocol.WorkerFlag))
    return await WorkerProtocol.RunWorkerAsync(Console.OpenStandardInput(), Console.OpenStandardOutput(), new GameReplayRules());

var environment = Environment.GetEnvironmentVariables().Cast<DictionaryEntry>()
    .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
switch (ServerCommandLine.Parse(args, environment))
{
    case ServerCommandLine.Print p:
        Console.Out.Write(p.Text.EndsWith('\n') ? p.Text : p.Text + "\n");
        return 0;
    case ServerCommandLine.Refused r:
        Console.Error.WriteLine("whirlblade-server: " + r.Line);
        return 2;
    case ServerCommandLine.Admin a:
        return await AdminCommand.RunAsync(a, Console.Out, Console.Error);
    case ServerCommandLine.Serve s:
        try
        {
            bool verifierOnly = new ConfigurationBuilder().AddCommandLine(s.Args).Build()["role"] == "verifier";
            if (verifierOnly)
            {
                using var verifier = ServerApp.BuildVerifier(s.Args, new GameReplayRules());
                await verifier.RunAsync();
            }
            else
            {
                var app = ServerApp.Build(s.Args, new GameReplayRules());
                await app.RunAsync();
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("whirlblade-server: " + e.Message);
            return 2;
        }
        catch (Exception e) when (Errors.DatabaseUnreachable(e))
        {
            Console.Error.WriteLine("whirlblade-server: the database does not answer: " + e.Message);
            return 1;
        }
        return 0;
    default:
        return 2;
}

/// <summary>The server's entry point (named for the in-process test host).</summary>
public partial class Program;
