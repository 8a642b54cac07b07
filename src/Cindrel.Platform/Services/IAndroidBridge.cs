namespace Cindrel.Platform;

/// <summary>
/// The few phone-system classes the game reaches: the current activity, its package manager and
/// the installed packages. The desktop supplies a small stand-in.
/// </summary>
public interface IAndroidBridge
{
    IActivity CurrentActivity { get; }
}

public interface IActivity
{
    IPackageManager getPackageManager();
}

public interface IPackageManager
{
    IPackageList getInstalledPackages(int flags);
}

public interface IPackageList
{
    int size();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The package manager's own name for it, which the game calls as it would there.")]
    PackageInfo get(int index);
}

/// <summary>One installed package as the system reports it.</summary>
public sealed record PackageInfo(string packageName);
