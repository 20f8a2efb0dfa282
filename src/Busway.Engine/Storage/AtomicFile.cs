namespace Busway.Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash or power cut leaves either the old file or the new one:
/// a temporary file beside it (opened without following a link), flushed to disk, renamed over
/// the old one, then the folder synced. The preferences are written the same way.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The folder or file cannot be written; nothing is left half done.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = path + ".tmp";
        try
        {
            using (var stream = DiskWrites.OpenForWrite(temp, append: false))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        DiskWrites.SyncDirectory(directory);
    }
}
