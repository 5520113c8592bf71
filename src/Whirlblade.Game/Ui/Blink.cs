using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>Blinks a text on and off in real time (a prompt that waits for the player).</summary>
public sealed class Blink : Component
{
    public float onSeconds = 0.7f, offSeconds = 0.35f;
    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text == null) return;
        float t = Time.unscaledTime % (onSeconds + offSeconds);
        text.enabled = t < onSeconds;
    }
}
