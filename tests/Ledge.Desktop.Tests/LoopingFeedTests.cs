/*
 * Checks LoopingFeed, which fills whatever buffer it is handed from a clip and keeps its place
 * between reads. The tests compare the samples read with the clip and look at when Ended turns
 * true.
 */
using Ledge.Desktop;

namespace Ledge.Desktop.Tests;

public class LoopingFeedTests
{
    /// <summary>
    /// The values climb from 1/n to 1, all different and none zero, so a skipped or repeated sample
    /// shows and cannot pass for silence.
    /// </summary>
    private static float[] Ramp(int n)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (i + 1) / (float)n;
        return s;
    }

    /// <summary>
    /// With a clip of 100, a block of 37 straddles the seam, 100 ends on it, and 441 and 4096 wrap
    /// several times within one read.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(100)]
    [InlineData(441)]
    [InlineData(4096)]
    public void A_looping_clip_follows_its_last_sample_with_its_first_whatever_the_device_asks_for(int block)
    {
        var clip = Ramp(100);
        var feed = new LoopingFeed(clip, loop: true);
        var heard = new List<float>();
        var buffer = new float[block];
        while (heard.Count < 1000)
        {
            feed.Read(buffer);
            heard.AddRange(buffer);
        }
        for (int i = 0; i < heard.Count; i++) Assert.Equal(clip[i % clip.Length], heard[i]);
        Assert.False(feed.Ended);
    }

    [Fact]
    public void Turning_looping_off_finishes_the_pass_then_gives_silence()
    {
        var clip = Ramp(100);
        var feed = new LoopingFeed(clip, loop: true);
        var buffer = new float[60];
        feed.Read(buffer);
        feed.Read(buffer); // 20 samples into the second pass
        // Looping stops mid-pass: the next read gives samples 20 to 79, and the one after gives 80
        // to 99 followed by forty zeros. Ended turns true only with that last read.
        feed.Loop = false;
        feed.Read(buffer);
        Assert.Equal(clip.AsSpan(20, 60).ToArray(), buffer);
        Assert.False(feed.Ended);
        feed.Read(buffer);
        Assert.Equal(clip.AsSpan(80, 20).ToArray(), buffer[..20]);
        Assert.All(buffer[20..], s => Assert.Equal(0f, s));
        Assert.True(feed.Ended);
    }

    [Fact]
    public void An_empty_clip_is_silence_that_ends()
    {
        var feed = new LoopingFeed([], loop: true);
        var buffer = new float[8];
        // Filled with ones first, so a read that left the buffer untouched would fail.
        Array.Fill(buffer, 1f);
        feed.Read(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.True(feed.Ended);
    }
}
