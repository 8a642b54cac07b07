using static System.FormattableString;
namespace Cindrel.Game.Content;

/// <summary>
/// The picture vocabulary that puzzles and hints may use. The renderer draws each name as white
/// line art (2-4 px strokes, transparent background) that the image colour tints, so the ink
/// follows the page turn's colour and fade.
/// </summary>
public static class PuzzleArt
{
    // Outlined shapes; "-filled" variants are solid.
    public const string Circle = "fig/circle";
    public const string CircleFilled = "fig/circle-filled";
    public const string Square = "fig/square";
    public const string SquareFilled = "fig/square-filled";
    public const string Triangle = "fig/triangle";
    public const string TriangleFilled = "fig/triangle-filled";
    public const string Star = "fig/star";
    public const string StarFilled = "fig/star-filled";
    public const string Heart = "fig/heart";
    public const string HeartFilled = "fig/heart-filled";
    public const string Hexagon = "fig/hexagon";
    public const string Diamond = "fig/diamond";
    public const string Pentagon = "fig/pentagon";

    // Small pictures that stand for numbers.
    public const string Apple = "fig/apple";
    public const string Cherry = "fig/cherry";
    public const string Lemon = "fig/lemon";
    public const string Flower = "fig/flower";
    public const string Fish = "fig/fish";
    public const string Sun = "fig/sun";
    public const string Moon = "fig/moon";
    public const string Leaf = "fig/leaf";

    // Strokes for building figures: matchsticks, rules, arrows.
    public const string MatchHorizontal = "fig/match-h";
    public const string MatchVertical = "fig/match-v";
    public const string LineHorizontal = "fig/line-h";
    public const string LineVertical = "fig/line-v";
    public const string LineRising = "fig/line-d1";   // from bottom-left to top-right
    public const string LineFalling = "fig/line-d2";  // from top-left to bottom-right
    public const string ArrowRight = "fig/arrow-r";
    public const string ArrowDown = "fig/arrow-d";

    // One straight stroke of a lattice, ending Edge.Pad inside its box; see Edge.
    public const string EdgeHorizontal = "fig/edge-h";
    public const string EdgeVertical = "fig/edge-v";
    public const string EdgeRising = "fig/edge-d1";   // from bottom-left to top-right
    public const string EdgeFalling = "fig/edge-d2";  // from top-left to bottom-right

    // A matchstick lying along the diagonal of its box, head at the upper end; used for triangles and roofs.
    public const string MatchRising = "fig/match-d1";   // from bottom-left to top-right
    public const string MatchFalling = "fig/match-d2";  // from top-left to bottom-right

    // A digital clock's screen: a rounded rectangle outline with two short feet; the time is a text piece on top.
    public const string ClockDisplay = "fig/clock-display";

    // The degree sign: a small outlined ring, placed after a number.
    public const string Degree = "fig/degree";

    /// <summary>An analog clock face showing hours and minutes, e.g. Clock(3, 15) is "fig/clock-3-15".</summary>
    public static string Clock(int hours, int minutes) => Invariant($"fig/clock-{hours}-{minutes}");

    /// <summary>A die face with 1 to 6 pips.</summary>
    public static string Die(int pips) => Invariant($"fig/die-{pips}");

    /// <summary>A domino with the two halves' pips (0 to 6 each), drawn horizontally.</summary>
    public static string Domino(int left, int right) => Invariant($"fig/domino-{left}-{right}");
}
