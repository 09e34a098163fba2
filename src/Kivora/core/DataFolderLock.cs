namespace Kivora.Core;

/// <summary>
/// One app per data folder: an exclusive lock on "kivora.lock" in the folder, held while the app runs and
/// released by the system when the process ends, however it ends. Two apps writing one word book lose words.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "kivora.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
