using System.Text.RegularExpressions;
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Release;

/// <summary>
/// Builds the game for each system and packs it as a family would download it. Every build is
/// self-contained and trimmed, with code compiled ahead: a native (ahead-of-time) executable on
/// Linux, ReadyToRun on Windows and macOS, where the native compiler cannot cross from Linux.
/// </summary>
public sealed partial class ReleaseBuild
{
    public const string Product = "Little Diner";
    public const string Package = "little-diner";
    public const string AppId = "example.littlediner.LittleDiner";
    public const string Homepage = "https://littlediner.example/";
    public const string IconSprite = "icon_burger";

    private readonly string _repo;
    private readonly string _build;
    private readonly Icons _icons;

    public ReleaseBuild(string repo)
    {
        _repo = repo;
        OutDir = Path.Combine(repo, "out", "release");
        _build = Path.Combine(repo, "out", "build");
        Directory.CreateDirectory(OutDir);
        Directory.CreateDirectory(_build);
        Version = ReadVersion(repo);
        var catalog = SpriteCatalog.Load(Path.Combine(AssetsDir, "art", "sprites.json"));
        _icons = new Icons(catalog, new SvgLibrary(catalog.ArtRoot.Length > 0 ? catalog.ArtRoot : Path.Combine(AssetsDir, "art")), IconSprite);
    }

    public string Version { get; }
    public string OutDir { get; }
    private string AssetsDir => Path.Combine(_repo, "assets");
    private string AppProject => Path.Combine(_repo, "src", "App", "App.csproj");

    /// <summary>The version every project is stamped with (Directory.Build.props), checked to be a plain x.y.z.</summary>
    public static string ReadVersion(string repo)
    {
        var props = File.ReadAllText(Path.Combine(repo, "Directory.Build.props"));
        var m = VersionTag().Match(props);
        if (!m.Success || !PlainVersion().IsMatch(m.Groups[1].Value))
            throw new ReleaseException("Directory.Build.props has no <Version> of the form 1.2.3");
        return m.Groups[1].Value;
    }

    [GeneratedRegex("<Version>([^<]*)</Version>")] private static partial Regex VersionTag();
    [GeneratedRegex(@"^\d+\.\d+\.\d+$")] private static partial Regex PlainVersion();

    /// <summary>Publishes the game for one system into a fresh folder, with its assets beside it (or where <paramref name="assetsAt"/> says).</summary>
    private string Publish(string rid, IEnumerable<string> properties, string? assetsAt = null)
    {
        var dir = Path.Combine(_build, rid);
        Folders.Fresh(dir);
        Console.WriteLine($"release: building for {rid}");
        var args = new List<string> { "publish", AppProject, "-c", "Release", "-r", rid, "--self-contained", "-o", dir, "-nologo",
            "-p:DebugType=none", "-p:InvariantGlobalization=true", "-p:PublishTrimmed=true" };
        args.AddRange(properties);
        Programs.Run("dotnet", args);
        // Symbols and the debugger's helpers stay with the build, not in what a family downloads:
        // the game runs without them (a crash is still written to the log).
        foreach (var f in Directory.EnumerateFiles(dir).Where(DebuggingOnly)) File.Delete(f);
        var assets = assetsAt ?? Path.Combine(dir, "assets");
        Folders.Copy(AssetsDir, assets);
        Folders.Copy(ReadyMade(), Path.Combine(assets, ReadyMadeFolder));
        return dir;
    }

    /// <summary>Where the game looks for a release's ready-made pictures, inside its assets (see the launcher).</summary>
    public const string ReadyMadeFolder = "ready-made";

    private string? _readyMade;

    /// <summary>
    /// The first scene's pictures at the window's first size, the icon, and the list of the art
    /// files checked, as the game itself makes them on a first start (in a virtual screen): shipped
    /// read-only in the assets, so that a family's first start parses no SVG.
    /// </summary>
    private string ReadyMade()
    {
        if (_readyMade != null) return _readyMade;
        Console.WriteLine("release: painting the first scene's pictures and the icon");
        var run = Path.Combine(_build, "ready-made-run");
        Folders.Fresh(run);
        Programs.Run("dotnet", ["build", AppProject, "-c", "Release", "-nologo", "-v", "q"]);
        var game = Path.Combine(_repo, "src", "App", "bin", "Release", "net10.0", "LittleDiner.dll");
        Programs.Run("bash", [Path.Combine(_repo, "tools", "xvfb.sh"), "dotnet", game, "--seconds", "0", "--mute", "--data-dir", run]);
        var dir = Path.Combine(_build, ReadyMadeFolder);
        Folders.Fresh(dir);
        Folders.Copy(Path.Combine(run, "cache", "sprites"), Path.Combine(dir, "sprites"));
        File.Copy(Path.Combine(run, "cache", "checked-svgs.txt"), Path.Combine(dir, "checked-svgs.txt"));
        return _readyMade = dir;
    }

