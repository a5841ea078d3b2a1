/*
 * Writes a tiny content folder to the temp directory, runs the ContentValidator over it and counts
 * the problems that concern bolts and rings. One theory row sets the bolt's detail and the
 * recovery flag of the hit object behind the ring's blade, so both rules are tried alone and
 * together. The folder is deleted even when an assertion fails.
 */
namespace Velzo.Game.Tests.Combat;

public sealed class RingAndBoltContentCheckTests
{
    /// <summary>
    /// Each broken rule adds one problem: detail 0 with a blade that can't be recovered gives 2,
    /// while detail 1 with the same blade gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0)]
    [InlineData(0f, true, 1)]
    [InlineData(-2f, true, 1)]
    [InlineData(1f, false, 1)]
    [InlineData(0f, false, 2)]
    public void ABoltNeedsADetailAboveZeroAndARingsBladeARecoverableRow(float detail, bool recovery, int problems)
    {
        // A fresh Guid gives each row its own folder, so rows can't read or delete each other's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "velzo-ring-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "table"));
        try
        {
            File.WriteAllText(Path.Combine(root, "catalogue.json"), """{ "entries": [], "folders": [ { "prefix": "Models/", "folder": "templates", "type": "Template", "extension": ".json", "labels": [] } ] }""");
            File.WriteAllText(Path.Combine(root, "layers.json"), File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "layers.json")));
            File.WriteAllText(Path.Combine(root, "table", "TableHitObject.json"), $$"""[ { "ID": 77, "IsRecovery": {{(recovery ? "true" : "false")}}, "MaxHp": 10 } ]""");
            // The invariant culture keeps a decimal point in the number; a comma from the
            // machine's locale would break the JSON.
            File.WriteAllText(Path.Combine(root, "templates", "Bolt.json"), $$"""
                { "name": "Bolt", "components": [ { "type": "LineRenderer" }, { "type": "ChainLightning", "detail": {{detail.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] }
                """);
            File.WriteAllText(Path.Combine(root, "templates", "Knife.json"), """{ "name": "Knife", "components": [ { "type": "HitObjectController", "ObjectID": 77 } ] }""");
            // The ring names its blade by model, Knife names row 77, and that row holds
            // IsRecovery, so the check has to follow both links.
            File.WriteAllText(Path.Combine(root, "templates", "Ring.json"), """{ "name": "Ring", "components": [ { "type": "BladeController", "bladeModel": "Knife" } ] }""");
            Velzo.Engine.Serialization.ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
            Velzo.Combat.RingAndBoltContentChecks.Register();
            var found = new Velzo.Engine.Assets.ContentValidator(root).Run();
            // Only messages with these two texts are counted, as content this small may raise
            // others. This assertion prints the whole list on failure, which the equality after it
            // would not.
            Assert.True(problems == found.Count(p => p.Contains("must be above 0", StringComparison.Ordinal) || p.Contains("bladeModel", StringComparison.Ordinal)), string.Join("\n", found));
            Assert.Equal(problems, found.Count(p => p.Contains("must be above 0", StringComparison.Ordinal) || p.Contains("bladeModel", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
