/*
 * Holds the grown-ups' texts and finds one by language and word. The tables are built once, when
 * GrownUpWords is first used, and are frozen at both levels, so later calls only read them and
 * need no lock. A lookup goes through Of, which turns Auto into a real language, tries that
 * language's table and falls back to English. GrownUpText calls it whenever the language it shows
 * changes, and fills in the version number itself. Letters walks the same tables to list the code
 * points they use, so a new text is counted there without further work.
 */
using System.Collections.Frozen;
using Tapaleta.Game.Guide;

namespace Tapaleta.Game.Words;

/// <summary>Every text a grown-up reads: the parents' corner, the credits, the lock's hint.</summary>
public enum Word
{
    /// <summary>The language's own name, as its speakers write it: the language list shows it.</summary>
    ThisLanguage,
    /// <summary>
    /// Values follow position: ThisLanguage is 0, ForGrownUps 1, Music 2, up to Version at 19. A
    /// name inserted in the middle shifts those after it, and a Word field that is never set reads
    /// as ThisLanguage. A new name compiles without any text, so it has to be added to the tables
    /// by hand, to English above all, because the fallback in Of ends there.
    /// </summary>
    ForGrownUps, Music, SoundsAndVoice, HouseAds, HouseAdsExplained, StartInFullscreen, OneSwitchPlay,
    /// <summary>
    /// Auto here is the label a parent reads; GuideLanguage.Auto is the choice itself and has no
    /// table. StartOver carries its hint inside the text, and Hold is that same hint alone ("Start
    /// over (hold)" and "hold", "Neu anfangen (halten)" and "halten"), so a new translation of one
    /// should be matched in the other.
    /// </summary>
    Language, Auto, StartOver, AllNew, Hold,
    /// <summary>
    /// The names of the font, its licence, the libraries and the tools are written out inside each
    /// language's text, so replacing one of them means editing all six tables.
    /// </summary>
    CreditsMadeBy, CreditsOurOwn, CreditsFont, CreditsMadeWith, CreditsSounds, CreditsThanks,
    /// <summary>"{version}" stands for the build's version number.</summary>
    Version,
}

