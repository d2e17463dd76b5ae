using System.Security;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game;

/// <summary>
/// Reads and writes every XML data file of the game: packaged resources (read-only, addressed by resource path)
/// and files in the persistent data folder (addressed by file name), the latter through the runtime's save store.
/// Reading never throws for a missing or bad file: the answer is null and the caller falls back.
/// </summary>
public static class XMLParser
{
    public enum FileLocation
    {
        ApplicationResource = 1,
        PersistantResource = 2,
    }

    /// <summary>Sub-folders of the persistent data folder; <see cref="None"/> is the folder itself.</summary>
    public enum PersistantDirectory
    {
        None,
    }

    /// <summary>Deeper documents are refused unread: the game's own files are two or three levels deep.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longer documents are refused (in characters).</summary>
    public const int MaxCharacters = SaveStore.MaxFileBytes;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The persistent folder can be written by anything on the machine, so a document type declaration is skipped
    // unread: no entity is expanded (a reference to one fails the document) and nothing outside the file is fetched.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreWhitespace = true,
        IgnoreProcessingInstructions = true,
    };

    static readonly XmlWriterSettings WriterSettings = new()
    {
        OmitXmlDeclaration = true,
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
    };

    /// <summary>
    /// The parsed document, or null when the file does not exist, is not a regular file, is larger than a saved file
    /// may be, cannot be read, is not UTF-8 or UTF-16, is not well-formed XML or is nested too deep.
    /// </summary>
    public static XDocument? ParseXML(string fileName, FileLocation location, bool isEncrypted, string directoryName) =>
        ParseXML(fileName, location, isEncrypted, directoryName, out _);

    /// <summary>As <see cref="ParseXML(string, FileLocation, bool, string)"/>, saying why a file that is there gave no document.</summary>
    public static XDocument? ParseXML(string fileName, FileLocation location, bool isEncrypted, string directoryName, out string? problem)
    {
        if (isEncrypted) throw new NotSupportedException("Encrypted data files are not supported.");
        problem = null;
        try
        {
            switch (location)
            {
                case FileLocation.ApplicationResource:
                    return ParseText(CurrentRuntime().Resources.LoadText(fileName));
                case FileLocation.PersistantResource:
                    string? path = PersistentPath(fileName, directoryName);
                    if (path is null) return null;
                    byte[]? bytes = CurrentRuntime().Saves.Read(path, out problem);
                    return bytes is null ? null : ParseText(Decode(bytes));
                default:
                    return null;
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException or DecoderFallbackException or SecurityException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Packaged resources are taken to exist; a persistent file is looked for.</summary>
    public static bool FileExists(string path, FileLocation location) => location switch
    {
        FileLocation.ApplicationResource => true,
        FileLocation.PersistantResource => PersistentPath(path, nameof(PersistantDirectory.None)) is { } full && File.Exists(full),
        _ => false,
    };

    /// <summary>
    /// Writes the document to the persistent data folder as UTF-8 without a byte-order mark, with no declaration
    /// and a two-space indent, through the save store: a temporary file renamed over the old one, or part of the
    /// batch of the action saving it. A write that fails is reported by the store and tried again with the next.
    /// </summary>
    public static void SaveXML(XDocument document, string fileName, bool doEncrypt)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (doEncrypt) throw new NotSupportedException("Encrypted data files are not supported.");
        if (!IsPlainFileName(fileName)) throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));

        var runtime = CurrentRuntime();
        using var buffer = new MemoryStream();
        using (var writer = XmlWriter.Create(buffer, WriterSettings)) document.Save(writer);
        runtime.Saves.Write(runtime.Platform.PersistentDataPath + "/" + fileName, buffer.ToArray());
    }

    /// <summary>The text as a document, refusing what the reader settings refuse and what is nested too deep; null for no text.</summary>
    internal static XDocument? ParseText(string? text)
    {
        if (text is null) return null;
        // A first pass that stops at the depth limit: building a tree a hundred thousand levels deep takes ages.
        using (var scan = XmlReader.Create(new StringReader(text), ReaderSettings))
        {
            while (scan.Read())
                if (scan.Depth > MaxDepth) throw new XmlException($"The document is nested deeper than {MaxDepth} levels.");
        }
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return XDocument.Load(reader);
    }

    // UTF-8 (what we write, with or without a byte-order mark) or UTF-16 (told by its mark, or by the "<" of the
    // first element); invalid bytes fail the file rather than turning into replacement characters.
    static string Decode(byte[] bytes) => bytes switch
    {
        [0xEF, 0xBB, 0xBF, ..] => StrictUtf8.GetString(bytes, 3, bytes.Length - 3),
        [0xFF, 0xFE, ..] => new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2),
        [0xFE, 0xFF, ..] => new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2),
        [(byte)'<', 0, ..] => new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes),
        [0, (byte)'<', ..] => new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes),
        _ => StrictUtf8.GetString(bytes),
    };

    static string? PersistentPath(string fileName, string directoryName)
    {
        if (!IsPlainFileName(fileName)) return null;
        string folder = CurrentRuntime().Platform.PersistentDataPath;
        if (directoryName == nameof(PersistantDirectory.None)) return folder + "/" + fileName;
        return IsPlainFileName(directoryName) ? folder + "/" + directoryName + "/" + fileName : null;
    }

    // A name must stay inside its folder: no separators, no parent steps, nothing the file system rejects.
    static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    static Runtime CurrentRuntime() => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
}
