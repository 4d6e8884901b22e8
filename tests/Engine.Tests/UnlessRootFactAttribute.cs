namespace LittleDiner.Engine.Tests;

/// <summary>A test of file permissions, which root passes over: skipped, with the reason, when run as root.</summary>
public sealed class UnlessRootFactAttribute : FactAttribute
{
    public UnlessRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") Skip = "root reads and writes every file whatever its mode";
    }
}