    private static bool DebuggingOnly(string path)
    {
        var name = Path.GetFileName(path);
        return name.EndsWith(".dbg", StringComparison.Ordinal) || name.EndsWith(".pdb", StringComparison.Ordinal)
            || name.StartsWith("mscordaccore", StringComparison.Ordinal) || name.StartsWith("mscordbi", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.DiaSymReader.", StringComparison.Ordinal) || name.StartsWith("createdump", StringComparison.Ordinal)
            || name.StartsWith("libmscordaccore", StringComparison.Ordinal) || name.StartsWith("libmscordbi", StringComparison.Ordinal);
    }

    private string Named(string suffix) => Path.Combine(OutDir, $"LittleDiner-{Version}-{suffix}");

    private void WriteIconPngs(string dir, IEnumerable<int> sizes)
    {
        foreach (var s in sizes) File.WriteAllBytes(Path.Combine(dir, $"{s}.png"), _icons.Png(s));
    }

    // ---------------- Linux ----------------

    private static readonly int[] HicolorSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public IEnumerable<string> Linux()
    {
        var dir = Publish("linux-x64", ["-p:PublishAot=true", "-p:CppCompilerAndLinker=gcc"]);
        var tar = Named("linux-x64.tar.gz");
        Archives.TarGz(dir, $"little-diner-{Version}", tar);
        return [tar, Deb(dir)];
    }

    /// <summary>
    /// The Debian package: the game under /opt/little-diner, read-only, a little-diner command on the
    /// PATH, the menu entry, its icons at the hicolor sizes and the software-centre description.
    /// </summary>
    private string Deb(string game)
    {
        var root = Path.Combine(_build, "deb");
        Folders.Fresh(root);
        var opt = Path.Combine(root, "opt", Package);
        Folders.Copy(game, opt);

        var bin = Path.Combine(root, "usr", "bin");
        Directory.CreateDirectory(bin);
        // A script, not a link: the game finds its assets beside the real executable either way, and
        // the script says plainly where that is.
        var command = Path.Combine(bin, Package);
        File.WriteAllText(command, $"#!/bin/sh\nexec /opt/{Package}/LittleDiner \"$@\"\n");

        var share = Path.Combine(root, "usr", "share");
        Directory.CreateDirectory(Path.Combine(share, "applications"));
        File.WriteAllText(Path.Combine(share, "applications", AppId + ".desktop"), LinuxFiles.Desktop(Package));
        Directory.CreateDirectory(Path.Combine(share, "metainfo"));
        File.WriteAllText(Path.Combine(share, "metainfo", AppId + ".metainfo.xml"), LinuxFiles.MetaInfo(AppId, Package, Version, Homepage));
        foreach (var s in HicolorSizes)
        {
            var icons = Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps");
            Directory.CreateDirectory(icons);
            File.WriteAllBytes(Path.Combine(icons, Package + ".png"), _icons.Png(s));
        }
        var doc = Path.Combine(share, "doc", Package);
        Directory.CreateDirectory(doc);
        File.WriteAllText(Path.Combine(doc, "copyright"), LinuxFiles.Copyright(Package));

        var debian = Path.Combine(root, "DEBIAN");
        Directory.CreateDirectory(debian);
        var installedKb = (Folders.Bytes(root) + 1023) / 1024;
        File.WriteAllText(Path.Combine(debian, "control"), LinuxFiles.Control(Package, Version, installedKb, Homepage));

        // Debian's modes: folders and programs 755, everything else 644.
        foreach (var d in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
            File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(command, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Path.Combine(opt, "LittleDiner"), (UnixFileMode)0b111_101_101);

        Programs.Run("desktop-file-validate", [Path.Combine(share, "applications", AppId + ".desktop")], debianPackage: "desktop-file-utils");
        Programs.Run("appstreamcli", ["validate", "--no-net", "--explain", Path.Combine(share, "metainfo", AppId + ".metainfo.xml")], debianPackage: "appstream");
        var deb = Path.Combine(OutDir, $"{Package}_{Version}_amd64.deb");
        Programs.Run("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", root, deb], debianPackage: "dpkg");
        return deb;
    }

    // ---------------- Windows ----------------

    public IEnumerable<string> Windows()
    {
        var dir = Publish("win-x64", ["-p:PublishReadyToRun=true"]);
        var ico = Path.Combine(dir, Package + ".ico");
        File.WriteAllBytes(ico, _icons.Ico([16, 24, 32, 48, 64, 256]));
        var zip = Named("windows-x64-portable.zip");
        Archives.Zip(dir, Product, zip);
        var setup = Named("windows-x64-setup.exe");
        var nsi = Path.Combine(_build, "installer.nsi");
        File.WriteAllText(nsi, WindowsInstaller.Script(dir, ico, setup, Version));
        Programs.Run("makensis", ["-V2", "-NOCD", nsi], debianPackage: "nsis");
        return [zip, setup];
    }

    // ---------------- macOS ----------------

    public IEnumerable<string> MacOS()
    {
        var icns = _icons.Icns();
        var made = new List<string>();
        foreach (var arch in new[] { "arm64", "x64" })
        {
            var bundle = Path.Combine(_build, $"macos-{arch}", Product + ".app");
            Folders.Fresh(Path.GetDirectoryName(bundle)!);
            var contents = Path.Combine(bundle, "Contents");
            var resources = Path.Combine(contents, "Resources");
            var built = Publish($"osx-{arch}", ["-p:PublishReadyToRun=true"], assetsAt: Path.Combine(resources, "assets"));
            Folders.Copy(built, Path.Combine(contents, "MacOS"));
            File.WriteAllBytes(Path.Combine(resources, Package + ".icns"), icns);
            File.WriteAllText(Path.Combine(contents, "Info.plist"), MacBundle.InfoPlist(AppId, Version, Package + ".icns"));
            File.SetUnixFileMode(Path.Combine(contents, "MacOS", "LittleDiner"), (UnixFileMode)0b111_101_101);
            MacBundle.CheckStructure(bundle);
            var zip = Named($"macos-{arch}.zip");
            Archives.Zip(Path.GetDirectoryName(bundle)!, "", zip);
            made.Add(zip);
        }
        return made;
    }
}
