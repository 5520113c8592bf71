using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Whirlblade.Engine;

/// <summary>
/// The few Linux calls that .NET does not offer: opening without following a link, asking what an
/// entry is without following it, flushing a folder, and an advisory lock. Only used on Linux
/// (<see cref="Available"/>); elsewhere the callers fall back to plain .NET.
/// </summary>
internal static class Posix
{
    public static bool Available => available.Value;

    // Asked once: a Linux whose C library or sandbox lacks one of these calls uses the plain .NET way.
    private static readonly Lazy<bool> available = new(() =>
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64 or Architecture.X86))
            return false;
        try
        {
            return Stat(AT_FDCWD, "/", AT_SYMLINK_NOFOLLOW, out _) == EntryKind.Folder;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    });

    // open(2) flags: the generic values, except the two that arm64 places elsewhere.
    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x4000 : 0x10000;
    private static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

    public const int ELOOP = 40, EWOULDBLOCK = 11, EINTR = 4;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr strerror(int errnum);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    public static string Describe(int errno) => Marshal.PtrToStringUTF8(strerror(errno)) ?? $"error {errno}";

    /// <summary>Opens an existing entry for reading; a link at the name fails with ELOOP, a pipe does not block.</summary>
    public static SafeFileHandle OpenForReadNoFollow(string path, out int errno) =>
        Handle(open(path, O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0), out errno);

    /// <summary>Opens an existing entry for reading, following a link; a pipe does not block (for paths the user names).</summary>
    public static SafeFileHandle OpenForRead(string path, out int errno) =>
        Handle(open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0), out errno);

    /// <summary>Opens a folder itself (for its lock); anything but a folder fails with ENOTDIR.</summary>
    public static SafeFileHandle OpenFolder(string path, out int errno) =>
        Handle(open(path, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0), out errno);

    /// <summary>Opens or creates a file for reading and writing; a link at the name fails with ELOOP.</summary>
    public static SafeFileHandle OpenOrCreateNoFollow(string path, out int errno) =>
        Handle(open(path, O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC, 0x1A4 /* 0644 */), out errno);

    private static SafeFileHandle Handle(int fd, out int errno)
    {
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>What is at <paramref name="path"/>, the entry itself (a link is a link); null when the system cannot say.</summary>
    public static EntryKind? KindOf(string path, out long size) => Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out size);

    /// <summary>What <paramref name="path"/> names once links are followed; null when the system cannot say.</summary>
    public static EntryKind? KindOfTarget(string path) => Stat(AT_FDCWD, path, 0, out _);

    /// <summary>Renames the entry itself (a link as a link, whatever it points to); the errno on failure, else 0.</summary>
    public static int Rename(string from, string to) => rename(from, to) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>What an open handle refers to; null when the system cannot say.</summary>
    public static EntryKind? KindOf(SafeFileHandle handle, out long size)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try { return Stat((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, out size); }
        finally { if (added) handle.DangerousRelease(); }
    }

    public const int ENOENT = 2, ENOTDIR = 20;

    private static EntryKind? Stat(int dirfd, string path, int flags, out long size)
    {
        // struct statx has one layout on every architecture: stx_mode at 28 (16 bits), stx_size at 40.
        var buffer = new byte[256];
        size = 0;
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0)
            return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? EntryKind.None : null;
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        size = (long)BitConverter.ToUInt64(buffer, 40);
        return type switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Folder,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Other,
        };
    }

    /// <summary>Flushes a folder's entries (a rename in it) to disk; a file system that cannot is left as it is.</summary>
    public static void FlushFolder(string folder)
    {
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>Takes the exclusive advisory lock of an open file without waiting; false when another holder has it.</summary>
    public static bool TryLock(SafeFileHandle handle, out int errno)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            int r;
            do
            {
                r = flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
                errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
            } while (r != 0 && errno == EINTR);
            return r == 0;
        }
        finally { if (added) handle.DangerousRelease(); }
    }
}
