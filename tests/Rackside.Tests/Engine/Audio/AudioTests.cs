/*
 * Checks what audio sources report to their backend, by reading the plays and active sources that
 * the world's recording backend keeps. Sources are driven through their public calls, the world is
 * stepped so that clip time passes, and the log is then compared. The world runs at 60 steps a
 * second, so expected times follow from step counts. The last test replaces the recorder with a
 * hand-written backend to see what a swap hands over.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Audio;

[Collection(WorldCollection.Name)]
public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second, Clip("Door", 0.25f) gets 250 silent samples and lasts 0.25 s.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void One_shots_overlap_and_are_recorded_with_volume_and_time()
    {
        using var w = TestWorld.Create();
        var rec = w.Host.Runtime.Audio.Recording!;
        var src = new GameObject("Till").AddComponent<AudioSource>();
        src.volume = 0.8f;
        var beep = Clip("Beep", 0.2f);
        src.PlayOneShot(beep);
        src.PlayOneShot(beep, 0.5f);
        w.Steps(6);
        src.PlayOneShot(Clip("Coin", 0.1f));
        Assert.Equal(3, rec.Plays.Count);
        Assert.Equal(2, rec.CountOf("Beep"));
        Assert.Equal(0.8f, rec.Plays[0].volume, 4);
        // The second argument of PlayOneShot scales the source's volume: 0.8 × 0.5 gives 0.4.
        Assert.Equal(0.4f, rec.Plays[1].volume, 4);
        Assert.True(rec.Plays[0].oneShot);
        // Six steps of 1/60 s put the third play at 0.1 s.
        Assert.Equal(0.1, rec.Plays[2].time, 3);
        Assert.False(src.isPlaying); // one-shots do not make the source busy

        src.mute = true;
        src.PlayOneShot(beep);
        Assert.Equal(3, rec.Plays.Count);
    }

    [Fact]
    public void Sources_loop_until_stopped_and_single_plays_end_with_their_clip()
    {
        using var w = TestWorld.Create();
        var audio = w.Host.Runtime.Audio;
        var rec = audio.Recording!;
        var go = new GameObject("Radio");
        var music = go.AddComponent<AudioSource>();
        music.clip = Clip("Music", 0.5f);
        music.loop = true;
        music.Play();
        var door = go.AddComponent<AudioSource>();
        door.clip = Clip("Door", 0.25f);
        door.Play();
        Assert.Equal(2, rec.ActiveSources.Count);
        Assert.True(rec.Plays[0].loop);
        Assert.False(rec.Plays[1].loop);

        w.Steps(20); // a third of a second
        Assert.True(music.isPlaying);
        Assert.False(door.isPlaying);
        Assert.DoesNotContain(door, rec.ActiveSources);
        // 20 steps are 0.333 s: past the door's 0.25 s, still inside the music's first 0.5 s.
        Assert.InRange(music.time, 0.3f, 0.36f);
        w.Steps(20);
        Assert.True(music.isPlaying);
        // 40 steps are 0.667 s; less one 0.5 s pass of the clip, that leaves 0.167 s.
        Assert.InRange(music.time, 0.1f, 0.2f); // wrapped round

        music.volume = 0.3f;
        w.Step();
        // The count covers the 41 steps so far, so the volume change caused an update and the
        // plain steps before it did not.
        Assert.Equal(1, rec.UpdateCount);
        music.Pause();
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
        music.UnPause();
        go.SetActive(false); // disabling stops it
        Assert.False(music.isPlaying);
        Assert.Empty(rec.ActiveSources);
        Assert.Empty(audio.PlayingSources);
    }

    private sealed class OtherBackend : IAudioBackend
    {
        /// <summary>
        /// Calls are kept in order as text, so one comparison checks which calls came, for which
        /// clip and in what sequence.
        /// </summary>
        public readonly List<string> Started = new();
        public float MasterVolume { get; set; } = 1f;
        public void PlayOneShot(AudioClip clip, float volume, float pitch) => Started.Add("shot:" + clip.name);
        public void StartSource(AudioSource source) => Started.Add("start:" + source.clip!.name);
        public void StopSource(AudioSource source) => Started.Add("stop:" + source.clip!.name);
        public void UpdateSource(AudioSource source) => Started.Add("update:" + source.clip!.name);
    }

    [Fact]
    public void Swapping_the_backend_moves_playing_sources_and_the_master_volume()
    {
        using var w = TestWorld.Create();
        var audio = w.Host.Runtime.Audio;
        var src = new GameObject("Shop").AddComponent<AudioSource>();
        src.clip = Clip("Music", 2f);
        src.loop = true;
        src.playOnAwake = true;
        src.enabled = false;
        src.enabled = true; // plays on enable
        AudioListener.volume = 0.25f;
        // Recording turns null once another backend is in place, so the recorder has to be fetched
        // before the swap.
        var old = audio.Recording!;
        Assert.Single(old.ActiveSources);
        var other = new OtherBackend();
        audio.Backend = other;
        Assert.Equal(0.25f, other.MasterVolume);
        Assert.Equal(new[] { "start:Music" }, other.Started);
        Assert.Empty(old.ActiveSources); // stopped on the old one
        Assert.Null(audio.Recording);
        src.Stop();
        Assert.Equal(new[] { "start:Music", "stop:Music" }, other.Started);
    }
}
