/*
 * Attaches any parent console before taking Console.Out, then returns the launcher's exit code.
 */
namespace LittleDiner.App;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
