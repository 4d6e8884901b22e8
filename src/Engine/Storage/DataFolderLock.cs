namespace LittleDiner.Engine.Storage;

/// <summary>
/// An exclusive lock on the data folder for the life of the game, so a second copy started on the
/// same folder cannot write the same files at the same time. Held through a lock file that is
/// opened without sharing, which the system releases when the process ends, however it ends.
/// A lock file that may not be written is still held (opened for reading); anything else in its
/// place (a folder, a link, a pipe) is moved aside and a new lock file made.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "little-diner.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>True when the lock is held; false when the folder refused the lock file (full, read-only).</summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the lock, or returns null when another process holds it. A folder that refuses the
    /// lock file gives a lock that is not held and says why in <paramref name="problem"/>: a full
    /// disk must not keep the game from starting. What was moved aside on the way is said there too.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        string? movedAside = null;
        try
        {
            if (DataFiles.KindOf(path) is not (EntryKind.Missing or EntryKind.File))
            {
                var what = DataFiles.Describe(DataFiles.KindOf(path));
                if (!DataFiles.MoveAside(path, out var aside, out var moveProblem))
                {
                    problem = $"the data folder cannot be locked: {path} {what} and cannot be moved aside ({moveProblem})";
                    return new DataFolderLock(null);
                }
                movedAside = $"the lock file {path} {what}; it is kept as {aside}";
            }
            var held = new DataFolderLock(DataFiles.OpenShared(path, FileShare.None));
            problem = movedAside;
            return held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{(movedAside != null ? movedAside + "; " : "")}the data folder cannot be locked ({e.Message})";
            return new DataFolderLock(null);
        }
    }

    // A lock held by another process: a sharing or lock violation on Windows; elsewhere the
    // system's "would block" error number (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        || (!OperatingSystem.IsWindows() && e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));

    public void Dispose() => _file?.Dispose();
}
