using System.Globalization;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Platform;

/// <summary>What the device tells about itself. The desktop program sets <see cref="Language"/> from its
/// <c>--lang</c> option before it makes a world; tests set it in their own world.</summary>
public static class SystemInfo
{
    // Two-letter (ISO 639-1) codes of the listed languages. Norwegian Bokmål and Nynorsk count as Norwegian.
    private static readonly Dictionary<string, SystemLanguage> LanguagesByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["hr"] = SystemLanguage.Croatian, ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew, ["hi"] = SystemLanguage.Hindi, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["kk"] = SystemLanguage.Kazakh, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.Serbian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>One world's device: a new world starts with what was set before any world existed (the program's
    /// <c>--lang</c>), else the language of the culture the process was started under.</summary>
    private sealed class State
    {
        public SystemLanguage Language = WorldState<State>.Detached?.Language ?? FromCulture(CultureInfo.InstalledUICulture);
    }

    private static State Current => WorldState<State>.Current;

    /// <summary>The device's system language in the current world. Until something sets it, the language of the user
    /// interface culture the process was started under (<see cref="SystemLanguage.Unknown"/> when that is not a listed
    /// language); set before any world exists, it is the language every new world starts with.</summary>
    public static SystemLanguage Language { get => Current.Language; set => Current.Language = value; }

    /// <summary>The language of a code as a command line gives it: a two-letter code ("de"), a tag with a region or
    /// script ("pt-BR", "zh_Hant": the first part counts) or a language's name ("German"), in any case.</summary>
    /// <exception cref="ArgumentException">The text names no listed language; the message says which text.</exception>
    public static SystemLanguage ParseLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (TryParseLanguage(code, out SystemLanguage language)) return language;
        throw new ArgumentException($"unknown language \"{code}\": give a two-letter code such as en, de, ru, es or fr");
    }

    /// <summary>As <see cref="ParseLanguage"/>, without throwing; false (and <see cref="SystemLanguage.Unknown"/>)
    /// for a text that names no listed language.</summary>
    public static bool TryParseLanguage(string? code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code)) return false;
        string text = code.Trim();
        int cut = text.IndexOfAny(['-', '_']);
        string primary = cut < 0 ? text : text[..cut];
        if (LanguagesByCode.TryGetValue(primary, out language)) return true;
        // A name is taken whole, so "German-x" is no language.
        foreach (SystemLanguage listed in Enum.GetValues<SystemLanguage>())
        {
            if (listed != SystemLanguage.Unknown && string.Equals(listed.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                language = listed;
                return true;
            }
        }
        language = SystemLanguage.Unknown;
        return false;
    }

    /// <summary>The listed language of a culture, <see cref="SystemLanguage.Unknown"/> for the invariant culture and
    /// for languages not listed.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return LanguagesByCode.TryGetValue(culture.TwoLetterISOLanguageName, out SystemLanguage language)
            ? language : SystemLanguage.Unknown;
    }
}
