using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Keeps the first music object alive across scene loads; the copy that every later load of its scene
/// brings along removes itself, so the music never restarts and never doubles.
/// </summary>
public sealed class DontDestroyMusic : Component
{
    public const string MusicTag = Tags.Music;

    protected override void Awake()
    {
        if (Engine.FindGameObjectsWithTag(MusicTag).Count > 1)
        {
            Destroy(gameObject);
            // The copy goes at the end of a frame; switched off now, its source never sounds in that frame
            // and searches for the music object find only the one that stays.
            gameObject.SetActive(false);
        }
        Engine.DontDestroyOnLoad(gameObject);
    }
}
