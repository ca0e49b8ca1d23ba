using System.Runtime.InteropServices;

namespace Ironyard.Game.Platform;

/// <summary>What kind of thing a path names (after links): the file API alone cannot tell a device or
/// a pipe from a regular file.</summary>
internal static class FileKind
{
    public enum Type { Missing, Regular, Directory, Other }

    private const uint FormatMask = 0xF000, RegularBits = 0x8000, DirectoryBits = 0x4000;

    public static Type Of(string path)
    {
        if (Directory.Exists(path)) return Type.Directory;
        if (!File.Exists(path)) return Type.Missing;
        if (!OperatingSystem.IsLinux()) return Type.Regular;
        // st_mode's place in the kernel's struct stat: after dev, ino and nlink on x86-64, after dev,
        // ino on the others (arm64, riscv64).
        int modeOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        var buffer = new byte[256];
        try
        {
            if (stat(path, buffer) != 0) return Type.Regular; // the open meets the same problem and says so
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Type.Regular;
        }
        uint mode = BitConverter.ToUInt32(buffer, modeOffset) & FormatMask;
        return mode switch
        {
            RegularBits => Type.Regular,
            DirectoryBits => Type.Directory,
            _ => Type.Other,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}
