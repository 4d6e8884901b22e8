using System.Text;
using System.Xml;
using SkiaSharp;

namespace LittleDiner.Desktop.Art;

/// <summary>
/// What an art file must be before the rasteriser sees it.
///
/// It keeps to itself: it may refer only to its own parts ("#id") and embed pictures as data, never
/// name another file, a web address, a style sheet or an entity, which the rasteriser would otherwise
/// open (a named pipe there hangs the start, an address is fetched). An embedded SVG is held to the
/// same rules, with its file.
///
/// And it can be drawn in a moment: the rasteriser recurses into nested elements (thousands of levels
/// overflow the stack), draws a copy of what a reference names each time (ten uses of ten uses of ...
/// multiply into millions) and is slow on huge paths. So the nesting, the elements drawn and the
/// numbers they hold are counted with every reference followed, embedded pictures included.
/// </summary>
public static class SvgCheck
{
    /// <summary>The largest art file read; the game's largest is 42 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Elements inside elements, with what references and embedded pictures bring in; the game's art nests 4 deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>Elements drawn, each reference a copy of what it names; the game's busiest file has 120.</summary>
    public const int MaxElements = 10_000;

    /// <summary>Numbers in the attributes (path points, coordinates), copies counted; the game's busiest file has about 8,000.</summary>
    public const int MaxNumbers = 100_000;

    /// <summary>The largest raster picture an art file may embed, in pixels a side.</summary>
    public const int MaxEmbeddedPixels = 4096;

    /// <summary>Changes with the rules, so that art passed under older rules is checked again.</summary>
    public const string Rules = "2";

    /// <summary>Throws an <see cref="ArtException"/> naming the file and the first thing in it that is not allowed.</summary>
    public static void Check(string path, byte[] svg)
    {
        if (svg.Length > MaxFileBytes) throw TooLarge(path, svg.Length);
        var document = new Document(path, "", 0);
        document.Read(svg);
        document.Measure();
    }

    public static ArtException TooLarge(string path, long bytes) =>
        new($"art file {path} is {bytes / 1024} KB, more than the {MaxFileBytes / 1024} KB an art file may be");

    /// <summary>One SVG document (the file, or a picture embedded in it) as a table of its elements.</summary>
    private sealed class Document(string path, string where, int depthAbove)
    {
        private sealed class Element
        {
            public readonly List<int> Children = new();
            public readonly List<(string Id, long Times)> References = new();
            public long Elements = 1, Numbers;
            public int Height;            // levels below it that an embedded picture brings
            public bool Visiting, Done;
            public long TotalElements, TotalNumbers;
            public int TotalHeight;
        }

        private readonly List<Element> _elements = new();
        private readonly Dictionary<string, List<int>> _ids = new(StringComparer.Ordinal);
        // url(#id) in a style sheet may apply to every element.
        private readonly List<string> _styleReferences = new();
        private int _deepest;

        public long Elements { get; private set; }
        public long Numbers { get; private set; }
        public int Height { get; private set; }

        public void Read(byte[] svg)
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            var open = new Stack<int>();
            long numbers = 0;
            try
            {
                using var reader = XmlReader.Create(new MemoryStream(svg), settings);
                var inStyle = false;
                while (reader.Read())
                {
                    switch (reader.NodeType)
                    {
                        case XmlNodeType.ProcessingInstruction when reader.Name != "xml":
                            throw Outside($"<?{reader.Name} {reader.Value}?>");
                        case XmlNodeType.Element:
                            while (open.Count > reader.Depth) open.Pop();
                            if (depthAbove + reader.Depth >= MaxDepth) throw TooDeep();
                            if (_elements.Count >= MaxElements) throw TooMany();
                            var index = _elements.Count;
                            var element = new Element();
                            _elements.Add(element);
                            if (open.Count > 0) _elements[open.Peek()].Children.Add(index);
                            _deepest = Math.Max(_deepest, reader.Depth);
                            inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                            ReadAttributes(reader, index, element);
                            numbers += element.Numbers;
                            if (numbers > MaxNumbers) throw TooManyNumbers();
                            if (!reader.IsEmptyElement) open.Push(index);
                            break;
                        case XmlNodeType.EndElement:
                            inStyle = false;
                            break;
                        case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                            CheckStyle(reader.Value, _styleReferences);
                            break;
                    }
                }
            }
            catch (XmlException e)
            {
                throw new ArtException(where.Length == 0
                    ? $"art file {path} is not a readable SVG: {e.Message}"
                    : $"art file {path} has an embedded picture that is not a readable SVG ({where.TrimEnd(':', ' ')}): {e.Message}");
            }
            if (_elements.Count == 0) throw new ArtException($"art file {path} is not a readable SVG (it has no elements)");
        }

