using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CurveKick.Engine.Storage;

/// <summary>
/// Opens a file for appending for real. FileMode.Append only seeks to the end once, when the file is
/// opened, so two writers overwrite each other's lines; on Linux the file is opened with O_APPEND
/// instead, which makes every write land at the end of the file as it is at that moment. Elsewhere
/// each write should be preceded by a seek to the end (<see cref="SeekEndBeforeWrite"/>).
/// </summary>
public static partial class AppendFile
{
    /// <summary>True when the stream from <see cref="Open"/> does not append by itself and needs a seek to the end before each write.</summary>
    public static bool SeekEndBeforeWrite => !OperatingSystem.IsLinux();

    /// <summary>An unbuffered stream writing at the end of <paramref name="path"/>, created when missing.</summary>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
        int fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                13 or 1 => new UnauthorizedAccessException($"Cannot open '{path}' for appending: {why}"),
                2 => new DirectoryNotFoundException($"Cannot open '{path}' for appending: {why}"),
                _ => new IOException($"Cannot open '{path}' for appending: {why}", errno),
            };
        }
        // Writes at the handle's offset become pwrite, which Linux sends to the end of an O_APPEND file.
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);
}
