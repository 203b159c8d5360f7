/*
 * Pins down how VolumeCurve turns a slider position into a level, first as numbers and then
 * through playing sources. GainDb is checked as a straight line in decibels, Gain as the factor
 * that reaches the audio backend. The last test runs a World on a FakeAudioBackend and compares
 * its list of calls.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Audio;

public class VolumeCurveTests
{
    /// <summary>
    /// The line is 15 × (position - 1) dB: 0.5 gives -7.5 and 0.02 gives -14.7. Position 2 counts
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -7.5f)]
    [InlineData(0.02f, -14.7f)]
    [InlineData(2f, 0f)]
    public void A_slider_position_maps_evenly_in_decibels(float position, float db) =>
        Assert.Equal(db, VolumeCurve.GainDb(position), 2);

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void The_foot_of_the_slider_is_silence(float position) => Assert.Equal(0f, VolumeCurve.Gain(position));

    [Fact]
    public void Every_key_step_changes_the_level_by_the_same_amount_and_the_last_sliver_fades_out()
    {
        for (float v = 0.02f; v + 0.1f <= 1.0001f; v += 0.1f)
            Assert.Equal(VolumeCurve.RangeDb / 10, VolumeCurve.GainDb(v + 0.1f) - VolumeCurve.GainDb(v), 2);
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float g = VolumeCurve.Gain(i / 100f);
            Assert.True(g > previous);
            previous = g;
        }
        // Below 0.02 the gain falls in proportion to position, so half of 0.02 has half its gain.
        Assert.Equal(VolumeCurve.Gain(0.02f) / 2, VolumeCurve.Gain(0.01f), 5);
    }

    [Fact]
    public void A_music_source_plays_at_the_curve_s_gain_while_effects_keep_their_volume()
    {
        var backend = new FakeAudioBackend();
        var world = new World(new WorldOptions { Audio = backend });
        var clip = new AudioClip("beep", new float[1000]);
        var music = world.CreateObject("music").AddComponent<SoundSource>();
        music.clip = clip;
        music.bus = AudioBus.Music;
        music.volume = 0.02f;
        var effect = world.CreateObject("effect").AddComponent<SoundSource>();
        effect.clip = clip;
        effect.volume = 0.7f;
        music.Play();
        effect.Play();
        music.volume = 1f;
        world.Step(0.01f);
        // Both sources share one clip, so it is created once. The changed music volume yields an
        // update; the effect, unchanged, gets none.
        Assert.Equal(
        [
            "create 1000@22050",
            $"play 0 v{VolumeCurve.Gain(0.02f)} p1 once -> 100",
            "play 0 v0.7 p1 once -> 101",
            "update 100 v1 p1 once",
        ], backend.Calls);
    }
}
