namespace Whirlblade.Game.Art;

/// <summary>A sprite's rows could not be turned into an image; the message names the sprite and row.</summary>
public sealed class PixelArtException(string message) : Exception(message);
