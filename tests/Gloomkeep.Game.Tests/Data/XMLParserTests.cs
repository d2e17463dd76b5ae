/*
 * Runs XMLParser against real files and packaged resources, checking what ParseXML reads or turns
 * into null, what SaveXML writes and what FileExists reports. Most tests plant text or bytes
 * through the harness, call the parser and then look at the returned document or at the bytes on
 * disk. xUnit builds a new instance of the class for each test case and disposes it afterwards, so
 * the harness and its folders belong to one case and nothing carries over. Reading answers bad
 * input with null, while saving throws on a document or a name it cannot use.
 */
using System.Text;
using System.Xml.Linq;
using Gloomkeep.Engine.Platform;
using static Gloomkeep.Game.XMLParser;

namespace Gloomkeep.Game.Tests.Data;

public sealed class XMLParserTests : IDisposable
{
    /// <summary>
    /// The parser takes the directory by its name as a string; nameof makes a renamed enum member a
    /// compile error here instead of a silent mismatch.
    /// </summary>
    const string None = nameof(PersistantDirectory.None);
    readonly DataHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Drops the reason for a refusal. Tests that must tell one refusal from another call the
    /// ParseXML overload with the out parameter instead.
    /// </summary>
    static XDocument? ReadPersistent(string name) => ParseXML(name, FileLocation.PersistantResource, false, None);

    [Fact]
    public void A_missing_persistent_file_is_none_and_nothing_is_created()
    {
        Assert.Null(ReadPersistent("Goals.xml"));
        // Checked after the read, because the point is that looking for a file does not create its
        // folder as a side effect.
        Assert.False(Directory.Exists(h.PersistentFolder));
    }

    /// <summary>
    /// Each row breaks in its own way: no content at all, an end inside an attribute value, a wrong
    /// end tag, a second root element, and bytes that are no text in the expected encoding.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("<Goals><Goal id=\"1\" desc=\"Coll") },
        { "not well-formed", Encoding.UTF8.GetBytes("<Goals><Goal></Goals>") },
        { "two roots", Encoding.UTF8.GetBytes("<a/><b/>") },
        { "not UTF-8", [0x3C, 0x61, 0x3E, 0xE9, 0x3C, 0x2F, 0x61, 0x3E] },
        { "binary", [0x00, 0xFF, 0x13, 0x37, 0x00] },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_persistent_file_is_none(string what, byte[] content)
    {
        h.WritePersistent("Goals.xml", content);
        // Assert.Null takes no message, so the null test goes through Assert.True, which names the
        // failing row.
        Assert.True(ReadPersistent("Goals.xml") is null, what);
    }

    /// <summary>
    /// The Ö lies outside ASCII and has different bytes in each encoding, so a file decoded the
    /// wrong way cannot produce the expected text.
    /// </summary>
    const string OneGoal = "<Goals><Goal id=\"1\" desc=\"Öffne ### Kisten\" /></Goals>";

