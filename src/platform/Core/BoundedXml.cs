using System.Xml;
using System.Xml.Linq;

namespace Juyi.Platform;

/// <summary>
/// Reads the XML files that come from outside (tables, templates, the style sheet) in time and memory that grow with
/// the file alone: no DTD (so no entity can expand), at most <see cref="MaxBytes"/> read and at most
/// <see cref="MaxDepth"/> levels of elements. The depth is checked by a streaming pass first, because building a
/// document tree costs the square of its depth. Faults are <see cref="XmlException"/>s with the line, or
/// <see cref="UnreadableFileException"/> for a file that is not read at all.
/// </summary>
public static class BoundedXml
{
    /// <summary>Far above any table or template of the game.</summary>
    public const int MaxBytes = 4 << 20;
    /// <summary>Levels of elements below the root; tables use three, templates about a dozen.</summary>
    public const int MaxDepth = 64;

    public static XDocument Load(string file) => Parse(BoundedFile.ReadAllText(file, MaxBytes));

    public static XDocument Parse(string text)
    {
        if (text.Length > MaxBytes) throw new XmlException($"the file is larger than {MaxBytes >> 20} MiB");
        using (var scan = XmlReader.Create(new StringReader(text), Settings()))
        {
            try
            {
                while (scan.Read())
                    if (scan.NodeType == XmlNodeType.Element && scan.Depth > MaxDepth)
                    {
                        var at = (IXmlLineInfo)scan;
                        throw new XmlException($"elements are nested more than {MaxDepth} levels deep", null, at.LineNumber, at.LinePosition);
                    }
            }
            catch (XmlException e) when (e.Message.Contains("DTD", StringComparison.Ordinal))
            {
                // The reader's own words tell a programmer how to allow it; a player only needs to know it is not allowed.
                var at = (IXmlLineInfo)scan;
                throw new XmlException("a <!DOCTYPE> is not allowed in this file", e, Math.Max(at.LineNumber, 1), at.LinePosition);
            }
        }
        using var reader = XmlReader.Create(new StringReader(text), Settings());
        return XDocument.Load(reader, LoadOptions.SetLineInfo);
    }

    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        MaxCharactersInDocument = MaxBytes,
    };
}
