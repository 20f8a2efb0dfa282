using Busway.Engine.Assets;

namespace Busway.Engine.Audio;

/// <summary>
/// Reads a clip's samples into the buffers of a streaming output from a frame cursor: wraps to
/// the start when the playback loops, stops at the end when it does not.
/// </summary>
public struct ClipFeeder
{
    public ClipFeeder(AudioClip clip, long startFrame)
    {
        Clip = clip;
        Cursor = Math.Clamp(startFrame, 0, clip.FrameCount);
    }

    public AudioClip Clip { get; }

    /// <summary>The next frame of the clip to hand out.</summary>
    public long Cursor { get; private set; }

    public bool AtEnd => Cursor >= Clip.FrameCount;

    /// <summary>
    /// Copies up to <paramref name="frames"/> frames into <paramref name="into"/> (interleaved);
    /// returns how many frames were written, fewer only at the end of a clip that does not loop.
    /// </summary>
    public int Fill(Span<float> into, int frames, bool loop)
    {
        var channels = Clip.Channels;
        var total = Clip.FrameCount;
        if (total == 0) return 0;
        var written = 0;
        while (written < frames)
        {
            if (Cursor >= total)
            {
                if (!loop) break;
                Cursor = 0;
            }
            var n = (int)Math.Min(frames - written, total - Cursor);
            Clip.CopySamples((int)(Cursor * channels), into.Slice(written * channels, n * channels));
            Cursor += n;
            written += n;
        }
        return written;
    }
}
