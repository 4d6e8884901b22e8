using System.Xml;

namespace LittleDiner.Desktop.Art;

/// <summary>
/// Keeps the art inside the game: an SVG may refer only to parts of itself ("#id") and embed
/// pictures as data, never name another file, a web address, a style sheet or an entity, which
/// the rasteriser would otherwise open (a named pipe there hangs the start, an address is fetched).
/// </summary>
public static class SvgReferences
{
    /// <summary>Throws an <see cref="ArtException"/> naming the first outside reference in the file.</summary>
    public static void Check(string path, byte[] svg)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svg), settings);
            var inStyle = false;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.ProcessingInstruction when reader.Name != "xml":
                        throw Outside(path, $"<?{reader.Name} {reader.Value}?>");
                    case XmlNodeType.Element:
                        inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                        var isImage = reader.LocalName == "image";
                        if (reader.MoveToFirstAttribute())
                        {
                            do
                            {
                                var value = reader.Value.Trim();
                                if (reader.LocalName == "href" && !value.StartsWith('#') && !(isImage && value.StartsWith("data:", StringComparison.OrdinalIgnoreCase)))
                                    throw Outside(path, $"{reader.Name}=\"{value}\"");
                                CheckStyle(path, value);
                            }
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        CheckStyle(path, reader.Value);
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            throw new ArtException($"art file {path} is not a readable SVG: {e.Message}");
        }
    }

    // url(...) that does not point inside the file, and @import, reach outside it.
    private static void CheckStyle(string path, string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) throw Outside(path, "@import");
        for (var i = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); i >= 0; i = text.IndexOf("url(", i + 4, StringComparison.OrdinalIgnoreCase))
        {
            var target = text[(i + 4)..].TrimStart().TrimStart('\'', '"');
            if (!target.StartsWith('#') && !target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
                throw Outside(path, Shorten(text[i..]));
        }
    }

    private static ArtException Outside(string path, string what) =>
        new($"art file {path} refers to something outside itself ({Shorten(what)}); the game's art may only refer to its own parts");

    private static string Shorten(string s) => s.Length > 80 ? s[..80] + "..." : s;
}
