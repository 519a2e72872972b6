/*
 * Builds the whole set of synthesized clips and checks the raw samples, with no audio device
 * involved. Most checks read one shared build, and the repeatability check makes a second one to
 * compare with it. Effects are tested for quiet ends, whereas the music is tested for a smooth
 * join between its last and first sample.
 */
using Vorn.Game.Art;

namespace Vorn.Backend.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so a static field keeps the synthesis to one run
    /// for the class.
    /// </summary>
    static readonly IReadOnlyList<Vorn.Platform.Backend.AudioClip> Clips = SoundSynth.BuildAll();

    [Theory]
    [InlineData("tick", 0.01f, 0.3f)]
    [InlineData("woosh", 0.1f, 1f)]
    [InlineData("pok", 0.03f, 0.5f)]
    [InlineData("typing", 0.01f, 0.2f)]
    [InlineData("cancel", 0.1f, 1f)]
    [InlineData("coins", 0.2f, 1.5f)]
    [InlineData("music_track_1", 8f, 60f)]
    public void Each_sound_is_audible_bounded_and_of_a_sensible_length(string name, float minSeconds, float maxSeconds)
    {
        // Single fails on a missing name and on a duplicate one.
        var clip = Assert.Single(Clips, c => c.Name == name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(SoundSynth.Rate, clip.SampleRate);
        float peak = 0, energy = 0;
        foreach (float v in clip.Samples)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        Assert.InRange(peak, 0.2f, 0.95f);
        // This is the mean square, so 1e-4 corresponds to an RMS level of 0.01.
        Assert.True(energy / clip.Samples.Length > 1e-4f, $"'{name}' is nearly silent");
    }

    [Fact]
    public void Effects_start_and_end_quietly_so_they_do_not_click()
    {
        foreach (var clip in Clips.Where(c => c.Name != SoundSynth.Music1))
        {
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"'{clip.Name}' starts with a jump");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"'{clip.Name}' ends with a jump");
        }
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_seam()
    {
        var s = Clips.Single(c => c.Name == SoundSynth.Music1).Samples;
        // The step across the loop point must look like any step inside the music, not like a cut.
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical += MathF.Abs(s[i] - s[i - 1]);
        typical /= s.Length - 1;
        // The allowance scales with the music's own average step, so it holds at any loudness.
        Assert.True(MathF.Abs(s[0] - s[^1]) < typical * 8, $"loop step {MathF.Abs(s[0] - s[^1])} vs typical {typical}");
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run()
    {
        // Samples are compared exactly, so any unseeded randomness in the synthesis fails here.
        var again = SoundSynth.BuildAll();
        foreach (var clip in Clips)
            Assert.Equal(clip.Samples, again.Single(c => c.Name == clip.Name).Samples);
    }
}
