using Velzo.Engine.Assets;
using Velzo.Engine.Core;
using Velzo.Engine.Serialization;

// Checks every template, scene, catalogue entry and table under a content folder with every check
// the game registers. Usage: Velzo.ContentCheck [content-folder]   (default: the content folder beside this program)
var root = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "content");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"content folder not found: {root}");
    return 2;
}

EngineLog.ConsoleOutput = false;
ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
Velzo.Enemies.Ai.AiTasks.Register();
Velzo.Foundation.GameContentChecks.RegisterAll();
// Whether the shipped content reaches every kind: a question for the whole shipped set, asked here only.
Velzo.Data.ContentCoverageCheck.Register();
Layers.Reset();
ContentRoot.Override = root;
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

Console.WriteLine("checked: templates, scenes, catalogue, layers, resources; " + string.Join(", ", Velzo.Foundation.GameContentChecks.Names()));
Console.WriteLine(problems.Count == 0 ? $"content OK: {Path.GetFullPath(root)}" : $"{problems.Count} problem(s) in {Path.GetFullPath(root)}");
return problems.Count == 0 ? 0 : 1;
