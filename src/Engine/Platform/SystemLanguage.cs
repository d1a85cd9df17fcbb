/*
 * Turns POSIX or BCP 47 style locale text into a SystemLanguage value, and defines the network
 * states that Device reports. FromEnvironment picks one locale variable and hands it to
 * FromLocale, which cuts the text down to its language code and looks that up in byIso. Device
 * takes this result only when the host options name no language.
 */
namespace Overtake.Engine;

/// <summary>The languages a device can report.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public static class SystemLanguages
{
    /// <summary>
    /// Keys ignore case, so "DE" finds German. Several codes may share a language: nb, nn and no
    /// all give Norwegian. The simplified and traditional Chinese values have no key, since
    /// FromLocale derives them from the second subtag.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>The language of a locale text such as "de_DE.UTF-8", "pt-BR" or "zh_TW"; Unknown when none matches.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        // The C locale, with or without a charset as in "C.UTF-8", names no language; without this
        // test its "C" would miss the table and give Unknown.
        if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return SystemLanguage.English;
        // Drops charset and modifier: "de_DE.UTF-8" becomes "de_DE", and "sr@latin" becomes "sr".
        var code = locale.Split('.', '@')[0];
        var parts = code.Split('_', '-');
        if (!byIso.TryGetValue(parts[0], out var lang)) return SystemLanguage.Unknown;
        // "zh_TW" and "zh-Hant" give traditional, "zh_CN" or any other second part simplified, and
        // a bare "zh" stays Chinese.
        if (lang == SystemLanguage.Chinese && parts.Length > 1)
            return parts[1].ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return lang;
    }

    /// <summary>The language from the environment (LC_ALL, then LC_MESSAGES, then LANG).</summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            // The first non-blank variable decides, even when it yields Unknown: LC_ALL=C gives
            // English although LANG is de_DE.
            if (!string.IsNullOrWhiteSpace(v)) return FromLocale(v);
        }
        return SystemLanguage.English;
    }
}
