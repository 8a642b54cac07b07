using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>An installed-package list that a test fills; empty by default, as on the desktop.</summary>
public sealed class FakeAndroid : IAndroidBridge, IActivity, IPackageManager, IPackageList
{
    public List<string> Packages { get; } = [];

    /// <summary>Faults for "Android.CurrentActivity", "Android.getPackageManager", "Android.getInstalledPackages", "Android.size" and "Android.get".</summary>
    public CallFaults? Faults { get; set; }

    public IActivity CurrentActivity => Checked("Android.CurrentActivity", this);
    public IPackageManager getPackageManager() => Checked("Android.getPackageManager", this);
    public IPackageList getInstalledPackages(int flags) => Checked("Android.getInstalledPackages", this);
    public int size() => Checked("Android.size", Packages.Count);
    public PackageInfo get(int index) => Checked("Android.get", new PackageInfo(Packages[index]));

    private T Checked<T>(string call, T answer)
    {
        Faults?.Check(call);
        return answer;
    }
}
