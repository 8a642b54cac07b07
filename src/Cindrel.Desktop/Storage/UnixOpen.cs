using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Cindrel.Desktop.Storage;

/// <summary>
/// open(2) with O_NOFOLLOW and O_NONBLOCK on Linux, which .NET's file API cannot ask for: a link
/// planted at one of our names is refused by the kernel rather than followed, and a FIFO planted
/// there does not block the start. Elsewhere <see cref="Available"/> is false and callers check
/// the path's type before a plain open.
/// </summary>
internal static partial class UnixOpen
{
    public const int ELOOP = 40;
    public const int EISDIR = 21;
    public const int ENOENT = 2;
    public const int EWOULDBLOCK = 11;

    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int NonBlock = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlock = 4;

    // O_NOFOLLOW is the one flag here whose value differs between Linux's architectures.
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.S390x or Architecture.LoongArch64 => 0x20000,
        Architecture.Arm64 or Architecture.Arm or Architecture.Ppc64le => 0x8000,
        _ => 0,
    };

    public static bool Available => OperatingSystem.IsLinux() && NoFollow != 0;

    /// <summary>Opens without following a link at <paramref name="path"/>; null and the errno when the kernel refuses.</summary>
    public static SafeFileHandle? Open(string path, bool write, bool create, out int errno)
    {
        var flags = (write ? ReadWrite : ReadOnly) | (create ? Create : 0) | NoFollow | NonBlock | CloseOnExec;
        var fd = OpenFile(path, flags, 0b110_000_000);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>An exclusive flock(2) taken at once or not at all; the errno when refused.</summary>
    public static int TryLockExclusive(SafeFileHandle handle)
    {
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            return Lock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlock) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(int fd, int operation);
}
