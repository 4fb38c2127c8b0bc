using System.Runtime.InteropServices;
using System.Text;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Replaces a file in one step: the new text goes to a temporary file beside it, which is flushed to disk
/// and renamed over the old one, so a crash leaves either the old file or the new one. On Linux it calls
/// the system directly with paths encoded once, so a write (a coin at every kill) makes no garbage; .NET's
/// own file calls bring a new handle object to every one.
/// </summary>
internal sealed unsafe partial class ReplacingFileWriter
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int CloseOnExec = 0x80000;
    private const int ReadWriteForAll = 0x1B6; // 0666, less the user's mask, as .NET creates files
    private const int Interrupted = 4;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;
    private const int AccessDenied = 13;
    private const int NotPermitted = 1;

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
            pathBytes = Terminated(path);
            tempPathBytes = Terminated(tempPath);
        }
    }

    /// <summary>Writes <paramref name="text"/> as the file's whole content; throws as .NET's file calls do.</summary>
    public void Replace(ReadOnlySpan<byte> text)
    {
        if (pathBytes is not null && tempPathBytes is not null)
        {
            ReplaceOnLinux(text);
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

    private void ReplaceOnLinux(ReadOnlySpan<byte> text)
    {
        int fd;
        fixed (byte* temp = tempPathBytes)
        {
            do
            {
                fd = Open(temp, WriteOnly | Create | Truncate | CloseOnExec, ReadWriteForAll);
            }
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }

        if (fd < 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), tempPath);
        }

        try
        {
            fixed (byte* start = text)
            {
                int done = 0;
                while (done < text.Length)
                {
                    nint n = Write(fd, start + done, (nuint)(text.Length - done));
                    if (n < 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        if (error == Interrupted)
                        {
                            continue;
                        }

                        throw Failure(error, tempPath);
                    }

                    done += (int)n;
                }
            }

            if (Sync(fd) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), tempPath);
            }
        }
        finally
        {
            _ = Close(fd);
        }

        fixed (byte* temp = tempPathBytes)
        fixed (byte* final = pathBytes)
        {
            if (Rename(temp, final) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), path);
            }
        }
    }

    // The same kinds of exception .NET raises, so callers handle both paths alike (a missing folder is made and the write tried again).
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

    private static byte[] Terminated(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int Rename(byte* from, byte* to);
}
