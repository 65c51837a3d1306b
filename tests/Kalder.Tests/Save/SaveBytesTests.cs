using System.Security.Cryptography;

namespace Kalder.Tests.Save;

/// <summary>
/// The file written for a record is pinned byte for byte: moving, renaming or regrouping the game's classes must not
/// change a single byte a player's file holds.
/// </summary>
public class SaveBytesTests
{
    public static TheoryData<string, string> Pinned => new()
    {
        { nameof(SaveFileFormatTests.FreshRecord), "9d05f5cc471d563b34287d3742a1c73893ce378bc51c03a4cf3182f4d8f7360c" },
        { nameof(SaveFileFormatTests.RichRecord), "74cacba5103b2bed8e2f92b96546154326dabf9ff4ed40f36c32073c709b5ead" },
        { nameof(SaveFileFormatTests.CrowdedRecord), "8275b5320344482884a4b607596d3aa8e594d5ea990a95d0ec3413faeee66fd8" },
        { nameof(SaveFileFormatTests.ProgressedRecord), "f4cf9271fcc59c2cb6c01508ceba9c8e99cc67063729c08217eed8aa649dbcb2" },
    };

    private static Var.SaveData Record(string name) => name switch
    {
        nameof(SaveFileFormatTests.FreshRecord) => SaveFileFormatTests.FreshRecord(),
        nameof(SaveFileFormatTests.CrowdedRecord) => SaveFileFormatTests.CrowdedRecord(),
        nameof(SaveFileFormatTests.ProgressedRecord) => SaveFileFormatTests.ProgressedRecord(),
        _ => SaveFileFormatTests.RichRecord(),
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void The_file_of_a_record_is_the_same_bytes_as_before(string name, string sha256)
    {
        using var stream = new MemoryStream();
        SaveFileWriter.Write(stream, Record(name));
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(stream.ToArray())));
    }

    public static class Outer
    {
        public sealed class Inner { }
    }

    [Fact]
    public void A_game_type_is_stored_under_its_name_without_the_namespace()
    {
        // the game's own folders may have namespaces of their own; the file keeps the legacy names
        Assert.Equal("SaveBytesTests+Outer+Inner", SaveFileWriter.NameOf(typeof(Outer.Inner)));
        Assert.Equal("Var+SaveData", SaveFileWriter.NameOf(typeof(Var.SaveData)));
        Assert.Equal("System.Collections.Generic.List`1[[SaveBytesTests+Outer+Inner, " + SaveFileWriter.GAME_LIBRARY + "]]",
            SaveFileWriter.NameOf(typeof(List<Outer.Inner>)));
    }
}
