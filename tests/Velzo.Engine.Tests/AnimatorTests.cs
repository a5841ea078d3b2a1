/*
 * Checks the animator by stepping a World by hand and reading back states, weights, events and
 * object positions. Most tests take a small controller built from inline JSON through MakeFixture,
 * set parameters or call Play, then tick with a chosen delta so that the expected numbers can be
 * worked out on paper. The last test loads the sample robot controller from the content folder and
 * follows it through movement, aiming, attack and effects. EventLog and Recorder collect callbacks
 * in the order they arrive, and PropertyBlock stands where a renderer would receive animated
 * colours, floats and visibility.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Audio;
using Velzo.Engine.Particles;

namespace Velzo.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// A holds Part at x = 0 and B holds it at x = 10, so the x position shows directly how far a
    /// blend has gone. The only transition needs both Go and Ready, which lets a test set one and
    /// hold back the other. Spin lasts 0.125 s with events at 0 and 0.5 of its length, so a single
    /// tick can span several loops.
    /// </summary>
    private const string FadeJson = """
    {
      "name": "FadeFixture",
      "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Ready", "type": "bool" } ],
      "layers": [ {
        "name": "Base", "defaultState": "A",
        "states": [
          { "name": "A", "length": 1, "loop": true, "tracks": [ { "path": "Part", "property": "localPosition", "keys": [[0, 0, 0, 0]] } ] },
          { "name": "B", "length": 1, "loop": true, "tracks": [ { "path": "Part", "property": "localPosition", "keys": [[0, 10, 0, 0]] } ] },
          { "name": "Spin", "length": 0.125, "loop": true, "events": [ { "name": "Zero", "time": 0 }, { "name": "Half", "time": 0.5 } ] }
        ],
        "transitions": [
          { "from": "A", "to": "B", "duration": 0.5, "conditions": [ { "parameter": "Go", "mode": "if" }, { "parameter": "Ready", "mode": "if" } ] }
        ]
      } ]
    }
    """;

    [Fact]
    public void TriggerStaysSetUntilConsumedOnceAndResetClearsIt()
    {
        var (w, anim, part) = MakeFixture();
        anim.SetTrigger("Go");
        // Ready is still false, so ten ticks pass without the transition firing, and a trigger
        // whose transition did not fire must not be used up.
        w.Run(10, 0.1f);
        Assert.True(anim.GetTrigger("Go"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));

        // With both conditions met, the next tick starts the fade and consumes the trigger in the
        // same step.
        anim.SetBool("Ready", true);
        w.Tick(0.1f);
        Assert.False(anim.GetTrigger("Go"));
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextStateInfo(0).IsName("B"));

        // Back in A with Ready still set: without a fresh trigger nothing fires again.
        anim.Play("A");
        w.Run(5, 0.1f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));

        // Ready goes off first and comes back only after the reset, so Go and Ready are not both
        // set at any point, and the ticks that follow must stay in A.
        anim.SetBool("Ready", false);
        anim.SetTrigger("Go");
        anim.ResetTrigger("Go");
        anim.SetBool("Ready", true);
        w.Run(5, 0.1f);
        Assert.False(anim.GetTrigger("Go"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));
        Assert.Equal(0f, part.LocalPosition.X);
    }

    [Fact]
    public void CrossFadeBlendsBothStatesOverItsDuration()
    {
        var (w, anim, part) = MakeFixture();
        anim.SetBool("Ready", true);
        anim.SetTrigger("Go");
        // The tick that starts the fade does not advance it: its 0.25 s are not counted, so the
        // weight is 0 and Part is still at A's position.
        w.Tick(0.25f);

        // 0 %: the fade has just started.
        Assert.True(anim.IsInTransition(0));
        Assert.Equal(0f, anim.GetTransitionWeight(0));
        Assert.Equal(0f, part.LocalPosition.X, 5);

        // Now 0.25 s of the 0.5 s fade have passed, so the weight is 0.5 and x is halfway between
        // 0 and 10, which is 5.
        w.Tick(0.25f);
        Assert.Equal(0.5f, anim.GetTransitionWeight(0), 5);
        Assert.Equal(5f, part.LocalPosition.X, 4);

        // The fade time reaches 0.5 s, so the transition ends in this tick and B becomes the
        // current state rather than the next one.
        w.Tick(0.25f);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(10f, part.LocalPosition.X, 5);
    }

    [Fact]
    public void EventsFireOncePerLoopEvenWhenAFrameSpansThreeLoops()
    {
        var (w, anim, _) = MakeFixture();
        var log = anim.GameObject.AddComponent<EventLog>();
        anim.Play("Spin");
        // The cap on a frame's delta is raised above 0.375 s so that it cannot shorten the long
        // tick below.
        w.Time.MaximumDeltaTime = 1f;
        // 0.375 s / 0.125 s is exactly three loops. Normalised time runs from 0 to 3, so Zero
        // fires at 0, 1 and 2 and Half at 0.5, 1.5 and 2.5. The Zero at 3 belongs to the next
        // tick, which is why the second tick again gives six events and not seven.
        w.Tick(0.375f);
        Assert.Equal(3, log.Names.Count(n => n == "Zero"));
        Assert.Equal(3, log.Names.Count(n => n == "Half"));
        Assert.Equal(new[] { "Zero", "Half", "Zero", "Half", "Zero", "Half" }, log.Names);
        log.Names.Clear();
        w.Tick(0.375f);
        Assert.Equal(6, log.Names.Count);
    }

    [Fact]
    public void PlayTakesEffectAtOnce()
    {
        var (w, anim, part) = MakeFixture();
        w.Tick(0.1f);
        // No tick follows: both the state info and the position of Part must already reflect B at
        // half its length when Play returns.
        anim.Play("B", 0, 0.5f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(0.5f, anim.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(10f, part.LocalPosition.X);
    }

    [Fact]
    public void StateIsKeptWhileDisabled()
    {
        var (w, anim, _) = MakeFixture();
        anim.Play("B");
        w.Run(3, 0.1f);
        float before = anim.GetCurrentStateInfo(0).NormalizedTime;
        // The ten ticks while disabled must add nothing. After enabling, one tick of 0.1 s on a
        // state 1 s long adds 0.1 to the normalised time, so B carries on from where it stopped.
        anim.Enabled = false;
        w.Run(10, 0.1f);
        Assert.Equal(before, anim.GetCurrentStateInfo(0).NormalizedTime);
        anim.Enabled = true;
        w.Tick(0.1f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(before + 0.1f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void UnknownParameterLogsOnceAndDoesNotThrow()
    {
        var (w, anim, _) = MakeFixture();
        var messages = new List<string>();
        void Handler(string m, string s, LogKind k) => messages.Add(m);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        EngineLog.MessageReceived += Handler;
        try
        {
            anim.SetTrigger("NoSuchParameter");
            anim.SetFloat("NoSuchParameter", 2f);
            anim.SetTrigger("NoSuchParameter");
            Assert.Equal(0f, anim.GetFloat("NoSuchParameter"));
            w.Tick(0.1f);
        }
        finally
        {
            EngineLog.MessageReceived -= Handler;
        }

        // Three sets and one get used the unknown name, yet one message is expected for all of
        // them. The filter ignores messages that do not mention the name.
        Assert.Single(messages, m => m.Contains("NoSuchParameter", StringComparison.Ordinal));
        Assert.False(anim.HasParameter("NoSuchParameter"));
        Assert.True(anim.HasParameter("Go"));
    }

    [Fact]
    public void StateBehavioursSeeEnterWhenTheFadeStartsAndExitWhenItEnds()
    {
        var (w, anim, _) = MakeFixture();
        var seen = new List<string>();
        // One recorder serves both states, so a single list shows the order of calls across them.
        // It is attached after MakeFixture assigned the controller, and no "enter A" is expected.
        var behaviour = new Recorder(seen);
        anim.AddStateBehaviour("A", behaviour);
        anim.AddStateBehaviour("B", behaviour);
        anim.SetBool("Ready", true);
        anim.SetTrigger("Go");
        w.Tick(0.1f);
        Assert.Equal(new[] { "enter B" }, seen);
        // Six ticks of 0.1 s exceed the 0.5 s fade, so A's exit comes when the fade ends and not
        // when B is entered.
        w.Run(6, 0.1f);
        Assert.Equal(new[] { "enter B", "exit A" }, seen);
    }

    [Fact]
    public void SampleControllerDrivesTracksLayersEventsAndCues()
    {
        var w = new World();
        var audio = AudioService.Of(w);
        var backend = new RecordingAudioBackend();
        audio.Backend = backend;
        audio.Clips.Add("shot", new AudioClip("shot", 0.2f));
        var controller = AnimatorController.Load(Path.Combine(AppContext.BaseDirectory, "content", "animation", "robot.controller.json"));
        Assert.NotNull(controller);
        Assert.True(controller!.Layers.Count >= 3);

        // The object names and nesting have to match the track paths in the controller's JSON,
        // since tracks find their targets by path.
        var robot = w.CreateObject("Robot");
        var body = w.CreateObject("Body", robot.Transform);
        var arm = w.CreateObject("Arm", body.Transform);
        var muzzle = w.CreateObject("Muzzle", arm.Transform);
        var flare = w.CreateObject("Flare", arm.Transform);
        var props = body.AddComponent<PropertyBlock>();
        var fx = muzzle.AddComponent<ParticleEffect>();
        fx.Settings = ParticleEffectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "effects", "muzzle_flash.effect.json"))!;
        // Emptying the effect first means that particles counted later can only come from the
        // animation.
        fx.Stop(clear: true);
        var log = robot.AddComponent<EventLog>();
        var anim = robot.AddComponent<Animator>();
        // Assigned last, once the hierarchy, effect and event log exist. The checks right after it
        // run without a tick, so the assignment itself must apply the default pose, including
        // switching Flare off.
        anim.Controller = controller;

        Assert.Equal(1f, body.Transform.LocalPosition.Y, 5);
        Assert.False(flare.ActiveSelf);
        w.Run(30, 1f / 60f);
        Assert.Contains("Breath", log.Names);
        Assert.True(body.Transform.LocalPosition.Y > 1f);

        anim.SetFloat("Speed", 2f);
        w.Run(30, 1f / 60f);
        Assert.True(anim.GetCurrentStateInfo(0).IsTag("moving"));
        Assert.Contains("Step", log.Names);

        // Upper layer at weight 0.5 moves the arm half way to its aim pose.
        anim.SetBool("Aim", true);
        w.Run(30, 1f / 60f);
        Assert.Equal(0.2f, arm.Transform.LocalPosition.X, 4);

        anim.SetTrigger("Attack");
        // Waits at most 60 ticks for the Hit event; the extra tick after it lets the sound and
        // particles show up before they are checked.
        Assert.True(w.RunUntil(() => log.Names.Contains("Hit"), 60));
        w.Tick(1f / 60f);
        Assert.Contains(backend.Records, r => r.Kind == AudioRecordKind.Play && r.Clip == "shot");
        Assert.True(fx.ParticleCount > 0);
        w.Run(40, 1f / 60f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));

        // One tick must switch Flare on and write the emission colour; twenty more, a third of a
        // second, must be enough to switch it off again.
        anim.SetTrigger("ResetFx");
        w.Tick(1f / 60f);
        Assert.True(flare.ActiveSelf);
        Assert.NotEqual(Vector4.Zero, props.Colors["_EmissionColor"]);
        w.Run(20, 1f / 60f);
        Assert.False(flare.ActiveSelf);
        Assert.Equal(0.6f, anim.GetClipLength("Attack"), 5);
    }

    /// <summary>
    /// Builds a new World for each call, with the animator on Root and a child named Part to match
    /// the track path in the JSON. The child is created before the controller is assigned, so it is
    /// there when the tracks look for it.
    /// </summary>
    private static (World World, Animator Animator, Transform Part) MakeFixture()
    {
        var w = new World();
        var root = w.CreateObject("Root");
        var part = w.CreateObject("Part", root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = AnimatorController.FromJson(Newtonsoft.Json.Linq.JObject.Parse(FadeJson), "fixture");
        return (w, anim, part.Transform);
    }

    /// <summary>
    /// Has to sit on the animator's own object to receive its events; it keeps names in firing
    /// order, duplicates included.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public List<string> Names { get; } = new();

        public void OnAnimationEvent(string name, AnimationEventInfo info) => Names.Add(name);
    }

    private sealed class Recorder(List<string> seen) : IAnimatorStateBehaviour
    {
        public void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => seen.Add("enter " + state.Name);

        public void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => seen.Add("exit " + state.Name);
    }
}

/// <summary>A stand-in renderer property block for tests.</summary>
internal sealed class PropertyBlock : Component, IAnimatedProperties
{
    /// <summary>
    /// Holds only colours that were written, so indexing it by a property the animator did not
    /// write throws instead of giving a default.
    /// </summary>
    public Dictionary<string, Vector4> Colors { get; } = new();

    public Dictionary<string, float> Floats { get; } = new();

    public bool Visible { get; private set; } = true;

    public void SetAnimatedColor(string property, Vector4 rgba) => Colors[property] = rgba;

    public void SetAnimatedFloat(string property, float value) => Floats[property] = value;

    /// <summary>
    /// A colour that was not written reads as all ones, while an unwritten float reads as 0.
    /// </summary>
    public Vector4 GetAnimatedColor(string property) => Colors.TryGetValue(property, out var c) ? c : Vector4.One;

    public float GetAnimatedFloat(string property) => Floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetAnimatedVisible(bool visible) => Visible = visible;
}