    /// <summary>
    /// GetBytes does not emit a byte-order mark, so the first three rows put theirs in front by
    /// hand. The last row has none and names its encoding in the XML declaration instead.
    /// </summary>
    public static TheoryData<string, byte[]> ReadableEncodings => new()
    {
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(OneGoal)] },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(OneGoal)] },
        { "big-endian UTF-16 with its mark", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(OneGoal)] },
        { "UTF-16 declared, without a mark", Encoding.Unicode.GetBytes("<?xml version=\"1.0\" encoding=\"utf-16\"?>" + OneGoal) },
    };

    [Theory]
    [MemberData(nameof(ReadableEncodings))]
    public void A_byte_order_mark_and_UTF16_are_read(string what, byte[] content)
    {
        h.WritePersistent("Goals.xml", content);
        // A failed parse or a missing element runs through the chain as null and fails the
        // comparison below with the row's name, rather than throwing here.
        var goal = ReadPersistent("Goals.xml")?.Root?.Element("Goal");
        Assert.True(goal?.Attribute("desc")?.Value == "Öffne ### Kisten", what);
    }

    [Fact]
    public void A_document_nested_deeper_than_the_limit_is_refused_before_it_is_built()
    {
        // Puts each element inside the one before: Nested(2) gives "<a><a></a></a>".
        string Nested(int depth) => string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
        // Depth counts from a root at 0, so the innermost of MaxDepth + 1 elements sits exactly at
        // MaxDepth and still passes. One more element is the first to be refused.
        h.WritePersistent("Goals.xml", Nested(MaxDepth + 1));
        Assert.NotNull(ReadPersistent("Goals.xml"));

        h.WritePersistent("Goals.xml", Nested(MaxDepth + 2));
        Assert.Null(ParseXML("Goals.xml", FileLocation.PersistantResource, false, None, out string? problem));
        // The same null would come from any parse failure; the text shows that depth was the
        // ground.
        Assert.Contains("deeper", problem);

        // Far beyond the limit on purpose: a stack overflow cannot be caught in .NET, so code that
        // recursed this deep would end the whole test run.
        h.WritePersistent("Goals.xml", Nested(100_000));
        Assert.Null(ReadPersistent("Goals.xml"));
    }

    [Fact]
    public void A_file_larger_than_a_saved_file_may_be_is_refused_unread()
    {
        // The spaces alone fill the limit and the 15 characters of the two tags push the file past
        // it. The text is well-formed, so only its size can get it refused.
        h.WritePersistent("Goals.xml", "<Goals>" + new string(' ', SaveStore.MaxFileBytes) + "</Goals>");
        Assert.Null(ParseXML("Goals.xml", FileLocation.PersistantResource, false, None, out string? problem));
        Assert.Contains("bytes", problem);
    }

    [Fact]
    public void Packaged_resources_are_read_by_path_and_a_missing_one_is_none()
    {
        h.Package("Xmls/Test/Sample", "<Rows><Row n=\"7\" /></Rows>");
        Assert.Equal("7", ParseXML("Xmls/Test/Sample", FileLocation.ApplicationResource, false, None)?.Root?.Element("Row")?.Attribute("n")?.Value);
        Assert.Null(ParseXML("Xmls/Test/Nowhere", FileLocation.ApplicationResource, false, None));
        // The same path was readable two lines up, so this null comes from the location value
        // alone. A cast lets any integer into the enum, so the parser has to cope with values it
        // has no case for.
        Assert.Null(ParseXML("Xmls/Test/Sample", (FileLocation)3, false, None));
    }

    /// <summary>
    /// Writes the target file before building the rows, so an external entity that was followed
    /// would find something to load and null could not be put down to a missing file.
    /// </summary>
    public static TheoryData<string, string> HostileDocuments()
    {
        string secret = Path.Combine(Path.GetTempPath(), "gloomkeep-secret.txt");
        File.WriteAllText(secret, "SECRET");
        string secretUri = new Uri(secret).AbsoluteUri;
        // The raw strings lose the indentation of their closing quotes, which puts the XML
        // declaration at the very first character, where it must stand. The nested entities
        // multiply by ten: lol2 holds 10 copies, lol3 100 and lol4 1000, or 3000 characters. That
        // is small, so the null comes from the entity and not from the size of its expansion.
        return new()
        {
            { "entity bomb", """
                <?xml version="1.0"?>
                <!DOCTYPE lolz [
                  <!ENTITY lol "lol">
                  <!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">
                  <!ENTITY lol3 "&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;">
                  <!ENTITY lol4 "&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;&lol3;">
                ]>
                <Goals><Goal id="1" desc="&lol4;" /></Goals>
                """ },
            { "external entity", $"""
                <!DOCTYPE Goals [ <!ENTITY leak SYSTEM "{secretUri}"> ]>
                <Goals><Goal id="1" desc="&leak;" /></Goals>
                """ },
        };
    }

    [Theory]
    [MemberData(nameof(HostileDocuments))]
    public void An_entity_is_never_expanded_wherever_the_file_comes_from(string what, string xml)
    {
        h.WritePersistent("Goals.xml", xml);
        // The same text goes in by both routes, so packaged files are held to the same rule as
        // files from the player's folder.
        h.Package("Xmls/Test/Hostile", xml);
        Assert.True(ReadPersistent("Goals.xml") is null, what);
        Assert.True(ParseXML("Xmls/Test/Hostile", FileLocation.ApplicationResource, false, None) is null, what);
    }

    [Theory]
    [InlineData("<!DOCTYPE Goals [ <!ELEMENT Goals ANY> ]>")]
    [InlineData("<!DOCTYPE Goals SYSTEM \"file:///etc/passwd\">")]
    public void A_document_type_declaration_is_skipped_unread_and_the_rest_kept(string declaration)
    {
        // No entity is used in the body, so here the declaration can be dropped without losing
        // content, unlike in the documents above.
        h.WritePersistent("Goals.xml", declaration + "<Goals><Goal id=\"1\" /></Goals>");
        var document = ReadPersistent("Goals.xml");
        Assert.Equal("1", document?.Root?.Element("Goal")?.Attribute("id")?.Value);
        // The declaration must not survive as a node either, or a later save would write it out
        // again.
        Assert.Null(document!.DocumentType);
    }

    [Fact]
    public void FileExists_takes_packaged_files_on_trust_and_looks_for_persistent_ones()
    {
        // True for a packaged path promises nothing: ParseXML can still return null for it, so
        // callers have to handle that.
        Assert.True(FileExists("Xmls/Does/Not/Exist", FileLocation.ApplicationResource));
        Assert.False(FileExists("Goals.xml", FileLocation.PersistantResource));
        h.WritePersistent("Goals.xml", "<Goals />");
        Assert.True(FileExists("Goals.xml", FileLocation.PersistantResource));
        // The file exists by now, so false is the answer to the unknown location.
        Assert.False(FileExists("Goals.xml", (FileLocation)0));
    }

    [Fact]
    public void A_saved_document_reads_back_with_the_same_elements_and_attributes()
    {
        // The values hold the characters XML must escape (&, quotes, angle brackets) and text
        // outside ASCII, the places where a round trip would lose something.
        var document = new XDocument(new XElement("Goals",
            new XElement("Goal", new XAttribute("id", "1"), new XAttribute("desc", "Öffne ### Kisten & \"Truhen\" <bald>")),
            new XElement("Goal", new XAttribute("id", "2"), new XAttribute("desc", "鍵を###個集める"),
                new XElement("Note", "a text node"))));

        SaveXML(document, "Goals.xml", false);

        // DeepEquals compares text nodes too, so the indentation added by saving must be dropped
        // again on reading.
        Assert.True(XNode.DeepEquals(document, ReadPersistent("Goals.xml")));
    }

    [Fact]
    public void Saved_text_is_plain_UTF8_with_a_two_space_indent_and_no_declaration()
    {
        // Parsed with a UTF-16 declaration to show that the document's own declaration is neither
        // written nor obeyed.
        var document = XDocument.Parse("""<?xml version="1.0" encoding="utf-16"?><Goals><Goal id="1" desc="é" /><Goal id="2"><Note>x</Note></Goal></Goals>""");

        SaveXML(document, "Goals.xml", false);

        // Comparing raw bytes also rules out a byte-order mark, Windows line ends and a trailing
        // line break.
        Assert.Equal(
            Encoding.UTF8.GetBytes("<Goals>\n  <Goal id=\"1\" desc=\"é\" />\n  <Goal id=\"2\">\n    <Note>x</Note>\n  </Goal>\n</Goals>"),
            File.ReadAllBytes(h.GoalsFile));
    }

    [Fact]
    public void Saving_over_a_longer_file_leaves_none_of_its_bytes_behind()
    {
        // The old file has over 7,000 characters and the new one 34, so a write that reused the
        // file without cutting it would leave a long tail.
        h.WritePersistent("Goals.xml", "<Goals>" + string.Concat(Enumerable.Repeat("<Goal id=\"99\" desc=\"a long old goal\" />", 200)) + "</Goals>");

        SaveXML(XDocument.Parse("<Goals><Goal id=\"1\" /></Goals>"), "Goals.xml", false);

        Assert.Equal("<Goals>\n  <Goal id=\"1\" />\n</Goals>", File.ReadAllText(h.GoalsFile));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_whole_and_leaves_no_temporary_file()
    {
        SaveXML(XDocument.Parse("<Goals><Goal id=\"1\" /></Goals>"), "Goals.xml", false);
        byte[] before = File.ReadAllBytes(h.GoalsFile);
        // A control character cannot be written as XML: the writer fails after it has started the file.
        var broken = new XDocument(new XElement("Goals", new XElement("Goal", new XAttribute("id", "2")), new XElement("Goal", new XAttribute("desc", "bad \u0001"))));

        // The exception reaches the caller, unlike a folder that cannot be written, which is
        // logged while the document is kept in memory.
        Assert.ThrowsAny<ArgumentException>(() => SaveXML(broken, "Goals.xml", false));

        Assert.Equal(before, File.ReadAllBytes(h.GoalsFile));
        // GetFiles promises no order, hence the sort. The full list is compared, so a leftover
        // temporary file would show as an extra name.
        Assert.Equal([AppPlatform.GameFolderMarker, "Goals.xml"], Directory.GetFiles(h.PersistentFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_be_written_is_reported_kept_and_read_back_from_memory()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(h.PersistentFolder)!);
        // A file under the folder's own name keeps the folder from being created. Its parent has
        // to exist first for this file to be written.
        File.WriteAllText(h.PersistentFolder, "a file where the folder should be");
        h.AllowLoggedErrors = true;

        SaveXML(XDocument.Parse("<Goals><Goal id=\"3\" /></Goals>"), "Goals.xml", false);

        Assert.Contains("Goals.xml", Assert.Single(h.Errors));
        Assert.True(h.Runtime.Saves.HasUnsavedChanges);
        // No Goals.xml can exist beneath a path that is a file, so the 3 can only come from the
        // copy the save kept.
        Assert.Equal("3", ReadPersistent("Goals.xml")?.Root?.Element("Goal")?.Attribute("id")?.Value);
    }

    [Theory]
    [InlineData("../Goals.xml")]
    [InlineData("sub/Goals.xml")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_would_leave_the_persistent_folder_is_never_used(string name)
    {
        // Saving under such a name throws, while reading and the existence check answer as they do
        // for a missing file.
        Assert.Throws<ArgumentException>(() => SaveXML(XDocument.Parse("<Goals />"), name, false));
        Assert.Null(ReadPersistent(name));
        Assert.False(FileExists(name, FileLocation.PersistantResource));
        Assert.False(File.Exists(Path.Combine(h.DataFolder, "Goals.xml")));
    }
}
