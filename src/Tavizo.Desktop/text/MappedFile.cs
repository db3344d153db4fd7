using System.IO.MemoryMappedFiles;

namespace Tavizo.Desktop.Text;

/// <summary>
/// A file read through the memory it is mapped to: only the parts read take memory, and those the
/// system can drop and read again. A font of several megabytes of which a game draws a few hundred
/// characters costs the pages of those characters, not the whole file held on the heap.
/// </summary>
public sealed unsafe class MappedFile : IDisposable
{
    private readonly MemoryMappedFile? file;
    private readonly MemoryMappedViewAccessor? view;
    private byte* start;

    public MappedFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > int.MaxValue) throw new InvalidDataException($"{Path.GetFileName(path)} is too large");
        Length = (int)stream.Length;
        // An empty file cannot be mapped; it reads as no bytes.
        if (Length == 0) return;
        file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        view = file.CreateViewAccessor(0, Length, MemoryMappedFileAccess.Read);
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        start += view.PointerOffset;
    }

    public int Length { get; }

    /// <summary>The first byte; valid until the file is disposed.</summary>
    public byte* Start => start;

    public ReadOnlySpan<byte> Bytes => start == null ? [] : new ReadOnlySpan<byte>(start, Length);

    public void Dispose()
    {
        if (start != null)
        {
            view!.SafeMemoryMappedViewHandle.ReleasePointer();
            start = null;
        }
        view?.Dispose();
        file?.Dispose();
    }
}