        private void ReadAttributes(XmlReader reader, int index, Element element)
        {
            var isImage = reader.LocalName == "image";
            // A link's target is not drawn where the link is.
            var isLink = reader.LocalName == "a";
            var depth = depthAbove + reader.Depth;
            if (!reader.MoveToFirstAttribute()) return;
            long vertices = 0;
            var markers = new List<string>();
            do
            {
                var value = reader.Value.Trim();
                if (reader.LocalName == "href")
                {
                    if (value.StartsWith('#')) { if (!isLink) element.References.Add((value[1..], 1)); }
                    else if (isImage && value.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) Embedded(value, element, depth);
                    else throw Outside($"{reader.Name}=\"{value}\"");
                    continue;
                }
                if (reader.LocalName == "id" && reader.NamespaceURI.Length == 0)
                {
                    // Where an id is given twice, a reference is counted as naming all of them.
                    if (!_ids.TryGetValue(value, out var named)) _ids[value] = named = new List<int>();
                    named.Add(index);
                    continue;
                }
                var count = CountNumbers(value);
                element.Numbers += count;
                if (reader.LocalName is "d" or "points") vertices += count / 2;
                // A marker is drawn again at every point of its path.
                var found = new List<string>();
                CheckStyle(value, found);
                if (reader.LocalName.StartsWith("marker", StringComparison.Ordinal) || (reader.LocalName == "style" && value.Contains("marker", StringComparison.OrdinalIgnoreCase)))
                    markers.AddRange(found);
                else
                    foreach (var id in found) element.References.Add((id, 1));
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
            foreach (var id in markers) element.References.Add((id, Math.Max(1, vertices)));
        }

        // An embedded picture is either a raster picture of a sensible size, or an SVG checked as a part of this file.
        private void Embedded(string uri, Element image, int depth)
        {
            var what = where + $"href=\"{Shorten(uri)}\"";
            var comma = uri.IndexOf(',');
            if (comma < 0) throw Unreadable(what, "it has no data");
            var header = uri[5..comma];
            byte[] data;
            try
            {
                data = header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase)
                    ? Convert.FromBase64String(uri[(comma + 1)..])
                    : Encoding.UTF8.GetBytes(Uri.UnescapeDataString(uri[(comma + 1)..]));
            }
            catch (FormatException e) { throw Unreadable(what, e.Message); }

            var type = header.Split(';')[0];
            if (type.Contains("svg", StringComparison.OrdinalIgnoreCase) || type.Contains("xml", StringComparison.OrdinalIgnoreCase) || LooksLikeXml(data))
            {
                var inner = new Document(path, where + "in an embedded picture: ", depth + 1);
                inner.Read(data);
                inner.Measure();
                image.Elements += inner.Elements;
                image.Numbers += inner.Numbers;
                image.Height = Math.Max(image.Height, inner.Height + 1);
                return;
            }
            using var codec = SKCodec.Create(new SKMemoryStream(data));
            if (codec == null) throw Unreadable(what, "it is neither an SVG nor a picture the game can read");
            if (codec.Info.Width > MaxEmbeddedPixels || codec.Info.Height > MaxEmbeddedPixels)
                throw new ArtException($"art file {path} embeds a picture of {codec.Info.Width} x {codec.Info.Height} pixels ({what}), more than the {MaxEmbeddedPixels} x {MaxEmbeddedPixels} an art file may embed");
        }

        private static bool LooksLikeXml(byte[] data)
        {
            var s = data.AsSpan();
            if (s.StartsWith("\xEF\xBB\xBF"u8)) s = s[3..];
            s = s.TrimStart(" \t\r\n"u8);
            return s.Length > 0 && s[0] == (byte)'<';
        }

