namespace Rackside.Engine.Audio;

/// <summary>A mono sound as float samples in [-1, 1] at a sample rate. Shared by every source that plays it.</summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        this.frequency = frequency;
    }

    public string name;

    public float[] samples { get; }

    public int frequency { get; }

    public int channels => 1;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples.Length / frequency;

    /// <summary>Bumped when the samples are changed in place, so a backend re-uploads them.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    public static AudioClip Create(string name, float[] samples, int frequency) => new(name, samples, frequency);

    public override string ToString() => "AudioClip(" + name + ")";
}
