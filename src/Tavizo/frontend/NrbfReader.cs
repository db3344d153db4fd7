using System.Buffers.Binary;
using System.Formats.Nrbf;

namespace Tavizo.Frontend;

/// <summary>
/// Reads the one class record of a save file through the standard safe decoder of the format. Any
/// object ids are accepted, and any library name: files written by other builds name other libraries,
/// some of them in forms the decoder refuses as assembly names, and the name says nothing we use.
/// </summary>
public static class NrbfReader
{
    /// <summary>Far above any save file; a larger file is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const int HeaderLength = 17;
    private const byte BinaryLibrary = 12;
    private const string NeutralLibraryName = "SavedRecords";

    /// <summary>The class record named <paramref name="className"/>, or an
    /// <see cref="InvalidDataException"/> saying why the payload is not one.</summary>
    public static ClassRecord ReadClass(byte[] payload, string className)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(WithNeutralLibraryName(payload), writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"not a readable record: {e.Message}", e);
        }
        if (root is not ClassRecord record)
            throw new InvalidDataException($"holds a {root.RecordType} record, not a class");
        if (record.TypeName.FullName != className)
            throw new InvalidDataException($"holds the class '{record.TypeName.FullName}', not '{className}'");
        return record;
    }

    /// <summary>The payload with the name of its leading library record replaced; anything that is
    /// not laid out that way is passed on unchanged for the decoder to judge.</summary>
    private static byte[] WithNeutralLibraryName(byte[] payload)
    {
        int at = HeaderLength;
        if (payload.Length < at + 5 || payload[at] != BinaryLibrary) return payload;
        int libraryId = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(at + 1));
        int p = at + 5;
        long length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (p >= payload.Length || shift > 28) return payload;
            byte b = payload[p++];
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        long end = p + length;
        if (end > payload.Length) return payload;

        using var rebuilt = new MemoryStream(payload.Length + NeutralLibraryName.Length);
        using (var w = new BinaryWriter(rebuilt, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(payload, 0, at);
            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(NeutralLibraryName);
            w.Write(payload, (int)end, payload.Length - (int)end);
        }
        return rebuilt.ToArray();
    }
}
