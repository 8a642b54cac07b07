using Cindrel.Game.Flow;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

/// <summary>
/// What a store that only this game ever wrote may hold: every key one of the game's own, every
/// value inside its range, and each level's result either wholly there or wholly absent.
/// </summary>
internal static class SavedStateRules
{
    private const int Levels = 99;

    private static readonly Dictionary<string, (long Min, long Max)> Plain = new(StringComparer.Ordinal)
    {
        [SaveKeys.UnlockedLevel] = (1, Levels),
        [SaveKeys.IsSoundOn] = (0, 1),
        [SaveKeys.IsMusicOn] = (0, 1),
        [SaveKeys.IsRated] = (0, 1),
        [SaveKeys.IsLoved] = (0, 2),
        [SaveKeys.TotalScore] = (0, int.MaxValue),
    };

    private static readonly (string Prefix, long Min, long Max)[] PerLevel =
    [
        (SaveKeys.HintUsedPrefix, 0, 1),
        (SaveKeys.AttemptPrefix, 0, int.MaxValue),
        (SaveKeys.TimeTakenPrefix, 0, int.MaxValue),
        (SaveKeys.LevelRatingPrefix, 0, 27),
    ];

    /// <summary>Null when the game may write this key with this value, else why not.</summary>
    public static string? ValueProblem(string key, long value)
    {
        if (Plain.TryGetValue(key, out var range))
        {
            return value < range.Min || value > range.Max ? $"{key} = {value} is outside {range.Min}..{range.Max}" : null;
        }
        foreach (var (prefix, min, max) in PerLevel)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                var number = key[prefix.Length..];
                if (!SaveKeys.TryParseLevel(number, out var level) || SaveKeys.Decimal(level) != number)
                {
                    return $"{key} names no level 1..99";
                }
                return value < min || value > max ? $"{key} = {value} is outside {min}..{max}" : null;
            }
        }
        return $"{key} is not a key of the game";
    }

    /// <summary>Points and rating of a solve from its saved clock reading, as the score table gives them.</summary>
    public static int Points(long seconds) => ScoreTable.Points(seconds);

    public static int Rating(long seconds) => ScoreTable.Rating(seconds);

    /// <summary>
    /// Every rule a store played only by the game from a first run keeps: values in range, the
    /// first run's keys all there, and for each level either a whole scored result (rating, time,
    /// attempts, its points in the total, the next level unlocked) or none of it.
    /// </summary>
    public static List<string> Problems(IReadOnlyDictionary<string, long> values)
    {
        var problems = new List<string>();
        foreach (var (key, value) in values)
        {
            if (ValueProblem(key, value) is { } p)
            {
                problems.Add(p);
            }
        }
        if (!values.TryGetValue(SaveKeys.UnlockedLevel, out var unlocked))
        {
            // The first run's defaults are committed with the wake-up step, all together or not at all.
            if (values.Count > 0)
            {
                problems.Add($"{values.Count} keys without \"UnlockedLevel\": a first run half written");
            }
            return problems;
        }
        long Get(string key) => values.TryGetValue(key, out var v) ? v : 0;
        foreach (var key in FirstRunKeys())
        {
            if (!values.ContainsKey(key))
            {
                problems.Add($"first-run key {key} is missing");
            }
        }
        long sum = 0;
        for (var n = 1; n <= Levels; n++)
        {
            var rated = values.ContainsKey(SaveKeys.LevelRating(n));
            var time = Get(SaveKeys.TimeTaken(n));
            var attempts = Get(SaveKeys.Attempt(n));
            var shouldBeRated = n < unlocked || (n == Levels && unlocked == Levels && rated);
            if (rated != shouldBeRated)
            {
                problems.Add(rated
                    ? $"level {n} has a rating although \"UnlockedLevel\" is {unlocked}"
                    : $"level {n} is below \"UnlockedLevel\" {unlocked} yet has no rating");
            }
            if (rated)
            {
                if (attempts < 1)
                {
                    problems.Add($"level {n} was scored with {attempts} attempts");
                }
                if (Get(SaveKeys.LevelRating(n)) != Rating(time))
                {
                    problems.Add($"level {n}: rating {Get(SaveKeys.LevelRating(n))} does not belong to its time {time}");
                }
                if (n < Levels)
                {
                    sum += Points(time);
                }
            }
            else if (attempts != 0 || time != 0)
            {
                problems.Add($"level {n} has attempts {attempts} and time {time} but no result");
            }
            if (Get(SaveKeys.HintUsed(n)) == 1 && n > unlocked)
            {
                problems.Add($"level {n} has a hint although only {unlocked} levels are open");
            }
        }
        var total = Get(SaveKeys.TotalScore);
        if (values.ContainsKey(SaveKeys.LevelRating(Levels)))
        {
            // Level 99 scores on every solve; only its last one is kept beside the total.
            if (total - sum < Points(Get(SaveKeys.TimeTaken(Levels))))
            {
                problems.Add($"totalScore {total} is less than the levels' points {sum} plus level 99's last solve");
            }
        }
        else if (total != sum)
        {
            problems.Add($"totalScore {total} is not the sum {sum} of the scored levels' points");
        }
        return problems;
    }

    /// <summary>What may never happen between two moments of one player's store: progress lost.</summary>
    public static List<string> Regressions(IReadOnlyDictionary<string, long> before, IReadOnlyDictionary<string, long> after)
    {
        var problems = new List<string>();
        long Get(IReadOnlyDictionary<string, long> d, string key) => d.TryGetValue(key, out var v) ? v : 0;
        if (Get(after, SaveKeys.UnlockedLevel) < Get(before, SaveKeys.UnlockedLevel))
        {
            problems.Add($"\"UnlockedLevel\" went down from {Get(before, SaveKeys.UnlockedLevel)} to {Get(after, SaveKeys.UnlockedLevel)}");
        }
        if (Get(after, SaveKeys.TotalScore) < Get(before, SaveKeys.TotalScore))
        {
            problems.Add($"\"totalScore\" went down from {Get(before, SaveKeys.TotalScore)} to {Get(after, SaveKeys.TotalScore)}");
        }
        for (var n = 1; n <= Levels; n++)
        {
            if (Get(before, SaveKeys.HintUsed(n)) == 1 && Get(after, SaveKeys.HintUsed(n)) != 1)
            {
                problems.Add($"the hint of level {n} was lost");
            }
            // Below 99 a level scores once; a replay never touches its result.
            if (n < Levels && before.ContainsKey(SaveKeys.LevelRating(n)))
            {
                foreach (var key in new[] { SaveKeys.LevelRating(n), SaveKeys.TimeTaken(n), SaveKeys.Attempt(n) })
                {
                    if (Get(before, key) != Get(after, key))
                    {
                        problems.Add($"{key} changed from {Get(before, key)} to {Get(after, key)} after its scored solve");
                    }
                }
            }
        }
        return problems;
    }

    public static IEnumerable<string> FirstRunKeys()
    {
        yield return SaveKeys.UnlockedLevel;
        yield return SaveKeys.IsSoundOn;
        yield return SaveKeys.IsMusicOn;
        yield return SaveKeys.IsRated;
        yield return SaveKeys.IsLoved;
        for (var n = 1; n <= Levels; n++)
        {
            yield return SaveKeys.HintUsed(n);
            yield return SaveKeys.Attempt(n);
            yield return SaveKeys.TimeTaken(n);
        }
    }

    /// <summary>A store as the game would have left it after <paramref name="unlocked"/> − 1 scored solves.</summary>
    public static Dictionary<string, int> PlayedTo(int unlocked, Random rng)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in FirstRunKeys())
        {
            values[key] = 0;
        }
        values[SaveKeys.UnlockedLevel] = unlocked;
        values[SaveKeys.IsSoundOn] = rng.Next(2);
        values[SaveKeys.IsMusicOn] = rng.Next(2);
        values[SaveKeys.IsLoved] = rng.Next(3);
        values[SaveKeys.IsRated] = rng.Next(2);
        var total = 0;
        for (var n = 1; n < unlocked; n++)
        {
            var time = rng.Next(5, 400);
            values[SaveKeys.TimeTaken(n)] = time;
            values[SaveKeys.Attempt(n)] = rng.Next(1, 12);
            values[SaveKeys.LevelRating(n)] = Rating(time);
            values[SaveKeys.HintUsed(n)] = rng.Next(4) == 0 ? 1 : 0;
            total += Points(time);
        }
        values[SaveKeys.TotalScore] = total;
        return values;
    }
}
