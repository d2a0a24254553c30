/*
 * Checks that a voice language is saved under its lower-case name and read back, and that an
 * unknown name is refused with a fault listing the known ones.
 */
using System.Text;
using Tapaleta.Game.Saved;

namespace Tapaleta.Game.Tests.Saved;

public sealed class LanguageSettingTests
{
    public static TheoryData<VoiceLanguage> Languages()
    {
        var data = new TheoryData<VoiceLanguage>();
        // Taken from the enum itself, so a language added to VoiceLanguage is tested without a
        // change here.
        foreach (var language in Enum.GetValues<VoiceLanguage>()) data.Add(language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_is_kept_in_the_file_by_its_name(VoiceLanguage language)
    {
        var state = SavedState.Fresh with { Settings = new GameSettings { Language = language } };
        var text = Encoding.UTF8.GetString(SaveFormat.Write(state));
        Assert.Contains($"\"language\": \"{language.ToString().ToLowerInvariant()}\"", text);
        Assert.Equal(language, SaveFormat.Read(Encoding.UTF8.GetBytes(text), out _)!.Settings.Language);
    }

    [Fact]
    public void A_language_this_game_does_not_know_is_named_in_the_fault_with_the_ones_it_does()
    {
        Assert.Null(SaveFormat.Read("""{ "version": 1, "settings": { "language": "klingon" } }"""u8, out var fault));
        // The whole text is compared, so both the names and their order matter.
        Assert.Equal("'settings.language' is not one of auto, english, spanish, french, portuguese, german, italian", fault);
    }
}