/// <summary>
/// The grown-ups' texts, one table per language, every table with every word (a test checks it, and
/// that the fonts carry every letter). The children's side of the game needs no reading at all.
/// </summary>
public static class GrownUpWords
{
    /// <summary>
    /// Six languages have a table; Auto has none, so it must be resolved before a lookup. The
    /// entries are set through the indexer, so a word written twice in one table does not throw:
    /// the later text silently wins. A word left out does not throw here either and shows up as
    /// English on screen. Keep "{version}" spelled exactly so in each translation, since
    /// GrownUpText replaces it by ordinal match and would leave any other spelling visible.
    /// </summary>
    public static readonly FrozenDictionary<GuideLanguage, FrozenDictionary<Word, string>> Tables = new Dictionary<GuideLanguage, FrozenDictionary<Word, string>>
    {
        [GuideLanguage.English] = Table(new()
        {
            [Word.ThisLanguage] = "English",
            [Word.ForGrownUps] = "For grown-ups",
            [Word.Music] = "Music",
            [Word.SoundsAndVoice] = "Sounds and voice",
            [Word.HouseAds] = "House ads",
            [Word.HouseAdsExplained] = "Posters of our own, shown offline: nothing is sent anywhere.",
            [Word.StartInFullscreen] = "Start in fullscreen",
            [Word.OneSwitchPlay] = "One-switch play",
            [Word.Language] = "Language",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Start over (hold)",
            [Word.AllNew] = "Done: all new",
            [Word.Hold] = "hold",
            [Word.CreditsMadeBy] = "Drawn, written and composed by our studio",
            [Word.CreditsOurOwn] = "Every picture and sound is our own",
            [Word.CreditsFont] = "Font: Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Made with .NET, Raylib-cs, SkiaSharp and Svg.Skia",
            [Word.CreditsSounds] = "Sounds made with sox and espeak-ng",
            [Word.CreditsThanks] = "Thank you for playing!",
            [Word.Version] = "Version {version}",
        }),
        [GuideLanguage.Spanish] = Table(new()
        {
            [Word.ThisLanguage] = "Español",
            [Word.ForGrownUps] = "Para los mayores",
            [Word.Music] = "Música",
            [Word.SoundsAndVoice] = "Sonidos y voz",
            [Word.HouseAds] = "Anuncios de la casa",
            [Word.HouseAdsExplained] = "Carteles nuestros, sin conexión: no se envía nada a ningún sitio.",
            [Word.StartInFullscreen] = "Empezar en pantalla completa",
            [Word.OneSwitchPlay] = "Un pulsador",
            [Word.Language] = "Idioma",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Volver a empezar (mantén)",
            [Word.AllNew] = "Hecho: todo nuevo",
            [Word.Hold] = "mantén",
            [Word.CreditsMadeBy] = "Dibujado, escrito y compuesto por nuestro estudio",
            [Word.CreditsOurOwn] = "Cada dibujo y cada sonido son nuestros",
            [Word.CreditsFont] = "Letra: Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Hecho con .NET, Raylib-cs, SkiaSharp y Svg.Skia",
            [Word.CreditsSounds] = "Sonidos hechos con sox y espeak-ng",
            [Word.CreditsThanks] = "¡Gracias por jugar!",
            [Word.Version] = "Versión {version}",
        }),
        [GuideLanguage.French] = Table(new()
        {
            [Word.ThisLanguage] = "Français",
            [Word.ForGrownUps] = "Pour les grands",
            [Word.Music] = "Musique",
            [Word.SoundsAndVoice] = "Sons et voix",
            [Word.HouseAds] = "Annonces maison",
            [Word.HouseAdsExplained] = "Nos propres affiches, hors ligne : rien n'est envoyé nulle part.",
            [Word.StartInFullscreen] = "Démarrer en plein écran",
            [Word.OneSwitchPlay] = "Un contacteur",
            [Word.Language] = "Langue",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Recommencer (maintenir)",
            [Word.AllNew] = "Fait : tout est neuf",
            [Word.Hold] = "maintenir",
            [Word.CreditsMadeBy] = "Dessiné, écrit et composé par notre studio",
            [Word.CreditsOurOwn] = "Chaque image et chaque son sont les nôtres",
            [Word.CreditsFont] = "Police : Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Fait avec .NET, Raylib-cs, SkiaSharp et Svg.Skia",
            [Word.CreditsSounds] = "Sons créés avec sox et espeak-ng",
            [Word.CreditsThanks] = "Merci d'avoir joué !",
            [Word.Version] = "Version {version}",
        }),
        [GuideLanguage.Portuguese] = Table(new()
        {
            [Word.ThisLanguage] = "Português",
            [Word.ForGrownUps] = "Para os adultos",
            [Word.Music] = "Música",
            [Word.SoundsAndVoice] = "Sons e voz",
            [Word.HouseAds] = "Anúncios da casa",
            [Word.HouseAdsExplained] = "Cartazes nossos, sem internet: nada é enviado para lado nenhum.",
            [Word.StartInFullscreen] = "Começar em ecrã inteiro",
            [Word.OneSwitchPlay] = "Um só botão",
            [Word.Language] = "Língua",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Recomeçar (segure)",
            [Word.AllNew] = "Feito: tudo novo",
            [Word.Hold] = "segure",
            [Word.CreditsMadeBy] = "Desenhado, escrito e composto pelo nosso estúdio",
            [Word.CreditsOurOwn] = "Cada imagem e cada som são nossos",
            [Word.CreditsFont] = "Letra: Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Feito com .NET, Raylib-cs, SkiaSharp e Svg.Skia",
            [Word.CreditsSounds] = "Sons feitos com sox e espeak-ng",
            [Word.CreditsThanks] = "Obrigado por jogar!",
            [Word.Version] = "Versão {version}",
        }),
        [GuideLanguage.German] = Table(new()
        {
            [Word.ThisLanguage] = "Deutsch",
            [Word.ForGrownUps] = "Für Erwachsene",
            [Word.Music] = "Musik",
            [Word.SoundsAndVoice] = "Töne und Stimme",
            [Word.HouseAds] = "Hauseigene Werbung",
            [Word.HouseAdsExplained] = "Unsere eigenen Plakate, offline: es wird nichts gesendet.",
            [Word.StartInFullscreen] = "Im Vollbild starten",
            [Word.OneSwitchPlay] = "Eine Taste",
            [Word.Language] = "Sprache",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Neu anfangen (halten)",
            [Word.AllNew] = "Erledigt: alles neu",
            [Word.Hold] = "halten",
            [Word.CreditsMadeBy] = "Gezeichnet, geschrieben und komponiert von unserem Studio",
            [Word.CreditsOurOwn] = "Jedes Bild und jeder Ton ist unser eigenes Werk",
            [Word.CreditsFont] = "Schrift: Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Gemacht mit .NET, Raylib-cs, SkiaSharp und Svg.Skia",
            [Word.CreditsSounds] = "Töne erzeugt mit sox und espeak-ng",
            [Word.CreditsThanks] = "Danke fürs Spielen!",
            [Word.Version] = "Version {version}",
        }),
        [GuideLanguage.Italian] = Table(new()
        {
            [Word.ThisLanguage] = "Italiano",
            [Word.ForGrownUps] = "Per i grandi",
            [Word.Music] = "Musica",
            [Word.SoundsAndVoice] = "Suoni e voce",
            [Word.HouseAds] = "Annunci della casa",
            [Word.HouseAdsExplained] = "I nostri manifesti, offline: non viene inviato nulla.",
            [Word.StartInFullscreen] = "Avvia a schermo intero",
            [Word.OneSwitchPlay] = "Un pulsante",
            [Word.Language] = "Lingua",
            [Word.Auto] = "Auto",
            [Word.StartOver] = "Ricomincia (tieni premuto)",
            [Word.AllNew] = "Fatto: tutto nuovo",
            [Word.Hold] = "tieni premuto",
            [Word.CreditsMadeBy] = "Disegnato, scritto e composto dal nostro studio",
            [Word.CreditsOurOwn] = "Ogni immagine e ogni suono sono nostri",
            [Word.CreditsFont] = "Carattere: Andika, SIL International, SIL Open Font License 1.1",
            [Word.CreditsMadeWith] = "Realizzato con .NET, Raylib-cs, SkiaSharp e Svg.Skia",
            [Word.CreditsSounds] = "Suoni creati con sox ed espeak-ng",
            [Word.CreditsThanks] = "Grazie per aver giocato!",
            [Word.Version] = "Versione {version}",
        }),
    }.ToFrozenDictionary();

