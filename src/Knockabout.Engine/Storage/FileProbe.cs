using System.Runtime.InteropServices;

namespace Knockabout.Engine.Storage;

#pragma warning disable RS0030 // The store's questions to the file system live here.

/// <summary>
/// The few questions about files that .NET does not answer: what kind of thing a path is, asked
/// without opening it (opening a named pipe waits for a writer, for ever), and the folder flush that
/// makes a rename survive a power cut. On Linux the kernel is asked; elsewhere a path is a folder or
/// a regular file, and flushing a folder does nothing.
/// </summary>
public static class FileProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int OpenReadOnlyCloseOnExec = 0x80000;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    private static bool s_nativeMissing;

    /// <summary>
    /// What <paramref name="path"/> names, following symbolic links (a link to a regular file is
    /// <see cref="FileKind.Regular"/>). A path that cannot be examined (no permission on a folder on
    /// the way) reads as regular when .NET sees a file there, so that opening it reports the error.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !s_nativeMissing)
        {
            try
            {
                var buffer = new StatxBuffer();
                if (statx(AtFdCwd, path, 0, StatxType, ref buffer) == 0)
                {
                    return (buffer.Mode & TypeMask) switch
                    {
                        TypeRegular => FileKind.Regular,
                        TypeDirectory => FileKind.Directory,
                        _ => FileKind.Special,
                    };
                }
                if (Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR)
                    return FileKind.Missing;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: tell folders from files only, as elsewhere.
                s_nativeMissing = true;
            }
        }
        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// What <paramref name="path"/> is, with its length and last write (UTC ticks) when it is a
    /// regular file (zero otherwise): enough to tell that a file has changed without reading it.
    /// </summary>
    public static (FileKind Kind, long Length, long LastWriteTicks) StampOf(string path)
    {
        var kind = KindOf(path);
        if (kind != FileKind.Regular)
            return (kind, 0, 0);
        try
        {
            var info = new FileInfo(path);
            return (kind, info.Length, info.LastWriteTimeUtc.Ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (kind, -1, 0);
        }
    }

    /// <summary>
    /// The path a write to <paramref name="path"/> lands on: the final target when it is a symbolic
    /// link (also a target that does not exist yet), else the path itself.
    /// </summary>
    /// <exception cref="IOException">The links go round in a loop or too deep.</exception>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
            return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>
    /// Reads a whole regular file, or returns null when it holds more than <paramref name="limit"/>
    /// bytes (no more than that is read). The kind is checked before the file is opened, so a named
    /// pipe or a device is refused instead of blocking the read or streaming for ever.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="IOException">The file cannot be read or is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public static byte[]? ReadAtMost(string path, long limit)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"'{path}' does not exist.", path);
            case FileKind.Directory or FileKind.Special:
                throw new IOException($"'{path}' is not a regular file.");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.Length > limit)
            return null;
        // Read to the limit and one byte past it, never further: the file may have grown meanwhile.
        using var bytes = new MemoryStream((int)stream.Length);
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - bytes.Length))) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > limit)
                return null;
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Flushes <paramref name="folder"/>'s entries to disk, so a file just renamed into it is still
    /// there after a power cut. Returns false when the folder could not be flushed (the rename is
    /// done, only not yet certain to be on disk).
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() || s_nativeMissing)
            return true;
        try
        {
            var fd = open(folder, OpenReadOnlyCloseOnExec);
            if (fd < 0)
                return false;
            var ok = fsync(fd) == 0;
            close(fd);
            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_nativeMissing = true;
            return true;
        }
    }

    // The kernel's statx record has the same layout on every Linux architecture, unlike stat's.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

#pragma warning disable SYSLIB1054 // The source-generated form needs unsafe code for its string marshalling.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxBuffer buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
#pragma warning restore SYSLIB1054
}
