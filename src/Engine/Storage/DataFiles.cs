using System.Globalization;
using System.Runtime.InteropServices;

namespace LittleDiner.Engine.Storage;

/// <summary>What a path names, seen without following a link at its end.</summary>
public enum EntryKind { Missing, File, Folder, Link, Other }

/// <summary>A path that names something other than a regular file where one is needed.</summary>
public sealed class NotAPlainFileException(string path, string what) : IOException($"{path} {what}")
{
    public string What { get; } = what;
}

/// <summary>
/// Opens the game's own files the careful way. A file the game reads or appends to must be a
/// regular file: a link is not followed (unless asked), and a pipe, device or socket is never
/// opened, since opening a pipe waits for a writer for ever and a device never ends. Reads stop at
/// a size limit. On Linux the opened file is checked to be the one that was looked at, so a link
/// put in its place in between is not followed either.
/// </summary>
public static partial class DataFiles
{
    /// <summary>What the path names; a link at its end is reported as a link, not followed.</summary>
    public static EntryKind KindOf(string path) => Look(path, followLinks: false).Kind;

    /// <summary>Says what a kind of entry is, for messages: "is a folder".</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Folder => "is a folder",
        EntryKind.Link => "is a link",
        EntryKind.Other => "is not a regular file but a pipe, device or socket",
        EntryKind.Missing => "does not exist",
        _ => "is a file",
    };

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="limit"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="NotAPlainFileException"/>
    /// for anything but a regular file or one over the limit, and the system's errors otherwise.
    /// </summary>
    public static byte[] ReadAll(string path, int limit, bool followLinks = false)
    {
        var before = Look(path, followLinks);
        // Missing: the opening says so (or finds what came in between, and checks it).
        if (before.Kind is not (EntryKind.Missing or EntryKind.File)) throw new NotAPlainFileException(path, Describe(before.Kind));
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        CheckOpened(fs, path, before, followLinks);
        var length = fs.Length;
        if (length > limit) throw TooLarge(path, limit);
        var bytes = new byte[length];
        var read = fs.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // A file that grows while it is read is read to its end, still within the limit.
        if (read < bytes.Length) return bytes[..read];
        Span<byte> more = stackalloc byte[1];
        if (fs.Read(more) == 0) return bytes;
        var rest = new MemoryStream();
        rest.Write(bytes);
        rest.Write(more);
        var buffer = new byte[16384];
        for (int n; (n = fs.Read(buffer)) > 0;)
        {
            if (rest.Length + n > limit) throw TooLarge(path, limit);
            rest.Write(buffer, 0, n);
        }
        return rest.ToArray();
    }

    private static NotAPlainFileException TooLarge(string path, int limit) =>
        new(path, $"is larger than {limit.ToString("N0", CultureInfo.InvariantCulture)} bytes");

    /// <summary>Opens a regular file to append to, made when missing; a link or anything else is refused.</summary>
    public static FileStream OpenToAppend(string path)
    {
        var before = Look(path, followLinks: false);
        if (before.Kind is not (EntryKind.Missing or EntryKind.File)) throw new NotAPlainFileException(path, Describe(before.Kind));
        return Checked(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), path, before);
    }

    /// <summary>
    /// Opens a regular file with the given sharing, made when missing. When it may not be written
    /// (a read-only file or folder) it is opened for reading: the sharing still holds.
    /// </summary>
    public static FileStream OpenShared(string path, FileShare share)
    {
        var before = Look(path, followLinks: false);
        if (before.Kind is not (EntryKind.Missing or EntryKind.File)) throw new NotAPlainFileException(path, Describe(before.Kind));
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
        }
        catch (Exception e) when (before.Kind == EntryKind.File && (e is UnauthorizedAccessException || (e is IOException && IsReadOnlySystem(e))))
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, share);
        }
        return Checked(fs, path, before);
    }

    // The stream, once it is known to be the file looked at before it was opened; closed otherwise.
    private static FileStream Checked(FileStream fs, string path, Entry before)
    {
        try
        {
            CheckOpened(fs, path, before);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        return fs;
    }

    // EROFS, the error of a write on a file system mounted read-only (30 on Linux and macOS).
    private static bool IsReadOnlySystem(Exception e) => !OperatingSystem.IsWindows() && e.HResult == 30;

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a folder, a link, a pipe) to a new
    /// stamped name beside it, never over an earlier one. False, with the system's reason, when it
    /// cannot be moved.
    /// </summary>
    public static bool MoveAside(string path, out string aside, out string? problem, bool copy = false)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.{stamp}.damaged";
        problem = null;
        try
        {
            for (var n = 2; KindOf(aside) != EntryKind.Missing; n++) aside = $"{path}.{stamp}-{n}.damaged";
            if (copy) File.Copy(path, aside);
            else if (KindOf(path) == EntryKind.Folder) Directory.Move(path, aside);
            else File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so that a rename in it survives a power cut. Where the
    /// system cannot flush a folder (Windows; some file systems) this does nothing.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Native.Open(folder, OperatingSystem.IsLinux() ? Native.OpenCloseOnExec : 0);
        if (fd < 0) return;
        Native.FSync(fd);
        Native.Close(fd);
    }

    /// <summary>
    /// Makes a folder that only this user may enter (mode 0700), or checks the one that is there:
    /// a real folder, not a link, owned by this user; one of ours that others could enter is closed
    /// to them. Returns null when the folder is fit, else why not. Where the owner cannot be checked
    /// (systems other than Linux and Windows), an existing folder is refused.
    /// </summary>
    public static string? MakePrivateFolder(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return KindOf(path) == EntryKind.Folder ? null : $"{path} {Describe(KindOf(path))}";
            }
            var made = false;
            if (KindOf(path) == EntryKind.Missing)
            {
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                made = true;
            }
            var entry = Look(path, followLinks: false);
            if (entry.Kind != EntryKind.Folder) return $"{path} {Describe(entry.Kind)}";
            if (entry.Owner is not { } owner)
                return made ? null : $"the owner of {path} cannot be checked on this system";
            if (owner != Native.EffectiveUser()) return $"{path} belongs to another user";
            const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
            if ((entry.Mode & others) != 0) File.SetUnixFileMode(path, entry.Mode & ~others);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be made private ({e.Message})";
        }
    }

    private readonly record struct Entry(EntryKind Kind, ulong Device = 0, ulong Inode = 0, uint? Owner = null, UnixFileMode Mode = 0);

    private static Entry Look(string path, bool followLinks)
    {
        if (Native.Available && Native.Stat(path, followLinks, out var st) is { } found) return found ? FromStat(st) : new Entry(EntryKind.Missing);
        return LookManaged(path, followLinks);
    }

    private static IOException CannotLook(string path, int error) =>
        new($"{path} cannot be looked at ({Marshal.GetPInvokeErrorMessage(error)})");

    private static Entry FromStat(in Native.StatX st)
    {
        var kind = (st.Mode & 0xF000) switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Folder,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Other,
        };
        return new Entry(kind, ((ulong)st.DeviceMajor << 32) | st.DeviceMinor, st.Inode, st.Uid, (UnixFileMode)(st.Mode & 0xFFF));
    }

    // Without the system's own look (not Linux): what .NET can tell. A pipe there reads as a file.
    private static Entry LookManaged(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return new Entry(EntryKind.Link);
                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            }
            if (!info.Exists) return new Entry(EntryKind.Missing);
            var mode = OperatingSystem.IsWindows() ? 0 : info.UnixFileMode;
            return new Entry(info is DirectoryInfo ? EntryKind.Folder : EntryKind.File, Mode: mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Entry(EntryKind.Missing);
        }
    }

    /// <summary>Checks that the file opened is the regular file that was looked at (Linux only).</summary>
    private static void CheckOpened(FileStream fs, string path, Entry before, bool followLinks = false)
    {
        if (!Native.Available) return;
        var handle = fs.SafeFileHandle;
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.StatOpen((int)handle.DangerousGetHandle(), out var st) != true) return;
            var opened = FromStat(st);
            if (opened.Kind != EntryKind.File) throw new NotAPlainFileException(path, Describe(opened.Kind));
            // What the name shows now must be the file opened: a link put there in between is refused.
            var now = Look(path, followLinks);
            var same = now.Kind == EntryKind.File && now.Device == opened.Device && now.Inode == opened.Inode
                && (before.Kind == EntryKind.Missing || (before.Device == opened.Device && before.Inode == opened.Inode));
            if (!same) throw new NotAPlainFileException(path, "changed while it was opened");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The few system calls .NET does not offer: the file's type and owner, and a folder's flush.</summary>
    private static partial class Native
    {
        private const int AtCurrentFolder = -100, AtNoFollow = 0x100, AtEmptyPath = 0x1000;
        private const uint WantTypeModeOwnerInode = 0x7FF; // the basic fields
        private const int NoSuchEntry = 2, NotAFolder = 20, NoSuchCall = 38, NotPermitted = 1;
        public const int OpenCloseOnExec = 0x80000;

        // statx has one layout on every Linux architecture, unlike stat.
        [StructLayout(LayoutKind.Explicit, Size = 256)]
        public struct StatX
        {
            [FieldOffset(20)] public uint Uid;
            [FieldOffset(28)] public ushort Mode;
            [FieldOffset(32)] public ulong Inode;
            [FieldOffset(136)] public uint DeviceMajor;
            [FieldOffset(140)] public uint DeviceMinor;
        }

        private static bool _unavailable;

        /// <summary>statx is there: Linux, with a kernel and a sandbox that allow it.</summary>
        public static bool Available => OperatingSystem.IsLinux() && !_unavailable;

        /// <summary>
        /// True when found, false when nothing is there, null when the call is not available here;
        /// any other refusal (no permission to look) is thrown with the system's reason.
        /// </summary>
        public static bool? Stat(string path, bool followLinks, out StatX st)
        {
            if (statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, WantTypeModeOwnerInode, out st) == 0) return true;
            var error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder) return false;
            if (error is not (NoSuchCall or NotPermitted)) throw CannotLook(path, error);
            _unavailable = true;
            return null;
        }

        public static bool? StatOpen(int fd, out StatX st)
        {
            if (statx(fd, "", AtEmptyPath, WantTypeModeOwnerInode, out st) == 0) return true;
            return null;
        }

        public static uint EffectiveUser() => geteuid();

        public static int Open(string path, int flags) => open(path, flags);
        public static void FSync(int fd) => _ = fsync(fd);
        public static void Close(int fd) => _ = close(fd);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int statx(int dirFd, string path, int flags, uint mask, out StatX st);

        [LibraryImport("libc")]
        private static partial uint geteuid();

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int fsync(int fd);

        [LibraryImport("libc")]
        private static partial int close(int fd);
    }
}
