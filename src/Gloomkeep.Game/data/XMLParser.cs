using System.Security;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;

namespace Gloomkeep.Game;

/// <summary>
/// Reads and writes every XML data file of the game: packaged resources (read-only, addressed by resource path)
/// and files in the persistent data folder (addressed by file name). Reading never throws for a missing or bad
/// file: the answer is null and the caller falls back.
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

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The persistent folder can be written by anything on the machine, so a document type declaration is
    // refused outright: no entity is expanded and nothing outside the file is fetched.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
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
    /// The parsed document, or null when the file does not exist, cannot be read, is not UTF-8, is not
    /// well-formed XML or carries a document type declaration.
    /// </summary>
    public static XDocument? ParseXML(string fileName, FileLocation location, bool isEncrypted, string directoryName)
    {
        if (isEncrypted) throw new NotSupportedException("Encrypted data files are not supported.");
        try
        {
            switch (location)
            {
                case FileLocation.ApplicationResource:
                    return ParseText(CurrentRuntime().Resources.LoadText(fileName));
                case FileLocation.PersistantResource:
                    string? path = PersistentPath(fileName, directoryName);
                    if (path is null) return null;
                    if (directoryName == nameof(PersistantDirectory.None) && !FileExists(fileName, location)) return null;
                    return ParseText(DecodeUtf8(File.ReadAllBytes(path)));
                default:
                    return null;
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException or DecoderFallbackException or SecurityException)
        {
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
    /// and a two-space indent, through <see cref="AtomicFile.Write"/>: a crash mid-write leaves the previous file
    /// whole. Failures reach the caller.
    /// </summary>
    public static void SaveXML(XDocument document, string fileName, bool doEncrypt)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (doEncrypt) throw new NotSupportedException("Encrypted data files are not supported.");
        if (!IsPlainFileName(fileName)) throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));

        string folder = CurrentRuntime().Platform.EnsurePersistentDataPath();
        AtomicFile.Write(folder + "/" + fileName, stream =>
        {
            using var writer = XmlWriter.Create(stream, WriterSettings);
            document.Save(writer);
        });
    }

    /// <summary>The text as a document, refusing what the reader settings refuse; null for no text.</summary>
    internal static XDocument? ParseText(string? text)
    {
        if (text is null) return null;
        using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
        return XDocument.Load(reader);
    }

    static string DecodeUtf8(byte[] bytes)
    {
        // A byte-order mark is tolerated on reading even though we never write one.
        int skip = bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
        return StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
    }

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
