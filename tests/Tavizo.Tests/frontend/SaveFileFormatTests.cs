/*
 * Checks the settings and progress save files both byte by byte and through the platform's
 * NrbfDecoder, then checks that the game loads a settings file with a different layout. The
 * writing tests set values through f.Player or the static DataHolder, save through f.Local, and
 * only then read the file back. DeclaredMembers walks the layout by hand, while the decoder
 * confirms the values. HandMadeSettings works the other way, building bytes for VornLocalLoad to
 * read. Because DataHolder is static, the class joins an xUnit collection, whose tests do not run
 * in parallel with each other.
 */
using System.Formats.Nrbf;
using System.Text;
using Tavizo.Frontend;
using Tavizo.Game;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class SaveFileFormatTests
{
    /// <summary>
    /// The format numbers the kind of a member and the kind of a primitive separately: 1 is String
    /// in the first set and Boolean in the second, so the two must not be mixed in the expected
    /// layouts.
    /// </summary>
    private const byte Primitive = 0, String = 1;
    private const byte Boolean = 1, Byte = 2, Int32 = 8;

    /// <summary>Reads the class record's member names and declared types straight from the bytes, so the
    /// layout is checked by something other than the decoder under test.</summary>
    private static (string className, List<(string name, byte binaryType, byte? primitive)> members) DeclaredMembers(byte[] file)
    {
        // BinaryReader.ReadString expects a 7-bit encoded length followed by UTF-8 bytes, which is
        // also how the format stores its strings.
        var r = new BinaryReader(new MemoryStream(file), Encoding.UTF8);
        Assert.Equal(0, r.ReadByte());
        // The header's four Int32 fields are passed over unchecked; with the record byte before
        // them they make 17 bytes.
        r.ReadBytes(16);
        Assert.Equal(12, r.ReadByte());
        int libraryId = r.ReadInt32();
        r.ReadString();
        Assert.Equal(5, r.ReadByte());
        r.ReadInt32();
        string className = r.ReadString();
        int count = r.ReadInt32();
        // ToList makes the reads happen here, because the names must be consumed before the type
        // bytes that follow them.
        var names = Enumerable.Range(0, count).Select(_ => r.ReadString()).ToList();
        var types = r.ReadBytes(count);
        var members = new List<(string, byte, byte?)>();
        // All type bytes come first, then one extra byte for each primitive member and none for a
        // String. In the settings file 0, 1, 1, 0, 0 is followed by 8, 8, 8, which this loop gives
        // to the first, fourth and fifth members.
        for (int i = 0; i < count; i++)
            members.Add((names[i], types[i], types[i] == Primitive ? r.ReadByte() : null));
        // The class description closes with the id of its library, so a match also shows that the
        // reads above consumed the right number of bytes.
        Assert.Equal(libraryId, r.ReadInt32());
        return (className, members);
    }

    [Fact]
    public void Settings_file_is_one_class_record_that_the_standard_decoder_reads()
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(1, "ana@example.org", "s3cret");
        f.Player.SetAdCounter(4);
        f.Player.SetGameLanguage(2);
        f.Local.VornLocalSave(false);

        byte[] file = File.ReadAllBytes(f.SettingsPath);
        var (className, members) = DeclaredMembers(file);
        Assert.Equal("VornLocal+VornVariables", className);
        // Compared as a sequence, so a change in member order fails just as a changed name or type
        // does.
        Assert.Equal(new (string, byte, byte?)[]
        {
            ("vsv01", Primitive, Int32), ("vsv02", String, null), ("vsv03", String, null),
            ("vsv04", Primitive, Int32), ("vsv05", Primitive, Int32),
        }, members);

        var root = NrbfDecoder.Decode(new MemoryStream(file));
        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, record.RecordType);
        Assert.Equal("VornLocal+VornVariables", record.TypeName.FullName);
        Assert.Equal(1, record.GetInt32("vsv01"));
        Assert.Equal("ana@example.org", record.GetString("vsv02"));
        // Just the prefix is compared; it shows that the password is not stored as the plain text
        // given above.
        Assert.StartsWith("aesgcm1:", record.GetString("vsv03"));
        Assert.Equal(4, record.GetInt32("vsv04"));
        Assert.Equal(2, record.GetInt32("vsv05"));
        // 0x0B is the message end record, so nothing follows the class record.
        Assert.Equal(0x0B, file[^1]);
    }

    [Fact]
    public void Progress_file_is_one_class_record_that_the_standard_decoder_reads()
    {
        using var f = new SaveFixture();
        f.Player.SetSaveFileID("NONE");
        // A negative score shows that the sign survives the Int32 field.
        f.Player.SetPlayerScore(-12);
        DataHolder.muteStatus = true;
        DataHolder.playerStar[0] = 3;
        DataHolder.playerStar[25] = 2;
        DataHolder.playerLevel = 27;
        (DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower) = (1, 2, 99, 255);
        f.Local.GameLocalSave();

        byte[] file = File.ReadAllBytes(f.ProgressPath);
        var (className, members) = DeclaredMembers(file);
        Assert.Equal("VornLocal+GameVariables", className);
        Assert.Equal(new (string, byte, byte?)[]
        {
            ("gsv01", String, null), ("gsv02", Primitive, Int32), ("muteStatus", Primitive, Boolean),
            ("playerStar", String, null), ("playerLevel", Primitive, Byte), ("nTimePower", Primitive, Byte),
            ("nSpeedPower", Primitive, Byte), ("nHeroPower", Primitive, Byte), ("nOilPower", Primitive, Byte),
        }, members);

        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file));
        Assert.Equal("VornLocal+GameVariables", record.TypeName.FullName);
        Assert.Equal("NONE", record.GetString("gsv01"));
        Assert.Equal(-12, record.GetInt32("gsv02"));
        Assert.True(record.GetBoolean("muteStatus"));
        // The stars are saved as one comma-separated text: the 3 at index 0, 24 zeros and the 2 at
        // index 25 make 26 entries, with no comma after the last.
        Assert.Equal("3," + string.Concat(Enumerable.Repeat("0,", 24)) + "2", record.GetString("playerStar"));
        Assert.Equal(27, record.GetByte("playerLevel"));
        // 99 and 255 both come back unchanged, so saving stores the power stocks as they stand.
        Assert.Equal(new byte[] { 1, 2, 99, 255 },
            new[] { "nTimePower", "nSpeedPower", "nHeroPower", "nOilPower" }.Select(record.GetByte));
    }

    [Fact]
    public void Equal_texts_are_written_once_and_referenced()
    {
        using var f = new SaveFixture();
        // The e-mail and password get the same text, so the second can be written as a reference
        // to the first.
        f.Player.SetSignInData(0, "", "");
        f.Local.VornLocalSave(false);

        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(File.ReadAllBytes(f.SettingsPath)));
        Assert.Equal("", record.GetString("vsv02"));
        Assert.Equal("", record.GetString("vsv03"));
        // GetString follows references and cannot tell a repeated text from a referenced one, so
        // the record type and the raw bytes are checked as well.
        Assert.Equal(SerializationRecordType.BinaryObjectString, record.GetSerializationRecord("vsv02")!.RecordType);
        // The file ends: string object (6, id, empty), member reference (9, same id), two Int32, message end.
        byte[] file = File.ReadAllBytes(f.SettingsPath);
        // Counted back from the end: 1 byte of message end, 8 for the two Int32, 5 for the
        // reference and 6 for the string object make 20. The string's id therefore fills ^19 to
        // ^16 and the reference's id ^13 to ^10.
        Assert.Equal(6, file[^20]);
        Assert.Equal(0, file[^15]);
        Assert.Equal(9, file[^14]);
        Assert.Equal(file[^19..^15], file[^13..^9]);
    }

    /// <summary>A settings file as another writer might lay it out: odd object ids, a library name of
    /// the given text, a member reference for the repeated e-mail, a null text.</summary>
    private static byte[] HandMadeSettings(string library, bool nullPassword)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // The root id -40 in the header must equal the object id of the class record below, as
        // that is how a decoder finds the root.
        w.Write((byte)0); w.Write(-40); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(77_777); w.Write(library);
        w.Write((byte)5); w.Write(-40); w.Write("VornLocal+VornVariables"); w.Write(5);
        foreach (var n in new[] { "vsv01", "vsv02", "vsv03", "vsv04", "vsv05" }) w.Write(n);
        w.Write(new byte[] { 0, 1, 1, 0, 0 }); w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
        w.Write(77_777);
        w.Write(1);
        w.Write((byte)6); w.Write(int.MaxValue); w.Write("ana@example.org");
        // Record 10 is a null; record 9 points back to the id int.MaxValue, so the password
        // becomes the e-mail's text, without the "aesgcm1:" prefix.
        if (nullPassword) w.Write((byte)10);
        else { w.Write((byte)9); w.Write(int.MaxValue); }
        w.Write(9);
        w.Write(3);
        w.Write((byte)11);
        return ms.ToArray();
    }

    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", false)]
    [InlineData("long", true)]
    [InlineData("", true)]
    [InlineData("not, an = assembly,, name", false)]
    public void Hand_made_settings_file_is_read(string library, bool nullPassword)
    {
        // A one-byte length prefix reaches 127 at most, which 400 exceeds.
        if (library == "long") library = new string('L', 400); // a two-byte length prefix
        using var f = new SaveFixture();
        File.WriteAllBytes(f.SettingsPath, HandMadeSettings(library, nullPassword));

        Assert.True(f.Local.VornLocalLoad());

        Assert.Empty(f.Local.Notices);
        Assert.Equal(1, f.Player.GetSignInMethod());
        Assert.Equal("ana@example.org", f.Player.GetPlayerEmail());
        // A password without the prefix is handed back as it was stored, and a null stays null
        // instead of turning into an empty text.
        Assert.Equal(nullPassword ? null : "ana@example.org", f.Player.GetPlayerPass());
        Assert.Equal(9, f.Player.GetAdCounter());
        Assert.Equal(3, f.Player.GetGameLanguage());
    }
}
