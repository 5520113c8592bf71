namespace Whirlblade.Engine;

/// <summary>Which volume a sound follows besides the master volume.</summary>
public enum AudioGroup { Effects, Music }
