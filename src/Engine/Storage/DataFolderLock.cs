using Canvasbeat.Files;

namespace Canvasbeat.Engine.Storage;

/// <summary>
/// Held by the running game on its data folder, so a second game on the same folder does not write the same
/// settings and log. The operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".game.lock";

    private readonly FileStream m_file;

    private DataFolderLock(FileStream file) => m_file = file;

    /// <summary>Takes the lock; throws <see cref="DataFolderException"/> when another game holds it.</summary>
    public static DataFolderLock Take(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        // Taken before the kind check below, which follows links: a link would have the pid written through it.
        if (LockLink.Problem(path) is { } link)
            throw new DataFolderException($"The data folder {dataFolder} cannot be locked: {link}.", new IOException(path));
        if (FileStatus.Of(path) is { Kind: not FileKind.Regular } odd)
            throw new DataFolderException($"The data folder {dataFolder} cannot be locked: {path} is {odd.Kind.Describe()}, not a regular file.", new IOException(path));
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Linux and macOS, a sharing lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataFolderException($"The game is already running on the data folder {dataFolder}; close it first (or use another --data-dir).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {dataFolder} cannot be locked: {e.Message}", e);
        }
    }

    public void Dispose() => m_file.Dispose();
}
