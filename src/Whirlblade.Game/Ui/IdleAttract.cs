using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>A title left alone for a while gives way to the attract screen, as arcade machines do.</summary>
public sealed class IdleAttract : Component
{
    public float idleSeconds = 40f;
    public string attractScene = "ATTRACT";
    private float idle;
    private System.Numerics.Vector2 lastPointer;

    protected override void Update()
    {
        var pointer = Input.PointerPosition;
        if (Input.anyKey || pointer != lastPointer || Input.Current.Clicks.Count > 0
            || Input.GetAxisRaw("Horizontal") != 0 || Input.GetAxisRaw("Vertical") != 0)
        {
            idle = 0;
            lastPointer = pointer;
            return;
        }
        idle += Time.unscaledDeltaTime;
        if (idle >= idleSeconds)
        {
            idle = float.NegativeInfinity; // one request
            Engine.Scenes.LoadScene(attractScene);
        }
    }
}
