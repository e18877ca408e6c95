/*
 * Keeps a raylib stream supplied from one clip's samples. The constructor fills it before playback
 * starts, Update must then be called regularly to refill it, and cursor carries the place in the
 * clip between chunks.
 */
using System.Runtime.InteropServices;
using Brimvale.Engine.Audio;
using Raylib_cs;

namespace Brimvale.Desktop.Audio;

/// <summary>A looping clip fed to an audio stream chunk by chunk, so it loops without a gap.</summary>
internal sealed unsafe class LoopStream : IDisposable
{
    private const int Chunk = 4096;
    private readonly float[] samples;
    private readonly float* buffer;
    private readonly AudioStream stream;
    private int cursor;

    public LoopStream(AudioClip clip)
    {
        // Must not be empty, since Pump indexes it; RaylibAudio skips clips without samples.
        samples = clip.Samples;
        buffer = (float*)NativeMemory.Alloc(Chunk, sizeof(float));
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        // The default is global to raylib, so 0 gives the choice of size back to it for later
        // streams.
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Pump();
        Raylib.PlayAudioStream(stream);
    }

    public void Update(float volume, float pitch)
    {
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.SetAudioStreamPitch(stream, Math.Clamp(pitch, 0.05f, 8f));
        Pump();
    }

    private void Pump()
    {
        int guard = 0;
        // At most four chunks, 16384 samples, per call.
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            for (int i = 0; i < Chunk; i++)
            {
                buffer[i] = samples[cursor];
                // Wrapping inside a chunk puts the clip's first sample right after its last.
                if (++cursor >= samples.Length) cursor = 0;
            }
            Raylib.UpdateAudioStream(stream, buffer, Chunk);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        NativeMemory.Free(buffer);
    }
}
