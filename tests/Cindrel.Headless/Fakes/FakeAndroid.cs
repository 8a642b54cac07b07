using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>An installed-package list that a test fills; empty by default, as on the desktop.</summary>
public sealed class FakeAndroid : IAndroidBridge, IActivity, IPackageManager, IPackageList
{
    public List<string> Packages { get; } = [];

    public IActivity CurrentActivity => this;
    public IPackageManager getPackageManager() => this;
    public IPackageList getInstalledPackages(int flags) => this;
    public int size() => Packages.Count;
    public PackageInfo get(int index) => new(Packages[index]);
}
