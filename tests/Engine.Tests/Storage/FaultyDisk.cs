using Slingsong.Engine.Storage;

namespace Slingsong.Engine.Tests.Storage;

/// <summary>
/// The real disk, with faults switched on and off by the test: a full disk
/// creates the file and then fails, as a real one does, so a half-written file
/// is left unless the store cleans up; a read-only one refuses every change.
/// Every operation is recorded in order.
/// </summary>
internal sealed class FaultyDisk : StoreFiles
{
    public bool Full { get; set; }
    public bool ReadOnly { get; set; }

    public List<string> Operations { get; } = new();

    public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        Operations.Add($"write {Path.GetFileName(path)}");
        if (ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        if (Full)
        {
            using (File.Create(path))
            {
            }
            throw new IOException("No space left on device : '" + path + "'");
        }
        base.WriteDurably(path, bytes);
    }

    public override void Replace(string from, string to)
    {
        Operations.Add($"replace {Path.GetFileName(from)} {Path.GetFileName(to)}");
        if (ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        base.Replace(from, to);
    }

    public override void Move(string from, string to)
    {
        Operations.Add($"move {Path.GetFileName(from)} {Path.GetFileName(to)}");
        if (ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        base.Move(from, to);
    }

    public override void SyncFolder(string folder)
    {
        Operations.Add("sync folder");
        base.SyncFolder(folder);
    }
}
