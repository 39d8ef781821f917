namespace Slingsong.Engine.Storage;

/// <summary>
/// The few file operations the settings store makes, on the real file system.
/// Tests put a failing disk under a store by overriding these.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Disk = new();

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    /// <summary>Writes a new file, on the disk itself and not only in the OS cache when this returns.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames <paramref name="from"/> to the free name <paramref name="to"/>.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Makes the folder's entries durable, so a rename in it survives a power cut.</summary>
    public virtual void SyncFolder(string folder) => FolderSync.Flush(folder);
}
