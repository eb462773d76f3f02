namespace Rackside.Tests.Engine.Audio;

/// <summary>Sounds are synthesised when their samples are first read, so a game that plays none makes none.</summary>
public class DeferredClipTests
{
    [Theory]
    [InlineData("read", 1)]
    [InlineData("read twice", 1)]
    [InlineData("length only", 0)]
    [InlineData("never read", 0)]
    public void A_clip_made_on_first_read_is_made_once_and_only_if_read(string use, int makesExpected)
    {
        int makes = 0;
        var clip = new AudioClip("beep", 4, 8, () =>
        {
            makes++;
            return [0.1f, 0.2f, 0.3f, 0.4f];
        });
        switch (use)
        {
            case "read":
                Assert.Equal(0.3f, clip.samples[2]);
                break;
            case "read twice":
                Assert.Same(clip.samples, clip.samples);
                break;
            case "length only":
                Assert.Equal(0.5f, clip.length);
                break;
        }
        Assert.Equal(makesExpected, makes);
    }

    [Fact]
    public void A_clip_made_with_the_wrong_number_of_samples_is_refused_with_its_name()
    {
        var clip = new AudioClip("broken_clip", 10, 8, () => new float[3]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.samples);
        Assert.Contains("broken_clip", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recipe_with_noise_sounds_the_same_from_every_clip_built_from_it()
    {
        var synth = new Synth(0.2f).Noise(0, 0.1f, 0.6f, 600).Tone(0.05f, 0.15f, 440, 0.5f, SynthWave.Square);
        var first = synth.Build("a");
        var second = synth.Build("b");
        Assert.Equal(synth.Seconds, first.length, 4);
        Assert.Equal((int)(0.2f * Synth.SampleRate), first.samples.Length);
        // The noise runs on from note to note within a clip and starts again from its seed for the next.
        Assert.Equal(first.samples, second.samples);
        Assert.Equal(0.9f, first.samples.Max(MathF.Abs), 4);
    }
}
