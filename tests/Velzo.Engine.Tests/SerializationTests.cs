/*
 * Checks the path from template JSON to live objects and back. Most tests instantiate templates by
 * key through the fixture's assets, or parse inline JSON with TemplateAsset, and then inspect the
 * built objects and the captured log. ObjectWriter turns an object back into JSON and ObjectCloner
 * copies a live one, so the tests also cover renaming, reference remapping and what a clone shares
 * with its source. The later tests skip templates and pass single values straight to
 * ValueConverter or AnimationCurve. Expected numbers for the tank come from its template, so
 * changing that template means changing them here too.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Tests;

public sealed class SerializationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the world, log and
    /// instantiation counts start fresh. The exact counts and empty-log checks below depend on
    /// that.
    /// </summary>
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Instantiate_NamesTheCloneAndPointsReferencesIntoIt()
    {
        var a = _f.Assets.Instantiate("Actors/Tank", new Vector3(5, 0, 0), Quaternion.Identity)!;
        var b = _f.Assets.Instantiate("Actors/Tank", new Vector3(-5, 0, 0), Quaternion.Identity)!;
        Assert.Equal("Tank(Clone)", a.Name);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        // The count is kept under the template's file name with its extension, although
        // Instantiate was given the key without it.
        Assert.Equal(2, _f.World.InstantiationCount("Actors/Tank.tpl"));

        var tank = a.GetComponent<Tank>()!;
        var gun = a.Transform.Find("Body/Gun")!.GameObject.GetComponent<Gun>()!;
        // The reference checks compare with objects found by path inside this clone, so a field
        // still pointing into the template or into the other clone would fail.
        Assert.Same(gun, tank.MainGun);
        Assert.Same(a.Transform.Find("Body")!.GameObject, tank.Body);
        Assert.Same(a.Transform.Find("Body/Gun/Barrel"), gun.Barrel);
        Assert.Same(tank, gun.Owner);
        Assert.Same(a.Transform.Find("Body/Gun/Barrel"), gun.Shot!.Origin);
        Assert.Equal(new[] { a.Transform.Find("Wheels/W1"), a.Transform.Find("Wheels/W2") }, tank.Wheels);

        // Each clone has its own objects and collections; assets are shared.
        var gunB = b.Transform.Find("Body/Gun")!.GameObject.GetComponent<Gun>()!;
        Assert.NotSame(gun.Barrel, gunB.Barrel);
        Assert.NotSame(gun.Clips, gunB.Clips);
        Assert.NotSame(gun.Falloff, gunB.Falloff);
        Assert.Same(gun.Manual, gunB.Manual);
        // Assert.Same also passes when both sides are null, so this line proves that the shared
        // asset was really loaded.
        Assert.NotNull(gun.Manual);
        Assert.Equal("Docs/Manual", gun.Sound!.Key);
    }

    [Fact]
    public void Fields_ReadEveryKind()
    {
        var tank = _f.Assets.Instantiate("Actors/Tank")!;
        var gun = tank.Transform.Find("Body/Gun")!.GameObject.GetComponent<Gun>()!;
        Assert.Equal(12.5f, gun.Damage);
        Assert.Equal(30, gun.Ammo);
        Assert.Equal(GunMode.Burst, gun.Mode);
        Assert.Equal(new Vector3(0, 0.1f, 1.2f), gun.Muzzle);
        // The angles pass through a quaternion and back, which costs a little float precision,
        // hence the rounding before comparing.
        Assert.Equal(new Vector3(10, 45, 0), Round(MathEx.ToEuler(gun.Aim)));
        Assert.Equal(1f, gun.Tint.R);
        Assert.Equal(128f / 255f, gun.Tint.G, 4);
        Assert.Equal(1f, gun.Tint.A);
        // A mask has one bit per layer: bits 9 and 11 give 512 + 2048 = 2560. The mask theory
        // below ties those bits to the names Enemy and Terrain.
        Assert.Equal((1 << 9) | (1 << 11), gun.HitMask.Value);
        Assert.Equal(0.5f, gun.Falloff!.Evaluate(5f), 3);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), gun.Glow!.Evaluate(0.5f));
        Assert.Equal(new[] { 10, 20 }, gun.Clips);
        Assert.Equal(new[] { "a", "b" }, gun.Names);
        Assert.Equal(7, gun.Secret);
        Assert.Equal(40f, gun.Shot!.Speed);
        Assert.Equal(9, tank.Layer);
        Assert.Equal("Enemy", tank.Tag);
        Assert.False(tank.Transform.Find("Wheels/W2")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 90, 0), Round(tank.Transform.Find("Body/Gun")!.LocalEulerAngles));
    }

    [Fact]
    public void TemplateInstantiateSerialiseLoad_GivesEqualJson()
    {
        var clone = _f.Assets.Instantiate("Actors/Tank", new Vector3(1.1f, 2, 3), MathEx.Euler(0, 30, 0))!;
        var first = ObjectWriter.WriteTemplate(clone);

        // The written JSON holds assets as keys such as "Docs/Manual", so the parser needs one
        // callback to test a key and one to load it. The loader blocks until the asset is there
        // because parsing is synchronous.
        var reread = TemplateAsset.Parse("roundtrip", first.ToString(), EngineLogReport.Instance, _f.Assets.Exists, (k, t) => _f.Assets.LoadAsync(t, k).WaitForCompletionObject());
        var again = reread.Instantiate(_f.World);
        var second = ObjectWriter.WriteTemplate(again);
        // Each instantiation appends "(Clone)" to the name, so the second pass has one suffix
        // more. That is the one expected difference, and it is evened out before the deep
        // comparison.
        Assert.Equal("Tank(Clone)(Clone)", (string?)second["name"]);
        second["name"] = first["name"];
        Assert.True(JToken.DeepEquals(first, second), $"first:\n{first}\nsecond:\n{second}");

        // The written values are the template's.
        var gun = (JObject)first.SelectToken("children[0].children[0].components[0]")!;
        Assert.Equal("Gun", (string?)gun["type"]);
        Assert.Equal(12.5, (double)gun["Damage"]!);
        Assert.Equal("Burst", (string?)gun["Mode"]);
        // Paths start below the root, so the root's own name does not appear in them.
        Assert.Equal("Body/Gun/Barrel", (string?)gun["Barrel"]);
        Assert.Equal(string.Empty, (string?)gun["Owner"]);
        Assert.Equal("Docs/Manual", (string?)gun["Manual"]);
        // The float 1.1f widened to double would be about 1.10000002, so this exact comparison
        // requires the writer to emit the short decimal form.
        Assert.Equal(new[] { 1.1, 2, 3 }, first["position"]!.Select(v => (double)v));
        // The indexer returns null only for an absent key, since a JSON null would come back as a
        // token object. The field must therefore be left out entirely.
        Assert.Null(gun["Scratch"]);
        Assert.Empty(_f.Entries(LogKind.Warning));
        Assert.Empty(_f.Entries(LogKind.Error));
    }

    [Fact]
    public void TemplateFields_LoadOtherTemplatesOnce_AndATemplateNamingItselfFailsOnlyThatField()
    {
        var a = _f.Assets.Instantiate("Actors/Turret")!.GetComponent<Spawner>()!;
        var b = _f.Assets.Instantiate("Actors/Turret")!.GetComponent<Spawner>()!;
        Assert.NotNull(a.Other);
        // Both turrets hold the same object, so the referenced template is loaded once and shared
        // rather than loaded per clone.
        Assert.Same(a.Other, b.Other);
        Assert.Equal("Probe", a.Other!.Name);
        Assert.Null(a.Self);
        // Two turrets were instantiated but only one error names the template, so the
        // self-reference is reported once and does not stop either clone from being built.
        Assert.Single(_f.Entries(LogKind.Error), e => e.Contains("Actors/Turret", StringComparison.Ordinal));
        Assert.Equal(2, _f.World.InstantiationCount("Actors/Turret.tpl"));
    }

    [Fact]
    public void NumbersAreCultureInvariant()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so any culture-dependent conversion on the
            // way in or out would turn 12.5 into "12,5" or misread it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var tank = _f.Assets.Instantiate("Actors/Tank")!;
            var text = ObjectWriter.WriteTemplate(tank).ToString();
            Assert.Contains("12.5", text, StringComparison.Ordinal);
            Assert.DoesNotContain("12,5", text, StringComparison.Ordinal);
        }
        finally
        {
            // Restored in a finally block so that a failed assertion cannot leave the German
            // culture active for code that runs later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ABodysFlagsSetInATemplate_ReachTheInstance()
    {
        const string json = """
            { "name": "Shot", "components": [ { "type": "Rigidbody", "IsKinematic": true, "ContinuousDetection": false, "UseGravity": false } ] }
            """;
        var template = TemplateAsset.Parse("templates/Shot.json", json, EngineLogReport.Instance, null, null);
        Assert.Empty(_f.Entries(LogKind.Error));
        var body = template.Instantiate(_f.World).GetComponent<Velzo.Engine.Physics.Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.ContinuousDetection);
        Assert.False(body.UseGravity);
    }

    [Fact]
    public void UnknownTypeAndField_AreLoggedWithTheirPath_AndTheObjectIsStillBuilt()
    {
        // Holds four separate mistakes on one nested object: an unknown component type, an unknown
        // field, an enum name that does not exist and a reference path that leads nowhere. The
        // type and the path are expected as errors, the field and the enum name as warnings.
        const string json = """
            { "name": "Crate", "children": [ { "name": "Lid", "children": [ { "name": "Hinge", "components": [
                { "type": "NoSuchComponent", "x": 1 },
                { "type": "Probe", "Label": "hinge", "bogus": 3 },
                { "type": "Gun", "Mode": "Sideways", "Barrel": "Lid/Nowhere" } ] } ] } ] }
            """;
        TemplateAsset? template = null;
        var ex = Record.Exception(() => template = TemplateAsset.Parse("templates/Crate.json", json, EngineLogReport.Instance, null, null));
        Assert.Null(ex);
        var errors = _f.Entries(LogKind.Error);
        var warnings = _f.Entries(LogKind.Warning);
        Assert.Contains(errors, e => e.Contains("templates/Crate.json", StringComparison.Ordinal) && e.Contains("Lid/Hinge", StringComparison.Ordinal) && e.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Lid/Hinge", StringComparison.Ordinal) && w.Contains("'bogus'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Lid/Hinge", StringComparison.Ordinal) && w.Contains("Sideways", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Lid/Nowhere", StringComparison.Ordinal));

        // Drops the messages from parsing, so the empty-log check at the end sees only what
        // instantiation adds.
        _f.ClearLog();
        var crate = template!.Instantiate(_f.World);
        var hinge = crate.Transform.Find("Lid/Hinge")!.GameObject;
        Assert.Equal("hinge", hinge.GetComponent<Probe>()!.Label);
        // The unreadable "Sideways" leaves the field at Single, and the component is still
        // created.
        Assert.Equal(GunMode.Single, hinge.GetComponent<Gun>()!.Mode);
        Assert.Null(hinge.GetComponent<Gun>()!.Barrel);

        // Problems are reported when the file is read, not again for each clone.
        Assert.Empty(_f.Log);
    }

    [Fact]
    public void ActiveTemplateRoot_CreatesAndEnablesDuringTheCall_WithFieldsSet_AndStartsNextFrame()
    {
        // Moves the world to frame 1, the number that appears after the "@" in the probe's log
        // entries.
        _f.Tick();
        _f.Assets.Instantiate("Actors/Probe");
        // The order is part of the check: the parent is created and enabled before its child, all
        // inside the Instantiate call. The label in each entry shows that fields were filled
        // before the create hook ran.
        Assert.Equal(new[] { "from template:create@1", "from template:enable@1", "child:create@1", "child:enable@1" }, Probe.Log);
        _f.Tick();
        // Skips the four entries already checked. An exact match on the rest means the second tick
        // adds the two starts and no repeated create or enable.
        Assert.Equal(new[] { "from template:start@2", "child:start@2" }, Probe.Log.Skip(4));
    }

    [Fact]
    public void InstantiateLiveObject_DeepCopiesFieldsAndRemapsReferences()
    {
        var outside = _f.World.CreateObject("Outside");
        var original = _f.Assets.Instantiate("Actors/Tank")!;
        var gun = original.Transform.Find("Body/Gun")!.GameObject.GetComponent<Gun>()!;
        // These edits make the live object differ from its template, so the copy can match only if
        // it is made from the live state.
        gun.Damage = 99;
        gun.Clips.Add(30);
        // Points outside the copied hierarchy on purpose: references to objects inside the copy
        // are remapped, while this one must keep its target.
        gun.Shot!.Origin = outside.Transform;

        var copy = ObjectCloner.Instantiate(original, new Vector3(0, 0, 10), Quaternion.Identity);
        Assert.Equal("Tank(Clone)(Clone)", copy.Name);
        var copyGun = copy.Transform.Find("Body/Gun")!.GameObject.GetComponent<Gun>()!;
        Assert.Equal(99, copyGun.Damage);
        Assert.Equal(new[] { 10, 20, 30 }, copyGun.Clips);
        Assert.NotSame(gun.Clips, copyGun.Clips);
        Assert.NotSame(gun.Shot, copyGun.Shot);
        Assert.Same(copy.Transform.Find("Body/Gun/Barrel"), copyGun.Barrel);
        Assert.Same(copy.GetComponent<Tank>(), copyGun.Owner);
        Assert.Same(copyGun, copy.GetComponent<Tank>()!.MainGun);
        Assert.Same(outside.Transform, copyGun.Shot!.Origin);
        Assert.Same(gun.Manual, copyGun.Manual);
        Assert.Equal(7, copyGun.Secret);
        Assert.False(copy.Transform.Find("Wheels/W2")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A number is taken as the raw mask, so 3 means layers 0 and 1, while names are turned into
    /// bits. "Player, HitEnemy" gives 256 + 65536 = 65792, and the array form gives 2048 + 32 =
    /// 2080.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"Enemy\"", 1 << 9)]
    [InlineData("\"Player, HitEnemy\"", (1 << 8) | (1 << 16))]
    [InlineData("[\"Terrain\", \"UI\"]", (1 << 11) | (1 << 5))]
    public void LayerMasks_ReadFromIntNamesOrText(string json, int mask)
    {
        var value = ValueConverter.Read(JToken.Parse(json), typeof(LayerMask), new ReadContext(), "mask");
        Assert.Equal(mask, ((LayerMask)value!).Value);
    }

    [Theory]
    [InlineData("2", GunMode.Auto)]
    [InlineData("\"burst\"", GunMode.Burst)]
    [InlineData("\"Auto\"", GunMode.Auto)]
    public void Enums_ReadFromNumberOrName(string json, GunMode mode) =>
        Assert.Equal(mode, ValueConverter.Read(JToken.Parse(json), typeof(GunMode), new ReadContext(), "mode"));

    [Fact]
    public void Quaternion_ReadsFourPartsAndWritesEulerDegrees()
    {
        // Half of a 90 degree turn has sine and cosine 0.7071068, so these x, y, z, w parts are a
        // quarter turn about Y. Reading takes four parts, but writing gives three Euler angles.
        var q = (Quaternion)ValueConverter.Read(JToken.Parse("[0, 0.7071068, 0, 0.7071068]"), typeof(Quaternion), new ReadContext(), "q")!;
        var written = ValueConverter.Write(q, typeof(Quaternion), new WriteContext());
        Assert.Equal(new[] { 0.0, 90.0, 0.0 }, written.Select(v => (double)v));
    }

    [Fact]
    public void Curve_EvaluatesHermiteSegmentsAndClampsOutside()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        // When both ends of a Hermite segment have the same tangent, its midpoint is the average
        // of the two values: (0 + 4) / 2 = 2 here, and (0 + 1) / 2 = 0.5 for the bump.
        Assert.Equal(2f, line.Evaluate(1f), 4);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(4f, line.Evaluate(3f));
        var bump = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        Assert.Equal(1f, bump.Evaluate(1f));
        Assert.Equal(0.5f, bump.Evaluate(0.5f), 4);
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void Curve_WritesItsKeysAndReadsThemBack()
    {
        // Mixes the two accepted key forms, an array and an object without tangents, and lists the
        // later time first. The expected keys are in time order, so reading must sort them.
        var json = JToken.Parse("{ \"keys\": [[1, 2, 0.5, -0.5], { \"time\": 0, \"value\": 4 }] }");
        var curve = (AnimationCurve)ValueConverter.Read(json, typeof(AnimationCurve), new ReadContext(), "c")!;
        Assert.Equal(new[] { new Keyframe(0, 4), new Keyframe(1, 2, 0.5f, -0.5f) }, curve.Keys);

        var written = ValueConverter.Write(curve, typeof(AnimationCurve), new WriteContext());
        var back = (AnimationCurve)ValueConverter.Read(written, typeof(AnimationCurve), new ReadContext(), "c")!;
        Assert.Equal(curve.Keys, back.Keys);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
