/*
 * Turns the player's progress into the bytes of a .NET binary-format (NRBF) class record and back
 * again. ToBytes writes each field as a member under its own C# name, and FromBytes looks the
 * members up by those same names, so renaming a field or changing its type changes the file format
 * and breaks reading of files already written.
 */
using System.Formats.Nrbf;

namespace Tavizo.Frontend;

public sealed partial class VornLocal
{
    /// <summary>The content of the progress file.</summary>
    public sealed class GameVariables
    {
        /// <summary>
        /// Goes into the record on writing and is handed to the reader on reading; the plus sign is
        /// .NET's mark for a nested type.
        /// </summary>
        public const string ClassName = "VornLocal+GameVariables";

        public string? gsv01;
        public int gsv02;
        public bool muteStatus;
        public string? playerStar;
        public byte playerLevel;
        public byte nTimePower;
        public byte nSpeedPower;
        public byte nHeroPower;
        public byte nOilPower;

        public byte[] ToBytes() => NrbfWriter.WriteClass(ClassName, LibraryName, new[]
        {
            NrbfMember.Text(nameof(gsv01), gsv01),
            NrbfMember.Int32(nameof(gsv02), gsv02),
            NrbfMember.Boolean(nameof(muteStatus), muteStatus),
            NrbfMember.Text(nameof(playerStar), playerStar),
            NrbfMember.Byte(nameof(playerLevel), playerLevel),
            NrbfMember.Byte(nameof(nTimePower), nTimePower),
            NrbfMember.Byte(nameof(nSpeedPower), nSpeedPower),
            NrbfMember.Byte(nameof(nHeroPower), nHeroPower),
            NrbfMember.Byte(nameof(nOilPower), nOilPower),
        });

        /// <summary>Throws <see cref="InvalidDataException"/> (or the decoder's own error) for anything else.</summary>
        public static GameVariables FromBytes(byte[] payload)
        {
            ClassRecord r = NrbfReader.ReadClass(payload, ClassName);
            // Values are fetched by name, so member order does not matter here; a missing member
            // or one of another type throws, while a null string comes back as null.
            return new GameVariables
            {
                gsv01 = r.GetString(nameof(gsv01)),
                gsv02 = r.GetInt32(nameof(gsv02)),
                muteStatus = r.GetBoolean(nameof(muteStatus)),
                playerStar = r.GetString(nameof(playerStar)),
                playerLevel = r.GetByte(nameof(playerLevel)),
                nTimePower = r.GetByte(nameof(nTimePower)),
                nSpeedPower = r.GetByte(nameof(nSpeedPower)),
                nHeroPower = r.GetByte(nameof(nHeroPower)),
                nOilPower = r.GetByte(nameof(nOilPower)),
            };
        }
    }
}
