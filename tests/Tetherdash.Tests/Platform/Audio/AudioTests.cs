/*
 * Checks sound clips as plain sample data, then the bookkeeping of sources that play them. The
 * clip tests look at samples, WAV bytes and refused arguments without an engine. The source tests
 * run a headless engine with a recording back end in place of a device, step it frame by frame and
 * compare the ordered list of calls it received. Voice numbers in those lists follow the order of
 * the Play calls.
 */
using System.Buffers.Binary;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_tone_has_its_length_volume_and_soft_ends()
    {
        // 0.5 s at 8000 samples a second gives 4000 frames. A bare square wave would start at full
        // volume, so the near-zero first and last samples below show that the ends are faded.
        var clip = AudioClip.Tone("beep", 440, 0.5f, Waveform.Square, volume: 0.4f, sampleRate: 8000);
        Assert.Equal(4000, clip.Frames);
        Assert.Equal(0.5f, clip.Length, 4);
        var s = clip.Samples;
        Assert.Equal(0.4f, s.ToArray().Max(MathF.Abs), 3);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void Samples_are_cleaned_and_written_as_16_bit_wav()
    {
        // One value for each cleaning rule: 2 and -3 are clamped to 1 and -1, and NaN becomes 0.
        var clip = AudioClip.FromSamples("raw", [2f, -3f, float.NaN, 0.5f, 0.25f], sampleRate: 22050, channels: 2);
        Assert.Equal([1f, -1f, 0f, 0.5f], clip.Samples.ToArray());   // the odd sample of a stereo clip is dropped
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // The size field of the data chunk: 4 samples of 2 bytes each. The samples start after the
        // 44 header bytes.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Byte 46 holds the second sample. -1 is written as -32767, not -32768, so the scale is
        // the same for both signs.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(44 + 8, wav.Length);
    }

    /// <summary>
    /// Each case is a delegate, so the exception is thrown inside the test's assertion and not
    /// while the data is being built. The last case joins two clips whose sample rates differ.
    /// </summary>
    public static TheoryData<Action> BadClips => new()
    {
        () => AudioClip.FromSamples("x", [0f], sampleRate: 100),
        () => AudioClip.FromSamples("x", [0f], channels: 3),
        () => AudioClip.Tone("x", 0, 1),
        () => AudioClip.Tone("x", float.NaN, 1),
        () => AudioClip.Tone("x", 440, -1),
        () => AudioClip.Tone("x", 440, 10_000),
        () => AudioClip.Concat("x", AudioClip.Tone("a", 440, 0.1f), AudioClip.Tone("b", 440, 0.1f, sampleRate: 22050)),
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Impossible_clips_are_refused_with_a_clear_error(Action make) =>
        Assert.ThrowsAny<ArgumentException>(make);
}

public class AudioSourceTests
{
    /// <summary>
    /// Records calls as short text, so a test can compare their order and arguments in one
    /// assertion. Voices count up from 1. SetPitch and Update leave no entry, so expected lists
    /// must not mention them.
    /// </summary>
    sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];
        int _next;
        public bool IsAvailable => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Calls.Add($"play {clip.Name} {volume:0.##} {pitch:0.##}{(loop ? " loop" : "")}"); return ++_next; }
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public void SetPitch(int voice, float pitch) { }
        public void SetPaused(int voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void Update() { }
        public void Dispose() => Calls.Add("dispose");
    }

    /// <summary>
    /// Installs the back end before the source exists, so every call the source causes is recorded.
    /// The clip lasts 0.5 s, which the frame counts in the tests rely on.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source, FakeBackend Backend) Setup()
    {
        var host = new HeadlessHost();
        var backend = new FakeBackend();
        host.Engine.Audio.UseBackend(backend);
        var source = host.Engine.Scene.Create("Sound").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("ding", 880, 0.5f);
        return (host, source, backend);
    }

    [Fact]
    public void A_sound_plays_for_its_length_in_real_time()
    {
        var (host, source, backend) = Setup();
        host.Engine.Time.TimeScale = 0;   // a paused game still hears its menu sounds end
        source.Volume = 0.8f;
        host.Engine.Audio.MasterVolume = 0.5f;
        source.Play();
        Assert.True(source.IsPlaying);
        // 29 and then 31 frames bracket the end of the 0.5 s clip, which falls at frame 30 when a
        // frame lasts 1/60 s.
        host.RunFrames(29);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
        // The back end gets the product of both volumes, 0.8 * 0.5 = 0.4. The engine itself stops
        // the voice once the clip's time is up.
        Assert.Equal(["play ding 0.4 1", "stop 1"], backend.Calls);
    }

    [Fact]
    public void Play_restarts_the_main_sound_and_one_shots_overlap_it()
    {
        var (host, source, backend) = Setup();
        source.Play();
        source.PlayOneShot(AudioClip.Tone("pop", 300, 2f), 0.5f);
        source.Play();
        // Only voice 1, the main sound, is stopped before the restart; the one-shot keeps voice 2.
        Assert.Equal(["play ding 1 1", "play pop 0.5 1", "stop 1", "play ding 1 1"], backend.Calls);
        Assert.Equal(2, host.Engine.Audio.PlayingCount);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.Engine.Audio.PlayingCount);   // the one-shot plays on
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_a_disabled_source_falls_silent()
    {
        var (host, source, backend) = Setup();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(source.Clip);
        // Ten times the clip's length: the loop goes on, while the one-shot of the same clip has
        // run out.
        host.RunFor(5);
        Assert.True(source.IsPlaying);
        source.Mute = true;
        // Muting sets the running voice's volume to 0 and does not stop it, so the loop still
        // counts as playing until the source is disabled.
        Assert.Contains("volume 1 0", backend.Calls);
        source.Enabled = false;
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
        source.Play();                      // a disabled source plays nothing
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void Without_a_device_the_bookkeeping_is_the_same_and_shutdown_closes_the_back_end()
    {
        var host = new HeadlessHost();
        var source = host.Engine.Scene.Create("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("tune", 220, 0.2f);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.False(host.Engine.Audio.IsAvailable);

        // No frame has run since Play, so the 0.2 s tune is still under way when the back end is
        // swapped.
        var backend = new FakeBackend();
        host.Engine.Audio.UseBackend(backend);
        Assert.Equal(["play tune 1 1"], backend.Calls);   // what was playing carries on on the new back end
        host.Engine.Audio.Shutdown();
        // The voice must be stopped before the back end is disposed, and the source must stop
        // reporting that it plays.
        Assert.Equal(["play tune 1 1", "stop 1", "dispose"], backend.Calls);
        Assert.False(source.IsPlaying);
    }
}
