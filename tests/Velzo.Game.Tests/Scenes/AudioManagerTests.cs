/*
 * Exercises the audio manager and the components that play through it, in a world whose backend
 * records plays instead of sounding them. Tests call the manager, move time on with Run in fixed
 * steps and then compare two things: what the manager reports, and how many Play records reached
 * the backend. Two smaller classes follow, one running the pooled effects and music of the debug
 * scene, the other loading each sound the content tables name.
 */
using Velzo.Engine.Audio;
using Velzo.Engine.Physics;
using Velzo.Engine.Settings;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

/// <summary>
/// Mute settings and the UI sound switch are static, so these tests must not run beside others that
/// use them; classes in one xUnit collection run one after another.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class AudioManagerTests
{
    /// <summary>
    /// Needs no members of its own: the base is a component class, despite its name, and already
    /// holds EnemyID and IsAlive.
    /// </summary>
    private sealed class TestEnemy : Velzo.Enemies.IEnemyController
    {
    }

    private static (World W, AudioManager A, RecordingAudioBackend Rec) Setup()
    {
        var w = AssetWorld.Make(out var rec);
        var a = AudioManager.I;
        // A tick of zero length gives the world a frame without moving time, so cooldowns and
        // fades in the tests start from zero.
        w.Tick(0f);
        return (w, a, rec);
    }

    /// <summary>
    /// Counts plays that reached the backend. A refused play leaves no record, so this tells a real
    /// start from a call that merely returned.
    /// </summary>
    private static int Plays(RecordingAudioBackend rec, string name) =>
        rec.Records.Count(r => r.Kind == AudioRecordKind.Play && r.Clip == "Sounds/" + name);

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 120f, 1f)]
    [InlineData(1f / 120f, 0f)]
    public void ACoolDownLastsItsRealSecondsAtAnyFrameRateAndWhilePaused(float dt, float timeScale)
    {
        var (w, a, rec) = Setup();
        // A scale of 0 is a paused game; the cooldown must still run out, so it has to count
        // unscaled time.
        w.Time.TimeScale = timeScale;
        Assert.True(a.PlaySoundClip("Sound_Shot", Vector3.Zero, false));
        Assert.False(a.PlaySoundClip("Sound_Shot", Vector3.Zero, false));

        // Sound_Shot cools down for 0.08 s.
        w.Run((int)(0.06f / dt), dt);
        // The frame count is rounded down, so the time stays under 0.08 s: one frame of 1/30 is
        // 0.033 s, seven of 1/120 are 0.058 s.
        Assert.True(a.IsSoundInCD("Sound_Shot"));
        Assert.False(a.PlaySoundClip("Sound_Shot", Vector3.Zero, false));
        // Rounded up with one frame to spare, the total is now past 0.08 s: 4 frames or 0.133 s at
        // 1/30, 13 frames or 0.108 s at 1/120.
        w.Run((int)MathF.Ceiling(0.04f / dt) + 1, dt);
        Assert.False(a.IsSoundInCD("Sound_Shot"));
        Assert.True(a.PlaySoundClip("Sound_Shot", Vector3.Zero, false));
        Assert.Equal(2, Plays(rec, "Sound_Shot"));
    }

    [Fact]
    public void AnOverlapLimitOfTwoRefusesTheThirdPlayUntilAPlayEnds()
    {
        var (w, a, rec) = Setup();

        // One object: its own count.
        var one = a.GetSoundClipData("Sound_Explosion", a.root)!;
        Assert.Equal(2, one.MaxPlayCount);
        // The third call is refused while the first two are still sounding, so both the records
        // and the object's count stop at 2.
        for (int i = 0; i < 3; i++)
        {
            one.Play(a.SoundVolume);
        }

        Assert.Equal(2, Plays(rec, "Sound_Explosion"));
        Assert.Equal(2, one.playCount);

        // Own objects by name: the name's count.
        var own = Enumerable.Range(0, 3).Select(_ => a.GetSoundData("Sound_Explosion", a.root)!).ToList();
        // Three separate objects, each played once, would never reach a limit of two by their own
        // counts; only a count kept by name can refuse the third.
        Assert.Equal(3, own.Distinct().Count());
        foreach (var d in own)
        {
            a.PlayClip("Sound_Explosion", d);
        }

        // 2 from the single object and 2 from these. The single object's plays are still running,
        // so its count and the name's count do not add up against one limit.
        Assert.Equal(4, Plays(rec, "Sound_Explosion"));
        Assert.Equal(2, AudioManager.GetSoundPlayCount("Sound_Explosion"));
        Assert.False(own[2].IsPlaying);

        // Plays that end by themselves give their count back (the clip is 0.8 s).
        w.Run(18, 0.05f);
        // 18 steps of 0.05 s make 0.9 s, longer than the clip, and nobody called stop, so the
        // counts must have dropped when the clips ended.
        Assert.Equal(0, one.playCount);
        Assert.Equal(0, AudioManager.GetSoundPlayCount("Sound_Explosion"));
        a.PlayClip("Sound_Explosion", own[2]);
        one.Play(a.SoundVolume);
        Assert.Equal(6, Plays(rec, "Sound_Explosion"));
    }

    [Fact]
    public void AFadeOutLowersTheVolumeThenStopsAndAReplayIsAtFullVolume()
    {
        var (w, a, _) = Setup();
        a.PlayMusic("BGM_Battle_1", 0f);
        Assert.True(a.IsMusicPlaying("BGM_Battle_1"));
        var data = a.GetSoundClipData("BGM_Battle_1", a.root);
        var source = FindMusic(w, "BGM_Battle_1");
        // A fade time of 0 puts the track at once at its base volume of 0.7, the master volume
        // being 1.
        Assert.Equal(0.7f, source.Volume, 3);

        a.StopMusic("BGM_Battle_1", 2f);
        w.Run(20, 0.05f);
        // One second into a two-second fade. The wide range asks only that the volume is clearly
        // on its way down, not for an exact curve.
        Assert.InRange(source.Volume, 0.05f, 0.65f);
        Assert.True(a.IsMusicPlaying("BGM_Battle_1"));
        w.Run(22, 0.05f);
        // 42 steps make 2.1 s, just past the fade, and the track has now stopped as well as gone
        // silent.
        Assert.False(a.IsMusicPlaying("BGM_Battle_1"));
        Assert.Equal(0f, source.Volume, 3);

        a.PlayMusic("BGM_Battle_1", 0f);
        Assert.True(a.IsMusicPlaying("BGM_Battle_1"));
        // The fade left the source at 0, so playing again has to set the volume anew or the track
        // would run unheard.
        Assert.Equal(0.7f, source.Volume, 3);
        Assert.NotNull(data);
    }

    [Fact]
    public void MusicFollowsTheMasterVolumeAndTheMuteSettings()
    {
        var (w, a, _) = Setup();
        // The mutes outlive this world, so they are put back even when an assertion fails.
        try
        {
            a.PlayMusic("BGM_V01", 0f);
            var lobby = FindMusic(w, "BGM_V01");
            Assert.Equal(0.6f, lobby.Volume, 3);
            a.SoundVolume = 0.5f;
            // A change of the master volume reaches music that is already playing: 0.6 × 0.5 =
            // 0.3.
            Assert.Equal(0.3f, lobby.Volume, 3);
            a.SoundVolume = 1.5f;
            // 1.5 is cut to 1, so the track returns to its base volume and not to 0.9.
            Assert.Equal(1f, a.SoundVolume);
            Assert.Equal(0.6f, lobby.Volume, 3);

            // A fade-in ends at the master volume times the base volume.
            a.SoundVolume = 0.5f;
            a.PlayMusic("BGM_Battle_1", 1f);
            var battle = FindMusic(w, "BGM_Battle_1");
            Assert.Equal(0f, battle.Volume, 3);
            w.Run(25, 0.05f);
            // 25 steps make 1.25 s, past the one-second fade, and the end value is 0.7 × 0.5.
            Assert.Equal(0.35f, battle.Volume, 3);

            a.SoundMute = true;
            // Muting sounds touches neither the music nor the UI sounds. It is the music mute that
            // turns UI sounds off, and it is stored at once as 1.
            Assert.False(lobby.Mute);
            Assert.True(Velzo.Engine.UI.UiConfig.UiSoundEnabled);
            a.MusicMute = true;
            Assert.True(lobby.Mute);
            Assert.True(battle.Mute);
            Assert.False(Velzo.Engine.UI.UiConfig.UiSoundEnabled);
            Assert.Equal(1, StoredSettings.GetInt("MusicMute", 0));

            // Muted, a fade-in stays silent.
            a.PlayMusic("BGM_V01", 1f);
            w.Run(25, 0.05f);
            // The one-second fade is over by now, yet the volume has not climbed to 0.3.
            Assert.Equal(0f, lobby.Volume, 3);
        }
        finally
        {
            a.MusicMute = false;
            a.SoundMute = false;
        }
    }

    [Fact]
    public void DisposeAllStopsAndRemovesTheMusic()
    {
        var (w, a, _) = Setup();
        a.PlayMusic("BGM_V01", 0f);
        var lobby = FindMusic(w, "BGM_V01");
        a.DisposeAll();
        // Removal is checked after a tick, so that objects marked for destruction are gone.
        w.Tick(0.01f);
        Assert.False(lobby.IsPlaying);
        Assert.True(lobby.IsDestroyed);
        Assert.False(a.IsContainMusicClip("BGM_V01"));
    }

    [Fact]
    public void ASoloLoopingPlayerStopsAndReturnsItsSoundAfterItsLifeTime()
    {
        var (w, a, rec) = Setup();
        var host = w.CreateObject("fx");
        var player = host.AddComponent<SoundPlayer>();
        player.SoundNames = new[] { "BGM_V01" };
        player.IsSolo = true;
        player.IsLoopSound = true;
        // The sound loops and would not end by itself, so the player's life time of 2 s has to
        // stop it.
        player.LifeTime = 2f;
        player.Rate = 1f;
        w.Tick(0.05f);
        Assert.Equal(1, Plays(rec, "BGM_V01"));
        var data = player.Sounds[0]!;
        Assert.True(data.IsPlaying);

        // Together with the first tick this is 2.1 s, just past the life time. The player lets go
        // of its sound, which then waits in the pool.
        w.Run(41, 0.05f);
        Assert.True(player.m_bRecycle);
        Assert.False(data.IsPlaying);
        Assert.Null(player.Sounds[0]);
        Assert.Equal(1, a.PooledCount("BGM_V01"));

        player.ResetPlayer();
        w.Tick(0.05f);
        Assert.Equal(2, Plays(rec, "BGM_V01"));
        // The restarted player takes the very object it gave back, so the pool is empty again and
        // no new one was made.
        Assert.Same(data, player.Sounds[0]);
        Assert.Equal(0, a.PooledCount("BGM_V01"));
    }

    [Fact]
    public void TheRangeCheckSwitchesMusicOnlyWhenItsChoiceChanges()
    {
        var (w, _, rec) = Setup();
        // Layer names are static, so they are reset before the lookup. The number 9 is also the
        // default layer of the Enemy helper, and the two must agree.
        Layers.Reset();
        Assert.Equal(9, Layers.NameToLayer("Enemy"));

        var check = w.CreateObject("check").AddComponent<CheckObjectInRange>();
        check.CheckObjectInfos = new[]
        {
            new stCheckObjectInfo
            {
                ObjectEnemyIds = "10001,10002",
                range = 5f,
                CurrentSoundName = string.Empty,
                SoundInfos = new[] { new SoundInfo { Count = 3, SoundName = "BGM_V01" }, new SoundInfo { Count = 8, SoundName = "BGM_Battle_1" } },
            },
        };
        Enemy(w, 10001, new Vector3(1f, 0f, 0f));
        Enemy(w, 10002, new Vector3(0f, 0f, 2f));
        Enemy(w, 10003, new Vector3(0f, 0f, 1f)); // not listed
        // A dead enemy with a listed id, in range, must not count; neither must the next one,
        // which is alive but on another layer.
        Enemy(w, 10001, new Vector3(1f, 0f, 1f)).IsAlive = false;
        Enemy(w, 10001, new Vector3(-1f, 0f, 0f), layer: 0);
        Enemy(w, 10001, new Vector3(9f, 0f, 0f)); // out of range

        // Six enemies stand in the world, but just the first two are listed, alive, on the right
        // layer and in range.
        Assert.Equal(2, check.GetObjectCount(new[] { "10001", "10002" }, 5f));
        w.Run(40, 0.05f); // four checks
        // Two enemies lead to the entry with Count 8, not the one with Count 3. Later checks reach
        // the same choice and do not start the track again.
        Assert.Equal(1, Plays(rec, "BGM_Battle_1"));
        Assert.Equal(0, Plays(rec, "BGM_V01"));
        Assert.Equal("BGM_Battle_1", check.CheckObjectInfos[0].CurrentSoundName);

        // Seven more within range make nine, above both Count values. The track that is playing
        // stays, and it is not restarted.
        for (int i = 0; i < 7; i++)
        {
            Enemy(w, 10002, new Vector3(0.1f * i, 0f, -1f));
        }

        w.Run(20, 0.05f);
        Assert.Equal(1, Plays(rec, "BGM_Battle_1"));
        Assert.Equal("BGM_Battle_1", check.CheckObjectInfos[0].CurrentSoundName);
    }

    [Fact]
    public void TheRangeCheckReadsItsIdTextOnceAndAgainOnlyWhenTheTextIsReplaced()
    {
        var (w, _, rec) = Setup();
        Layers.Reset();
        var check = w.CreateObject("check").AddComponent<CheckObjectInRange>();
        check.CheckObjectInfos = new[]
        {
            new stCheckObjectInfo
            {
                // Spaces around an id must be ignored, or enemy 10002 would not be found, and the
                // "x" must not spoil the ids before it.
                ObjectEnemyIds = " 10001, 10002 ,x",
                range = 5f,
                CurrentSoundName = string.Empty,
                SoundInfos = new[] { new SoundInfo { Count = 8, SoundName = "BGM_Battle_1" } },
            },
        };
        Enemy(w, 10002, new Vector3(1f, 0f, 0f));
        w.Run(20, 0.05f);
        Assert.Equal(1, Plays(rec, "BGM_Battle_1"));

        // Checks that change nothing allocate nothing: the text is not split again.
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                check.Check();
            }
        });

        check.CheckObjectInfos[0].ObjectEnemyIds = "10003";
        check.CheckObjectInfos[0].CurrentSoundName = string.Empty;
        check.Check();
        // Enemy 10002 is still in range, but the new text does not list it, so nothing is chosen.
        // This shows that the old ids are no longer used.
        Assert.Equal(string.Empty, check.CheckObjectInfos[0].CurrentSoundName);
        Enemy(w, 10003, new Vector3(0f, 0f, 1f));
        w.Run(1, 0.05f);
        check.Check();
        // The same check finds 10003 once it is there, so the replaced text was read.
        Assert.Equal("BGM_Battle_1", check.CheckObjectInfos[0].CurrentSoundName);
    }

    [Fact]
    public void ALoudThreeDPlayIsMovedNearerAtFullVolumeAndFarPlaysAreRefused()
    {
        var (w, a, _) = Setup();
        var data = a.GetSoundClipData("Sound_Hit", a.root)!;
        data.volume = 2f;
        a.SetAudioListenerPostion(Vector3.Zero);
        Assert.True(a.PlaySoundClip("Sound_Hit", new Vector3(10f, 0f, 0f), true));
        var shot = w.FindObjectsOfType<AudioSource>().Single(s => s.GameObject.Name == "One shot audio");
        // A volume of 2 cannot be played, as 1 is the most, so the sound is brought nearer
        // instead: 10 / 2 = 5 from the listener, at volume 1.
        Assert.Equal(5f, shot.Transform.Position.X, 3);
        Assert.Equal(1f, shot.Volume, 3);

        // Farther than its audible distance (30) from the view: nothing plays, the name still cools down.
        w.Run(5, 0.05f);
        int before = w.FindObjectsOfType<AudioSource>().Count(s => s.GameObject.Name == "One shot audio");
        // The call returns true although nothing sounds, so the number of one-shot objects has to
        // show that no play was made. The ticks before it let the first play's cooldown end.
        Assert.True(a.PlaySoundClip("Sound_Hit", new Vector3(100f, 0f, 0f), true));
        Assert.Equal(before, w.FindObjectsOfType<AudioSource>().Count(s => s.GameObject.Name == "One shot audio"));
    }

    [Fact]
    public void PooledSoundObjectsComeBackLastInFirstOutAndBadNamesAreLogged()
    {
        var (_, a, _) = Setup();
        using var log = new Velzo.Game.Tests.Data.LogCapture();
        var first = a.GetSoundData("Sound_Coin", a.root)!;
        var second = a.GetSoundData("Sound_Coin", a.root)!;
        a.RemoveSoundToPool("Sound_Coin", first);
        a.RemoveSoundToPool("Sound_Coin", second);
        // The last one returned comes out first, then the earlier one; after both, the pool is
        // empty again.
        Assert.Same(second, a.GetSoundData("Sound_Coin", a.root));
        Assert.Same(first, a.GetSoundData("Sound_Coin", a.root));

        // An empty name and an unknown one both give null and an error in the log, not an
        // exception.
        Assert.Null(a.GetSoundData(string.Empty, a.root));
        Assert.Null(a.GetSoundData("Sound_Nothing", a.root));
        a.AddSoundInCD("Sound_Coin", 1f);
        // Adding a name that is already cooling down is logged as an error.
        a.AddSoundInCD("Sound_Coin", 1f);
        a.PlayMusic("BGM_Nothing", 0f);
        Assert.Contains(log.Errors, e => e.Contains("GetSoundData name:[0] is empty!", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("加载音效资源没有找到,SoundName:Sound_Nothing", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("音效冷却出错,列表中已存在该音效 name:Sound_Coin", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("没有此音效 =BGM_Nothing", StringComparison.Ordinal));
        Assert.False(a.IsContainMusicClip("BGM_Nothing"));
    }

    /// <summary>
    /// A play happens when the draw is below the rate: at 0.3 a draw of 0.29 plays, but 0.3 itself
    /// does not. At rate 0 even a draw of 0 is refused, and at rate 1 no draw is made.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.9f, 0.1f }, 3)]
    [InlineData(0.3f, new[] { 0.29f, 0.3f, 0.9f }, 1)]
    [InlineData(0f, new[] { 0f }, 0)]
    public void ASharedPlayerPlaysOnEnablingsItsRateAllows(float rate, float[] draws, int expected)
    {
        var (w, _, rec) = Setup();
        var random = new Velzo.Game.Tests.Foundation.ScriptedRandom(draws);
        // The scripted numbers replace the world's gameplay stream before the player exists, so
        // its first draw already comes from the script.
        RandomStreams.Of(w).UseGameplay(random);
        {
            var host = w.CreateObject("fx");
            var player = host.AddComponent<SoundPlayer>();
            player.SoundNames = new[] { "Sound_Click" };
            player.Rate = rate;
            player.Is3DSound = false;
            for (int i = 0; i < 3; i++)
            {
                // Each reset followed by a tick acts as one enabling, so the rate is decided
                // afresh three times.
                player.ResetPlayer();
                w.Tick(0.05f);
            }

            Assert.Equal(expected, Plays(rec, "Sound_Click"));

            // With one name no index is drawn.
            Assert.Equal(rate < 1f ? 3 : 0, random.Draws);
        }
    }

    [Fact]
    public void AnEventGroupPlaysOneOfItsSoundsByName()
    {
        var (w, a, rec) = Setup();
        var host = w.CreateObject("model");
        var clip = a.LoadSound("Sound_Coin", host.Transform)!;
        var ev = host.AddComponent<PlaySoundEvent>();
        // With a single sound in the group the pick is certain, so one exact play can be expected.
        ev.SoundInfos = new[] { new SoundEventInfo { name = "Step", datas = new List<SoundData> { clip } } };
        w.Tick(0.05f);
        ev.PlaySound("Step");
        // A name with no group is passed over without a play or an exception, so the total stays
        // at 1.
        ev.PlaySound("Nothing");
        Assert.Equal(1, Plays(rec, "Sound_Coin"));
        Assert.True(a.IsContainSoundClip(clip.GameObject.Name));
    }

    /// <summary>
    /// Creates a live enemy with a half-unit sphere collider. The id goes into EnemyID, which the
    /// range check compares with its list; the object's name is only a label.
    /// </summary>
    private static TestEnemy Enemy(World w, uint id, Vector3 at, int layer = 9)
    {
        var o = w.CreateObject("enemy" + id, layer: layer);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var e = o.AddComponent<TestEnemy>();
        e.EnemyID = id;
        return e;
    }

    /// <summary>
    /// Matches the start of the object's name, so a suffix does no harm. Single throws if no music
    /// object or more than one matches, so a duplicated track shows up here.
    /// </summary>
    private static AudioSource FindMusic(World w, string name) =>
        w.FindObjectsOfType<SoundData>().Single(d => d.GameObject.Name.StartsWith(name, StringComparison.Ordinal) && d.Sound == SoundType.Music).audio!;
}

public class PoolDebugSceneTests
{
    [Fact]
    public void TheDebugSceneCyclesPooledEffectsAndCrossFadesTheMusic()
    {
        var w = AssetWorld.Make(out var rec);
        var driver = PoolDebugScene.Build(w);
        w.Run(60, 0.05f); // 3 s
        // The counter is static and includes instances made before this test, so only its growth
        // from here on is judged.
        int made = Velzo.Scenes.TemplateFactory.InstantiateCount;
        Assert.True(driver.Spawned >= 25);
        Assert.True(Velzo.Scenes.GameEffectPool.I.ParkedCount(PoolDebugScene.Effects[0]) > 0);

        w.Run(40, 0.05f); // past the first cross-fade at 4 s
        // At 5 s the new track has taken over. The old one is checked at 7 s, to leave its fade
        // time to finish.
        Assert.Equal("BGM_Battle_1", driver.CurrentMusic);
        Assert.True(AudioManager.I.IsMusicPlaying("BGM_Battle_1"));
        w.Run(40, 0.05f);
        Assert.False(AudioManager.I.IsMusicPlaying("BGM_V01"));
        Assert.Contains(rec.Records, r => r.Kind == AudioRecordKind.Play && r.Clip == "Sounds/BGM_Battle_1");

        // Effects come back from the pool: few new instances once the ring is warm.
        Assert.True(Velzo.Scenes.TemplateFactory.InstantiateCount - made < 10);
    }
}

public class SoundContentTests
{
    /// <summary>Every sound name the tables use, and the lobby music, loads with a clip that has sound in it.</summary>
    [Fact]
    public void EverySoundNameOfTheContentHasATemplateAndAClip()
    {
        var w = AssetWorld.Make();
        // A set, so a name used by many rows is loaded once, and ordered, so a failure names the
        // same sound on each run. The lobby track is added by hand.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "BGM_V01" };
        foreach (var file in Directory.GetFiles(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table"), "*.json"))
        {
            foreach (var row in Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(file)).OfType<Newtonsoft.Json.Linq.JObject>())
            {
                foreach (var field in new[] { "BGMusic", "DeadSoundEffect" })
                {
                    // A missing field reads as null, and the pattern skips it together with empty
                    // names.
                    if ((string?)row[field] is { Length: > 0 } n)
                    {
                        names.Add(n);
                    }
                }
            }
        }

        // Guards the search itself: if the tables or their field names moved, the loop below would
        // pass with just the lobby track.
        Assert.Contains("BGM_Battle_1", names);
        var a = AudioManager.I;
        foreach (var name in names)
        {
            var data = a.LoadSound(name, a.root);
            // The name is the assertion's message, since a bare failure would not say which sound
            // is missing.
            Assert.True(data != null, name);
            Assert.True(data!.ClipLength > 0.04f, name);
        }

        // The two music tracks loop.
        Assert.True(a.LoadSound("BGM_V01", a.root)!.Loops);
        Assert.True(a.LoadSound("BGM_Battle_1", a.root)!.Loops);
        w.Tick(0f);
    }
}