    /// <summary>The word in <paramref name="language"/> (Auto: the system's); English if a table lacks it.</summary>
    public static string Of(Word word, GuideLanguage language)
    {
        // Has to come before the lookup: with no table for Auto, the next line would answer in
        // English whatever language the system uses.
        if (language == GuideLanguage.Auto) language = LocaleLanguage.OfThisProcess;
        // A missing table and a missing word take the same way out. Hold in German gives "halten";
        // with a language value that has no table it gives the English "hold". The last indexer
        // has no fallback of its own, so a word absent from English too throws
        // KeyNotFoundException. The text comes back raw: Version in Spanish is "Versión
        // {version}", and the caller puts the number in.
        return Tables.TryGetValue(language, out var table) && table.TryGetValue(word, out var text) ? text : Tables[GuideLanguage.English][word];
    }

    /// <summary>Every letter any table uses (the desktop's glyph atlases carry each of them).</summary>
    public static IEnumerable<int> Letters() =>
        Tables.Values.SelectMany(t => t.Values).SelectMany(EnumerateRunes).Distinct().Order();

    /// <summary>
    /// Gives Letters plain numbers it can merge, drop duplicates from and sort. Going by rune
    /// instead of char keeps a letter outside the basic plane as one code point, where chars would
    /// give two surrogate halves that no font has a glyph for. "Español" yields seven values, with
    /// ñ as 241. Spaces, punctuation and the braces of "{version}" are counted as well.
    /// </summary>
    private static IEnumerable<int> EnumerateRunes(string text)
    {
        // The call inside is string's own method, not this one again. An unpaired surrogate in a
        // text would come out as 65533, the replacement character, instead of throwing.
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    /// <summary>
    /// The parameter's type is what lets each table above be written as a bare new(). The frozen
    /// result is a copy, so the dictionary passed in is not kept.
    /// </summary>
    private static FrozenDictionary<Word, string> Table(Dictionary<Word, string> words) => words.ToFrozenDictionary();
}
