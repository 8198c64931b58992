namespace Flipside.Platform;

/// <summary>What the machine has.</summary>
public static class SystemInfo
{
    static int memoryMb = -1;

    /// <summary>Total physical memory in megabytes, from the operating system (or <see cref="memoryOverrideMb"/>).</summary>
    public static int systemMemorySize
    {
        get
        {
            if (memoryOverrideMb is { } m) return m;
            if (memoryMb < 0) memoryMb = ReadMemoryMb();
            return memoryMb;
        }
    }

    /// <summary>Pretend to have this much memory (tests of the memory tiers); null for the real figure.</summary>
    public static int? memoryOverrideMb { get; set; }

    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static string deviceModel => "Desktop";

    /// <summary>Graphics adapter name, filled in by the desktop host once its window is open.</summary>
    public static string graphicsDeviceName { get; internal set; } = "none";

    static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)(kb / 1024);
                    }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // elsewhere: what the runtime sees as available to it
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}

/// <summary>Facts about this build and device the game asks for.</summary>
public static class Device
{
    /// <summary>True in a Debug build (developer tools and logs on).</summary>
    public static bool isDebugBuild { get; } =
#if DEBUG
        true;
#else
        false;
#endif

    public static int systemMemorySize => SystemInfo.systemMemorySize;
}
