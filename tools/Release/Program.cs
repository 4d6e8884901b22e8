using LittleDiner.Release;

// Makes every release of the game into out/release/, each file named with the version:
//   dotnet run --project tools/Release                 all of them
//   dotnet run --project tools/Release -- linux        only some (linux, windows, macos)
//   dotnet run --project tools/Release -- --not-blank FILE.png   checks that a screenshot shows a picture
if (args.Length == 2 && args[0] == "--not-blank") return Screenshots.CheckNotBlank(args[1]);
var repo = Repo.FindRoot();
var wanted = args.Length == 0 ? Targets.All : args.ToHashSet(StringComparer.OrdinalIgnoreCase);
foreach (var name in wanted)
    if (!Targets.All.Contains(name))
    {
        Console.Error.WriteLine($"release: unknown system \"{name}\" (choose from {string.Join(", ", Targets.All)})");
        return 2;
    }

try
{
    var release = new ReleaseBuild(repo);
    Console.WriteLine($"release: Little Diner {release.Version} into {release.OutDir}");
    var made = new List<string>();
    if (wanted.Contains("linux")) made.AddRange(release.Linux());
    if (wanted.Contains("windows")) made.AddRange(release.Windows());
    if (wanted.Contains("macos")) made.AddRange(release.MacOS());
    foreach (var file in made)
        Console.WriteLine($"release: {Path.GetFileName(file),-48} {new FileInfo(file).Length / 1048576.0,7:F1} MB");
    return 0;
}
catch (ReleaseException e)
{
    Console.Error.WriteLine($"release: {e.Message}");
    return 1;
}

internal static class Targets
{
    public static readonly HashSet<string> All = new(StringComparer.OrdinalIgnoreCase) { "linux", "windows", "macos" };
}
