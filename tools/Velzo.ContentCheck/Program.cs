/*
 * Validates a content folder from the command line: it registers the component types and the
 * additional checks, runs ContentValidator once, prints each problem, and exits with 0 for none, 1
 * for some or 2 for a missing folder.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Core;
using Velzo.Engine.Serialization;

// Checks every template, scene and catalogue entry under a content folder.
// Usage: Velzo.ContentCheck [content-folder]   (default: the content folder beside this program)
var root = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "content");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"content folder not found: {root}");
    return 2;
}

EngineLog.ConsoleOutput = false;
ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
Velzo.Combat.ProjectileContentCheck.Register();
Velzo.Combat.CombatContentChecks.Register();
Layers.Reset();
ContentRoot.Override = root;
Table.TableCheck.Register();
// Turns each problem SeedCheck yields into an error in the report. Like the other registrations,
// it must precede Run.
ContentValidator.RegisterContentCheck("server seed", (catalogue, report) =>
{
    foreach (var problem in Velzo.GameServer.Rules.SeedCheck.Problems(catalogue.Root))
    {
        report.Error(problem);
    }
});

var problems = new ContentValidator(root).Run();
foreach (var p in problems)
{
    Console.WriteLine(p);
}

Console.WriteLine(problems.Count == 0 ? $"content OK: {Path.GetFullPath(root)}" : $"{problems.Count} problem(s) in {Path.GetFullPath(root)}");
return problems.Count == 0 ? 0 : 1;
