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
        Raylib.InitAudioDevice();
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
