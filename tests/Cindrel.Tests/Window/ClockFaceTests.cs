/*
 * Paints clock faces and reads the time back by sampling two rings of pixels around the centre.
 * Runs turns a ring into arcs of ink, Hands decides which arc belongs to which hand, and Read
 * converts their angles into hours and minutes. One group of tests compares the result with the
 * times written in the riddles, another with a table of chosen times, including hands that
 * overlap. Angles are degrees clockwise from 12 throughout.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Game.Content;
using Cindrel.Game.Content.Levels;

namespace Cindrel.Tests.Window;

/// <summary>
/// Every analog clock of the puzzles is painted and its hands are found again in the pixels alone:
/// the long thin hand on a ring that the short hand does not reach, the short broad hand on a ring
/// nearer the hub. The time they tell must be the time the riddle means.
/// </summary>
public partial class ClockFaceTests
{
    private const int Size = 200;
    /// <summary>
    /// Gives 1440 samples per ring. The outer ring is about 384 pixels around, so neighbouring
    /// samples are well under a pixel apart.
    /// </summary>
    private const float StepDegrees = 0.25f;

    public static TheoryData<int> ClockLevels =>
        new(LevelSheet.All.Where(e => e.Rule.Picture.Any(IsFace)).Select(e => e.Level));

    /// <summary>
    /// Pins the list of levels, so that a change to the face filter or the level sheet cannot
    /// quietly shrink the theory below.
    /// </summary>
    [Fact]
    public void Every_level_with_clock_faces_is_checked() =>
        Assert.Equal([6, 14, 33, 44, 45, 70, 75, 93], LevelSheet.All.Where(e => e.Rule.Picture.Any(IsFace)).Select(e => e.Level));

    [Theory]
    [MemberData(nameof(ClockLevels))]
    public void The_hands_tell_each_time_the_riddle_shows(int level)
    {
        // Relies on the sheet being ordered by level, starting at 1.
        var rule = LevelSheet.All[level - 1].Rule;
        var meant = TimeWritten().Matches(rule.Question).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
        var faces = rule.Picture.OfType<FigureShape>().Where(IsFace).ToArray();
        // Faces and written times are paired by position, so their counts must agree before the
        // loop compares them.
        Assert.Equal(meant.Length, faces.Length);
        for (var i = 0; i < faces.Length; i++)
        {
            var read = Read(ArtBook.Paint(faces[i].Sprite, Size, Size)!);
            Assert.True(read == meant[i], $"level {level}, face {i + 1}: the hands read {read.H}:{read.M:00}, the riddle means {meant[i].Item1}:{meant[i].Item2:00}");
        }
    }

    public static TheoryData<int, int> Times => new()
    {
        { 12, 0 }, { 3, 0 }, { 6, 30 }, { 9, 45 }, { 2, 55 }, { 3, 55 }, { 11, 5 }, { 7, 20 },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_hour_hand_is_short_and_broad_and_both_stand_at_their_exact_angles(int hours, int minutes)
    {
        var face = ArtBook.Paint(PuzzleArt.Clock(hours, minutes), Size, Size)!;
        var (hour, minute) = Hands(face);
        Assert.True(Math.Abs(Turn(minute.Middle, minutes * 6f)) < 2, $"minute hand at {minute.Middle} degrees");
        // The hour hand moves half a degree per minute: 9:45 gives 270 + 22.5 = 292.5 degrees.
        // When the hands overlap, as at 12:00, one arc stands for both and this check is passed
        // over.
        Assert.True(Math.Abs(Turn(hour.Middle, (hours % 12 * 30) + (minutes / 2f))) < 2 || hour == minute, $"hour hand at {hour.Middle} degrees");
        Assert.Equal((hours, minutes), Read(face));
        var outer = Runs(face, 0.65f);
        Assert.Single(outer);
        if (hour != minute)
        {
            Assert.True(hour.Width > 1.6f * minute.Width, $"the hour hand ({hour.Width} degrees) should be much broader than the minute hand ({minute.Width})");
        }
    }

    /// <summary>
    /// The clock display shares the name prefix but is not a face with hands, so it is excluded.
    /// </summary>
    private static bool IsFace(Figure piece) =>
        piece is FigureShape s && s.Sprite.StartsWith("fig/clock-", StringComparison.Ordinal) && s.Sprite != PuzzleArt.ClockDisplay;

    private static (int H, int M) Read(PixelCanvas face)
    {
        var (hour, minute) = Hands(face);
        // The final modulo handles a hand read just short of 12: 359.75 / 6 rounds to 60, which
        // becomes minute 0.
        var m = (int)MathF.Round(minute.Middle / 6) % 60;
        // Removes the part of the angle due to the minutes before dividing. For 9:45, (292.5 -
        // 22.5) / 30 gives 9.
        var h = (int)MathF.Round((hour.Middle - (m / 2f)) / 30);
        // Brings any result, even a negative one, into 0 to 11; 0 is then reported as 12.
        h = ((h % 12) + 12) % 12;
        return (h == 0 ? 12 : h, m);
    }

    /// <summary>The minute hand alone crosses the outer ring; of the inner ring's marks, the hour hand is the one away from it.</summary>
    private static ((float Middle, float Width) Hour, (float Middle, float Width) Minute) Hands(PixelCanvas face)
    {
        var minute = Assert.Single(Runs(face, 0.65f));
        var inner = Runs(face, 0.36f);
        Assert.InRange(inner.Count, 1, 2);
        var hour = inner.MaxBy(r => Math.Abs(Turn(r.Middle, minute.Middle)));
        // The minute hand is returned as it appears on the inner ring, so both widths are measured
        // at the same radius. With a single arc, both results are that same arc.
        var minuteNearHub = inner.Count == 2 ? inner.MinBy(r => Math.Abs(Turn(r.Middle, minute.Middle))) : hour;
        return (hour, minuteNearHub);
    }

    /// <summary>Arcs of ink on a ring at <paramref name="radius"/> of the face, in degrees clockwise from 12.</summary>
    private static List<(float Middle, float Width)> Runs(PixelCanvas face, float radius)
    {
        var r = radius * face.Width * 0.47f;
        var steps = (int)(360 / StepDegrees);
        bool Ink(int i)
        {
            var a = i * StepDegrees * MathF.PI / 180;
            // Sine for x and minus cosine for y make angle 0 point up and grow clockwise, as y
            // runs downwards.
            var x = (int)((face.Width / 2f) + (r * MathF.Sin(a)));
            var y = (int)((face.Height / 2f) - (r * MathF.Cos(a)));
            return face[x, y].W > 0.5f;
        }

        var start = Enumerable.Range(0, steps).FirstOrDefault(i => !Ink(i));
        var runs = new List<(float, float)>();
        for (var k = 0; k < steps; k++)
        {
            var i = (start + k) % steps;
            // An arc begins where an inked sample follows a blank one. Indexes wrap, so an arc
            // across 12 is found once and whole. On a fully inked ring no sample qualifies, so the
            // endless count below is never entered.
            if (!Ink(i) || Ink((i + steps - 1) % steps))
            {
                continue;
            }

            var length = 0;
            while (Ink((i + length) % steps))
            {
                length++;
            }

            // The middle lies halfway between first and last sample. Nine samples from 1436 centre
            // on 1440, which is 360 degrees and wraps to 0, with a width of 2.25.
            runs.Add((((i + ((length - 1) / 2f)) * StepDegrees) % 360, length * StepDegrees));
        }

        return runs;
    }

    /// <summary>
    /// Signed shortest turn, from -180 up to but not including 180, for angles between 0 and 360.
    /// From 350 to 10 gives 20, and from 10 to 350 gives -20.
    /// </summary>
    private static float Turn(float from, float to) => ((to - from + 540) % 360) - 180;

    [GeneratedRegex(@"\b(\d{1,2}):(\d\d)\b")]
    private static partial Regex TimeWritten();
}
