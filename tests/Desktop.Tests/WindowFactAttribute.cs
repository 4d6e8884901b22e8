namespace LittleDiner.Desktop.Tests;

/// <summary>
/// A test that opens the real window under a virtual X server. Skipped, with the reason, only on a
/// developer's machine that lacks the tools; under CI (CI=true) the tools are required, so a
/// missing one fails the test instead of passing it unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        var needed = new[] { "Xvfb" }.Concat(tools);
        var missing = needed.Where(t => WindowRun.FindTool(t) == null).ToArray();
        if (missing.Length > 0 && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = $"{string.Join(" and ", missing)} not installed (apt-get install xvfb xauth xdotool); the window test needs them";
    }
}
