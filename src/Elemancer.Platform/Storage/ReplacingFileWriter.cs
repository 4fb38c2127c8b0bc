using System.Runtime.InteropServices;
using System.Text;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Replaces a file in one step: the new text goes to a temporary file beside it, which is flushed to disk
/// and renamed over the old one, so a crash leaves either the old file or the new one. On Linux it calls
/// the system directly with paths encoded once, so a write (a coin at every kill) makes no garbage; .NET's
/// own file calls bring a new handle object to every one.
/// </summary>
internal sealed unsafe class ReplacingFileWriter
{
    private readonly string tempPath;
    private readonly string path;
    private readonly byte[]? tempPathBytes;
    private readonly byte[]? pathBytes;

    public ReplacingFileWriter(string path, string tempPath)
    {
        this.path = path;
        this.tempPath = tempPath;
        if (OperatingSystem.IsLinux())
        {
            pathBytes = LinuxFiles.Encode(path);
            tempPathBytes = LinuxFiles.Encode(tempPath);
        }
    }

    /// <summary>Writes <paramref name="text"/> as the file's whole content; throws as .NET's file calls do.</summary>
    public void Replace(ReadOnlySpan<byte> text)
    {
        if (pathBytes is not null && tempPathBytes is not null)
        {
            int fd = LinuxFiles.Open(tempPathBytes, tempPath, LinuxFiles.Truncate);
            try
            {
                LinuxFiles.WriteAll(fd, text, tempPath);
                LinuxFiles.Sync(fd, tempPath);
            }
            finally
            {
                LinuxFiles.Close(fd);
            }

            LinuxFiles.Rename(tempPathBytes, pathBytes, path);
            return;
        }

        // A bare handle: a file stream would bring a 4 KB buffer of its own to every write.
        using (var handle = File.OpenHandle(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, text, 0);
            RandomAccess.FlushToDisk(handle);
        }

        File.Move(tempPath, path, overwrite: true);
    }
}

/// <summary>
/// The few Linux file calls the durable writers make, on paths encoded once by their callers, so a write
/// makes no garbage. Failures throw the exceptions .NET's own file calls would, so callers handle both alike.
/// </summary>
internal static unsafe partial class LinuxFiles
{
    /// <summary>Start the file empty.</summary>
    public const int Truncate = 0x200;

    /// <summary>Write at the file's end.</summary>
    public const int Append = 0x400;

    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int ReadWriteForAll = 0x1B6; // 0666, less the user's mask, as .NET creates files
    private const int SeekEnd = 2;
    private const int Interrupted = 4;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;
    private const int AccessDenied = 13;
    private const int NotPermitted = 1;

    /// <summary>The path as the system takes it: UTF-8 with a closing zero.</summary>
    public static byte[] Encode(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Opens (creating it if need be) for writing; <paramref name="mode"/> is <see cref="Truncate"/> or <see cref="Append"/>.</summary>
    public static int Open(byte[] path, string name, int mode)
    {
        int fd;
        fixed (byte* p = path)
        {
            do
            {
                fd = OpenFile(p, WriteOnly | Create | CloseOnExec | mode, ReadWriteForAll);
            }
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }

        return fd >= 0 ? fd : throw Failure(Marshal.GetLastPInvokeError(), name);
    }

    public static long Length(int fd, string name)
    {
        long end = Seek(fd, 0, SeekEnd);
        return end >= 0 ? end : throw Failure(Marshal.GetLastPInvokeError(), name);
    }

    public static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string name)
    {
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = WriteFile(fd, start + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    int error = Marshal.GetLastPInvokeError();
                    if (error == Interrupted)
                    {
                        continue;
                    }

                    throw Failure(error, name);
                }

                done += (int)n;
            }
        }
    }

    /// <summary>To the disk itself, not just the system's cache.</summary>
    public static void Sync(int fd, string name)
    {
        if (SyncFile(fd) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), name);
        }
    }

    public static void Close(int fd) => _ = CloseFile(fd);

    public static void Rename(byte[] from, byte[] to, string name)
    {
        fixed (byte* f = from)
        fixed (byte* t = to)
        {
            if (RenameFile(f, t) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), name);
            }
        }
    }

    private static Exception Failure(int error, string file)
    {
        string message = $"{Marshal.GetPInvokeErrorMessage(error)}: '{file}'";
        return error switch
        {
            NoEntry or NotAFolder => new DirectoryNotFoundException(message),
            AccessDenied or NotPermitted => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int OpenFile(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long Seek(int fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteFile(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SyncFile(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseFile(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int RenameFile(byte* from, byte* to);
}
