/*
 * Holds one shared Sprite per picture, made when the class is initialised, so scene code refers to
 * a field instead of repeating the name. Single pictures are plain fields, while the ten star
 * steps and ten digits sit in private arrays reached through Star and Digit. The text given to
 * each Sprite is what ties it to its drawing, so a change to it must be matched in the renderer.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Scene;

/// <summary>The scene's pictures by name; the renderer draws each name with our own art code.</summary>
public static class Art
{
    public static readonly Sprite Desk = new("desk");
    public static readonly Sprite PaperLeft = new("paper/left");
    public static readonly Sprite PaperRuled = new("paper/ruled");
    public static readonly Sprite Cover = new("cover");
    public static readonly Sprite Shadow = new("shadow");
    public static readonly Sprite Panel = new("panel");
    public static readonly Sprite Strip = new("strip");
    public static readonly Sprite Pill = new("button/pill");
    public static readonly Sprite Round = new("button/round");

    /// <summary>
    /// Sound and music each have one picture per state, so showing the other state means using the
    /// other sprite.
    /// </summary>
    public static readonly Sprite SoundOn = new("icon/sound-on");
    public static readonly Sprite SoundOff = new("icon/sound-off");
    public static readonly Sprite MusicOn = new("icon/music-on");
    public static readonly Sprite MusicOff = new("icon/music-off");
    public static readonly Sprite Rate = new("icon/rate");
    public static readonly Sprite Share = new("icon/share");
    public static readonly Sprite Social = new("icon/social");
    public static readonly Sprite AdFree = new("icon/adfree");
    public static readonly Sprite Exit = new("icon/exit");
    public static readonly Sprite Home = new("icon/home");
    public static readonly Sprite Levels = new("icon/levels");
    public static readonly Sprite Hint = new("icon/hint");
    public static readonly Sprite Reload = new("icon/reload");
    public static readonly Sprite Next = new("icon/next");
    public static readonly Sprite Close = new("icon/close");
    public static readonly Sprite Play = new("icon/play");
    public static readonly Sprite Score = new("icon/score");
    public static readonly Sprite Trophy = new("icon/trophy");
    public static readonly Sprite SignIn = new("icon/signin");

    public static readonly Sprite Calculator = new("calculator");
    public static readonly Sprite Display = new("display");
    public static readonly Sprite Key = new("key");
    /// <summary>
    /// The enter and cancel keys have full names of their own; nothing here derives them from the
    /// plain key.
    /// </summary>
    public static readonly Sprite KeyEnter = new("key/enter");
    public static readonly Sprite KeyCancel = new("key/cancel");
    public static readonly Sprite Clock = new("clock");

    /// <summary>
    /// Open and locked levels are separate pictures, not one picture recoloured here.
    /// </summary>
    public static readonly Sprite LevelBox = new("level/box");
    public static readonly Sprite LevelLocked = new("level/locked");

    public static readonly Sprite FirstAttempt = new("win/first-attempt");
    public static readonly Sprite RatingStrip = new("win/strip");
    public static readonly Sprite RatingStars = new("win/stars");
    public static readonly Sprite HelpArrow = new("help/arrow");

    /// <summary>
    /// Indexed directly by Star without a range check, so a fill below 0 or above 9 throws.
    /// </summary>
    private static readonly Sprite[] Stars = Numbered("star/");
    /// <summary>
    /// The index is the digit itself, so a larger number has to be split into digits before Digit
    /// is called.
    /// </summary>
    private static readonly Sprite[] Digits = Numbered("digit/");

    /// <summary>A star at fill step 0 (empty) to 9 (full).</summary>
    public static Sprite Star(int fill) => Stars[fill];

    /// <summary>The win dialog's picture of one digit.</summary>
    public static Sprite Digit(int digit) => Digits[digit];

    /// <summary>
    /// Builds the names by adding 0 to 9 to the prefix: "star/" gives star/0 up to star/9, each at
    /// the index equal to its number.
    /// </summary>
    private static Sprite[] Numbered(string prefix)
    {
        var sprites = new Sprite[10];
        for (var i = 0; i < 10; i++)
        {
            sprites[i] = new Sprite(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return sprites;
    }
}
