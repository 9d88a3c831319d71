using Orvanta.Engine.Audio;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Raylib_cs;

namespace Orvanta.Desktop.Audio;

/// <summary>
/// Plays a world's mix: a 44.1 kHz, 32-bit float stereo stream refilled from the engine's
/// mixer whenever the device has used a buffer. Without a device the game runs silent and the
/// frame keeps moving the playheads.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const string SilentMessage = "No audio device: the game runs silent.";

    /// <summary>Stereo frames per refill: about 46 ms, small enough for prompt sounds, large enough not to starve.</summary>
    public const int FramesPerBuffer = 2048;

    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;
    private bool _open;

    private AudioOutput()
    {
    }

    public bool IsSilent => !_open;

    /// <summary>Opens the default device; failing that, a silent output (logged once).</summary>
    public static AudioOutput Open(DebugConsole console)
    {
        var output = new AudioOutput();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            console.Warning(SilentMessage);
            return output;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        output._stream = Raylib.LoadAudioStream((uint)SoundSettings.DefaultSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            Raylib.CloseAudioDevice();
            console.Warning(SilentMessage);
            return output;
        }
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        return output;
    }

    /// <summary>Hands the world's playheads to the mixer while a device plays them.</summary>
    public void Attach(Runtime world) => world.Audio.MixerDrivesPlayback = _open;

    /// <summary>Refills every buffer the device has finished with.</summary>
    public unsafe void Pump(Runtime world)
    {
        if (!_open)
        {
            return;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            SoundMixer.Render(world.Audio, _buffer, SoundSettings.DefaultSampleRate);
            fixed (float* samples = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, samples, FramesPerBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
