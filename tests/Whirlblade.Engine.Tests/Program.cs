namespace Whirlblade.Engine.Tests;

/// <summary>
/// The test assembly doubles as the helper process of the reliability tests (they start it with
/// <c>dotnet exec</c>); the test runner never calls this.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Reliability.StoreWriter.Command) return Reliability.StoreWriter.Run(args[1]);
        if (args.Length == 2 && args[0] == Reliability.StoreWriter.HoldLockCommand) return Reliability.StoreWriter.HoldLock(args[1]);
        Console.Error.WriteLine($"usage: {Reliability.StoreWriter.Command} PREFS_PATH | {Reliability.StoreWriter.HoldLockCommand} FOLDER");
        return 2;
    }
}
