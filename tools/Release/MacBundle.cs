using System.Xml.Linq;

namespace LittleDiner.Release;

/// <summary>
/// The macOS application bundle: Info.plist, the program and its libraries in Contents/MacOS, the
/// assets and the icon in Contents/Resources. Built on Linux, it is checked for its structure only:
/// no Mac runs it here.
/// </summary>
public static class MacBundle
{
    public const string Executable = "LittleDiner";

    public static string InfoPlist(string id, string version, string iconFile) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleDevelopmentRegion</key><string>en</string>
          <key>CFBundleExecutable</key><string>{Executable}</string>
          <key>CFBundleIdentifier</key><string>{id}</string>
          <key>CFBundleName</key><string>Little Diner</string>
          <key>CFBundleDisplayName</key><string>Little Diner</string>
          <key>CFBundleIconFile</key><string>{iconFile}</string>
          <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.kids-games</string>
          <key>LSMinimumSystemVersion</key><string>14.0</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;

    /// <summary>What a Mac needs to open the bundle: the plist naming an executable and an icon that are there, and the assets.</summary>
    public static void CheckStructure(string bundle)
    {
        var contents = Path.Combine(bundle, "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key)
        {
            var i = keys.FindIndex(e => e.Name == "key" && e.Value == key);
            return i >= 0 && i + 1 < keys.Count ? keys[i + 1].Value : throw new ReleaseException($"{bundle}: Info.plist has no {key}");
        }
        var exe = Path.Combine(contents, "MacOS", Value("CFBundleExecutable"));
        if (!File.Exists(exe) || (File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) == 0)
            throw new ReleaseException($"{bundle}: the executable {exe} is missing or not executable");
        // A Mach-O 64-bit executable starts with 0xFEEDFACF (little-endian on both Macs).
        var head = new byte[4];
        using (var f = File.OpenRead(exe)) f.ReadExactly(head);
        if (BitConverter.ToUInt32(head) != 0xFEEDFACF) throw new ReleaseException($"{bundle}: {exe} is not a 64-bit Mach-O program");
        var icon = Path.Combine(contents, "Resources", Value("CFBundleIconFile"));
        if (!File.Exists(icon) || !File.ReadAllBytes(icon).AsSpan(0, 4).SequenceEqual("icns"u8))
            throw new ReleaseException($"{bundle}: the icon {icon} is missing or not an .icns file");
        if (!Directory.Exists(Path.Combine(contents, "Resources", "assets", "scenes")))
            throw new ReleaseException($"{bundle}: Contents/Resources/assets/scenes is missing");
        if (!Directory.EnumerateFiles(Path.Combine(contents, "MacOS"), "libraylib*.dylib").Any())
            throw new ReleaseException($"{bundle}: the window library (libraylib.dylib) is missing");
        _ = Value("CFBundleIdentifier");
        _ = Value("CFBundleShortVersionString");
    }
}
