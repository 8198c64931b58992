using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flipside.Content.Audio;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Audio;

/// <summary>
/// Plays the mixer through one raylib audio stream whose samples the sound card's own thread
/// asks the mixer for, so a slow frame (the first one, a scene load) never leaves the device
/// without sound: the voices play on from the last frame's state. The game thread only steers
/// the voices after each frame. The mix fades in at the start and out before the device
/// closes. Without a device (no sound card, no sound server) it says so once and the game
/// runs silently; sources keep their state either way.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int SampleRate = Synth.Rate;
    // two of these are queued at a time: 2 × 46 ms rides out a busy machine's scheduling
    // delays, and a sound still starts within a frame or two of its press
    const int BufferFrames = 2048;
    const float ExitFadeSeconds = 0.08f;
    // the sound library asks a sound server for under 20 ms of buffer; on a busy machine that
    // runs dry now and then, so ask for more (a player's own setting wins)
    const int ServerBufferMs = 80;
    static bool prioritised;
    // when the device first asked for sound, for the log: the game thread writes the line
    static long firstAskTicks;
    static bool firstAskLogged;

    // the device's callback is a bare function pointer: it finds the mixer here
    static Mixer? playing;
    static volatile bool failed;
    static bool failureLogged;

    readonly Mixer mixer = new(SampleRate);
    AudioStream stream;
    public bool ready { get; }

    public AudioOutput()
    {
        // probing for a device makes the sound library print a page of errors when there is
        // none; the player gets our one line instead
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        SoundServer.AskForBuffer(ServerBufferMs);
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
        // raylib spreads a centred stream over two speakers at 0.6875 each (its pan law), which
        // would put the whole mix 3.3 dB under the levels set in content; this puts it back
        Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
        GameSounds.WarmUp();
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// <summary>Game thread, after each frame: the voices follow the sources (all hushed while <paramref name="hush"/>).</summary>
    public void Pump(PresentationWorld world, bool hush = false)
    {
        if (!ready) return;
        mixer.Update(world, hush);
        if (!firstAskLogged && Volatile.Read(ref firstAskTicks) != 0)
        {
            firstAskLogged = true;
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            double ms = (DateTime.Now - started).TotalMilliseconds - (Environment.TickCount64 - firstAskTicks);
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"sound device playing {ms:0} ms after start"));
        }
        if (failed && !failureLogged)
        {
            failureLogged = true;
            Debug.LogError("the sound mixer failed on the device thread: silence from here on");
        }
    }

    /// <summary>Device thread: raylib asks for <paramref name="frames"/> mono float samples.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (!prioritised)
        {
            // the device's thread asks first of all threads where the system lets it
            prioritised = true;
            SoundServer.RaiseThisThread();
            Volatile.Write(ref firstAskTicks, Environment.TickCount64);
        }
        var m = playing;
        if (m == null || failed)
        {
            output.Clear();
            return;
        }
        try
        {
            m.Render(output);
        }
        catch (Exception)
        {
            // an exception must not cross into the native thread; the game thread logs it
            failed = true;
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        // let the fade and a little silence reach the speakers before the device goes
        mixer.FadeOut(ExitFadeSeconds);
        mixer.WaitSilent(TimeSpan.FromSeconds(1));
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }
}

/// <summary>What the process asks of a sound server.</summary>
internal static partial class SoundServer
{
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, in int priority);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();

    const int SchedRoundRobin = 2, PrioProcess = 0;

    /// <summary>
    /// Puts the calling thread (the sound card's) ahead of ordinary work where the system allows
    /// it: real-time round robin at a low priority, else a higher nice level, else nothing. A
    /// busy machine then starves the game's frames before its sound.
    /// </summary>
    public static void RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (sched_setscheduler(0, SchedRoundRobin, 5) == 0) return;
            setpriority(PrioProcess, gettid(), -10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Sets the buffer a PulseAudio (or PipeWire) client asks for, in the process's own
    /// environment where the native client library reads it; an existing setting is kept.
    /// </summary>
    public static void AskForBuffer(int milliseconds)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            setenv("PULSE_LATENCY_MSEC", milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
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
