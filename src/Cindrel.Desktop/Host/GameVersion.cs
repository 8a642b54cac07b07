using System.Reflection;

namespace Cindrel.Desktop.Host;

/// <summary>The version the build stamped on the game (Directory.Build.props, or a package's -p:Version).</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>What --version prints and the log opens with.</summary>
    public static string Banner => $"Cindrel {Text}";
}
