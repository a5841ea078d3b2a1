/*
 * Checks audio playback against a real world and the clips in the content folder, with a recording
 * backend in place of sound output. MakeWorld joins the three: sources are driven through
 * AudioSource or AudioService, ticks move the audio clock, and the backend keeps play, gain and
 * stop records that the tests read back. Timing assertions count ticks of Dt, so a changed Dt or
 * clip length shifts the expected numbers. Only the clip loading test works on a library without a
 * world.
 */
using Velzo.Engine.Audio;

namespace Velzo.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// 1/32 s is exact in binary, so sums of ticks carry no rounding error and the clock checks can
    /// be tight.
    /// </summary>
    private const float Dt = 0.03125f;

    [Fact]
    public void ClipsLoadFromTheGeneratedWavFiles()
    {
        var lib = new AudioClipLibrary();
        Assert.Equal(5, lib.RegisterFolder(SoundsFolder));
        var shot = lib.Get("shot")!;
        Assert.Equal(0.25f, shot.Length, 4);
        Assert.Equal(1, shot.Channels);
        Assert.Equal(22050, shot.Frequency);
        Assert.Equal(2f, lib.Get("music_loop")!.Length, 4);
        // An unknown name and a file that is not a wav both give null rather than an exception.
        Assert.Null(lib.Get("no-such-sound"));
        Assert.Null(AudioClip.FromFile("bad", Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json")));
    }

    /// <summary>
    /// The 0.25 s clip at pitch 2 lasts 0.125 s, which is four ticks. TimeScale is 0 throughout, so
    /// the voice can only end if audio runs on unscaled time.
    /// </summary>
    [Fact]
    public void IsPlayingEndsAfterLengthOverPitchOfUnscaledTime()
    {
        var (w, audio, backend) = MakeWorld();
        var source = w.CreateObject("gun").AddComponent<AudioSource>();
        source.Clip = audio.Clips.Get("shot");
        source.Pitch = 2f;
        w.Time.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        w.Run(3, Dt);
        Assert.True(source.IsPlaying);
        // Time is the position in the clip, not elapsed time: 3 ticks x 0.03125 x pitch 2 =
        // 0.1875.
        Assert.Equal(0.1875f, source.Time, 4);
        w.Tick(Dt);
        Assert.False(source.IsPlaying);
        Assert.Contains(backend.Records, r => r.Kind == AudioRecordKind.Stop && r.Clip == "shot" && Math.Abs(r.Clock - 0.125) < 1e-9);
    }

    /// <summary>
    /// Two ticks put the clock at 0.0625, so the start is due at 0.5625, the 18th tick. After 15
    /// more ticks the clock reads 0.53125 and nothing may have played yet.
    /// </summary>
    [Fact]
    public void ScheduledPlayStartsAtItsClockTime()
    {
        var (w, audio, backend) = MakeWorld();
        var source = w.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = audio.Clips.Get("music_loop");
        source.Loop = true;
        source.OutputGroup = AudioGroup.Music;
        w.Run(2, Dt);
        source.PlayScheduled(audio.Clock + 0.5);
        w.Run(15, Dt);
        Assert.DoesNotContain(backend.Records, r => r.Kind == AudioRecordKind.Play);
        w.Tick(Dt);
        var play = Assert.Single(backend.Records, r => r.Kind == AudioRecordKind.Play);
        Assert.Equal(0.5625, play.Clock, 9);
        // 200 ticks are 6.25 s, over three times the 2 s clip, so only looping keeps the source
        // playing.
        w.Run(200, Dt);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void GroupMuteSilencesOnlyItsGroup()
    {
        var (w, audio, backend) = MakeWorld();
        var sfx = w.CreateObject("sfx").AddComponent<AudioSource>();
        sfx.Clip = audio.Clips.Get("music_loop");
        sfx.Loop = true;
        var music = w.CreateObject("bgm").AddComponent<AudioSource>();
        music.Clip = audio.Clips.Get("music_loop");
        music.Loop = true;
        music.OutputGroup = AudioGroup.Music;
        music.Volume = 0.5f;
        sfx.Play();
        music.Play();
        w.Tick(Dt);
        // Voices are told apart by play order: sfx was played first and music last, so swapping
        // the two Play calls would swap the voices.
        int sfxVoice = backend.Records.First(r => r.Kind == AudioRecordKind.Play).Voice;
        int musicVoice = backend.Records.Last(r => r.Kind == AudioRecordKind.Play).Voice;

        // The sfx source sets no OutputGroup, so this also relies on Sound being the default. The
        // mute drops the voice's gain to 0 but leaves it playing, which lets it come back at full
        // volume below.
        audio.Group(AudioGroup.Sound).Mute = true;
        w.Tick(Dt);
        Assert.Equal(0f, backend.LastVolume(sfxVoice));
        Assert.Equal(0.5f, backend.LastVolume(musicVoice));
        Assert.True(sfx.IsPlaying);

        audio.Group(AudioGroup.Sound).Mute = false;
        audio.Group(AudioGroup.Music).Volume = 0.5f;
        w.Tick(Dt);
        Assert.Equal(1f, backend.LastVolume(sfxVoice));
        // Source volume and group volume multiply: 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, backend.LastVolume(musicVoice));
    }

    /// <summary>
    /// With min 2 and max 20, logarithmic gain is min / distance, so 4 gives 0.5, and it holds at 2
    /// / 20 = 0.1 beyond the max. Linear gain is 1 - (distance - min) / (max - min), so 4 gives 1 -
    /// 2/18. Inside the min distance the gain stays 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 4f, 1f - (2f / 18f))]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    public void AttenuationAtMinTwiceMinAndMax(AudioRolloff rolloff, float distance, float expected)
    {
        var (w, audio, backend) = MakeWorld();
        // The listener shares the speaker's height of 1, so the distance is the X offset alone and
        // the sound lies fully to the right.
        audio.SetListener(new Vector3(0, 1, 0), Quaternion.Identity);
        var obj = w.CreateObject("speaker");
        obj.Transform.Position = new Vector3(distance, 1, 0);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = audio.Clips.Get("music_loop");
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = 20f;
        source.Rolloff = rolloff;
        source.Play();
        w.Tick(Dt);
        var play = Assert.Single(backend.Records, r => r.Kind == AudioRecordKind.Play);
        Assert.Equal(expected, play.Volume, 5);
        Assert.Equal(expected, AudioService.Attenuation(distance, 2f, 20f, rolloff), 5);
        Assert.Equal(1f, play.Pan, 5);

        // Half 3D blends toward full volume; the listener turned round hears it on the left.
        source.SpatialBlend = 0.5f;
        audio.SetListener(new Vector3(0, 1, 0), MathEx.Euler(0, 180, 0));
        w.Tick(Dt);
        var gain = backend.Records[^1];
        // Rows at full gain keep volume 1 after the blend, so only the quieter ones are checked.
        // For 0.1 the blend gives 0.5 + 0.05 = 0.55, and the pan is halved from -1 to -0.5.
        if (expected < 1f)
        {
            Assert.Equal(AudioRecordKind.Gain, gain.Kind);
            Assert.Equal(0.5f + (0.5f * expected), gain.Volume, 5);
            Assert.Equal(-0.5f, gain.Pan, 4);
        }
    }

    [Fact]
    public void PlayClipAtPointSourceIsSwitchedOffAfterTheClipLengthAndTakenByTheNextPlay()
    {
        var (w, audio, backend) = MakeWorld();
        int objects = w.LiveObjectCount;
        var source = audio.PlayClipAtPoint("explosion", new Vector3(3, 0, 0), 0.8f);
        Assert.NotNull(source);
        Assert.Equal(objects + 1, w.LiveObjectCount);
        // The source is still on at 25 ticks (0.78125 s) and off at 26 (0.8125 s), so the
        // explosion clip must end between the two.
        w.Run(25, Dt);
        Assert.True(source!.IsPlaying);
        Assert.True(source.GameObject.ActiveSelf);
        w.Tick(Dt);
        Assert.False(source.GameObject.ActiveSelf);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioRecordKind.Stop, backend.Records[^1].Kind);

        // The next play at a point takes the parked source: no new object.
        var again = audio.PlayClipAtPoint("explosion", new Vector3(-2, 0, 0), 0.5f);
        Assert.Same(source, again);
        Assert.True(again!.GameObject.ActiveSelf && again.IsPlaying);
        Assert.Equal(-2f, again.Transform.Position.X, 3);
        Assert.Equal(objects + 1, w.LiveObjectCount);
    }

    [Fact]
    public void OneShotsPauseAndStop()
    {
        var (w, audio, backend) = MakeWorld();
        var source = w.CreateObject("ui").AddComponent<AudioSource>();
        source.Clip = audio.Clips.Get("music_loop");
        source.Play();
        source.PlayOneShot(audio.Clips.Get("click"), 0.5f);
        Assert.Equal(2, audio.PlayingVoiceCount);
        Assert.Equal(0.5f, backend.Records[^1].Volume);
        // Four ticks (0.125 s) outlast the click but not the 2 s clip, so only the one-shot's
        // voice is gone.
        w.Run(4, Dt);
        Assert.Equal(1, audio.PlayingVoiceCount);

        source.Pause();
        float at = source.Time;
        w.Run(10, Dt);
        Assert.Equal(at, source.Time);
        source.UnPause();
        w.Tick(Dt);
        Assert.Equal(at + Dt, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, audio.PlayingVoiceCount);
    }

    private static string SoundsFolder => Path.Combine(AppContext.BaseDirectory, "content", "sounds");

    private static (World World, AudioService Audio, RecordingAudioBackend Backend) MakeWorld()
    {
        var w = new World();
        var audio = AudioService.Of(w);
        var backend = new RecordingAudioBackend();
        // The backend is set before a test plays anything, so its records hold the whole run from
        // the first voice.
        audio.Backend = backend;
        audio.Clips.RegisterFolder(SoundsFolder);
        return (w, audio, backend);
    }
}
