using System.Runtime.InteropServices;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Tells a plain file from a named pipe or a device before the game opens it: .NET opens a named pipe
/// with a blocking open (a game waiting for a writer that never comes) and reads /dev/zero for ever.
/// </summary>
public static partial class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    private static bool statxMissing;

    /// <summary>What <paramref name="path"/> is, following links.</summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }

        return OperatingSystem.IsLinux() && !statxMissing ? LinuxKind(path) : FileKind.Unknown;
    }

    /// <summary>True for a plain file or one whose kind is unknown (the only kinds worth opening).</summary>
    public static bool IsReadable(FileKind kind) => kind is FileKind.Regular or FileKind.Unknown;

    /// <summary>Words for a kind in a message: "a named pipe".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "a file",
    };

    private static FileKind LinuxKind(string path)
    {
        // statx keeps one layout on every Linux architecture, unlike stat, so one declaration serves all.
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            statxMissing = true;
            return FileKind.Unknown;
        }

        if (result != 0)
        {
            return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }

        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.NamedPipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, [Out] byte[] buffer);
}
