/*
 * Checks every synthesised sound for its sample count, loudness and a near-silent last sample.
 */
using Blobworks.Desktop.Audio;
using Blobworks.Game.Scene;

namespace Blobworks.Desktop.Tests;

public class SoundSynthTests
{
    [Fact]
    public void Every_game_sound_lasts_its_clip_length_is_audible_and_ends_without_a_click()
    {
        foreach (var (name, samples) in SoundSynth.All())
        {
            Assert.Equal((int)(GameSounds.Length(name) * SoundSynth.SampleRate), samples.Length);
            // Widened to int first, since Math.Abs on a short throws for -32768. The peak must
            // exceed 4095.
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > short.MaxValue / 8, $"{name} is too quiet: peak {peak}");
            Assert.True(Math.Abs((int)samples[^1]) < 200, $"{name} ends on {samples[^1]}");
        }
    }
}
