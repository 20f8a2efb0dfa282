namespace Busway.Engine.Storage;

/// <summary>
/// One running game per data directory. Two games saving the same preferences would each write
/// their own copy over the other's (a bus bought in one gone after the other saves), so the
/// second one is refused while the first holds this lock.
/// </summary>
/// <remarks>
/// The lock is the operating system's exclusive lock on <c>busway.lock</c> (flock on Linux and
/// macOS, a share-none open on Windows), held for as long as the game runs. The system drops it
/// when the process ends in any way, so a game that was killed leaves nothing behind to clear by
/// hand: the file it leaves is simply locked again by the next start.
/// </remarks>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "busway.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (which must exist), or returns null when
    /// another game holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the lock file cannot be made at all.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        var path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            // The file is there and could not be opened exclusively: another game holds it.
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
