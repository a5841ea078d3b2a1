/*
 * Checks how LocalizationManager picks a language at start-up, switches it, looks up texts and
 * fills templates. Most tests open a DataScope over a small text table and language labels built
 * by Content, then call Start, which sets the manager's static settings and culture before running
 * InitLanguages. The assertions then read the manager, the stored settings or the captured log.
 * The last two tests open a DataScope without content and check the shipped texts, while the
 * template test calls the static parser alone.
 */
using System.Globalization;
using Table;
using Velzo.Data;

namespace Velzo.Game.Tests.Data;

public class LocalizationTests
{
    /// <summary>
    /// The gaps are deliberate: OnlyChinese has an empty English text and no TraditionalChinese at
    /// all, and Hello appears twice so that the second row must lose. The English Hello carries a
    /// default, so it reads "Hello friend" when no variable is given.
    /// </summary>
    private const string Rows = """
        [
          {"TextKey": "DisplayName", "ChineseSimplified": "简体中文", "TraditionalChinese": "繁體中文", "English": "English"},
          {"TextKey": "Hello", "ChineseSimplified": "你好", "TraditionalChinese": "妳好", "English": "Hello {who=friend}"},
          {"TextKey": "OnlyChinese", "ChineseSimplified": "只有中文", "English": ""},
          {"TextKey": "Hello", "English": "Second"}
        ]
        """;

    /// <summary>
    /// Each language file holds a single "title" string equal to the language's own name, so a test
    /// can tell which file is being shown. The argument order becomes the label order, which
    /// matters when there is no English to fall back on.
    /// </summary>
    private static MemoryContent Content(params string[] languages)
    {
        var content = new MemoryContent().Table<TableLanguage>(Rows);
        content.Labels["Languages"] = [.. languages.Select(l => new NamedText(l, $"<resources><string name=\"title\">{l}</string></resources>"))];
        return content;
    }

    private static LocalizationManager Start(IStoredSettings settings, string culture, GameLanguageType type)
    {
        // Settings and culture go in before InitLanguages, because the start-up choice under test
        // is made during that call.
        LocalizationManager.Settings = settings;
        LocalizationManager.SystemCulture = () => CultureInfo.GetCultureInfo(culture);
        var manager = LocalizationManager.I;
        // Blocking here keeps the tests synchronous, and GetResult rethrows a failure as itself
        // rather than wrapped in an AggregateException.
        manager.InitLanguages(type).GetAwaiter().GetResult();
        return manager;
    }

    /// <summary>
    /// The system culture counts only for SystemLanguage: zh-CN gives ChineseSimplified, while
    /// zh-TW and zh-HK give English even though TraditionalChinese is loaded. An explicit type
    /// ignores the culture, as in the last two rows.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", GameLanguageType.SystemLanguage, "English")]
    [InlineData("zh-HK", GameLanguageType.SystemLanguage, "English")]
    [InlineData("zh-CN", GameLanguageType.SystemLanguage, "ChineseSimplified")]
    [InlineData("en-US", GameLanguageType.SystemLanguage, "English")]
    [InlineData("en-US", GameLanguageType.ChineseSimplified, "ChineseSimplified")]
    [InlineData("zh-CN", GameLanguageType.English, "English")]
    public void WithoutAStoredChoiceTheStartUpTypeDecidesAndIsStored(string culture, GameLanguageType type, string expected)
    {
        using var scope = new DataScope(Content("ChineseSimplified", "TraditionalChinese", "English"));
        var settings = new MemorySettings();
        var manager = Start(settings, culture, type);
        Assert.Equal(expected, manager.CurrentLangConf!.LanguageName);
        Assert.Equal(expected, settings.GetString("Language", ""));
    }

