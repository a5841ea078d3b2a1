/*
 * Each test builds a VibrationController on an object in its own world and reads, from the
 * recording device of that world, which requests and cancels came out. A request can start in
 * three ways: the object is activated, Vibrate is called, or the pool's ReStart is called. Tests
 * with a delay also step the world by hand. The on/off switch is static and so outlives a world,
 * which is why it is set back to true around each test. The last test stands apart and checks the
 * GameCenterManager instance under two threads.
 */
using Velzo.Data;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>Vibration requests reach the recording vibration layer; the switch and delays hold them back.</summary>
public sealed class VibrationTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly World _world = new("Vibration");

    public VibrationTests()
    {
        Vibration.Enabled = true;
    }

    public void Dispose() => Vibration.Enabled = true;

    private RecordingVibrator Device => (RecordingVibrator)Vibration.Of(_world);

    private VibrationController Controller(string patterns, string amplitudes, bool onEnable = true, float delay = 0f, bool active = true)
    {
        // The object is created inactive so that the fields are filled in before activation,
        // because activation itself may send the request. On an active object the component would
        // be enabled with its pattern still unset.
        var host = _world.CreateObject("Hit", active: false);
        var v = host.AddComponent<VibrationController>();
        v.Patterns = patterns;
        v.Amplitudes = amplitudes;
        v.EnableVibrate = onEnable;
        v.DelayTime = delay;
        host.SetActive(active);
        return v;
    }

    [Fact]
    public void AWaveformIsOneRequestOfItsDurationsAndAmplitudes()
    {
        Controller("0,200,100,300", "0,255,0,128");
        var request = Assert.Single(Device.Requests);
        Assert.Equal(new long[] { 0, 200, 100, 300 }, request.Timings);
        Assert.Equal(new[] { 0, 255, 0, 128 }, request.Amplitudes);
        // The one enable accounts for one cancel as well as one request. With the switch off the
        // cancel remains and only the request goes.
        Assert.Equal(1, Device.Cancels);
    }

    [Fact]
    public void WithTheSwitchOffEnablingCancelsAndRequestsNothing()
    {
        Vibration.Enabled = false;
        Controller("0,200", "0,255");
        Assert.Empty(Device.Requests);
        Assert.Equal(1, Device.Cancels);
    }

    [Theory]
    [InlineData(false, 29, 0)] // still waiting
    [InlineData(false, 31, 1)]
    [InlineData(true, 31, 0)] // disabled before the half second: cancelled
    public void AHalfSecondDelayIsCancelledByDisabling(bool disable, int frames, int expected)
    {
        // At 1/60 s a frame, half a second is 30 frames. The rows use 29 and 31, one frame on each
        // side, so float rounding at exactly 30 cannot decide the result.
        var v = Controller("0,100", "0,200", delay: 0.5f);
        Assert.Empty(Device.Requests);
        if (disable)
        {
            _world.Run(10, Step);
            v.Enabled = false;
        }

        // The ten frames already run are taken off, so the disabled case also ends at frame 31 in
        // all, past the moment at which the request would have gone out.
        _world.Run(frames - (disable ? 10 : 0), Step);
        Assert.Equal(expected, Device.Requests.Count);
    }

    [Theory]
    [InlineData("0,200,x", "0,255,0")]
    [InlineData("0,200", "0,255,128")]
    [InlineData("", "")]
    [InlineData("0,200", "0,999")]
    public void BadWaveformsAreLoggedAndDoNotVibrate(string patterns, string amplitudes)
    {
        var warnings = new List<string>();
        void OnLog(string m, BLogLevel l)
        {
            if (l == BLogLevel.Warning)
            {
                warnings.Add(m);
            }
        }

        BLog.Logged += OnLog;
        try
        {
            var v = Controller(patterns, amplitudes);
            // This is the second attempt, since activation already made one. A bad waveform must
            // therefore warn once and not once per attempt, while the empty pair counts as no
            // waveform and gives no warning.
            v.Vibrate();
            Assert.Empty(Device.Requests);
            Assert.True(warnings.Count == (patterns.Length == 0 ? 0 : 1), string.Join("; ", warnings));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting warnings from
            // later tests.
            BLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void ThePoolRearmsAVibrationWhenItTakesAnEffectOut()
    {
        // With onEnable false the activation sends nothing, which leaves ReStart as the only
        // source of the request counted below.
        var v = Controller("0,50", "0,255", onEnable: false);
        Assert.Empty(Device.Requests);
        ((Velzo.Scenes.IPooledEffectPart)v).ReStart();
        Assert.Single(Device.Requests);
    }

    [Fact]
    public void TheRecorderKeepsTheLatestRequestsAndReusesARepeatedWaveform()
    {
        // Every hit of a long battle vibrates: the desktop's recorder must not grow with them.
        var repeated = Controller("0,40", "0,200", onEnable: false);
        for (int i = 0; i < 500; i++)
        {
            repeated.Vibrate();
        }

        var first = Assert.Single(Device.Requests);
        repeated.Vibrate();
        Assert.Same(first, Assert.Single(Device.Requests));

        // The patterns run from "0,1" to "0,Kept+4", all different, so four more than the recorder
        // keeps are sent and nothing can be reused.
        var others = Enumerable.Range(0, RecordingVibrator.Kept + 4).Select(i => Controller("0," + (i + 1), "0,100", onEnable: false)).ToList();
        others.ForEach(v => v.Vibrate());
        Assert.Equal(RecordingVibrator.Kept, Device.Requests.Count);
        Assert.Equal(new long[] { 0, RecordingVibrator.Kept + 4 }, Device.Requests[^1].Timings);
        // Total counts requests and not kept records: 500 from the loop, one more repeat, then
        // Kept + 4 different ones.
        Assert.Equal(501 + RecordingVibrator.Kept + 4, Device.Total);
    }

    [Fact]
    public void GetInstanceFromTwoThreadsGivesOneInstanceAndTheStandInSignsIn()
    {
        var results = new GameCenterManager[2];
        // The barrier holds both threads until the two have arrived, so their GetInstance calls
        // start as close together as possible.
        using var gate = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            gate.SignalAndWait();
            results[i] = GameCenterManager.GetInstance();
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Same(results[0], results[1]);
        // It starts as null so that a callback that has not run by the time Start returns fails
        // the assertion too.
        bool? signedIn = null;
        results[0].Start(ok => signedIn = ok);
        Assert.True(signedIn);
    }
}