        /// <summary>Adds up the document with every reference followed; throws when it is too deep or too large.</summary>
        public void Measure()
        {
            var (elements, numbers, height) = Measure(0, depthAbove);
            // A style sheet's url(#id) may apply to any element, once for each of its points.
            foreach (var id in _styleReferences)
                foreach (var target in _ids.GetValueOrDefault(id) ?? [])
                {
                    var (e, n, h) = Measure(target, depthAbove + _deepest + 1);
                    var times = _elements.Count + numbers;
                    elements = Add(elements, Multiply(e, times), MaxElements, TooMany);
                    numbers = Add(numbers, Multiply(n, times), MaxNumbers, TooManyNumbers);
                    height = Math.Max(height, _deepest + 1 + h);
                }
            (Elements, Numbers, Height) = (elements, numbers, height);
        }

        private (long Elements, long Numbers, int Height) Measure(int index, int depth)
        {
            var e = _elements[index];
            if (e.Done)
            {
                if (depth + e.TotalHeight >= MaxDepth) throw TooDeep();
                return (e.TotalElements, e.TotalNumbers, e.TotalHeight);
            }
            if (e.Visiting) throw new ArtException($"art file {path} has a reference that leads back to itself{(where.Length > 0 ? $" ({where.TrimEnd(':', ' ')})" : "")}");
            if (depth + e.Height >= MaxDepth) throw TooDeep();
            e.Visiting = true;
            long elements = e.Elements, numbers = e.Numbers;
            var height = e.Height;
            void Include(int part, long times)
            {
                var (pe, pn, ph) = Measure(part, depth + 1);
                elements = Add(elements, Multiply(pe, times), MaxElements, TooMany);
                numbers = Add(numbers, Multiply(pn, times), MaxNumbers, TooManyNumbers);
                height = Math.Max(height, ph + 1);
            }
            foreach (var child in e.Children) Include(child, 1);
            foreach (var (id, times) in e.References)
                foreach (var target in _ids.GetValueOrDefault(id) ?? []) Include(target, times);
            e.Visiting = false;
            e.Done = true;
            (e.TotalElements, e.TotalNumbers, e.TotalHeight) = (elements, numbers, height);
            return (elements, numbers, height);
        }

        // Both sides are below the limits, so neither sum nor product can overflow before it is caught.
        private static long Multiply(long a, long times) => a == 0 ? 0 : times > long.MaxValue / a ? long.MaxValue : a * times;

        private static long Add(long a, long b, long limit, Func<ArtException> tooMuch)
        {
            var sum = b > long.MaxValue - a ? long.MaxValue : a + b;
            return sum > limit ? throw tooMuch() : sum;
        }

        // url(...) that does not point inside the file, and @import, reach outside it.
        private void CheckStyle(string text, List<string> references)
        {
            if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) throw Outside("@import");
            for (var i = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); i >= 0; i = text.IndexOf("url(", i + 4, StringComparison.OrdinalIgnoreCase))
            {
                var target = text[(i + 4)..].TrimStart().TrimStart('\'', '"');
                if (!target.StartsWith('#')) throw Outside(Shorten(text[i..]));
                var end = target.IndexOfAny(new[] { ')', '\'', '"', ' ' });
                references.Add(end < 0 ? target[1..] : target[1..end]);
            }
        }

        // Every run of digits is counted once: "1.5" is two, which errs on the safe side.
        private static long CountNumbers(string value)
        {
            long count = 0;
            var inNumber = false;
            foreach (var c in value)
            {
                var digit = c is >= '0' and <= '9';
                if (digit && !inNumber) count++;
                inNumber = digit;
            }
            return count;
        }

        private ArtException Outside(string what) =>
            new($"art file {path} refers to something outside itself ({where}{Shorten(what)}); the game's art may only refer to its own parts");

        private ArtException Unreadable(string what, string why) =>
            new($"art file {path} has an embedded picture that cannot be read ({what}): {why}");

        private ArtException TooDeep() =>
            new($"art file {path} nests its elements more than {MaxDepth} levels deep{Within()}, counting what its references bring in");

        private ArtException TooMany() =>
            new($"art file {path} would draw more than {MaxElements} elements{Within()}, counting each reference as a copy of what it names");

        private ArtException TooManyNumbers() =>
            new($"art file {path} holds more than {MaxNumbers} numbers (path points and the like){Within()}, counting each reference as a copy of what it names");

        private string Within() => where.Length == 0 ? "" : $" ({where.TrimEnd(':', ' ')})";
    }

    private static string Shorten(string s) => s.Length > 80 ? s[..80] + "..." : s;
}