    [Fact]
    public void AStoredChoiceWins()
    {
        using var scope = new DataScope(Content("ChineseSimplified", "TraditionalChinese", "English"));
        var settings = new MemorySettings();
        // The stored name must be in place before Start. Here it beats both the en-US culture and
        // the English start-up type.
        settings.SetString("Language", "TraditionalChinese");
        var manager = Start(settings, "en-US", GameLanguageType.English);
        Assert.Equal("妳好", manager.GetValue("Hello"));
        // Each language is named from its own column of the DisplayName row, in label order; a
        // null name would show as "-".
        Assert.Equal(new[] { "简体中文", "繁體中文", "English" }, manager.DisplayNames.Select(d => d ?? "-"));
        Assert.Equal(["ChineseSimplified", "TraditionalChinese", "English"], manager.LanguageNames);
    }

    /// <summary>
    /// "Chinese" is accepted as another name for ChineseSimplified, and an unknown name gives
    /// English. The "english" row would pass through a case-insensitive match or through the
    /// fallback, so it does not show which one applies.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "ChineseSimplified")]
    [InlineData("ChineseSimplified", "ChineseSimplified")]
    [InlineData("Klingon", "English")]
    [InlineData("english", "English")]
    public void SelectingANameFallsBackToEnglish(string name, string expected)
    {
        using var scope = new DataScope(Content("ChineseSimplified", "TraditionalChinese", "English"));
        var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
        UiStringSource? shown = null;
        void OnChanged(UiStringSource s) => shown = s;
        // Subscribing after Start means that shown can only come from SelectLanguage. Start has
        // already chosen English, so the Klingon row also requires the event to fire when the
        // choice lands on the current language.
        LocalizationManager.UiLanguageChanged += OnChanged;
        try
        {
            manager.SelectLanguage(name);
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this test and be called
            // by later ones.
            LocalizationManager.UiLanguageChanged -= OnChanged;
        }

        Assert.Equal(expected, manager.CurrentLangConf!.LanguageName);
        Assert.Equal(expected, shown!.Get("title"));
    }

    [Fact]
    public void WithoutEnglishTheFirstLoadedLanguageServesAndWithNoneTheKeyIsReturned()
    {
        // TraditionalChinese comes first in the labels, so it is chosen although ChineseSimplified
        // is loaded too.
        using (var scope = new DataScope(Content("TraditionalChinese", "ChineseSimplified")))
        {
            var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
            Assert.Equal("TraditionalChinese", manager.CurrentLangConf!.LanguageName);
            Assert.Equal("妳好", manager.GetValue("Hello"));
        }

        using (var scope = new DataScope(Content()))
        {
            var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
            Assert.Null(manager.CurrentLangConf);
            // With no language at all the key itself comes back, unlike a text missing from a
            // loaded language, which gives the placeholder.
            Assert.Equal("Hello", manager.GetValue("Hello"));
            Assert.False(manager.CheckValue("Hello"));
        }
    }

    [Fact]
    public void MissingOrEmptyTextsGiveThePlaceholderNotAnotherLanguage()
    {
        using var scope = new DataScope(Content("ChineseSimplified", "English"));
        using var log = new LogCapture();
        var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
        // The row exists and has a Chinese text, but its English cell is empty. That counts as
        // missing, and no other column is consulted.
        Assert.Equal("这个没有配", manager.GetValue("OnlyChinese"));
        Assert.False(manager.CheckValue("OnlyChinese"));
        Assert.Equal("这个没有配", manager.GetValue("Nowhere"));
        Assert.Contains(log.Errors, e => e.EndsWith("TextKey:Nowhere", StringComparison.Ordinal));

        // A duplicate key keeps its first text and is reported.
        Assert.Equal("Hello friend", manager.GetValue("Hello", new Dictionary<string, string>()));
        Assert.Contains(log.Errors, e => e.EndsWith("TextKey:Hello", StringComparison.Ordinal));
    }

    [Fact]
    public void ALanguageWithoutAColumnIsSelectableButHasNoTexts()
    {
        // The label entry alone makes Klingon selectable. The table has no such column, so its
        // lookups give the placeholder and its display name is null.
        using var scope = new DataScope(Content("English", "Klingon"));
        using var log = new LogCapture();
        var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
        manager.SelectLanguage("Klingon");
        Assert.Equal("Klingon", manager.CurrentLangConf!.LanguageName);
        Assert.Equal("这个没有配", manager.GetValue("Hello"));
        Assert.Contains(log.Errors, e => e.EndsWith("language:Klingon", StringComparison.Ordinal));
        Assert.Equal(new[] { "English", "-" }, manager.DisplayNames.Select(d => d ?? "-"));
    }

