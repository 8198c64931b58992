using System.Runtime.InteropServices;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Flipside.exe is a windowed program, so Explorer opens no console for it; started from a
/// console (Command Prompt, PowerShell), it writes its help, version, level list and headless
/// results to that console by attaching to it. Output sent to a pipe or a file is kept as it
/// is: those handles come with the process.
/// </summary>
static partial class WindowsConsole
{
    const int StdOutput = -11, StdError = -12;
    const int AttachParentProcess = -1;
    const uint GenericReadWrite = 0xC0000000, ShareReadWrite = 0x3, OpenExisting = 3;

    /// <summary>Call before anything touches <see cref="Console"/>: it reads the handles once.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = Usable(GetStdHandle(StdOutput)), error = Usable(GetStdHandle(StdError));
        if (output && error) return;
        // started from Explorer there is no parent console: nothing to attach, nothing shown
        if (!AttachConsole(AttachParentProcess)) return;
        // a console attached late does not fill in the standard handles a windowed program lacks
        if (!output) SetStdHandle(StdOutput, ConsoleOutput());
        if (!error) SetStdHandle(StdError, ConsoleOutput());
    }

    static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != 0;

    static nint ConsoleOutput() => CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
