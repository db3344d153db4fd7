/*
 * Converts the settings between five plain fields and an NRBF byte payload: ToBytes writes them as
 * one class record, and FromBytes decodes such a record and copies its members into a new object.
 */
using System.Formats.Nrbf;

namespace Tavizo.Frontend;

public sealed partial class VornLocal
{
    /// <summary>The content of the settings file.</summary>
    public sealed class VornVariables
    {
        /// <summary>
        /// Stored in the payload as the record's type name, with + as .NET's separator for a nested
        /// type.
        /// </summary>
        public const string ClassName = "VornLocal+VornVariables";

        /// <summary>
        /// These field names are part of the file format, because nameof turns them into member
        /// names; after a rename, lookups miss the value in files saved earlier.
        /// </summary>
        public int vsv01;
        public string? vsv02;
        public string? vsv03;
        public int vsv04;
        public int vsv05;

        public byte[] ToBytes() => NrbfWriter.WriteClass(ClassName, LibraryName, new[]
        {
            NrbfMember.Int32(nameof(vsv01), vsv01),
            NrbfMember.Text(nameof(vsv02), vsv02),
            NrbfMember.Text(nameof(vsv03), vsv03),
            NrbfMember.Int32(nameof(vsv04), vsv04),
            NrbfMember.Int32(nameof(vsv05), vsv05),
        });

        /// <summary>Throws <see cref="InvalidDataException"/> (or the decoder's own error) for anything else.</summary>
        public static VornVariables FromBytes(byte[] payload)
        {
            ClassRecord r = NrbfReader.ReadClass(payload, ClassName);
            return new VornVariables
            {
                vsv01 = r.GetInt32(nameof(vsv01)),
                vsv02 = r.GetString(nameof(vsv02)),
                vsv03 = r.GetString(nameof(vsv03)),
                vsv04 = r.GetInt32(nameof(vsv04)),
                vsv05 = r.GetInt32(nameof(vsv05)),
            };
        }
    }
}