    [Theory]
    [InlineData(GameLanguageType.English, "English")]
    [InlineData(GameLanguageType.ChineseSimplified, "English")]
    public void AnUnreadableLanguageFileIsSkippedAndTheStartGoesOn(GameLanguageType type, string expected)
    {
        var content = Content("English", "TraditionalChinese");
        content.Labels["Languages"].Insert(0, new NamedText("ChineseSimplified", "<resources>\n<string name=") { Source = "lang/ChineseSimplified.xml" });
        using var scope = new DataScope(content);
        using var log = new LogCapture();
        var manager = Start(new MemorySettings(), "en-US", type);

        // The broken language is gone; asking for it falls back to English.
        Assert.Equal(["English", "TraditionalChinese"], manager.LanguageNames.Order());
        Assert.Equal(expected, manager.CurrentLangConf!.LanguageName);
        Assert.Equal("Hello friend", manager.GetValue("Hello", new Dictionary<string, string>()));
        var error = Assert.Single(log.Errors, e => e.Contains("lang/ChineseSimplified.xml", StringComparison.Ordinal));
        Assert.Contains("line 2", error, StringComparison.Ordinal);
        // The skipped language is missing from LanguageNames but keeps its place in DisplayNames
        // as null, so the two lists differ in length here.
        Assert.Equal(new[] { "-", "English", "繁體中文" }, manager.DisplayNames.Select(d => d ?? "-"));
    }

    /// <summary>
    /// A missing variable without a default becomes empty text, and a given value beats the
    /// default. A backslash keeps the braces literal, as do an unclosed brace and an empty name.
    /// Only the first equals sign separates name from default, so {a=1=2} yields "1=2".
    /// </summary>
    [Theory]
    [InlineData("{n} km", "n=5", "5 km")]
    [InlineData("{n=0} km", "", "0 km")]
    [InlineData("{n=0} km", "n=7", "7 km")]
    [InlineData("{n} km", "", " km")]
    [InlineData("\\{n} km", "n=5", "{n} km")]
    [InlineData("a{b", "b=1", "a{b")]
    [InlineData("x{}y", "", "x{}y")]
    [InlineData("{a=1=2}", "", "1=2")]
    [InlineData("{ItemName}不足", "ItemName=金币", "金币不足")]
    public void TemplatesFillNamesAndDefaults(string template, string vars, string expected)
    {
        // The empty string needs its own case: splitting it gives one empty part with no value
        // after the name, and p[1] would throw.
        var map = vars.Length == 0 ? [] : vars.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, LocalizationManager.ParseTemplate(template, map));
    }

    [Fact]
    public void TheShippedLanguagesLoadWithTheirTexts()
    {
        using var scope = new DataScope();
        var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
        Assert.Equal(["ChineseSimplified", "English", "TraditionalChinese"], manager.LanguageNames.Order());
        // The item name is itself a localized text, so it is looked up first and then passed in as
        // the variable.
        Assert.Equal("Not enough Gold", manager.GetValue("Tips_100", new Dictionary<string, string> { ["ItemName"] = manager.GetValue("Item_Name_100") }));
        Assert.True(manager.CheckValue("ErrorCode_401"));
        manager.SelectLanguage("Chinese");
        Assert.Equal("第1波", manager.GetValue("BattleNum_1", null));
    }

    [Fact]
    public void EveryLanguageNamesTheNoNetworkAndLoginRefusedCodes()
    {
        using var scope = new DataScope();
        var manager = Start(new MemorySettings(), "en-US", GameLanguageType.English);
        foreach (var language in manager.LanguageNames)
        {
            manager.SelectLanguage(language);
            // CheckValue is used because GetValue returns a non-empty placeholder for a missing
            // text, which would hide the gap.
            Assert.All(["ErrorCode_998", "ErrorCode_1005000002", "ErrorCode_401", "ErrorCode_500"], key => Assert.True(manager.CheckValue(key), language + " lacks " + key));
        }
    }
}
