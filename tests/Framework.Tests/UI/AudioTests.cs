/*
 * Exercises the Audio singleton: sound effects played through a pool of reusable sources, and one
 * looping music source driven by the volume options. PlaySfx returns the pooled wrapper, which the
 * tests inspect for pitch, position and volume. UpdateVolume takes the effects volume first and
 * the music volume second, and also starts or stops the music. Frames and Seconds advance the
 * simulated time that lets sounds finish.
 */
using Qel;
using Vorn.Platform.Assets;

namespace Vorn.Framework.Tests.UI;

public class AudioTests : UITest
{
    static Audio A => Audio.Instance;

    [Theory]
    // base, variation, random draw (0 to 2 x variation): pitch
    [InlineData(1f, 0.15f, 0f, 0.925f)]
    [InlineData(1f, 0.15f, 0.3f, 1.225f)]
    [InlineData(0.7f, 0.1f, 0.1f, 0.75f)]
    [InlineData(-0.8f, 0.1f, 0f, -0.85f)]
    [InlineData(-0.8f, 0.1f, 0.2f, -0.65f)]
    public void The_pitch_spreads_from_half_a_variation_below_to_one_and_a_half_above(float pitchBase, float variation, float draw, float pitch)
    {
        using (RandomSource.Use(new ScriptedRandom(draw)))
        {
            var w = A.PlaySfx("woosh", pitchBase, variation, false);
            // The pitch is base - variation / 2 + draw: 1 - 0.075 + 0.3 = 1.225. A negative base
            // follows the same sum, -0.8 - 0.05 + 0.2 = -0.65.
            Assert.Equal(pitch, w.AudioSrc.Pitch, 4);
        }
    }

    [Fact]
    public void A_negative_pitch_plays_the_clip_backwards_from_its_end()
    {
        var clip = Resources.LoadAudio("Audio/woosh_2");
        var w = A.PlaySfx("woosh_2", -0.8f, 0f, false);
        Assert.True(w.AudioSrc.IsPlaying);
        // Backward play has to begin on the last frame, whose index is Frames - 1; at frame 0
        // there would be nothing left to play.
        Assert.Equal(clip.Frames - 1, w.AudioSrc.TimeSamples);
        Frames(3);
        Assert.True(w.AudioSrc.TimeSamples < clip.Frames - 1);   // moving towards the start

        var forward = A.PlaySfx("woosh_2");
        // A forward sound starts at 0 whatever position the backward one has reached.
        Assert.Equal(0, forward.AudioSrc.TimeSamples);
        Assert.Equal(StandIns.Ui.SfxVolume, forward.AudioSrc.Volume);
    }

    [Fact]
    public void Sources_are_shared_out_and_a_finished_sound_frees_its_own()
    {
        var a = A.PlaySfx("tick");
        var b = A.PlaySfx("tick");
        Assert.NotSame(a, b);
        Assert.Equal(2, A.Pool.Count);
        // One second is enough for the tick to end, which makes both sources free again; the next
        // play then reuses the first rather than growing the pool.
        Seconds(1f);
        var c = A.PlaySfx("tick");
        Assert.Same(a, c);
        Assert.Equal(2, A.Pool.Count);
    }

    [Fact]
    public void A_sound_that_does_not_exist_is_logged_once_and_takes_no_source()
    {
        // Leaves exactly one finished source in the pool, so a failed play that wrongly claimed a
        // source would show in its Available flag or in the count.
        var first = A.PlaySfx("tick");
        Seconds(1f);
        Assert.Null(A.PlaySfx("no_such_sound"));
        Assert.Equal(new[] { "Resources.Load failed on AudioClip at path: Audio/no_such_sound" }, Warnings);
        Assert.Equal(1, A.Pool.Count);
        Assert.True(first.Available);
    }

    [Fact]
    public void The_music_stops_below_a_twentieth_and_restarts_from_the_beginning_above()
    {
        // The music volume 0.03 is under the 0.05 threshold, so no music source is created.
        A.UpdateVolume(1f, 0.03f);
        Assert.Null(StandIns.Ui.Music);   // too quiet to start

        A.UpdateVolume(0.5f, 0.8f);
        var music = StandIns.Ui.Music;
        Assert.NotNull(music);
        Assert.True(music.IsMusic);
        Assert.True(music.AudioSrc.Loop);
        Assert.Equal(0.8f, music.AudioSrc.Volume);
        A.UpdateVolume(0.5f, 0.8f);
        Assert.Same(music, StandIns.Ui.Music);   // the same call twice changes nothing

        var sfx = A.PlaySfx("woosh");
        // New volumes reach sources that are already playing, both the effect and the music.
        A.UpdateVolume(0.25f, 0.6f);
        Assert.Equal(0.25f, sfx.AudioSrc.Volume);
        Assert.Equal(0.6f, music.AudioSrc.Volume);

        A.UpdateVolume(0.5f, 0f);
        Assert.Null(StandIns.Ui.Music);
        Assert.False(music.AudioSrc.IsPlaying);
        A.UpdateVolume(0.5f, 0.8f);
        // Stopping discards the position, so the music that starts now is at its first sample.
        Assert.Equal(0, StandIns.Ui.Music.AudioSrc.TimeSamples);
    }

    [Fact]
    public void Muting_silences_everything_and_unmuting_restores_the_option_volumes()
    {
        // Unmuting reads the volumes back from these options, so they must be set as well as
        // passed to UpdateVolume.
        StandIns.Ui.Sfx = 0.7f;
        StandIns.Ui.MusicLevel = 0.4f;
        A.UpdateVolume(0.7f, 0.4f);
        A.Mute = true;
        Assert.True(A.Mute);
        Assert.Null(StandIns.Ui.Music);
        A.Mute = false;
        Assert.Equal(0.4f, StandIns.Ui.Music.AudioSrc.Volume);
    }

    [Fact]
    public void A_button_with_a_click_sound_plays_it_when_clicked()
    {
        var m = new ModalBase();
        var button = m.AddButton("Okay", null);
        m.Show();
        Frames(2);
        // Taken before the tap, this rules out a tick caused by showing the modal, so the later
        // match must come from the click.
        Assert.DoesNotContain(A.Pool.GetItems(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "tick"), _ => true);
        Tap(button);
        Assert.Contains(A.Pool.GetItems(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "tick"), _ => true);
    }
}
