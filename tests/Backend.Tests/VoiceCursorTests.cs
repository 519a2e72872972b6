/*
 * Tests VoiceCursor, which copies frames from a clip into an output buffer and remembers its
 * position between calls. Reset gives it a clip, a start frame and a loop flag, and must come
 * before Fill. Clips are number ramps, so the expected arrays show directly which frame was read,
 * where a loop wrapped and where silence was padded.
 */
using Vorn.Platform.Backend;
using Vorn.Platform.Raylib;

namespace Vorn.Backend.Tests;

public class VoiceCursorTests
{
    /// <summary>A clip whose samples are 1, 2, 3 ... so positions can be read off the output.</summary>
    static AudioClip Ramp(int frames, int channels = 1)
    {
        var s = new float[frames * channels];
        // Counting from 1 keeps 0 free to mean padding. The second channel is 100 higher, so
        // stereo frame 1 reads 2, 102.
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++) s[f * channels + c] = f + 1 + c * 100;
        return new AudioClip { Name = "ramp", Channels = channels, Samples = s };
    }

    static float[] Fill(VoiceCursor v, int frames, int channels = 1)
    {
        // Fill counts in frames, while the buffer needs room for frames times channels.
        var buf = new float[frames * channels];
        v.Fill(buf, frames);
        return buf;
    }

    /// <summary>
    /// A start of 9 in a 4-frame clip begins again at the first frame when looping and is silent
    /// otherwise; -3 acts as 0.
    /// </summary>
    [Theory]
    // frames, start, loop, chunk -> expected samples
    [InlineData(4, 0, false, 6, new float[] { 1, 2, 3, 4, 0, 0 })]
    [InlineData(4, 2, false, 4, new float[] { 3, 4, 0, 0 })]
    [InlineData(4, 2, true, 7, new float[] { 3, 4, 1, 2, 3, 4, 1 })]
    [InlineData(2, 0, true, 7, new float[] { 1, 2, 1, 2, 1, 2, 1 })]
    [InlineData(4, 9, true, 3, new float[] { 1, 2, 3 })]
    [InlineData(4, 9, false, 2, new float[] { 0, 0 })]
    [InlineData(4, -3, false, 2, new float[] { 1, 2 })]
    public void Fill_reads_on_from_the_start_frame_and_wraps_or_pads(int frames, int start, bool loop, int chunk, float[] expected)
    {
        var v = new VoiceCursor();
        v.Reset(Ramp(frames), start, loop);
        Assert.Equal(expected, Fill(v, chunk));
        // The ramp holds no zero, so a 0 in a non-looping row means the clip ran out.
        Assert.Equal(!loop && expected.Contains(0f), v.Ended);
    }

    [Fact]
    public void Stereo_frames_stay_interleaved_across_a_loop()
    {
        var v = new VoiceCursor();
        v.Reset(Ramp(2, channels: 2), 1, loop: true);
        Assert.Equal(new float[] { 2, 102, 1, 101, 2, 102 }, Fill(v, 3, channels: 2));
    }

    [Fact]
    public void Turning_round_plays_backwards_from_the_same_moment()
    {
        var v = new VoiceCursor();
        v.Reset(Ramp(6), 0, loop: false);
        Assert.Equal(new float[] { 1, 2, 3, 4 }, Fill(v, 4));
        v.Reverse();
        // The last frame played is heard again first, and a fifth frame finds nothing before the
        // start and is padded.
        Assert.Equal(new float[] { 4, 3, 2, 1, 0 }, Fill(v, 5));
        Assert.True(v.Ended);
    }

    [Fact]
    public void Consecutive_fills_continue_where_the_last_stopped()
    {
        var v = new VoiceCursor();
        v.Reset(Ramp(5), 0, loop: true);
        var all = Fill(v, 3).Concat(Fill(v, 3)).Concat(Fill(v, 3));
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 1, 2, 3, 4 }, all);
    }

    [Fact]
    public void An_empty_clip_ends_at_once_even_when_looping()
    {
        var v = new VoiceCursor();
        // Looping over no frames could never fill the buffer, so the cursor has to end instead of
        // wrapping.
        v.Reset(new AudioClip { Name = "e", Samples = Array.Empty<float>() }, 0, loop: true);
        Assert.Equal(new float[] { 0, 0 }, Fill(v, 2));
        Assert.True(v.Ended);
    }
}
