/*
 * Follows art from SVG file to pixels, with real files in a temporary folder: SvgLibrary checks,
 * hashes and parses the files, SpriteRasterizer draws a sprite's layers into RGBA bytes, ArtCache
 * stores those bytes under a key, and RasterSize picks the size to draw at. Tests put small SVGs
 * on disk with Write and pass the returned name to layers, which the library resolves against the
 * same folder. Refusals are recognised by an ArtException and by words in its message, so
 * rewording a message can break a test here. Several tests run mkfifo and therefore need a
 * Unix-like system.
 */
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Desktop.Tests;

public sealed class ArtTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case has a folder of its own
    /// and names such as red.svg can be reused without clashes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-art-").FullName;

    /// <summary>
    /// Recursive because tests leave subfolders, named pipes and symbolic links behind; a link is
    /// removed itself, not its target.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Both squares fill their whole view box with one opaque colour, so any pixel inside a layer's
    /// box must have exactly that colour, however far the picture is stretched.
    /// </summary>
    private const string RedSquare = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"><rect width="10" height="10" fill="#ff0000"/></svg>""";
    private const string BlueSquare = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20" viewBox="0 0 20 20"><rect width="20" height="20" fill="#0000ff"/></svg>""";

    /// <summary>
    /// Returns the bare name rather than the full path, because layers and SvgLibrary take paths
    /// relative to the art folder. An existing file is overwritten, which is how tests change art
    /// between two runs.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return name;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows run from the top, four bytes to a pixel with no padding between rows: at width 40,
        // pixel (30, 15) starts at (15 * 40 + 30) * 4 = 2520.
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void LayersAreStretchedIntoTheirBoxesFromTheTopBottomLayerFirst()
    {
        using var svgs = new SvgLibrary(_dir);
        var layers = new SpriteCatalog.Layer[]
        {
            new(Write("red.svg", RedSquare), 0, 0, 1, 1),
            // Blue over the lower right quarter: boxes are fractions of the sprite, y from the top.
            new(Write("blue.svg", BlueSquare), 0.5f, 0.5f, 0.5f, 0.5f),
        };
        // The target is twice as wide as high, so the square art has to be stretched. The blue box
        // then covers x from 20 to 40 and y from 10 to 20.
        var px = new SpriteRasterizer(svgs).Rasterize(layers, 40, 20);

        // One sample from each quarter. Only (30, 15) lies in the blue box: with y counted from
        // the bottom (30, 5) would be blue instead, and with the layers drawn in reverse order red
        // would cover everything.
        Assert.Equal((255, 0, 0, 255), Pixel(px, 40, 5, 5));
        Assert.Equal((255, 0, 0, 255), Pixel(px, 40, 30, 5));
        Assert.Equal((0, 0, 255, 255), Pixel(px, 40, 30, 15));
        Assert.Equal((255, 0, 0, 255), Pixel(px, 40, 5, 15));
    }

    [Fact]
    public void ArtLetGoAfterASceneIsParsedAgainWhenAPictureIsNeededAgain()
    {
        using var svgs = new SvgLibrary(_dir);
        var layers = new SpriteCatalog.Layer[] { new(Write("red.svg", RedSquare), 0, 0, 1, 1), new(Write("blue.svg", BlueSquare), 0.5f, 0.5f, 0.5f, 0.5f) };
        var rasterizer = new SpriteRasterizer(svgs);
        var before = rasterizer.Rasterize(layers, 40, 20);
        // The same library and rasterizer are used on both sides of the release, so neither may
        // depend on a parsed picture that has been let go; the second drawing must match the first
        // byte for byte.
        svgs.ReleaseParsed();
        Assert.Equal(before, rasterizer.Rasterize(layers, 40, 20));
        svgs.ReleaseParsed();
        svgs.ReleaseParsed(); // letting go twice is harmless
        Assert.Equal((0, 0, 255, 255), Pixel(rasterizer.Rasterize(layers, 40, 20), 40, 30, 15));
    }

    [Fact]
    public void TransparentPartsStayTransparentWithStraightColour()
    {
        using var svgs = new SvgLibrary(_dir);
        // Half-opaque green on the left five of ten units, nothing on the right. The file has no
        // viewBox, so its size comes from width and height alone.
        var half = Write("half.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="5" height="10" fill="#00ff00" fill-opacity="0.5"/></svg>""");
        var px = new SpriteRasterizer(svgs).Rasterize(new SpriteCatalog.Layer[] { new(half, 0, 0, 1, 1) }, 10, 10);
        var (r, g, b, a) = Pixel(px, 10, 2, 5);
        // Half of 255 is 127.5; the range leaves room for rounding in the renderer.
        Assert.InRange(a, 120, 135);
        // With premultiplied colour, green would come back scaled by alpha, at about 128 instead
        // of 255.
        Assert.True(g > 250 && r == 0 && b == 0, "colour must not be premultiplied");
        Assert.Equal(0, Pixel(px, 10, 8, 5).A);
    }

    /// <summary>
    /// Holds the cache to two promises: a picture comes back only if its stored bytes are intact,
    /// and the key changes with the file's content, the layer's box and the picture's size.
    /// </summary>
    [Fact]
    public void CacheFindsThePictureAgainAndAChangedFileOrSizeMissesIt()
    {
        // The folder does not exist yet; the first Write has to create it, and the lookup before
        // that must simply miss.
        var cacheDir = Path.Combine(_dir, "cache");
        var cache = new ArtCache(cacheDir);
        using (var svgs = new SvgLibrary(_dir))
        {
            var layers = new SpriteCatalog.Layer[] { new(Write("red.svg", RedSquare), 0, 0, 1, 1) };
            var key = ArtCache.KeyOf(svgs, layers, 16, 16);
            Assert.False(cache.TryRead(key, 16, 16, out _));
            var pixels = new SpriteRasterizer(svgs).Rasterize(layers, 16, 16);
            cache.Write(key, 16, 16, pixels);
            Assert.True(cache.TryRead(key, 16, 16, out var again));
            Assert.Equal(pixels, again);
            // Same art and width but another height, then the same size but a layer box half as
            // high: each must lead to a different key, or a wrong picture would be handed out.
            Assert.NotEqual(key, ArtCache.KeyOf(svgs, layers, 16, 32));
            Assert.NotEqual(key, ArtCache.KeyOf(svgs, new SpriteCatalog.Layer[] { new("red.svg", 0, 0, 1, 0.5f) }, 16, 16));

            // A file damaged on disk with its header intact is not trusted, and the picture
            // written again over it is found; a torn file is not trusted either.
            var file = Directory.GetFiles(cacheDir).Single();
            // Single also requires that Write leaves no temporary file beside the finished one.
            // Flipping one bit five bytes from the end keeps the length unchanged, so a check of
            // header and length alone would not notice it.
            var damaged = File.ReadAllBytes(file);
            damaged[^5] ^= 0x40;
            File.WriteAllBytes(file, damaged);
            Assert.False(cache.TryRead(key, 16, 16, out _));
            cache.Write(key, 16, 16, pixels);
            Assert.True(cache.TryRead(key, 16, 16, out again));
            Assert.Equal(pixels, again);
            // A 16 x 16 picture needs 16 * 16 * 4 = 1024 bytes for its pixels alone, so 100 bytes
            // cannot hold it.
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
            Assert.False(cache.TryRead(key, 16, 16, out _));
        }
        using (var changed = new SvgLibrary(_dir))
        {
            var before = ArtCache.KeyOf(changed, new SpriteCatalog.Layer[] { new("red.svg", 0, 0, 1, 1) }, 16, 16);
            Write("red.svg", BlueSquare);
            // The key is taken from a new library, so a hash that the earlier one may have
            // remembered for red.svg cannot decide the result.
            using var fresh = new SvgLibrary(_dir);
            Assert.NotEqual(before, ArtCache.KeyOf(fresh, new SpriteCatalog.Layer[] { new("red.svg", 0, 0, 1, 1) }, 16, 16));
        }
    }

    [Theory]
    [InlineData("missing.svg", null, "missing")]
    [InlineData("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect", "not a readable SVG")]
    [InlineData("notsvg.svg", "this is not a picture", "not a readable SVG")]
    public void CheckingTheArtNamesTheSpriteAndTheBadFile(string file, string? content, string problem)
    {
        // Null content means that the file is deliberately not written, which is the missing case.
        if (content != null) Write(file, content);
        Write("red.svg", RedSquare);
        var catalog = new SpriteCatalog();
        // The sound sprite is added before the bad one, so the message has to pick out "patty"
        // rather than the first sprite in the catalog.
        catalog.Add("fine", System.Numerics.Vector2.One, new SpriteCatalog.Layer("red.svg", 0, 0, 1, 1));
        catalog.Add("patty", System.Numerics.Vector2.One, new SpriteCatalog.Layer(file, 0, 0, 1, 1));
        using var svgs = new SvgLibrary(_dir);

        var e = Assert.Throws<ArtException>(() => svgs.CheckAll(catalog, Path.Combine(_dir, "checked.txt")));
        Assert.Contains("sprite \"patty\"", e.Message);
        Assert.Contains(file, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// An opening tag only: users append the body and the closing tag themselves. It declares the
    /// xlink prefix because a body with xlink:href would otherwise not be well-formed XML, and
    /// would be refused for that instead.
    /// </summary>
    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\">";

    /// <summary>
    /// Attribute arguments must be constants, so PIPE stands in the rows for a path known only at
    /// run time and is replaced when the file is written. The second argument is the construct that
    /// the message must name.
    /// </summary>
    [Theory]
    [InlineData("<image href=\"PIPE\" width=\"10\" height=\"10\"/>", "href=")]
    [InlineData("<image xlink:href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/>", "xlink:href=")]
    [InlineData("<image href=\"file:///etc/hostname\" width=\"10\" height=\"10\"/>", "href=")]
    [InlineData("<use href=\"red.svg#a\"/>", "href=")]
    [InlineData("<rect width=\"10\" height=\"10\" style=\"fill: url(red.svg#g)\"/>", "url(")]
    [InlineData("<rect width=\"10\" height=\"10\" fill=\"url( 'http://127.0.0.1:9/g')\"/>", "url(")]
    [InlineData("<style>@import 'http://127.0.0.1:9/a.css';</style><rect width=\"10\" height=\"10\"/>", "@import")]
    [InlineData("<style><![CDATA[rect { fill: url(/tmp/x.svg) }]]></style><rect width=\"10\" height=\"10\"/>", "url(")]
    public void ArtThatRefersOutsideItselfIsRefusedWithoutOpeningIt(string body, string named)
    {
        // A named pipe: opening it would hang until someone writes to it.
        var pipe = Path.Combine(_dir, "pipe");
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { pipe })!;
        mkfifo.WaitForExit();
        // The target of the red.svg references really exists, so those rows can only be refused
        // for pointing outside, not for a missing file.
        Write("red.svg", RedSquare);
        var file = Write("outside.svg", Svg + body.Replace("PIPE", pipe) + "</svg>");
        using var svgs = new SvgLibrary(_dir);

        var e = Assert.Throws<ArtException>(() => svgs.PictureOf(file));
        Assert.Contains(Path.Combine(_dir, file), e.Message);
        Assert.Contains("outside itself", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// These constructs stand before the root element, so a check that looks only at elements and
    /// their attributes would pass them by.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>")]
    [InlineData("<?xml-stylesheet href=\"http://127.0.0.1:9/a.css\"?>")]
    public void EntitiesAndStyleSheetsInTheHeaderAreRefused(string header)
    {
        var file = Write("header.svg", header + Svg + "<rect width=\"10\" height=\"10\"/></svg>");
        using var svgs = new SvgLibrary(_dir);
        var e = Assert.Throws<ArtException>(() => svgs.PictureOf(file));
        Assert.Contains(Path.Combine(_dir, file), e.Message);
    }

    [Fact]
    public void ReferencesInsideTheFileAndEmbeddedPicturesStillDraw()
    {
        // Any PNG from the repository's docs folder will do, but there has to be at least one. It
        // is placed at x = 20, beyond the ten units that are drawn, so it must be accepted yet
        // cannot affect the sampled pixel.
        var png = Convert.ToBase64String(File.ReadAllBytes(Directory.GetFiles(Path.Combine(Paths.RepoRoot, "docs"), "*.png")[0]));
        var file = Write("inside.svg", Svg + "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/><stop offset=\"1\" stop-color=\"#f00\"/></linearGradient>"
            + "<rect id=\"r\" width=\"10\" height=\"10\" fill=\"url(#g)\"/></defs><use href=\"#r\"/>"
            + $"<image href=\"data:image/png;base64,{png}\" x=\"20\" width=\"1\" height=\"1\"/></svg>");
        using var svgs = new SvgLibrary(_dir);
        var px = new SpriteRasterizer(svgs).Rasterize(new SpriteCatalog.Layer[] { new(file, 0, 0, 1, 1) }, 10, 10);
        // Red arrives only if the whole chain of inner references works: the use finds the
        // rectangle, and its fill finds the gradient, which is red at both stops.
        Assert.Equal((255, 0, 0, 255), Pixel(px, 10, 3, 3));
    }

    private static string Base64(string text) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>An SVG drawing <paramref name="inner"/> as an embedded picture of the given media type.</summary>
    private static string Embedding(string inner, string type = "image/svg+xml") =>
        $"<image href=\"data:{type};base64,{Base64(Svg + inner + "</svg>")}\" width=\"10\" height=\"10\"/>";

    /// <summary>
    /// The rows vary the wrapping: a media type in capitals, embedding two levels deep, SVG text
    /// labelled as PNG, percent-encoding in place of base64, an entity declaration, a data address
    /// inside url(), and base64 that cannot be decoded. The label on the data therefore cannot be
    /// what decides whether its content is checked.
    /// </summary>
    public static TheoryData<string, string> EmbeddedOutside() => new()
    {
        // the outer file's body, a word the message must show
        { Embedding("<image href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/>"), "http://127.0.0.1:9/x.png" },
        { Embedding("<image href=\"file://PIPE\" width=\"10\" height=\"10\"/>"), "file://" },
        { Embedding("<rect width=\"10\" height=\"10\" fill=\"url(file://PIPE#g)\"/>"), "url(" },
        { Embedding("<image href=\"file://PIPE\" width=\"10\" height=\"10\"/>", "IMAGE/SVG+XML"), "file://" },
        // an embedded picture inside an embedded picture
        { Embedding(Embedding("<image xlink:href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/>")), "http://127.0.0.1:9/x.png" },
        // a document that only claims to be a raster picture
        { Embedding("<image href=\"file://PIPE\" width=\"10\" height=\"10\"/>", "image/png"), "file://" },
        { $"<image href=\"data:image/svg+xml,{Uri.EscapeDataString(Svg + "<image href='file://PIPE' width='1' height='1'/></svg>")}\" width=\"10\" height=\"10\"/>", "file://" },
        { $"<image href=\"data:image/svg+xml;base64,{Base64("<!DOCTYPE svg [<!ENTITY x SYSTEM \"file://PIPE\">]>" + Svg + "<text>&x;</text></svg>")}\" width=\"10\" height=\"10\"/>", "embedded" },
        { "<rect width=\"10\" height=\"10\" fill=\"url(data:image/svg+xml;base64,AAAA)\"/>", "url(" },
        { "<image href=\"data:image/svg+xml;base64,%%%\" width=\"10\" height=\"10\"/>", "embedded" },
    };

    [Theory]
    [MemberData(nameof(EmbeddedOutside))]
    public void AnEmbeddedPictureIsCheckedByTheSameRulesAsItsFile(string body, string named)
    {
        // A named pipe: opening it would hang until someone writes to it.
        var pipe = Path.Combine(_dir, "pipe");
        System.Diagnostics.Process.Start("mkfifo", new[] { pipe })!.WaitForExit();
        var file = Write("embeds.svg", Svg + body.Replace("PIPE", pipe) + "</svg>");
        using var svgs = new SvgLibrary(_dir);

        var e = Assert.Throws<ArtException>(() => svgs.PictureOf(file));
        // The message must give the path of the file on disk even when the offending reference
        // sits one or two levels down, since that is the file someone has to edit.
        Assert.Contains(Path.Combine(_dir, file), e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Counterpart to the refusals: a red square inside an SVG inside another SVG inside the file.
    /// Each level fills the 10 x 10 area, so the middle pixel is red only if both embedded levels
    /// are accepted and drawn.
    /// </summary>
    [Fact]
    public void AnEmbeddedPictureThatKeepsToItselfStillDraws()
    {
        var red = "<rect width=\"10\" height=\"10\" fill=\"#f00\"/>";
        var file = Write("embeds.svg", Svg + Embedding(Embedding(red)) + "</svg>");
        using var svgs = new SvgLibrary(_dir);
        var px = new SpriteRasterizer(svgs).Rasterize(new SpriteCatalog.Layer[] { new(file, 0, 0, 1, 1) }, 10, 10);
        Assert.Equal((255, 0, 0, 255), Pixel(px, 10, 5, 5));
    }

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>Ten uses of the level below on each of <paramref name="levels"/> levels: 10^levels rectangles from a few KB.</summary>
    private static string FanOut(int levels)
    {
        // Everything sits in defs and is drawn only through the last use. With two levels, u1
        // holds ten uses of u0 and u2 ten uses of u1, giving 100 rectangles.
        var sb = new System.Text.StringBuilder("<defs><rect id=\"u0\" width=\"1\" height=\"1\"/>");
        for (var i = 1; i <= levels; i++) sb.Append($"<g id=\"u{i}\">").Append(Repeat($"<use href=\"#u{i - 1}\"/>", 10)).Append("</g>");
        return sb.Append($"</defs><use href=\"#u{levels}\"/>").ToString();
    }

    /// <summary>
    /// Each row goes past one limit, and its word shows which one has to answer. The first path is
    /// about 8 million characters and is refused by file size; the second, about 600,000
    /// characters, has to be stopped by its 300,002 coordinates instead. The last row embeds 21
    /// pictures of 1,000 rectangles each, which must be added up to 21,000 across the file.
    /// </summary>
    public static TheoryData<string, string> TooMuch() => new()
    {
        // the file's body, a word the message must show
        { Repeat("<g>", 10_000) + "<rect width=\"1\" height=\"1\"/>" + Repeat("</g>", 10_000), "deep" },
        { FanOut(8), "elements" },
        // a chain of uses, each of the one before: shallow in the file, deep when drawn
        { "<defs><rect id=\"c0\" width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Range(1, 1_000).Select(i => $"<use id=\"c{i}\" href=\"#c{i - 1}\"/>")) + "</defs><use href=\"#c1000\"/>", "deep" },
        { "<g id=\"loop\"><use href=\"#loop\"/></g>", "itself" },
        { "<path d=\"M0 0" + Repeat("L1 1", 2_000_000) + "\"/>", "KB" },
        { "<path d=\"M0 0" + Repeat("L1 1", 150_000) + "\"/>", "numbers" },
        // pictures embedded in pictures count with their file
        { Embedding(FanOut(3)) + Repeat(Embedding(FanOut(3)), 20), "elements" },
    };

    /// <summary>
    /// Since the message must carry the row's own word, the order of the checks matters: a file
    /// over two limits reports whichever is tested first.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooMuch))]
    public void ArtTooLargeOrTooDeepToDrawIsRefusedBeforeItIsParsed(string body, string named)
    {
        var file = Write("huge.svg", Svg + body + "</svg>");
        using var svgs = new SvgLibrary(_dir);
        var e = Assert.Throws<ArtException>(() => svgs.PictureOf(file));
        Assert.Contains(Path.Combine(_dir, file), e.Message);
        Assert.Contains(named, e.Message);
    }

    [Theory]
    [InlineData("../outside.svg")]
    [InlineData("/etc/hostname")]
    [InlineData("food/../../outside.svg")]
    public void LayerPathsStayInsideTheArtFolder(string layer)
    {
        // The art folder is one level below the test's folder, so both relative paths lead to an
        // outside.svg that exists, and a refusal cannot be put down to a missing file. The last
        // row also shows that a path starting inside the folder is judged by where it ends.
        var art = Path.Combine(_dir, "art");
        Directory.CreateDirectory(art);
        Write("outside.svg", RedSquare);
        using var svgs = new SvgLibrary(art);
        var e = Assert.Throws<ArtException>(() => svgs.HashOf(layer));
        Assert.Contains("leads out of the art folder", e.Message);
        // Hashing and parsing are separate ways to reach a file, so both must refuse the path.
        Assert.Throws<ArtException>(() => svgs.PictureOf(layer));
    }

    [Fact]
    public void ArtCheckedOnceIsOnlyHashedOnTheNextStartUntilItChanges()
    {
        Write("red.svg", RedSquare);
        var catalog = new SpriteCatalog();
        catalog.Add("fine", System.Numerics.Vector2.One, new SpriteCatalog.Layer("red.svg", 0, 0, 1, 1));
        var list = Path.Combine(_dir, "checked.txt");
        // A new library stands for each start of the game, so what was checked before can only be
        // carried over by the list on disk.
        using (var svgs = new SvgLibrary(_dir)) svgs.CheckAll(catalog, list);
        Assert.Single(File.ReadAllLines(list));

        // Same content: accepted from the list. Changed to garbage: parsed again and refused.
        using (var svgs = new SvgLibrary(_dir)) svgs.CheckAll(catalog, list);
        // The name stays the same and only the content changes, so an entry in the list must vouch
        // for content and not for a file name.
        Write("red.svg", "garbage");
        using var again = new SvgLibrary(_dir);
        Assert.Throws<ArtException>(() => again.CheckAll(catalog, list));
    }

    /// <summary>
    /// Sets traps at the names the code is about to use: a pipe where it reads, which would block,
    /// and a link where it writes its temporary file, which would redirect the write to the victim.
    /// </summary>
    [Fact]
    public async Task PipesAndLinksInTheCacheAreNeitherWaitedOnNorWrittenThrough()
    {
        var cacheDir = Directory.CreateDirectory(Path.Combine(_dir, "cache")).FullName;
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "mine");
        var catalog = new SpriteCatalog();
        catalog.Add("fine", System.Numerics.Vector2.One, new SpriteCatalog.Layer(Write("red.svg", RedSquare), 0, 0, 1, 1));
        // The names of the temporary files here and below repeat those used by SvgLibrary and
        // ArtCache. If a name changes there, change it here too, or the trap no longer lies in the
        // way.
        var list = Path.Combine(cacheDir, "checked-svgs.txt");
        Assert.Equal(0, Engine.Tests.FullDisk.Run("mkfifo", list).Code);
        File.CreateSymbolicLink(list + ".tmp", victim);
        using var svgs = new SvgLibrary(_dir);
        // Opening a pipe can block without end, so the work runs on another thread and the wait is
        // limited: a hang becomes a timeout and fails the test.
        await Task.Run(() => svgs.CheckAll(catalog, list)).WaitAsync(TimeSpan.FromMinutes(1));

        var cache = new ArtCache(cacheDir);
        var layers = new SpriteCatalog.Layer[] { new("red.svg", 0, 0, 1, 1) };
        var key = ArtCache.KeyOf(svgs, layers, 16, 16);
        var path = Path.Combine(cacheDir, key + ".rgba");
        Assert.Equal(0, Engine.Tests.FullDisk.Run("mkfifo", path).Code);
        File.CreateSymbolicLink($"{path}.{Environment.ProcessId}.tmp", victim);
        // A pipe in place of a picture counts as a plain miss. The Write that follows has to put a
        // regular file there, as the successful read after it shows.
        Assert.False(await Task.Run(() => cache.TryRead(key, 16, 16, out _)).WaitAsync(TimeSpan.FromMinutes(1)));
        var pixels = new SpriteRasterizer(svgs).Rasterize(layers, 16, 16);
        cache.Write(key, 16, 16, pixels);
        Assert.True(cache.TryRead(key, 16, 16, out var again));
        Assert.Equal(pixels, again);
        // Checked last, after both the list and the picture have been written, so it covers both
        // links.
        Assert.Equal("mine", File.ReadAllText(victim));
    }

    [Fact]
    public async Task Ready_made_pictures_read_ahead_are_handed_out_once_and_what_is_not_asked_for_is_let_go()
    {
        var readyMade = Path.Combine(_dir, "ready-made");
        using var svgs = new SvgLibrary(_dir);
        var layers = new SpriteCatalog.Layer[] { new(Write("red.svg", RedSquare), 0, 0, 1, 1) };
        var pixels = new SpriteRasterizer(svgs).Rasterize(layers, 16, 24);
        // The size is part of the key, so one piece of art gives three distinct entries.
        var (first, second, damaged) = (ArtCache.KeyOf(svgs, layers, 16, 24), ArtCache.KeyOf(svgs, layers, 32, 48), ArtCache.KeyOf(svgs, layers, 8, 8));
        new ArtCache(readyMade).Write(first, 16, 24, pixels);
        // Blank pixels are enough, because only whether this picture is found matters. The 100
        // bytes written next are too few for 8 x 8 pixels, which take 256.
        new ArtCache(readyMade).Write(second, 32, 48, new byte[32 * 48 * 4]);
        File.WriteAllBytes(Path.Combine(readyMade, damaged + ".rgba"), new byte[100]);

        // Without a user folder, the ready-made folder is the only place on disk a picture could
        // come from.
        var cache = new ArtCache(null, readyMade);
        cache.StartReadingAhead();
        // Reading ahead must have finished before the files are deleted, otherwise a picture not
        // yet read would be lost and the test would depend on timing.
        await cache.ReadingAhead!.WaitAsync(TimeSpan.FromMinutes(1));
        foreach (var f in Directory.GetFiles(readyMade)) File.Delete(f); // from here on only memory has them

        // 24 x 16 and 16 x 24 take the same 1536 bytes, so width and height must be compared, not
        // the length. The failed request must also leave the entry in place, because the next line
        // still needs it.
        Assert.False(cache.TryRead(first, 24, 16, out _)); // read ahead at another size: not that picture
        Assert.True(cache.TryRead(first, 16, 24, out var read));
        Assert.Equal(pixels, read);
        Assert.False(cache.TryRead(first, 16, 24, out _)); // handed out once, not kept
        Assert.False(cache.TryRead(damaged, 8, 8, out _));
        cache.StopReadingAhead();
        Assert.False(cache.TryRead(second, 32, 48, out _)); // not asked for before: let go
    }

    [Fact]
    public void A_releases_ready_made_pictures_are_read_and_never_written_and_its_list_spares_the_parse()
    {
        var readyMade = Path.Combine(_dir, "ready-made");
        var user = Path.Combine(_dir, "user");
        using var svgs = new SvgLibrary(_dir);
        var layers = new SpriteCatalog.Layer[] { new(Write("red.svg", RedSquare), 0, 0, 1, 1) };
        var key = ArtCache.KeyOf(svgs, layers, 16, 16);
        var pixels = new SpriteRasterizer(svgs).Rasterize(layers, 16, 16);
        // The ready-made folder is filled through a cache that has it as its own folder; given as
        // the second argument, as below, the folder is only read.
        new ArtCache(readyMade).Write(key, 16, 16, pixels);
        var before = Directory.GetFiles(readyMade);

        var cache = new ArtCache(user, readyMade);
        Assert.True(cache.TryRead(key, 16, 16, out var read));
        Assert.Equal(pixels, read);
        cache.Write(ArtCache.KeyOf(svgs, layers, 24, 24), 24, 24, new byte[24 * 24 * 4]);
        Assert.Equal(before, Directory.GetFiles(readyMade)); // new pictures go to the user's cache only
        // One file, the 24 x 24 picture: the one found in the ready-made folder was not copied
        // here when it was read.
        Assert.Single(Directory.GetFiles(user));

        // A file the release lists is only hashed: nothing new is checked, so the user's list is not
        // even written. Once changed, it is parsed (and refused).
        var catalog = new SpriteCatalog();
        catalog.Add("fine", System.Numerics.Vector2.One, new SpriteCatalog.Layer("red.svg", 0, 0, 1, 1));
        var releaseList = Path.Combine(readyMade, "checked-svgs.txt");
        // The release's list is made by the same CheckAll, with that path as the list to write.
        // Later it is passed as the extra list, while new entries would go to the user's.
        using (var release = new SvgLibrary(_dir)) release.CheckAll(catalog, releaseList);
        var userList = Path.Combine(user, "checked-svgs.txt");
        using (var firstStart = new SvgLibrary(_dir)) firstStart.CheckAll(catalog, userList, releaseList);
        Assert.False(File.Exists(userList));
        Write("red.svg", "garbage");
        using var changed = new SvgLibrary(_dir);
        Assert.Throws<ArtException>(() => changed.CheckAll(catalog, userList, releaseList));
    }

    [Fact]
    public void TheGamesOwnArtAllParses()
    {
        var catalog = SpriteCatalog.Load(Path.Combine(Paths.Assets, "art", "sprites.json"));
        using var svgs = new SvgLibrary(catalog.ArtRoot);
        // Without a list no earlier check can vouch for a file, so all the art in the catalog has
        // to be parsed.
        svgs.CheckAll(catalog, checkedListPath: null);
    }

    [Theory]
    [InlineData(0f)]      // no size of its own known
    [InlineData(86.4f)]   // a sprite 1.2 units wide in a 1280 x 720 window
    [InlineData(3000f)]   // bigger than any picture is made
    [InlineData(float.NaN)]
    public void RasterSizesClimbInSmallStepsAndStayInRange(float own)
    {
        // Zero and NaN both fall to the smallest size and a huge request stops at the largest,
        // whatever the sprite's own size, even when that is NaN itself.
        Assert.Equal(RasterSize.Min, RasterSize.Ladder(0, own));
        Assert.Equal(RasterSize.Min, RasterSize.Ladder(float.NaN, own));
        Assert.Equal(RasterSize.Max, RasterSize.Ladder(1e6f, own));
        var previous = 0;
        // Steps of 7% are finer than the 19% allowed below, so requests land at many places
        // between two sizes.
        for (var px = 9f; px < RasterSize.Max; px *= 1.07f)
        {
            var size = RasterSize.Ladder(px, own);
            // Never smaller than asked, so a picture is not enlarged when drawn, and at most 19%
            // plus one pixel larger: a request for 100 pixels may give 100 to 120.
            Assert.True(size >= px && size <= px * 1.19f + 1, $"{px} px rasterised at {size}");
            // A larger request must never give a smaller picture, including where the sizes pass
            // the sprite's own.
            Assert.True(size >= previous);
            previous = size;
        }
    }

    /// <summary>
    /// Sizes are fitted to the sprite's own size, rounded up to whole pixels: 86.4 gives 87, while
    /// 300 stays 300.
    /// </summary>
    [Theory]
    [InlineData(86.4f, 87)]
    [InlineData(300f, 300)]
    [InlineData(1280f, 1280)]
    public void ASpriteDrawnAtItsOwnSizeIsRasterisedAtThatSize(float own, int expected)
    {
        Assert.Equal(expected, RasterSize.Ladder(own, own));
        Assert.Equal(expected, RasterSize.Ladder(own * 0.999f, own)); // a hair under it, as float sums give
        // For 86.4, twice the size is 172.8 and so 173. Taking off a thousandth before rounding up
        // keeps a tiny float excess over a whole number from adding a pixel.
        Assert.Equal(Math.Min(RasterSize.Max, (int)MathF.Ceiling(own * 2f - 1e-3f)), RasterSize.Ladder(own * 2f, own)); // and an octave up
    }
}
