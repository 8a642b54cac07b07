using System.Diagnostics.CodeAnalysis;

namespace Cindrel.Platform;

/// <summary>
/// One call out of the game to a service it does not control (ads, game services, the share
/// sheet, the package list, links, files). Whatever such a service throws is written to the debug
/// log once, naming what failed, and the caller learns of it from the result: it stops at that
/// step or takes its fallback, and the game plays on.
/// </summary>
public static class OutsideCall
{
    /// <summary>Runs <paramref name="call"/>; false, after one log line "<paramref name="failure"/>: ...", when it throws.</summary>
    public static bool Try(IApplication app, string failure, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (!IsFatal(e))
        {
            Report(app, failure, e);
            return false;
        }
    }

    /// <summary>As <see cref="Try(IApplication, string, Action)"/>, for a call that answers.</summary>
    public static bool Try<T>(IApplication app, string failure, Func<T> call, [MaybeNullWhen(false)] out T result)
    {
        try
        {
            result = call();
            return true;
        }
        catch (Exception e) when (!IsFatal(e))
        {
            Report(app, failure, e);
            result = default;
            return false;
        }
    }

    /// <summary>
    /// Failures the process cannot recover from are left to end it; everything else a service or
    /// a handler throws is survivable.
    /// </summary>
    public static bool IsFatal(Exception e) => e is OutOfMemoryException or InsufficientExecutionStackException or AccessViolationException;

    /// <summary>Writes "failure: Type: message" as one line; a log that cannot be written is not a reason to stop.</summary>
    public static void Report(IApplication app, string failure, Exception e)
    {
        try
        {
            app.Log($"{failure}: {e.GetType().Name}: {OneLine(e.Message)}");
        }
        catch (Exception logFault) when (!IsFatal(logFault))
        {
        }
    }

    private static string OneLine(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return string.Concat(text.Select(ch => char.IsControl(ch) ? ' ' : ch));
            }
        }
        return text;
    }
}
