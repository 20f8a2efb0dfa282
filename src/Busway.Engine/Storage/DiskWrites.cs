using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Busway.Engine.Storage;

/// <summary>
/// The two file operations the saved data and the log need beyond what .NET offers: opening a
/// file for writing without following a symbolic link planted in its place, and syncing a
/// directory so a rename in it survives a power cut.
/// </summary>
/// <remarks>
/// On Linux the open is one system call with O_NOFOLLOW, so nothing can swap a link in between a
/// check and the open. Elsewhere the path is checked for a link just before it is opened, the
/// best those platforms offer through .NET; a directory sync is done where the platform has one.
/// </remarks>
internal static partial class DiskWrites
{
    /// <summary>Thrown when the path to write is a symbolic link.</summary>
    public sealed class LinkRefusedException(string path)
        : IOException($"{path} is a symbolic link; it is not followed");

    /// <summary>Opens <paramref name="path"/> for writing, created when missing, truncated or appended to, never through a link.</summary>
    public static FileStream OpenForWrite(string path, bool append)
    {
        if (Linux.Supported)
        {
            var flags = Linux.O_WRONLY | Linux.O_CREAT | Linux.O_NOFOLLOW | Linux.O_CLOEXEC | (append ? Linux.O_APPEND : Linux.O_TRUNC);
            var fd = Linux.Open(path, flags, 0x1B6 /* 0666, less the umask */);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Linux.ELOOP) throw new LinkRefusedException(path);
                throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }

        if (new FileInfo(path).LinkTarget is not null) throw new LinkRefusedException(path);
        return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Flushes the directory entry list of <paramref name="directory"/> to disk; quietly nothing where that cannot be done.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!Linux.Supported) return;
        var fd = Linux.Open(directory, Linux.O_RDONLY | Linux.O_DIRECTORY | Linux.O_CLOEXEC, 0);
        if (fd < 0) return;
        try
        {
            _ = Linux.FSync(fd);
        }
        finally
        {
            _ = Linux.Close(fd);
        }
    }

    private static partial class Linux
    {
        // The values of x86-64 and arm64 (other Linux architectures number some flags differently).
        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_TRUNC = 0x200, O_APPEND = 0x400;
        public const int O_DIRECTORY = 0x10000, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
        public const int ELOOP = 40;

        public static readonly bool Supported = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int FSync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
