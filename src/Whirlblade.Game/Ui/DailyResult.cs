using Whirlblade.Engine;
using Whirlblade.Game.Daily;

namespace Whirlblade.Game.Ui;

/// <summary>
/// On the death screens of a daily run: the day's rank, once the server has given it, in the one-line
/// result to share, and COPY, which puts the line on the desktop's clipboard.
/// </summary>
public sealed class DailyResult : Component
{
    [Required] public Text? line;
    [Required] public Button? copy;

    public DailyResult() => RegisterOperation(nameof(CopyResult), CopyResult);

    private DailyAttempt? Attempt => DailyRun.Of(Engine).Current;

    protected override void Update()
    {
        var a = Attempt;
        line!.text = a is { Over: true } ? Shown(a.ResultLine) : "";
    }

    /// <summary>
    /// The line as the interface's font can draw it (plain ASCII: the dash becomes a hyphen), in two lines
    /// after the run's time, so that a long one (a long run, a rank among many) stays inside the death
    /// screens' boxes. What COPY puts on the clipboard stays one line.
    /// </summary>
    public static string Shown(string resultLine)
    {
        var plain = resultLine.Replace('\u2014', '-');
        int afterTime = plain.IndexOf(", ", StringComparison.Ordinal);
        return afterTime < 0 ? plain : plain[..afterTime] + "\n" + plain[(afterTime + 2)..];
    }

    public void CopyResult()
    {
        if (Attempt is not { Over: true } a) return;
        string text = a.ResultLine;
        Engine.Screen.CopyToClipboard(text);
        copy!.label = "COPIED";
        Log.Write("daily: copied to the clipboard: " + text);
    }
}
