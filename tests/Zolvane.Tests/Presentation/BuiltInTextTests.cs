/*
 * Pins the built-in text table, which is compiled in and addressed by text id and language number.
 * The first tests walk the raw cells through BuiltInText.Cell and check their placeholders and
 * translations. The others go through LocalizationManager.ShowText or BuiltInText.Format and check
 * the finished strings, including bad ids, bad languages and null arguments. The current language
 * is static state, so tests that use the manager take a LocalizationHost, which resets it before
 * and after, and the collection keeps them from running in parallel.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zolvane.Engine;
using Zolvane.Presentation;

namespace Zolvane.Tests.Presentation;

[Collection(LanguageCollection.Name)]
public sealed partial class BuiltInTextTests
{
    /// <summary>
    /// These are the language numbers that Cell and CurrentLanguage take, so their order must match
    /// the columns of the table.
    /// </summary>
    private const int En = 0, Ar = 1, Hi = 2, Ru = 3;

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Duplicates are dropped and the rest sorted, so only the set of arguments counts and a
    /// translation may reorder or repeat them: "{1} x {0} {0}" gives {0}, {1}.
    /// </summary>
    private static string[] PlaceholdersOf(string cell) =>
        Placeholder().Matches(cell).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void EveryIdHasATextInEveryLanguageWithTheArgumentsOfTheEnglishOne()
    {
        for (int id = 0; id < BuiltInText.Count; id++)
        {
            // English is the reference: its placeholders are what each cell of the same id has to
            // use, no more and no fewer.
            var english = PlaceholdersOf(BuiltInText.Cell(id, En));
            for (int language = 0; language < BuiltInText.LanguageCount; language++)
            {
                var cell = BuiltInText.Cell(id, language);
                // Id 78 is the one id whose cells must be exactly empty; a blank cell anywhere
                // else is an error.
                if (id == 78) Assert.Equal("", cell);
                else Assert.False(string.IsNullOrWhiteSpace(cell), $"text {id} is empty in language {language}");
                Assert.True(english.SequenceEqual(PlaceholdersOf(cell)), $"text {id} in language {language} takes other arguments than English");
                // Only arguments 0 and 1 can be placed. The Format call below passes two values,
                // so a {2} would make it throw a FormatException.
                Assert.DoesNotContain("{2}", cell);
                // Every cell must be a valid composite format.
                _ = string.Format(CultureInfo.InvariantCulture, cell, "a", "b");
            }
        }
    }

    [Fact]
    public void TheTextsOfOtherLanguagesAreTranslatedExceptTheFiveSharedOnes()
    {
        // The loop stops before id 78, whose cells are empty in all languages and would fail the
        // NotEqual check.
        for (int id = 0; id < 78; id++)
        {
            // Ids 73 to 77 must repeat the English text exactly. A translation added to one of
            // them fails here until this range is changed.
            bool shared = id >= 73 && id <= 77;
            for (int language = 1; language < BuiltInText.LanguageCount; language++)
            {
                if (shared) Assert.Equal(BuiltInText.Cell(id, En), BuiltInText.Cell(id, language));
                else Assert.NotEqual(BuiltInText.Cell(id, En), BuiltInText.Cell(id, language));
            }
        }
    }

    /// <summary>
    /// The expected strings are exact, with their spacing and punctuation: id 58 ends in a space,
    /// and Arabic id 5 starts and ends with one. Id 5 is given "3" as second argument but shows it
    /// in no language.
    /// </summary>
    [Theory]
    [InlineData(0, En, "500", "", "Gain <color=yellow>500</color> Coins")]
    [InlineData(0, Ar, "500", "", "لقد ربحت بنجاح العملات ذهبية 500")]
    [InlineData(0, Hi, "500", "", "500 कॅएंस पाएं")]
    [InlineData(0, Ru, "500", "", "Получить 500 монет")]
    [InlineData(1, En, "300", "Bob", "You Stole 300 Coins from Bob")]
    [InlineData(1, Ar, "300", "Bob", "لقد تسللت بنجاح 300 وفزت بالعملة الذهبيةBob")]
    [InlineData(1, Hi, "300", "Bob", "आपने 300 से Bob कॅएंस चोरी किया हैं")]
    [InlineData(1, Ru, "300", "Bob", "Вы ограбил 300 монет от Bob")]
    [InlineData(2, En, "Bob", "", "Bob blocked your attack")]
    [InlineData(2, Ar, "Bob", "", "فشل هجومك بسبب استخدام Bob للدفاع")]
    [InlineData(2, Hi, "Bob", "", "Bob ने आपके हामले को रोका है,न")]
    [InlineData(2, Ru, "Bob", "", "Bobзаблокировал вашу атаку.")]
    [InlineData(5, En, "20", "3", "Using 20 gems to buy")]
    [InlineData(5, Ar, "20", "3", " القادمة لشراء20سيتم استخدام الماس ")]
    [InlineData(5, Hi, "20", "3", "20 जेम्स का उपयोग कर खरीदें")]
    [InlineData(5, Ru, "20", "3", "Купитьпо 20 бриллиантов")]
    [InlineData(42, En, "Tom", "", "Tom create the team.")]
    [InlineData(46, En, "", "", "Coming soon")]
    [InlineData(58, En, "x", "y", "Make a match once around and you can eliminate it. ")]
    [InlineData(73, Ru, "", "", "Great！You Got a beautiful house")]
    [InlineData(74, Ar, "", "", "Oh!You are very lucky! Attack other players’ islands to gain coins!")]
    public void TextsTakeTheirArgumentsWhereTheLanguagePutsThem(int id, int language, string arg0, string arg1, string expected)
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(language);
        // The third argument must leave no trace in the result, because no cell has a {2}.
        Assert.Equal(expected, manager.ShowText(id, arg0, arg1, "ignored"));
    }

    [Fact]
    public void TeamLogTextsStartWithTheNameInEveryLanguage()
    {
        // For ids 42 to 54 the name has to come first in each language. The comparison is ordinal,
        // so an invisible character in front of the name would fail too.
        for (int id = 42; id <= 54; id++)
            for (int language = 0; language < BuiltInText.LanguageCount; language++)
                Assert.StartsWith("Mira", BuiltInText.Format(id, language, "Mira", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void ArgumentsAreShownAsTheyAreAndNullCountsAsEmpty()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(En);
        // An argument that looks like a placeholder must survive. Replacing {0} and then {1} in
        // turn would turn this "{1}" into the second argument.
        Assert.Equal("{1} create the team.", manager.ShowText(42, "{1}"));
        // Both arguments become empty while the blanks around them stay, which leaves two spaces
        // after "Stole" and one at the end.
        Assert.Equal("You Stole  Coins from ", manager.ShowText(1, null, null, null));
        Assert.Equal("Not enough gems", manager.ShowText(3));
    }

    /// <summary>
    /// Valid ids run from 0 to 78, so -1 and 79 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(79)]
    [InlineData(int.MaxValue)]
    public void AnUnknownIdGivesTheEmptyTextAndIsLogged(int id)
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(Ru);
        Assert.Equal("", manager.ShowText(id, "1", "2", "3"));
        Assert.True(loc.Logged($"Built-in text {id} does not exist", LogLevel.Error));
    }

    [Fact]
    public void TheLastIdIsEmptyWithoutAFault()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(Hi);
        Assert.Equal("", manager.ShowText(78));
        // An empty result alone can't tell id 78 from an unknown id. The missing error line is
        // what separates the two.
        Assert.False(loc.Logged("Built-in text", LogLevel.Error));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void ALanguageOutOfRangeShowsTheEnglishTextAndIsLogged(int language)
    {
        using var loc = new LocalizationHost();
        // Manager sets the language after the service has been created, so the service's own
        // choice at creation can't replace the bad number before ShowText sees it.
        var manager = loc.Manager(language);
        Assert.Equal("Gain <color=yellow>70</color> Coins", manager.ShowText(0, "70"));
        Assert.True(loc.Logged($"Language {language} is not one of 0 to 3", LogLevel.Warning));
    }

    [Fact]
    public void ShowTextNeedsNoTranslationFile()
    {
        using var loc = new LocalizationHost();
        var manager = loc.Manager(Ru);
        // An empty table shows that no translation file has been parsed, so the text below can
        // only come from the built-in cells.
        Assert.Empty(manager.m_TextDic);
        Assert.Equal("Получить 9 монет", manager.ShowText(0, "9"));
    }
}
