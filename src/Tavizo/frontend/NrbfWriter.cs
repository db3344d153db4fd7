/*
 * Turns a class name, a library name and an ordered member list into the bytes of one record, in a
 * layout NrbfReader.ReadClass can decode. WriteClass goes over the list once each for names, type
 * tags, primitive codes and values, so a member is matched to its parts by position alone. The
 * type holds no state between calls; the buffer and the table of texts already written belong to a
 * single call.
 */
using System.Text;

namespace Tavizo.Frontend;

/// <summary>
/// Writes one class record in the remoting binary format, as the save files hold it: header, library,
/// class with members and types, the member values, message end. Nothing else of the format is needed,
/// so nothing else is written.
/// </summary>
public static class NrbfWriter
{
    /// <summary>
    /// The tags are bytes so that BinaryWriter.Write picks its one-byte overload; as int constants
    /// they would take four bytes and shift everything after them.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveByte = 2;
    private const byte PrimitiveInt32 = 8;

    private const int ClassId = 1;
    private const int LibraryId = 2;

    public static byte[] WriteClass(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        using var buffer = new MemoryStream(256);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            // One byte and four 32-bit numbers make 17 bytes, the offset at which NrbfReader looks
            // for the library record.
            w.Write(SerializedStreamHeader);
            w.Write(ClassId);   // root id
            w.Write(-1);        // header id
            w.Write(1);         // major version
            w.Write(0);         // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(ClassId);
            w.Write(className);
            w.Write(members.Count);
            foreach (var m in members) w.Write(m.Name);
            foreach (var m in members) w.Write(m.Kind == NrbfMemberKind.Text ? BinaryTypeString : BinaryTypePrimitive);
            foreach (var m in members)
            {
                // A Text member adds nothing here, because only primitive tags are followed by a
                // code.
                switch (m.Kind)
                {
                    case NrbfMemberKind.Int32: w.Write(PrimitiveInt32); break;
                    case NrbfMemberKind.Boolean: w.Write(PrimitiveBoolean); break;
                    case NrbfMemberKind.Byte: w.Write(PrimitiveByte); break;
                }
            }
            w.Write(LibraryId);

            // Equal texts share one string object, as the format allows (an empty e-mail and password).
            var written = new Dictionary<string, int>(StringComparer.Ordinal);
            // Ids 1 and 2 belong to the class and library. Texts "", "", "a" give a string with id
            // 3, a reference to 3, then a string with id 4.
            int nextId = LibraryId + 1;
            foreach (var m in members)
            {
                switch (m.Kind)
                {
                    // Unboxing needs the exact type: an Int32 member holding a boxed byte throws
                    // InvalidCastException.
                    case NrbfMemberKind.Int32: w.Write((int)m.Value!); break;
                    case NrbfMemberKind.Boolean: w.Write((bool)m.Value!); break;
                    case NrbfMemberKind.Byte: w.Write((byte)m.Value!); break;
                    case NrbfMemberKind.Text:
                        var text = (string?)m.Value;
                        if (text == null) w.Write(ObjectNull);
                        else if (written.TryGetValue(text, out int id))
                        {
                            w.Write(MemberReference);
                            w.Write(id);
                        }
                        else
                        {
                            id = nextId++;
                            written[text] = id;
                            w.Write(BinaryObjectString);
                            w.Write(id);
                            w.Write(text);
                        }
                        break;
                }
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }
}
