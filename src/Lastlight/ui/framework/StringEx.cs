/*
 * Uppercases text independently of culture, and picks "a" or "an" by how a phrase's first word
 * sounds rather than by its first letter alone. GetIndefiniteArticle runs that word through a
 * chain of tests where the first hit decides, so the exceptions have to stay ahead of the plain
 * vowel test near the end. Tests for capitalised abbreviations see the word as written; the others
 * see its lowercase form.
 */
using System.Text.RegularExpressions;

namespace Lastlight.Ui.Framework;

/// <summary>String helpers shared by the screens.</summary>
public static class StringEx
{
    private static readonly Regex FirstWord = new(@"\w+", RegexOptions.CultureInvariant);
    // Capitalised abbreviations read letter by letter ("an HTML file", "an LCD").
    private static readonly Regex SpokenLetters = new(
        "(?!FJO|[HLMNS]Y.|RY[EO]|SQU|(F[LR]?|[HL]|MN?|N|RH?|S[CHKLMNPTVW]?|X(YL)?)[AEIOU])[FHLMNRSX][A-Z]",
        RegexOptions.CultureInvariant);
    private static readonly Regex[] SoundsLikeYou =
    {
        new(@"^e[uw]", RegexOptions.CultureInvariant),
        new(@"^onc?e\b", RegexOptions.CultureInvariant),
        new(@"^uni([^nmd]|mo)", RegexOptions.CultureInvariant),
        new(@"^u[bcfhjkqrst][aeiou]", RegexOptions.CultureInvariant),
    };
    private static readonly Regex UnknownLike = new(@"^U[NK][AIEO]", RegexOptions.CultureInvariant);
    private static readonly Regex VowelY = new(@"^y(b[lor]|cl[ea]|fere|gg|p[ios]|rou|tt)", RegexOptions.CultureInvariant);
    private const string LettersSpokenWithVowel = "aedhilmnorsx";

    public static string Upper(string s) => s.ToUpperInvariant();

    /// <summary>"a" or "an" for the first word of <paramref name="noun_phrase"/>, as English speakers say it.</summary>
    public static string GetIndefiniteArticle(string noun_phrase)
    {
        // Null is treated as empty, and a phrase without any word character gets "an".
        var match = FirstWord.Match(noun_phrase ?? "");
        if (!match.Success) return "an";
        string word = match.Value;
        string lower = word.ToLowerInvariant();

        foreach (var prefix in new[] { "euler", "heir", "honest", "hono" })
            if (lower.StartsWith(prefix, StringComparison.Ordinal)) return "an";
        if (lower.StartsWith("hour", StringComparison.Ordinal) && !lower.StartsWith("houri", StringComparison.Ordinal)) return "an";
        if (lower.Length == 1) return LettersSpokenWithVowel.Contains(lower[0]) ? "an" : "a";
        if (SpokenLetters.IsMatch(word)) return "an";
        // Has to precede the vowel test: "unit" matches the third pattern and gets "a", while
        // "uninformed" matches none and goes on to "an".
        foreach (var rx in SoundsLikeYou)
            if (rx.IsMatch(lower)) return "a";
        if (UnknownLike.IsMatch(word)) return "a";
        if (string.Equals(word, word.ToUpperInvariant(), StringComparison.Ordinal))
            return LettersSpokenWithVowel.Contains(char.ToLowerInvariant(word[0])) ? "an" : "a";
        if ("aeiou".Contains(lower[0])) return "an";
        // A leading y counts as a vowel only before certain letters: "yttrium" gets "an", "yellow"
        // falls through to "a".
        if (VowelY.IsMatch(lower)) return "an";
        return "a";
    }
}
