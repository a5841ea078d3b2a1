using System.Diagnostics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Table;
using Velzo.Data;

namespace Velzo.Bench;

/// <summary>
/// Reading all configuration tables: the table cache's full load, cold (first use in the process)
/// and warm, against a plain Newtonsoft.Json parse of the same files (the floor).
/// </summary>
public static class TableLoadBench
{
    private const int WarmRounds = 30;

    public static void Run(string? contentRoot = null)
    {
        var root = contentRoot ?? DataFolders.Packaged;
        ContentSource.Current = new ContentFolderSource(root);
        var files = DataCache.LoadOrder.Select(t => Path.Combine(root, "table", t.Name + ".json")).ToArray();
        var bytes = files.Sum(f => new FileInfo(f).Length);

        // Both sides share the file reads and the tokenizer; warm them on an unrelated file so
        // neither pays their first use.
        File.ReadAllText(Path.Combine(root, "catalogue.json"));
        using (var warm = new JsonTextReader(new StringReader("""[{"a":1,"b":[1.5],"c":"x","d":true}]""")))
        {
            while (warm.Read())
            {
            }
        }

        var sw = Stopwatch.StartNew();
        DataCache.Init("table/");
        var cacheCold = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var floorRows = ParseFloor(files);
        var floorCold = sw.Elapsed.TotalMilliseconds;

        // The same per-table read the full load runs, repeated over the warm rounds.
        var readers = DataCache.LoadOrder
            .Select(t => typeof(GameTable<>).MakeGenericType(t).GetMethod(nameof(GameTable<TableBuff>.ReadConfigList), BindingFlags.Public | BindingFlags.Static)!)
            .ToArray();
        var names = DataCache.LoadOrder.Select(t => t.Name + ".json").ToArray();

        var cacheWarm = Median(() =>
        {
            var rows = 0;
            for (var i = 0; i < readers.Length; i++)
            {
                rows += ((System.Collections.IList)readers[i].Invoke(null, ["table/", names[i]])!).Count;
            }

            return rows;
        });
        var floorWarm = Median(() => ParseFloor(files));

        Console.WriteLine($"tables: {files.Length} files, {bytes / 1024.0:F1} KiB, {floorRows} rows");
        Console.WriteLine($"cold  table cache full load   {cacheCold,8:F2} ms");
        Console.WriteLine($"cold  plain Newtonsoft parse  {floorCold,8:F2} ms   ratio {cacheCold / floorCold:F2}x");
        Console.WriteLine($"warm  table cache (median)    {cacheWarm,8:F3} ms");
        Console.WriteLine($"warm  plain Newtonsoft parse  {floorWarm,8:F3} ms   ratio {cacheWarm / floorWarm:F2}x");
    }

    private static int ParseFloor(string[] files)
    {
        var rows = 0;
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            if (text.Trim().Length > 0)
            {
                rows += JArray.Parse(text).Count;
            }
        }

        return rows;
    }

    private static double Median(Func<int> work)
    {
        var times = new double[WarmRounds];
        var sw = new Stopwatch();
        for (var i = 0; i < WarmRounds; i++)
        {
            sw.Restart();
            work();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        return times[WarmRounds / 2];
    }
}
