namespace Rackside.Engine.Audio;

/// <summary>A mono sound as float samples in [-1, 1] at a sample rate. Shared by every source that plays it.</summary>
public sealed class AudioClip : ISharedAsset
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        _count = samples.Length;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip of a known length whose samples are made when something first reads them (a sound card playing it, a
    /// test): a headless game plays none of its sounds, so it never spends the time synthesising them.
    /// </summary>
    public AudioClip(string name, int sampleCount, int frequency, Func<float[]> make)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), "A clip cannot have fewer than no samples");
        this.name = name;
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _makeLock = new object();
        _count = sampleCount;
        this.frequency = frequency;
    }

    private float[]? _samples;
    private Func<float[]>? _make;
    private readonly object? _makeLock;
    private readonly int _count;

    public string name;

    public float[] samples
    {
        get
        {
            if (_make is not null) MakeNow();
            return _samples!;
        }
    }

    private void MakeNow()
    {
        lock (_makeLock!)
        {
            var make = _make;
            if (make is null) return;
            var made = make();
            if (made.Length != _count) throw new InvalidOperationException($"Clip '{name}' was made with {made.Length} samples instead of {_count}");
            _samples = made;
            _make = null;
        }
    }

    public int frequency { get; }

    public int channels => 1;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)_count / frequency;

    /// <summary>Bumped when the samples are changed in place, so a backend re-uploads them.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    public static AudioClip Create(string name, float[] samples, int frequency) => new(name, samples, frequency);

    public override string ToString() => "AudioClip(" + name + ")";
}
