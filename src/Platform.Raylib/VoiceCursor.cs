using Vorn.Platform.Backend;

namespace Vorn.Platform.Raylib;

/// <summary>
/// The read position of one playing voice in its clip: copies the next frames into a stream buffer, wrapping
/// round for a loop and padding with silence after the end of a one-shot. Kept apart from the device so the
/// arithmetic can be checked without one.
/// </summary>
internal sealed class VoiceCursor
{
    public AudioClip Clip { get; private set; }
    /// <summary>The next frame to copy.</summary>
    public int Position { get; private set; }
    public bool Loop;
    /// <summary>True once a one-shot has copied its last frame.</summary>
    public bool Ended { get; private set; }

    public void Reset(AudioClip clip, int startFrame, bool loop)
    {
        Clip = clip;
        Loop = loop;
        Ended = false;
        int frames = clip.Frames;
        Position = Math.Clamp(startFrame, 0, frames);
        if (frames == 0) Ended = true;
        else if (Position >= frames) { if (loop) Position = 0; else Ended = true; }
    }

    /// <summary>
    /// Switches between the clip and its reversed copy, keeping the same moment of the sound
    /// (a voice whose pitch turns negative plays on backwards from where it was).
    /// </summary>
    public void Reverse()
    {
        int frames = Clip.Frames;
        Clip = Clip.Reversed;
        if (!Ended) Position = Math.Clamp(frames - Position, 0, frames);
        if (Position >= frames) { if (Loop) Position = 0; else Ended = true; }
    }

    /// <summary>Fills <paramref name="frames"/> frames of interleaved samples; returns the frames of sound written
    /// (the rest is silence).</summary>
    public int Fill(Span<float> destination, int frames)
    {
        int ch = Clip.Channels;
        var dst = destination[..(frames * ch)];
        int clipFrames = Clip.Frames;
        int written = 0;
        while (written < frames && !Ended && clipFrames > 0)
        {
            int n = Math.Min(frames - written, clipFrames - Position);
            Clip.Samples.AsSpan(Position * ch, n * ch).CopyTo(dst[(written * ch)..]);
            written += n;
            Position += n;
            if (Position >= clipFrames)
            {
                if (Loop) Position = 0;
                else Ended = true;
            }
        }
        // An empty clip has nothing to loop over: it ends at once instead of spinning.
        if (clipFrames == 0) Ended = true;
        dst[(written * ch)..].Clear();
        return written;
    }
}
