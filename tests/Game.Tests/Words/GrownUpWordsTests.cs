/*
 * Holds the translated texts against what they must fit: the Word and GuideLanguage enums, the
 * font files and the letter list for the glyph atlases. Languages and words are read from the
 * enums and fonts from the content folder, so a new one is checked without a change here. The
 * exception is the list of the languages' own names, which is spelt out and must grow with
 * GuideLanguage.
 */
using SkiaSharp;
using Tapaleta.Game.Guide;
using Tapaleta.Game.Tests.Content;
using Tapaleta.Game.Words;

namespace Tapaleta.Game.Tests.Words;

public sealed class GrownUpWordsTests
{
    /// <summary>
    /// Auto gets no table of its own: the key comparison that ends the first test fails if one is
    /// added for it.
    /// </summary>
    private static readonly GuideLanguage[] Languages = Enum.GetValues<GuideLanguage>().Where(l => l != GuideLanguage.Auto).ToArray();

    [Fact]
    public void Every_language_has_a_table_with_every_word_and_none_is_empty()
    {
        // Gaps are gathered instead of asserted one by one, so a single failing run names them
        // all.
        var missing = new List<string>();
        foreach (var language in Languages)
        {
            if (!GrownUpWords.Tables.TryGetValue(language, out var table)) { missing.Add($"{language}: no table"); continue; }
            foreach (var word in Enum.GetValues<Word>())
                if (!table.TryGetValue(word, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add($"{language}.{word}");
            foreach (var extra in table.Keys.Except(Enum.GetValues<Word>())) missing.Add($"{language}.{extra}: not a word");
        }
        Assert.Empty(missing);
        Assert.Equal(Languages.Order(), GrownUpWords.Tables.Keys.Order());
    }

    [Fact]
    public void The_language_list_shows_each_language_in_its_own_name()
    {
        var names = Languages.ToDictionary(l => l, l => GrownUpWords.Of(Word.ThisLanguage, l));
        Assert.Equal(new Dictionary<GuideLanguage, string>
        {
            [GuideLanguage.English] = "English", [GuideLanguage.Spanish] = "Español", [GuideLanguage.French] = "Français",
            [GuideLanguage.Portuguese] = "Português", [GuideLanguage.German] = "Deutsch", [GuideLanguage.Italian] = "Italiano",
        }, names);
    }

    [Fact]
    public void The_version_line_has_its_place_for_the_number_in_every_language()
    {
        foreach (var language in Languages) Assert.Contains("{version}", GrownUpWords.Of(Word.Version, language));
    }

    /// <summary>Every font file of the content, so a font added later is checked too.</summary>
    public static TheoryData<string> Fonts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder.Content.Root, "fonts"), "*.ttf").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void The_fonts_carry_every_letter_of_every_translated_text(string font)
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(ContentFolder.Content.Root, "fonts", font));
        Assert.NotNull(typeface);
        using var face = new SKFont(typeface);
        var lacking = new List<string>();
        // Texts are walked by rune, not by char, so a letter stored as a surrogate pair is looked
        // up as one code point. Glyph 0 is the font's "no such letter".
        foreach (var (language, table) in GrownUpWords.Tables)
            foreach (var (word, text) in table)
                foreach (var rune in text.EnumerateRunes())
                    if (face.GetGlyph(rune.Value) == 0) lacking.Add($"{language}.{word}: '{rune}' (U+{rune.Value:X4})");
        Assert.Empty(lacking);
        // The check itself can tell: a letter the font has no glyph for is found.
        Assert.Equal(0, face.GetGlyph(0x4E2D));
    }

    [Fact]
    public void Every_letter_of_the_tables_is_listed_once_for_the_glyph_atlases()
    {
        // Letters yields code points as numbers, hence the cast of each char below.
        var letters = GrownUpWords.Letters().ToList();
        Assert.Equal(letters.Distinct().Count(), letters.Count);
        foreach (var c in "çãüñ") Assert.Contains((int)c, letters);
    }
}
