/*
 * Covers the lowest layer of reading designer data: DataFile.Parse on raw bytes and on text, and
 * DataFile.Load on paths. Faults in encoding, syntax, nesting, repeated names and file size must
 * each come out as a DataError with a short message that says where. The Load test works on real
 * files in a temporary folder that is removed when the test ends.
 */
using System.Text;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Tests.Storage;

namespace Slingsong.Engine.Tests.Assets;

/// <summary>The one JSON reader refuses bytes that are not what they claim, naming the file and where.</summary>
public sealed class DataFileTests
{
    public static TheoryData<string, byte[], string> BadBytes => new()
    {
        { "bad UTF-8", [.. "{\n  \"a\": \""u8, 0xC3, 0x28, .. "\"\n}"u8], "d.json: line 2, column 9: not valid UTF-8 text" },
        { "UTF-16", Encoding.Unicode.GetBytes("{\"a\": 1}"), "d.json: line 1, column 2: not valid JSON" },
        { "lone surrogate in a string", "{\"a\": [\"ok\", \"\\ud800\"]}"u8.ToArray(), "d.json: a[1]: this string is not valid text (a lone surrogate)" },
        { "lone surrogate in a name", "{\"a\": 1, \"\\udc00\": 2}"u8.ToArray(), "d.json: the name of field 2 is not valid text (a lone surrogate)" },
        { "key twice, deep", "{\"a\": {\"b\": [{\"c\": 1, \"c\": 2}]}}"u8.ToArray(), "d.json: a.b[0]: the field \"c\" is written twice" },
        { "too deep", Encoding.UTF8.GetBytes(new string('[', 65) + new string(']', 65)), "d.json: line 1, column 65: not valid JSON (The maximum configured depth of 64 has been exceeded" },
        { "empty", [], "d.json: line 1, column 1: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bad_bytes_are_refused_with_the_place_named(string name, byte[] bytes, string expected)
    {
        _ = name;
        var e = Assert.Throws<DataError>(() => DataFile.Parse("d.json", bytes));
        // Only the beginning is compared, as some rows leave out the rest of the parser's
        // explanation.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_fine()
    {
        // The first three bytes are the UTF-8 byte order mark. They must be skipped before the
        // comment and the object are read.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. "// note\n{\"a\": \"é\", }"u8];
        var node = DataFile.Parse("d.json", bytes);
        Assert.Equal("é", node.Field("a").AsString());
    }

    /// <summary>
    /// Here the C# text itself holds the broken character, eighth when counting from 1, whereas the
    /// byte rows above hold it as a JSON escape. The check runs on the string before it is parsed.
    /// </summary>
    [Fact]
    public void Text_with_a_lone_surrogate_is_refused_before_parsing() =>
        Assert.Equal("d.json: character 8 is a lone surrogate, not valid text",
            Assert.Throws<DataError>(() => DataFile.Parse("d.json", "{\"a\": \"\uD800\"}")).Message);

    [Fact]
    public void A_name_with_line_breaks_or_a_huge_one_stays_a_short_single_line_in_the_error()
    {
        // The doubled backslash leaves a JSON escape in the text, so the line break appears only
        // once the name has been parsed. The error must write it escaped again.
        var json = $"{{\"{new string('k', 5000)}\\nline\": 1, \"a\\nb\": 2, \"a\\nb\": 3}}";
        var e = Assert.Throws<DataError>(() => DataFile.Parse("d.json", json));
        Assert.Equal("d.json: the field \"a\\nb\" is written twice", e.Message);

        // Renaming the repeated field makes the file valid. Asking for the number 1 as a string
        // then fails on the field whose name has over 5000 characters, so the message must shorten
        // its path.
        var deep = Assert.Throws<DataError>(() => DataFile.Parse("d.json", json.Replace("\"a\\nb\": 3", "\"c\": 3")).Field(new string('k', 5000) + "\nline").AsString());
        Assert.DoesNotContain('\n', deep.Message);
        Assert.True(deep.Message.Length < 300, deep.Message);
    }

    [Fact]
    public void A_file_too_big_or_a_folder_is_refused_before_it_is_read()
    {
        using var folder = new TempFolder();
        var big = folder.File("big.json");
        // SetLength gives the file its size without writing content, one byte over the limit used
        // below. The braces of the using close it before Load opens it.
        using (var f = File.Create(big)) f.SetLength(1001);

        // The messages carry the second argument, the display name, and not the path on disk.
        Assert.Equal("big.json: is 1001 bytes long; at most 1000 are read", Assert.Throws<DataError>(() => DataFile.Load(big, "big.json", maxBytes: 1000)).Message);
        Assert.Equal("data: is a folder, not a file", Assert.Throws<DataError>(() => DataFile.Load(folder.Path, "data")).Message);
        Assert.StartsWith("gone.json: cannot be read (", Assert.Throws<DataError>(() => DataFile.Load(folder.File("gone.json"), "gone.json")).Message);
    }
}
