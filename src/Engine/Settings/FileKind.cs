using System.Runtime.InteropServices;

namespace Quarry.Engine;

/// <summary>
/// What lies at a path, asked without opening it: opening a named pipe for reading waits for a writer
/// that never comes, so the settings store only opens what it knows to be a plain file.
/// </summary>
internal static class FileKind
{
    public enum Kind
    {
        Missing,
        /// <summary>A regular file, or a link that leads to one.</summary>
        File,
        /// <summary>A directory, a named pipe, a socket, a device, a link to nowhere or a loop of links.</summary>
        Other,
    }

    /// <summary>What is at <paramref name="path"/>; for <see cref="Kind.Other"/>, <paramref name="what"/> says what it is, in words.</summary>
    public static Kind Of(string path, out string what)
    {
        if (OperatingSystem.IsLinux() && TryStat(path, out Kind kind, out what)) return kind;
        return Portable(path, out what);
    }

    // statx rather than stat: its record is the same on every architecture, where struct stat is not.
    private const int AtCurrentFolder = -100, AtDoNotFollow = 0x100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28, RecordSize = 256;
    private const int NoSuchEntry = 2, TooManyLinks = 40;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);

    private static bool TryStat(string path, out Kind kind, out string what)
    {
        var record = new byte[RecordSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, record) == 0)
            {
                kind = FromMode(BitConverter.ToUInt16(record, ModeOffset), out what);
                if (kind == Kind.Other && Statx(AtCurrentFolder, path, AtDoNotFollow, WantType, record) == 0 &&
                    (BitConverter.ToUInt16(record, ModeOffset) & 0xF000) == 0xA000)
                    what = "a link to " + what;
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error == TooManyLinks)
            {
                (kind, what) = (Kind.Other, "a loop of links");
                return true;
            }
            if (error == NoSuchEntry)
            {
                // nothing at the end of the path; a link pointing there is still something in the way
                bool link = Statx(AtCurrentFolder, path, AtDoNotFollow, WantType, record) == 0;
                (kind, what) = link ? (Kind.Other, "a link to nowhere") : (Kind.Missing, "");
                return true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // a C library older than statx: the portable answer has to do
        }
        (kind, what) = (Kind.Missing, "");
        return false;
    }

    private static Kind FromMode(ushort mode, out string what)
    {
        switch (mode & 0xF000)
        {
            case 0x8000: what = ""; return Kind.File;
            case 0x4000: what = "a directory"; return Kind.Other;
            case 0x1000: what = "a named pipe"; return Kind.Other;
            case 0xC000: what = "a socket"; return Kind.Other;
            default: what = "a device"; return Kind.Other;
        }
    }

    // Elsewhere the runtime tells directories and links apart; a named pipe there passes for a file.
    private static Kind Portable(string path, out string what)
    {
        what = "";
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) { what = "a link to nowhere"; return Kind.Other; }
                if (target is DirectoryInfo || target.Attributes.HasFlag(FileAttributes.Directory)) { what = "a link to a directory"; return Kind.Other; }
                return Kind.File;
            }
            if (Directory.Exists(path)) { what = "a directory"; return Kind.Other; }
            return info.Exists ? Kind.File : Kind.Missing;
        }
        catch (IOException)
        {
            what = "a loop of links";
            return Kind.Other;
        }
        catch (UnauthorizedAccessException)
        {
            return Kind.File; // opening it will say what is wrong
        }
    }
}
