using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flipside.Platform;

/// <summary>
/// The one way the game reads a file it keeps in the data folder (the store, settings, records,
/// window, replays, ghosts, level files): only a regular file is opened (a FIFO would block the
/// start for good, a device such as /dev/zero would be read without end, so either, or a link to
/// one, is refused and left alone), and never more than the file's own limit is read.
/// </summary>
public static partial class DataFile
{
    public enum State
    {
        /// <summary>No file there.</summary>
        Missing,
        /// <summary>Read whole.</summary>
        Read,
        /// <summary>Larger than its limit: <see cref="Result.bytes"/> holds the first part.</summary>
        TooLarge,
        /// <summary>A FIFO, device, socket or folder (or a link to one): not opened, left as it is.</summary>
        NotAFile,
        /// <summary>Could not be read (permissions, an I/O error): left as it is.</summary>
        Unreadable,
    }

    public readonly record struct Result(State state, byte[]? bytes, string? why)
    {
        public bool HasBytes => state is State.Read or State.TooLarge;
    }

    /// <summary>Reads <paramref name="path"/> as described above. Never throws.</summary>
    public static Result Read(string path, int maxBytes)
    {
        try
        {
            var kind = KindOf(path);
            if (kind == Kind.Missing) return new Result(State.Missing, null, null);
            if (kind != Kind.Regular && kind != Kind.Unknown) return new Result(State.NotAFile, null, Describe(kind));
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // swapped for something else between the look and the open
            var opened = KindOf(handle);
            if (opened != Kind.Regular && opened != Kind.Unknown) return new Result(State.NotAFile, null, Describe(opened));
            using var fs = new FileStream(handle, FileAccess.Read, 1);
            using var ms = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while (ms.Length <= maxBytes && (n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - ms.Length))) > 0) ms.Write(chunk, 0, n);
            if (ms.Length > maxBytes) return new Result(State.TooLarge, ms.GetBuffer().AsSpan(0, maxBytes).ToArray(), $"it is larger than {Size(maxBytes)}");
            return new Result(State.Read, ms.ToArray(), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Result(State.Missing, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Result(State.Unreadable, null, e.Message);
        }
    }

    /// <summary>Whether <paramref name="path"/> is a regular file (following links); false when missing or anything else.</summary>
    public static bool IsRegularFile(string path) => KindOf(path) is Kind.Regular or Kind.Unknown && File.Exists(path);

    /// <summary>Why a path that is there is not a regular file, or null when it is one or is missing.</summary>
    public static string? WhyNotAFile(string path)
    {
        var kind = KindOf(path);
        return kind is Kind.Regular or Kind.Unknown or Kind.Missing ? null : Describe(kind);
    }

    static string Size(int bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    enum Kind { Missing, Regular, Directory, Fifo, Device, Socket, Other, Unknown }

    static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "it is a folder, not a file",
        Kind.Fifo => "it is a pipe (FIFO), not a file",
        Kind.Device => "it is a device, not a file",
        Kind.Socket => "it is a socket, not a file",
        _ => "it is not a regular file",
    };

    // the runtime's own portable stat (libSystem.Native ships with every .NET on Unix); its
    // second field is the mode, with the file type in the portable S_IFMT bits
    const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;
    static bool noNative;

    static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (System.IO.Directory.Exists(path)) return Kind.Directory;
            if (!File.Exists(path)) return Kind.Missing;
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true }) return Kind.Other;
            return (info.Attributes & FileAttributes.Device) != 0 ? Kind.Device : Kind.Regular;
        }
        if (!noNative)
        {
            var buffer = new byte[StatBufferBytes];
            try
            {
                if (Stat(path, buffer) != 0) return File.Exists(path) || System.IO.Directory.Exists(path) ? Kind.Unknown : Kind.Missing;
                return FromMode(BitConverter.ToInt32(buffer, 4));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noNative = true;
            }
        }
        if (System.IO.Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Unknown : Kind.Missing;
    }

    static Kind KindOf(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows() || noNative) return Kind.Unknown;
        var buffer = new byte[StatBufferBytes];
        try
        {
            return FStat(handle, buffer) == 0 ? FromMode(BitConverter.ToInt32(buffer, 4)) : Kind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noNative = true;
            return Kind.Unknown;
        }
    }

    static Kind FromMode(int mode) => (mode & TypeMask) switch
    {
        Regular => Kind.Regular,
        Directory => Kind.Directory,
        Fifo => Kind.Fifo,
        CharDevice or BlockDevice => Kind.Device,
        Socket => Kind.Socket,
        _ => Kind.Other,
    };

    // larger than the runtime's status record, so a longer one in a later runtime still fits
    const int StatBufferBytes = 512;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int FStat(SafeFileHandle fd, [Out] byte[] status);
}
