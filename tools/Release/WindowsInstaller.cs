using System.Text;

namespace LittleDiner.Release;

/// <summary>
/// The NSIS script of the Windows installer: per user (no administrator rights), into the user's
/// own programs folder, with a Start-menu entry, an optional desktop shortcut and an uninstaller
/// that keeps the child's progress unless the grown-up ticks its removal.
/// </summary>
public static class WindowsInstaller
{
    public const string Exe = "LittleDiner.exe";
    public const string Uninstaller = "Uninstall Little Diner.exe";
    public const string UninstallKey = @"Software\Microsoft\Windows\CurrentVersion\Uninstall\LittleDiner";
    public const string OwnKey = @"Software\Little Diner";

    public static string Script(string buildDir, string icoPath, string outFile, string version)
    {
        var s = new StringBuilder();
        void L(string line = "") => s.Append(line).Append('\n');
        var icoName = Path.GetFileName(icoPath);

        // A 64-bit installer for the 64-bit game (it also runs where only 64-bit programs do).
        L("Target amd64-unicode");
        L("!include \"MUI2.nsh\"");
        L($"Name \"Little Diner\"");
        L($"OutFile \"{Quote(outFile)}\"");
        // Per user: nothing asks for an administrator, and the game goes where the user may write.
        L("RequestExecutionLevel user");
        L("InstallDir \"$LOCALAPPDATA\\Programs\\Little Diner\"");
        L($"InstallDirRegKey HKCU \"{OwnKey}\" \"InstallDir\"");
        L("SetCompressor /SOLID lzma");
        L("SetCompressorDictSize 64");
        L($"BrandingText \"Little Diner {version}\"");
        L($"VIProductVersion \"{version}.0\"");
        L("VIAddVersionKey \"ProductName\" \"Little Diner\"");
        L($"VIAddVersionKey \"ProductVersion\" \"{version}\"");
        L($"VIAddVersionKey \"FileVersion\" \"{version}\"");
        L("VIAddVersionKey \"FileDescription\" \"Little Diner installer\"");
        L("VIAddVersionKey \"LegalCopyright\" \"The Little Diner makers\"");
        L($"!define MUI_ICON \"{Quote(icoPath)}\"");
        L($"!define MUI_UNICON \"{Quote(icoPath)}\"");
        L("!define MUI_COMPONENTSPAGE_NODESC");
        L($"!define MUI_FINISHPAGE_RUN \"$INSTDIR\\{Exe}\"");
        L("!define MUI_FINISHPAGE_RUN_TEXT \"Start Little Diner\"");
        L("!insertmacro MUI_PAGE_COMPONENTS");
        L("!insertmacro MUI_PAGE_DIRECTORY");
        L("!insertmacro MUI_PAGE_INSTFILES");
        L("!insertmacro MUI_PAGE_FINISH");
        L("!insertmacro MUI_UNPAGE_COMPONENTS");
        L("!insertmacro MUI_UNPAGE_INSTFILES");
        L("!insertmacro MUI_LANGUAGE \"English\"");
        L();
        L("Function .onInit");
        L("  SetShellVarContext current");
        L("FunctionEnd");
        L("Function un.onInit");
        L("  SetShellVarContext current");
        L("FunctionEnd");
        L();

        var files = Directory.EnumerateFiles(buildDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(buildDir, f)).Order(StringComparer.Ordinal).ToList();
        var dirs = files.Select(Path.GetDirectoryName).Where(d => !string.IsNullOrEmpty(d)).Select(d => d!)
            .SelectMany(Ancestors).Distinct().ToList();

        L("Section \"Little Diner\" SecGame");
        L("  SectionIn RO");
        foreach (var group in files.GroupBy(f => Path.GetDirectoryName(f) ?? ""))
        {
            L($"  SetOutPath \"{Inside(group.Key)}\"");
            foreach (var f in group) L($"  File \"{Quote(Path.Combine(buildDir, f))}\"");
        }
        L("  SetOutPath \"$INSTDIR\"");
        L($"  WriteUninstaller \"$INSTDIR\\{Uninstaller}\"");
        L($"  CreateShortcut \"$SMPROGRAMS\\Little Diner.lnk\" \"$INSTDIR\\{Exe}\" \"\" \"$INSTDIR\\{icoName}\" 0");
        L($"  WriteRegStr HKCU \"{OwnKey}\" \"InstallDir\" \"$INSTDIR\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"DisplayName\" \"Little Diner\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"DisplayVersion\" \"{version}\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"Publisher\" \"The Little Diner makers\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"DisplayIcon\" \"$INSTDIR\\{icoName}\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"InstallLocation\" \"$INSTDIR\"");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"UninstallString\" '\"$INSTDIR\\{Uninstaller}\"'");
        L($"  WriteRegStr HKCU \"{UninstallKey}\" \"QuietUninstallString\" '\"$INSTDIR\\{Uninstaller}\" /S'");
        L($"  WriteRegDWORD HKCU \"{UninstallKey}\" \"NoModify\" 1");
        L($"  WriteRegDWORD HKCU \"{UninstallKey}\" \"NoRepair\" 1");
        L($"  WriteRegDWORD HKCU \"{UninstallKey}\" \"EstimatedSize\" {(Folders.Bytes(buildDir) + 1023) / 1024}");
        L("SectionEnd");
        L();
        L("Section \"Desktop shortcut\" SecDesktop");
        L($"  CreateShortcut \"$DESKTOP\\Little Diner.lnk\" \"$INSTDIR\\{Exe}\" \"\" \"$INSTDIR\\{icoName}\" 0");
        L("SectionEnd");
        L();
        // The uninstaller removes exactly the files it installed (never the whole folder, which a
        // grown-up may have pointed at a folder of their own), the shortcuts and the picture cache.
        L("Section \"un.Little Diner\" UnSecGame");
        L("  SectionIn RO");
        foreach (var f in files) L($"  Delete \"{Inside(f)}\"");
        L($"  Delete \"$INSTDIR\\{Uninstaller}\"");
        foreach (var d in dirs.OrderByDescending(d => d.Length)) L($"  RMDir \"{Inside(d)}\"");
        L("  SetOutPath \"$TEMP\"");
        L("  RMDir \"$INSTDIR\"");
        L("  Delete \"$SMPROGRAMS\\Little Diner.lnk\"");
        L("  Delete \"$DESKTOP\\Little Diner.lnk\"");
        L("  RMDir /r \"$LOCALAPPDATA\\Little Diner\\Cache\"");
        L("  RMDir \"$LOCALAPPDATA\\Little Diner\"");
        L($"  DeleteRegKey HKCU \"{UninstallKey}\"");
        L($"  DeleteRegKey HKCU \"{OwnKey}\"");
        L("SectionEnd");
        L();
        // Unticked unless the grown-up ticks it, and so kept by a silent uninstall too.
        L("Section /o \"un.Also remove the progress (coins, levels, kitchens)\" UnSecProgress");
        L("  RMDir /r \"$APPDATA\\Little Diner\"");
        L("SectionEnd");
        return s.ToString();
    }

    private static IEnumerable<string> Ancestors(string dir)
    {
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d)) yield return d;
    }

    private static string Inside(string relative) =>
        relative.Length == 0 ? "$INSTDIR" : "$INSTDIR\\" + Quote(relative.Replace('/', '\\'));

    /// <summary>A path inside an NSIS string: only plain names are let through, so nothing in one is read as a variable or ends the string.</summary>
    private static string Quote(string text)
    {
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or ' ' or '/' or '\\' or '+' or ':'))
                throw new ReleaseException($"the path \"{text}\" has a character the installer script cannot carry ('{c}')");
        return text;
    }
}
