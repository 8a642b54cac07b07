using System.Diagnostics;

namespace Cindrel.Tests.Faults;

/// <summary>
/// What a fault test needs from the machine: root, to hand a file to a second user and to mount a
/// small tmpfs for a full disk. Tests that need them are skipped, saying so, where they are missing.
/// </summary>
internal static class Machine
{
    /// <summary>A user id that owns nothing here, standing for another user of the machine.</summary>
    public const int OtherUser = 4242;

    private static readonly Lazy<string?> TmpfsMissing = new(ProbeTmpfs);

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root" && Run("true");

    /// <summary>Null when a tmpfs can be mounted here, else why not.</summary>
    public static string? WhyNoTmpfs => TmpfsMissing.Value;

    public static bool Run(string program, params string[] args) => RunFor(program, args).Ok;

    public static (bool Ok, string Output) RunFor(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            var done = p.WaitForExit(30_000);
            return (done && p.ExitCode == 0, output.Result + error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }

    /// <summary>Gives <paramref name="path"/> (the link itself, for a link) to <see cref="OtherUser"/>.</summary>
    public static void GiveToOtherUser(string path) =>
        Assert.True(Run("chown", "-h", $"{OtherUser}:{OtherUser}", path), "chown failed");

    public static int Owner(string path) => int.Parse(RunFor("stat", "-c", "%u", path).Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Mounts a tmpfs of <paramref name="kib"/> KiB on <paramref name="dir"/>; undo with <see cref="Unmount"/>.</summary>
    public static void MountTmpfs(string dir, int kib)
    {
        Directory.CreateDirectory(dir);
        var (ok, output) = RunFor("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0755", "tmpfs", dir);
        Assert.True(ok, "mount: " + output);
    }

    public static void Unmount(string dir) => Run("umount", "-l", dir);

    /// <summary>Fills the file system of <paramref name="dir"/> with a file until only <paramref name="leaveBytes"/> are free.</summary>
    public static void Fill(string dir, long leaveBytes)
    {
        var filler = Path.Combine(dir, "filler");
        var chunk = new byte[1024];
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        while (Free(dir) > leaveBytes)
        {
            try
            {
                stream.Write(chunk);
                stream.Flush();
            }
            catch (IOException)
            {
                break;
            }
        }
    }

    public static long Free(string dir)
    {
        var (ok, output) = RunFor("stat", "-f", "-c", "%a %S", dir);
        Assert.True(ok, "stat -f: " + output);
        var parts = output.Trim().Split(' ');
        return long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string? ProbeTmpfs()
    {
        if (!IsRoot)
        {
            return "skipped: a full disk is made with a small tmpfs, which needs root on Linux";
        }
        var dir = Path.Combine(Path.GetTempPath(), "cindrel-tmpfs-probe-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir))
            {
                return "skipped: this machine refuses to mount a tmpfs (mount -t tmpfs), so no full disk can be made";
            }
            Run("umount", dir);
            return null;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}

/// <summary>A test that fills a small tmpfs; skipped, saying why, where none can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute() => Skip = Machine.WhyNoTmpfs;
}

/// <summary>A test that gives files to a second user or mounts a folder read-only; skipped, saying why, unless run as root on Linux.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute() => Skip = !Machine.IsRoot
        ? "skipped: a second user's files and read-only mounts need root on Linux"
        : Machine.WhyNoTmpfs is null ? null : "skipped: this machine refuses mounts, so no folder can be made read-only for root";
}

/// <summary>The fact form of <see cref="RootTheoryAttribute"/>.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute() => Skip = new RootTheoryAttribute().Skip;
}
