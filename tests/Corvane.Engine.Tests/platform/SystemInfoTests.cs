/*
 * Checks how SystemInfo maps language codes, culture tags, English names and .NET cultures to a
 * SystemLanguage. TryParseLanguage reports failure by its result, while ParseLanguage throws for
 * the same text.
 */
using System.Globalization;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Tests.Platform;

public sealed class SystemInfoTests
{
    /// <summary>
    /// Case and outer blanks don't count, and a region or script after "-" or "_" is dropped:
    /// "zh_Hant" is read as "zh".
    /// </summary>
    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh_Hant", SystemLanguage.Chinese)]
    [InlineData("nb", SystemLanguage.Norwegian)]
    [InlineData(" ru ", SystemLanguage.Russian)]
    [InlineData("french", SystemLanguage.French)]
    public void Language_codes_tags_and_names_give_their_language(string code, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemInfo.ParseLanguage(code));
    }

    /// <summary>
    /// Enum.TryParse would accept "12" and a comma list of names, so these cases rule out relying
    /// on it alone. "unknown" is refused although the enum has such a member.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("")]
    [InlineData("unknown")]
    [InlineData("12")]
    [InlineData("English, German")]
    [InlineData("German-x")]
    public void Texts_naming_no_listed_language_are_refused_by_name(string code)
    {
        Assert.False(SystemInfo.TryParseLanguage(code, out SystemLanguage language));
        Assert.Equal(SystemLanguage.Unknown, language);
        var error = Assert.Throws<ArgumentException>(() => SystemInfo.ParseLanguage(code));
        Assert.Contains("\"" + code + "\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_culture_gives_its_language_and_the_invariant_culture_none()
    {
        Assert.Equal(SystemLanguage.Spanish, SystemInfo.FromCulture(CultureInfo.GetCultureInfo("es-MX")));
        Assert.Equal(SystemLanguage.Unknown, SystemInfo.FromCulture(CultureInfo.InvariantCulture));
    }
}
