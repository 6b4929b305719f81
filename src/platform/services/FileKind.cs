using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DigRace.Platform.Services;

/// <summary>What a path or an open file is: the file API cannot tell a regular file from a device (both "Normal").</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A device, a pipe, a socket: nothing the game reads as a file or writes through.</summary>
    Special,

    /// <summary>The system could not say (not Linux, or a C library too old to ask); treated as before the question.</summary>
    Unknown,
}

internal static class FileKinds
{
    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static FileKind Of(string path) => Ask(CurrentFolder, path, 0);

    /// <summary>What the open <paramref name="file"/> is.</summary>
    public static FileKind Of(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return Ask((int)file.DangerousGetHandle(), "", EmptyPath);
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    private static FileKind Ask(int folder, string path, int flags)
    {
        if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
        Span<byte> status = stackalloc byte[StatusSize];
        try
        {
            if (Status(folder, path, flags, TypeWanted, ref MemoryMarshal.GetReference(status)) != 0)
                return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? FileKind.Missing : FileKind.Unknown;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return FileKind.Unknown;
        }
        var mode = BitConverter.ToUInt16(status[ModeOffset..]) & TypeMask;
        return mode switch
        {
            RegularType => FileKind.Regular,
            FolderType => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    // statx(2): its record has the same layout on every architecture; the mode is the 16 bits at byte 28.
    private const int StatusSize = 256;
    private const int ModeOffset = 28;
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint TypeWanted = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Status(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte status);
}
