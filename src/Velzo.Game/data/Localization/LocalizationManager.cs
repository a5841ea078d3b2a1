using System.Reflection;
using Common;
using Table;
using Velzo.Foundation;

namespace Velzo.Data;

/// <summary>Language chosen by the start-up component.</summary>
public enum GameLanguageType
{
    ChineseSimplified = 0,
    English = 1,
    SystemLanguage = 2,
}

/// <summary>One loaded language: its string file for the UI toolkit and its texts by key.</summary>
public sealed class LanguageConfig
{
    public string LanguageName = string.Empty;
    public string? DisplayName;
    public UiStringSource? UiLanguage;
    public Dictionary<string, string> Languages = new(StringComparer.Ordinal);
}

/// <summary>
/// Texts by key in the current language. The languages are the string files under one label;
/// their texts come from the same-named column of <see cref="TableLanguage"/>.
/// </summary>
public sealed class LocalizationManager
{
    public const string LanguageSetting = "Language";
    public const string MissingText = "这个没有配";

    private static readonly object Gate = new();
    private static LocalizationManager? _instance;

    public readonly string LanguageLabels = "Languages";
    public Dictionary<string, LanguageConfig> LanguageConfigs = new(StringComparer.Ordinal);
    public string?[] DisplayNames = [];
    public LanguageConfig? CurrentLangConf;

    public static LocalizationManager I
    {
        get
        {
            lock (Gate)
            {
                return _instance ??= new LocalizationManager();
            }
        }
    }

    /// <summary>The stored player settings ("Language"); the platform replaces the in-memory default.</summary>
    public static IStoredSettings Settings { get; set; } = new MemorySettings();

    /// <summary>The device's system language.</summary>
    public static Func<CultureInfo> SystemCulture { get; set; } = () => CultureInfo.InstalledUICulture;

    /// <summary>Raised with the new current language's string file; the UI toolkit shows its texts from then on.</summary>
    public static event Action<UiStringSource>? UiLanguageChanged;

    public string[] LanguageNames => [.. LanguageConfigs.Keys];

    public async Task InitLanguages(GameLanguageType type)
    {
        await LoadConfigAsync().ConfigureAwait(true);
        string language;
        if (Settings.HasKey(LanguageSetting))
        {
            language = Settings.GetString(LanguageSetting, "ChineseSimplified");
        }
        else
        {
            language = type switch
            {
                GameLanguageType.SystemLanguage => IsSimplifiedChinese(SystemCulture()) ? "ChineseSimplified" : "English",
                GameLanguageType.English => "English",
                _ => "ChineseSimplified",
            };
            Settings.SetString(LanguageSetting, language);
        }

        SelectLanguage(language);
    }

    public async Task LoadConfigAsync()
    {
        var assets = await ContentSource.Current.LoadTextsByLabelAsync(LanguageLabels).ConfigureAwait(true);
        var rows = DataCache.GetTable<TableLanguage>(false);
        DisplayNames = new string?[assets.Count];
        for (var i = 0; i < assets.Count; i++)
        {
            var name = assets[i].Name;
            var conf = new LanguageConfig { LanguageName = name, UiLanguage = UiStringSource.Parse(name, assets[i].Text) };
            LanguageConfigs[name] = conf;

            var column = typeof(TableLanguage).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (column == null || column.FieldType != typeof(string))
            {
                BLog.LogError("设置语言包出错，表中没有对应的语言包 language:" + name);
                continue;
            }

            foreach (var row in rows)
            {
                var text = (string?)column.GetValue(row);
                if (string.IsNullOrEmpty(text) || row.TextKey == null)
                {
                    continue;
                }

                if (!conf.Languages.TryAdd(row.TextKey, text))
                {
                    BLog.LogError("重复设置语言包，TextKey:" + row.TextKey);
                }
            }

            if (conf.Languages.TryGetValue("DisplayName", out var display))
            {
                conf.DisplayName = display;
                DisplayNames[i] = display;
            }
        }
    }

    /// <summary>
    /// Makes the language current. "Chinese" means "ChineseSimplified"; a language that is not
    /// loaded falls back to "English", then to the first loaded language.
    /// </summary>
    public void SelectLanguage(string language)
    {
        if (language == "Chinese")
        {
            language = "ChineseSimplified";
        }

        if (!LanguageConfigs.TryGetValue(language, out var conf) && !LanguageConfigs.TryGetValue("English", out conf))
        {
            conf = LanguageConfigs.Values.FirstOrDefault();
            if (conf == null)
            {
                BLog.LogError("没有加载任何语言包 language:" + language);
                CurrentLangConf = null;
                return;
            }

            BLog.LogWarning("语言包不存在，改用 " + conf.LanguageName + " language:" + language);
        }

        CurrentLangConf = conf;
        if (conf.UiLanguage != null)
        {
            UiLanguageChanged?.Invoke(conf.UiLanguage);
        }
    }

    /// <summary>The current language's text; the placeholder when the key has none, the key itself when no language is loaded.</summary>
    public string GetValue(string key)
    {
        if (CurrentLangConf == null)
        {
            return key;
        }

        if (CurrentLangConf.Languages.TryGetValue(key, out var text))
        {
            return text;
        }

        BLog.LogError("语言包没有配置 TextKey:" + key);
        return MissingText;
    }

    public bool CheckValue(string key) => CurrentLangConf?.Languages.ContainsKey(key) == true;

    public string GetValue(string key, IReadOnlyDictionary<string, string>? vars) => ParseTemplate(GetValue(key), vars);

    /// <summary>
    /// Fills {name} and {name=default} placeholders from the map; "\{" writes a plain "{", "{}"
    /// stays, and a "{" without a closing brace is copied as it is.
    /// </summary>
    public static string ParseTemplate(string template, IReadOnlyDictionary<string, string>? templateVars) =>
        CommonFunction.ReplaceStringByTemplateVars(template, templateVars);

    /// <summary>Forgets the instance (tests only).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _instance = null;
        }
    }

    private static bool IsSimplifiedChinese(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans":
                case "zh-CN":
                case "zh-SG":
                case "zh-CHS":
                    return true;
                case "zh-Hant":
                case "zh-TW":
                case "zh-HK":
                case "zh-MO":
                case "zh-CHT":
                    return false;
            }
        }

        return false;
    }
}
