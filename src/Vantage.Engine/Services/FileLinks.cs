using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vantage.Engine;

/// <summary>
/// Which file a path or an open file is, and how many names (hard links) it has, through Linux's statx; its
/// result layout is the same on every architecture. Elsewhere, or when the call fails, nothing is known.
/// </summary>
static class FileLinks
{
    public readonly record struct Identity(ulong DeviceMajor, ulong DeviceMinor, ulong Inode, uint Links, bool Regular);

    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint BasicStats = 0x7ff;
    const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    /// <summary>The open file itself.</summary>
    public static Identity? Of(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Stat((int)handle.DangerousGetHandle(), "", AtEmptyPath);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The entry at a path, not the file a symbolic link there points to.</summary>
    public static Identity? OfEntry(string path) => Stat(AtFdCwd, path, AtSymlinkNoFollow);

    static Identity? Stat(int dir, string path, int flags)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[256];
        try
        {
            if (Statx(dir, path, flags, BasicStats, buf) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        uint links = BitConverter.ToUInt32(buf, 16);
        ushort mode = BitConverter.ToUInt16(buf, 28);
        ulong inode = BitConverter.ToUInt64(buf, 32);
        uint devMajor = BitConverter.ToUInt32(buf, 136), devMinor = BitConverter.ToUInt32(buf, 140);
        return new Identity(devMajor, devMinor, inode, links, (mode & FileTypeMask) == RegularFile);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
