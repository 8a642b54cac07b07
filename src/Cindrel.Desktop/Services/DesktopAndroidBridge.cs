using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

/// <summary>A desktop has no phone apps installed: the package list is empty unless one is supplied.</summary>
public sealed class DesktopAndroidBridge(IReadOnlyList<string>? packages = null) : IAndroidBridge, IActivity, IPackageManager, IPackageList
{
    private readonly IReadOnlyList<string> packages = packages ?? [];

    public IActivity CurrentActivity => this;
    public IPackageManager getPackageManager() => this;
    public IPackageList getInstalledPackages(int flags) => this;
    public int size() => packages.Count;
    public PackageInfo get(int index) => new(packages[index]);
}
