using System.Numerics;
using System.Text;
using Whirlblade.Engine;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// Random but seeded input, the kind a player mashing everything at once makes: keys and pad buttons
/// held, released and tapped, both sticks, the pointer dragged and clicked anywhere, and the buttons
/// of the current scene pressed by name.
/// </summary>
public sealed class InputFuzzer(ulong seed)
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly Rng rng = new(seed);

    /// <summary>Changes the input of <paramref name="input"/> for the next frame of <paramref name="engine"/>.</summary>
    public void Next(GameEngine engine, ScriptedInput input)
    {
        float roll = rng.NextFloat();
        if (roll < 0.15f) input.Hold(Pick(AllKeys));
        else if (roll < 0.30f) input.Release(Pick(AllKeys));
        else if (roll < 0.40f) input.Tap(Pick(AllKeys));
        else if (roll < 0.48f) input.Pad = Stick();
        else if (roll < 0.56f) input.Joystick = Stick();
        else if (roll < 0.66f)
        {
            // Anywhere in the window and a little outside it.
            input.Pointer = new Vector2(rng.Range(-50f, engine.Screen.width + 50f), rng.Range(-50f, engine.Screen.height + 50f));
            input.MouseHeld = rng.NextFloat() < 0.5f;
        }
        else if (roll < 0.70f)
        {
            var buttons = ButtonNames(engine);
            if (buttons.Count > 0) input.Click(buttons[rng.Range(0, buttons.Count)]);
        }
        else if (roll < 0.72f)
        {
            input.Click("NoSuchButton"); // a script naming something that is not there
        }
    }

    /// <summary>The same kind of input as an input script of <paramref name="seconds"/> for the headless program.</summary>
    public string Script(float seconds, IReadOnlyList<string> buttonNames)
    {
        var sb = new StringBuilder();
        var scriptKeys = AllKeys.Where(k => KeyNames.TryParse(KeyNames.Name(k), out _)).ToArray();
        for (float t = 0; t < seconds; t += rng.Range(0.01f, 0.2f))
        {
            string time = t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            float roll = rng.NextFloat();
            if (roll < 0.25f) sb.Append(time).Append(" down ").AppendLine(KeyNames.Name(Pick(scriptKeys)));
            else if (roll < 0.5f) sb.Append(time).Append(" up ").AppendLine(KeyNames.Name(Pick(scriptKeys)));
            else if (roll < 0.6f) sb.Append(time).Append(" tap ").AppendLine(KeyNames.Name(Pick(scriptKeys)));
            else if (roll < 0.75f) sb.Append(time).Append(rng.NextFloat() < 0.5f ? " pad " : " stick ").AppendLine(Axes(Stick()));
            else if (buttonNames.Count > 0) sb.Append(time).Append(" click ").AppendLine(buttonNames[rng.Range(0, buttonNames.Count)]);
        }
        return sb.ToString();
    }

    private static string Axes(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:0.###} {v.Y:0.###}");

    private Vector2 Stick()
    {
        float r = rng.NextFloat();
        if (r < 0.2f) return Vector2.Zero;
        if (r < 0.4f) return new Vector2(rng.Range(-1, 2), rng.Range(-1, 2)); // corners and edges of the range
        return new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f));
    }

    private T Pick<T>(T[] items) => items[rng.Range(0, items.Length)];

    /// <summary>The object names of the live buttons, in creation order.</summary>
    public static List<string> ButtonNames(GameEngine engine)
    {
        var names = new List<string>();
        foreach (var go in engine.AllObjects)
            if (go.IsAlive && go.GetComponent<Button>() != null) names.Add(go.name);
        return names;
    }
}
