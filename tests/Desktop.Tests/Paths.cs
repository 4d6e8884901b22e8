namespace LittleDiner.Desktop.Tests;

/// <summary>Where the repository's assets and the built game are, seen from the test binaries.</summary>
internal static class Paths
{
    public static string Assets => LittleDiner.Engine.Core.Assets.Root;

    public static string RepoRoot => Path.GetDirectoryName(Assets)!;

    /// <summary>The game as built for this test run: src/App/bin/CONFIGURATION/net10.0/LittleDiner.dll.</summary>
    public static string GameDll
    {
        get
        {
            var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = testBin.Name;
            var configuration = testBin.Parent!.Name;
            return Path.Combine(RepoRoot, "src", "App", "bin", configuration, framework, "LittleDiner.dll");
        }
    }
}
