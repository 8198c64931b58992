using System.Runtime.InteropServices;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Audio;

/// <summary>
/// Feeds the mixer's output to the sound card through one raylib audio stream, topped up
/// after every frame. Without a device (no sound card, no sound server) it says so once and
/// the game runs silently; sources keep their state either way.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int SampleRate = 44100;
    const int BufferFrames = 2048;   // ~46 ms per half, enough for a slow frame under software GL

    readonly Mixer mixer = new(SampleRate);
    readonly float[] buffer = new float[BufferFrames];
    AudioStream stream;
    public bool ready { get; }

    public AudioOutput()
    {
        // probing for a device makes the sound library print a page of errors when there is
        // none; the player gets our one line instead
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (Quiet.Stderr()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("no audio device: the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("could not open an audio stream: the game runs silently");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// <summary>Refills whatever the device has played.</summary>
    public void Pump(PresentationWorld world)
    {
        if (!ready) return;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Mix(world, buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Silences the process's stderr (file descriptor 2) for a native call that is noisy on failure.</summary>
internal static partial class Quiet
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public static IDisposable Stderr()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0) return new Restore(-1);
            using var devnull = File.OpenWrite("/dev/null");
            if (dup2((int)devnull.SafeFileHandle.DangerousGetHandle(), 2) < 0)
            {
                close(saved);
                return new Restore(-1);
            }
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return new Restore(-1);
        }
    }

    sealed class Restore : IDisposable
    {
        int saved;
        public Restore(int saved) => this.saved = saved;

        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
            saved = -1;
        }
    }
}
