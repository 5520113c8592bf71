using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>One wave description of the scene; the wave spawner's sequences do not read it.</summary>
public sealed class Wave
{
    public string name = "";
    public Transform? enemy;
    public int count;
    public float rate;
}
