/*
 * Builds five character skins and their portraits from rows of letters, where each letter is a
 * palette key and '.' an empty texel. A frame is a 13-row body stacked on one of four 3-row lower
 * parts, 16 rows in all. BuildCharacters is the entry: it hands a body and its lower parts to
 * Character, which composes the idle and run animations, and then lets Portrait pick a still from
 * each finished skin. The properties are null until it has run.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public AnimationSet KnightSkin { get; private set; } = null!;
    public AnimationSet WizardSkin { get; private set; } = null!;
    public AnimationSet ElfSkin { get; private set; } = null!;
    public AnimationSet PhantomSkin { get; private set; } = null!;
    public AnimationSet SkeletonSkin { get; private set; } = null!;

    public Sprite KnightPortrait { get; private set; } = null!;
    public Sprite WizardPortrait { get; private set; } = null!;
    public Sprite ElfPortrait { get; private set; } = null!;
    public Sprite PhantomPortrait { get; private set; } = null!;
    public Sprite SkeletonPortrait { get; private set; } = null!;

    /// <summary>
    /// Character gives each skin both states under these names, and Portrait looks IdleState up
    /// again, so a skin lacking it would fail there.
    /// </summary>
    public const string RunState = "PlayerRun";
    public const string IdleState = "PlayerIdle";

    // Characters face right (the player flips the sprite to face left). Rows 0-12 are head and body,
    // rows 13-15 the legs; run frames swap the legs and bob the body on the passing steps.
    // Row 11 repeats the torso so dropping it for a bob never cuts a face.

    private static readonly string[] KnightBody =
    {
        "......kk........",
        ".....kRRk.......",
        "....kkRRkkk.....",
        "...ksssssssk....",
        "..kswwssssssk...",
        "..kswsssssssgk..",
        "..ksssskkkkkkk..",
        "..kssssgkgkgkk..",
        "..kgsssssssggk..",
        "...kggggggggk...",
        "..kskUUUUUUksk..",
        "..kskUUyUUUksk..",
        "...kkbbbbbbkk...",
    };

    /// <summary>
    /// The last row has its outline at columns 3 and 13, the same as the first row of each
    /// WizardHem pose, so the robe runs on without a step.
    /// </summary>
    private static readonly string[] WizardBody =
    {
        ".........kk.....",
        "........kPPk....",
        ".......kPPk.....",
        "......kPPPk.....",
        ".....kPPyPPk....",
        "....kPPPPPPPk...",
        "..kkppppppppkkk.",
        "...kknnnnnnnk...",
        "....knnnnknnk...",
        "....kwwwwwwwk...",
        "...kUkwwwwwkUk..",
        "...kUUkwwwkUUk..",
        "...kuUUUyUUUuk..",
    };

    private static readonly string[] ElfBody =
    {
        "......kkkk......",
        ".....kGGGGk.....",
        "....kGllllGk....",
        "...kGlllllllk...",
        "...kGlGGGGGlk...",
        "..kkGGnnnnnnk...",
        ".knnkGnnnknnk...",
        "..kkGnnnnnnnk...",
        "...kGGnnnnnk....",
        "...kGGGkkkkk....",
        "..knkllllllknk..",
        "..knklllyllknk..",
        "...kkbbbbbbkk...",
    };

    /// <summary>
    /// Spelled with 'k' outlines, which BuildCharacters turns to 'p' here and in the tail alike;
    /// the eyes and mouth are 'p' already and are left as they are.
    /// </summary>
    private static readonly string[] PhantomBody =
    {
        "................",
        ".....kkkkk......",
        "....khhhhhk.....",
        "...khwhhhhhk....",
        "..khwhhhhhhhk...",
        "..khhhhphhphk...",
        "..khhhhphhphk...",
        "..khhhhhhhhhk...",
        "..khhhhhpphhk...",
        "..kPhhhhhhhhk...",
        ".kPkhhhhhhhkPk..",
        ".kPkhhhhhhhkPk..",
        "...kHHhhhhHHk...",
    };

    private static readonly string[] SkeletonBody =
    {
        "................",
        ".....kkkkk......",
        "....kwwwwwk.....",
        "...kwwwwwwwk....",
        "...kwwwwwwwk....",
        "...kwwkkwkkk....",
        "...kwwkkwkkk....",
        "...kswwwkwwk....",
        "....kswswswk....",
        ".....kkkkkk.....",
        "...kwkwkwkwk....",
        "..kwkwkwkwkwk...",
        "....kkgwgkk.....",
    };

    // Leg poses: stand, then the run cycle's three distinct poses. 'x' is the near leg, 'z' the far one.
    private static readonly string[][] Legs =
    {
        new[] { "....kxxkkzzk....", "....kxxkkzzk....", "....kkkk.kkkk..." },
        new[] { "...kzzk..kxxk...", "..kzzk....kxxk..", "..kkk......kkk.." },
        new[] { ".....kxxzzk.....", ".....kxxzzk.....", ".....kkkkkkk...." },
        new[] { "...kxxk..kzzk...", "..kxxk....kzzk..", "..kkk......kkk.." },
    };

    /// <summary>
    /// Takes the place of Legs for the wizard, so it keeps the same pose order: stand, then the
    /// three run poses. The keys are final colours, so it skips LegsIn.
    /// </summary>
    private static readonly string[][] WizardHem =
    {
        new[] { "...kuUUUUUUUuk..", "...kuuuuuuuuuk..", "....kbk..kbk...." },
        new[] { "...kuUUUUUUUuk..", "..kuuuuuuuuuk...", "..kbk.....kbk..." },
        new[] { "...kuUUUUUUUuk..", "...kuuuuuuuuuk..", ".....kbkkbk....." },
        new[] { "...kuUUUUUUUuk..", "....kuuuuuuuuuk.", "...kbk.....kbk.." },
    };

    /// <summary>
    /// Same pose order as Legs. Stand and passing pose are identical; pose 1 swings the lower rows
    /// left and pose 3 swings them right, which makes the tail sway. The first row stays fixed so
    /// that it meets the body.
    /// </summary>
    private static readonly string[][] PhantomTail =
    {
        new[] { "...kHHHHHHHHk...", "...HkHHkHHkH....", "....H..H..H....." },
        new[] { "...kHHHHHHHHk...", "..HkHHkHHkH.....", "..H..H..H......." },
        new[] { "...kHHHHHHHHk...", "...HkHHkHHkH....", "....H..H..H....." },
        new[] { "...kHHHHHHHHk...", "....HkHHkHHkH...", ".....H..H..H...." },
    };

    /// <summary>
    /// Fills in the placeholders with real palette keys: LegsIn('s', 'g') passes the pairs "xs" and
    /// "zg", so "kxxkkzzk" becomes "ksskkggk". Pose order is kept, and index 0 stays the standing
    /// pose.
    /// </summary>
    private static string[][] LegsIn(char near, char far) =>
        Legs.Select(l => PixelArt.Recolor(l, $"x{near}", $"z{far}")).ToArray();

    private void BuildCharacters()
    {
        // IconRows stacks the same body with the same leg colours, so a change to the knight's
        // rows also shows in the game's icon.
        KnightSkin = Character("Knight", KnightBody, LegsIn('s', 'g'));
        WizardSkin = Character("Wizard", WizardBody, WizardHem);
        ElfSkin = Character("Elf", ElfBody, LegsIn('B', 'b'));
        // The phantom's outline is purple rather than black: it reads as a glow, not a solid body.
        PhantomSkin = Character("Phantom", PixelArt.Recolor(PhantomBody, "kp"), PhantomTail.Select(t => PixelArt.Recolor(t, "kp")).ToArray());
        SkeletonSkin = Character("Skeleton", SkeletonBody, LegsIn('w', 's'));

        // The portraits are frames of the skins, so the skins must be built first.
        KnightPortrait = Portrait(KnightSkin);
        WizardPortrait = Portrait(WizardSkin);
        ElfPortrait = Portrait(ElfSkin);
        PhantomPortrait = Portrait(PhantomSkin);
        SkeletonPortrait = Portrait(SkeletonSkin);
    }

    /// <summary>
    /// Frame 0 of idle is the standing pose without the bob, so the portrait is the character at
    /// full height.
    /// </summary>
    private static Sprite Portrait(AnimationSet skin) => skin.Find(IdleState)!.Frames[0];

    /// <summary>
    /// Expects four lower parts, since the frames below use poses 0 to 3, each as wide as the body.
    /// </summary>
    private AnimationSet Character(string name, string[] body, string[][] lower)
    {
        // Only the body is bobbed, before stacking, so the feet stay on the same rows while the
        // head and torso dip.
        string[] Frame(int pose, bool bob)
        {
            var rows = PixelArt.Stack(body, lower[pose]);
            return bob ? PixelArt.Stack(PixelArt.Bob(body, 11), lower[pose]) : rows;
        }
        var idle = new[] { Frame(0, false), Frame(0, true) };
        // The passing pose 2 comes between each pair of strides, so three poses make a four-frame
        // cycle, 0.4 seconds long at 10 frames a second.
        var run = new[] { Frame(1, false), Frame(2, true), Frame(3, false), Frame(2, true) };
        return new AnimationSet(name,
            Animation(name, IdleState, idle, 2.5f),
            Animation(name, RunState, run, 10f));
    }
}
