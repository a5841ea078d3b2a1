/*
 * Feeds damaged, oversized, misplaced or unwritable files to the settings store, data folder,
 * catalogue, atlas and font code. The problem has to be reported or refused without an exception
 * reaching the caller. Each file-based test works in its own temporary folder, and LogCapture is
 * opened before the code that may log, so that messages can be counted. Several tests also check
 * that the code recovers, by writing again and reading the result through a new store.
 */
using Velzo.Desktop;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Serialization;
using Velzo.Engine.Settings;
using Velzo.Engine.Tests.PlatformSupport;

namespace Velzo.Engine.Tests;

/// <summary>Damaged or odd files and folders: settings, the data folder, catalogue paths, the font.</summary>
public class RepairSettingsPathsContentTests
{
    /// <summary>
    /// The cases are JSON that is cut off, valid JSON whose root is an array instead of an object,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"QualtyLevel\": 2,")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedSettingsFileIsKeptAsOneBadCopy(string text)
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("settings.json");
        // Planted so that the test shows a newer bad copy replacing an older one.
        File.WriteAllText(path + SettingsStore.BadCopySuffix, "an older copy");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        // The constructor reads the file, so the rename and the warning have already happened when
        // it returns.
        var store = new SettingsStore(path);
        Assert.Equal(0, store.Count);
        Assert.Equal(text, File.ReadAllText(path + SettingsStore.BadCopySuffix));
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(path + SettingsStore.BadCopySuffix, StringComparison.Ordinal));

        store.Set("Language", "English");
        store.Save();
        // A second store reads from disk, which proves that the value was written and the path is
        // usable again.
        Assert.Equal("English", new SettingsStore(path).GetString("Language"));
        // However often files are damaged, one bad copy is kept, so they do not pile up.
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json*.bad"));
    }

    [Fact]
    public void AnOversizedSettingsFileIsRefusedAsDamaged()
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("settings.json");
        // SetLength makes the file one byte too long without writing content. The block closes it
        // before the store opens the path.
        using (var f = File.Create(path))
        {
            f.SetLength(SettingsStore.MaxFileBytes + 1);
        }

        using var log = new LogCapture();
        var store = new SettingsStore(path);
        Assert.Equal(0, store.Count);
        // The file is moved aside rather than copied: the old path is gone and the bad copy has
        // the full length.
        Assert.False(File.Exists(path));
        Assert.Equal(SettingsStore.MaxFileBytes + 1, new FileInfo(path + SettingsStore.BadCopySuffix).Length);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("over the limit", StringComparison.Ordinal));
    }

    [Fact]
    public void AWrongTypedValueCountsAsAbsent()
    {
        using var folder = new TempPersistentFolder();
        var path = folder.File("settings.json");
        // Holds a string where an int is read, a number where a string is read, and a fraction.
        File.WriteAllText(path, """{ "QualtyLevel": "high", "Language": 3, "Volume": 0.5 }""");
        var store = new SettingsStore(path);
        // HasKey looks only at presence, while the typed checks also need a fitting type. A typed
        // getter falls back to the given default when the type is wrong.
        Assert.True(store.HasKey("QualtyLevel"));
        Assert.False(store.HasInt("QualtyLevel"));
        Assert.Equal(1, store.GetInt("QualtyLevel", 1));
        Assert.False(store.HasString("Language"));
        Assert.Equal("ChineseSimplified", store.GetString("Language", "ChineseSimplified"));
        Assert.True(store.HasFloat("Volume"));
        // 0.5 is a number but not a whole one, so it does not count as an int.
        Assert.False(store.HasInt("Volume"));

        // Setting a value replaces the wrongly typed one, type included.
        store.Set("QualtyLevel", 2);
        Assert.True(store.HasInt("QualtyLevel"));
    }

    [Fact]
    public void AFailedWriteIsRetriedAfterABackOffOrOnTheNextChange()
    {
        using var folder = new TempPersistentFolder();

        // The settings path is a folder: every write fails.
        var path = folder.File("settings.json");
        Directory.CreateDirectory(path);
        using var log = new LogCapture();
        var store = new SettingsStore(path);
        store.Set("A", 1);
        // No world ticks here: the back-off is counted in Flush calls, one per frame, not in clock
        // time.
        for (int i = 0; i < 240; i++)
        {
            store.Flush();
        }

        // 240 frames: the first try, then back-offs of 60 and 120 frames.
        Assert.Equal(3, store.WriteAttempts);
        Assert.True(store.IsDirty);
        // Three failed attempts give one warning. The message about a missing settings file is
        // subtracted because it comes from loading, not from writing.
        Assert.Equal(1, log.Count(LogKind.Warning) - log.Entries.Count(e => e.Message.StartsWith("no settings file", StringComparison.Ordinal)));

        // A change cancels the running back-off, so the very next Flush tries again.
        store.Set("A", 2);
        store.Flush();
        Assert.Equal(4, store.WriteAttempts);

        // Once the path can be written, the pending change lands.
        Directory.Delete(path);
        // A further change again skips the wait, so a single Flush is enough to write.
        store.Set("A", 3);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(3, new SettingsStore(path).GetInt("A"));
    }

    [Fact]
    public void ADataFolderBehindARegularFileIsReportedOnceAndNothingThrows()
    {
        using var folder = new TempPersistentFolder();
        var blocker = folder.File("blocker");
        // A regular file cannot contain a folder, so creating the data folder beneath it must
        // fail.
        File.WriteAllText(blocker, "a file, not a folder");
        var data = Path.Combine(blocker, "Velzo");
        using var scope = AppPaths.UsePersistentFolder(data);
        using var log = new LogCapture();

        // The wanted path is still returned although it cannot be used. The problem is reported
        // separately.
        Assert.Equal(Path.GetFullPath(data), AppPaths.PersistentDataPath);
        Assert.NotNull(AppPaths.PersistentFolderProblem);
        var world = new World();
        Assert.NotNull(PlatformState.Of(world).PersistentFolderProblem);
        // Both AppPaths and the world's platform state have been asked about the problem by now,
        // yet it is logged once.
        var error = Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains(Path.GetFullPath(data), error.Message, StringComparison.Ordinal);

        // Settings read as empty and writes fail quietly.
        var settings = SettingsStore.Of(world);
        settings.Set("A", 1);
        settings.Flush();
        // The value stays pending in memory, so it is not lost while the folder is unusable.
        Assert.True(settings.IsDirty);
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
    }

    /// <summary>
    /// The rows leave the content folder by a parent step, by a parent step hidden behind a real
    /// subfolder, and by an absolute path, first for single files and then for whole folders. For a
    /// folder entry the key is the prefix plus the file name without its extension.
    /// </summary>
    [Theory]
    [InlineData("""{ "entries": [ { "key": "Up", "file": "../outside.json", "type": "Text" } ] }""", "Up")]
    [InlineData("""{ "entries": [ { "key": "Deep", "file": "lang/../../outside.json", "type": "Text" } ] }""", "Deep")]
    [InlineData("""{ "entries": [ { "key": "Abs", "file": "/etc/hostname", "type": "Text" } ] }""", "Abs")]
    [InlineData("""{ "folders": [ { "prefix": "Out/", "folder": "../", "type": "Text" } ] }""", "Out/outside")]
    [InlineData("""{ "folders": [ { "prefix": "Out/", "folder": "/tmp", "type": "Text" } ] }""", "Out/outside")]
    public void CataloguePathsOutsideTheContentFolderAreRefusedAtLoadAndByTheChecker(string catalogue, string key)
    {
        var root = Path.Combine(Path.GetTempPath(), "velzo-paths-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        // The lang folder has to exist so that "lang/../../outside.json" leads to a real file.
        Directory.CreateDirectory(Path.Combine(content, "lang"));
        // The target of the parent steps exists, so the refusal is about where it lies and not
        // about a missing file.
        File.WriteAllText(Path.Combine(root, "outside.json"), "{}");
        File.WriteAllText(Path.Combine(content, "catalogue.json"), catalogue);
        File.WriteAllText(Path.Combine(content, "layers.json"), "[]");
        try
        {
            var report = new CollectingReport();
            var loaded = Catalogue.Load(content, report);
            Assert.False(loaded.Exists(key));
            Assert.Single(report.Errors, e => e.Contains("outside the content folder", StringComparison.Ordinal));

            // The checker reads the same folder on its own and must find the same problem as the
            // loader.
            var problems = new ContentValidator(content).Run();
            Assert.Contains(problems, p => p.Contains("outside the content folder", StringComparison.Ordinal));
        }
        finally
        {
            // Deletes the outer folder, because outside.json lies beside the content folder and
            // not in it.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The word "absolute" is a marker, since the real path depends on the temporary folder. The
    /// relative row is refused because it is resolved from the content folder: from the atlas's own
    /// folder it would lead back to a file inside.
    /// </summary>
    [Theory]
    [InlineData("absolute")]
    [InlineData("../atlases/icons.png")]
    public void AnAtlasTextureOutsideTheContentFolderIsRefused(string reference)
    {
        var copy = Path.Combine(Path.GetTempPath(), "velzo-atlas-" + Guid.NewGuid().ToString("N"));
        var source = AssetFixture.TestContentRoot();
        // Works on a full copy, so overwriting the atlas file does not touch the content that
        // other tests use.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        // The absolute path points into the copied folder itself and is still refused.
        var texture = reference == "absolute" ? Path.Combine(copy, "atlases", "icons.png") : reference;
        // JsonConvert.ToString adds the quotes and escapes backslashes, which a Windows path needs
        // to be valid JSON.
        File.WriteAllText(Path.Combine(copy, "atlases", "Icons.json"), "{ \"texture\": " + Newtonsoft.Json.JsonConvert.ToString(texture) + ", \"sprites\": { \"gem\": [ 16, 0, 16, 16 ] } }");
        try
        {
            // Declared inside the try, so the fixture is disposed before the finally block deletes
            // its folder.
            using var f = new AssetFixture(copy);
            var handle = f.Assets.Load<Sprite>("Atlases/Icons,gem");
            // The failure is carried by the handle's status and exception. Load itself does not
            // throw.
            Assert.Equal(AssetStatus.Failed, handle.Status);
            Assert.Contains("outside the content folder", handle.Exception!.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("random")]
    [InlineData("truncated")]
    [InlineData("header only")]
    public void ADamagedFontIsRefusedBeforeItReachesTheNativeLoader(string damage)
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "wqy-microhei.ttf"));
        // The undamaged font must pass first, or the refusals below would prove nothing.
        Assert.Null(FontFileCheck.Problem(good));
        // The "random" bytes come from a formula (7, 38, 69 and so on, cut to one byte), so each
        // run checks the same data. The last case keeps just the first 12 bytes.
        byte[] bad = damage switch
        {
            "empty" => [],
            "random" => [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 31) + 7))],
            "truncated" => good[..(good.Length / 2)],
            _ => good[..12],
        };
        Assert.NotNull(FontFileCheck.Problem(bad));
    }
}
