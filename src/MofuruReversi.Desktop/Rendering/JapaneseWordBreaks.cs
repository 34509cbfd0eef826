namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Where a line of Japanese may break: between words, never inside one. Japanese has no spaces,
/// so words are found from the scripts: a word is a run of kanji, katakana or Latin letters with
/// the hiragana that follow it (its ending and particles), and a new word starts where kana turn
/// back into kanji or katakana, after punctuation and before an opening bracket. Inside a run of
/// hiragana a break falls after a particle, unless the particle is part of a word the small
/// dictionary knows. An honorific お / ご stays with the kanji after it, and the dictionary keeps
/// the game's own names whole.
/// </summary>
internal static class JapaneseWordBreaks
{
    /// <summary>Particles a word ends with, longest first so "には" wins over "に".</summary>
    private static readonly string[] Particles =
    [
        "といえば", "のような", "ように", "という", "から", "まで", "より", "では", "には", "とは", "での", "への", "との", "もの",
        "ほど", "だけ", "など", "は", "が", "を", "に", "で", "と", "も", "の", "へ", "や", "ね", "よ",
    ];

    /// <summary>Words that hold a particle's letter or a script change inside them: never broken.</summary>
    private static readonly string[] Words =
    [
        // Endings that start with a particle's letter.
        "です", "でし", "ます", "ません", "ました", "でしょう", "ください", "ので", "のに", "ながら", "ところ", "とき", "もう", "まだ",
        // Hiragana words of the game's texts.
        "とても", "ともだち", "ふるさと", "とりどり", "とんがり", "ほとり", "にぎわ", "はちみつ", "いっぱい", "もふる", "もふもふ", "ふわふわ",
        "おやつ", "おそば", "おいしい", "あったかい", "ありがとう", "いちど", "いいね", "わたぐも", "もふい", "もふあり", "ぬくだもふ", "ふわる",
        "ひとこと", "たいせん", "あそび", "えらんで", "しばらく", "ひとつ", "ふたり", "もういちど",
        // Names that mix scripts.
        "わたぐも高原", "鈴鳴り滝", "草そり", "雪うさぎ", "毛刈り", "お土産",
    ];

    private const string SentencePunctuation = "、。，．！？!?…";
    private const string Closing = "」』）)】〉》〕";
    private const string Opening = "「『（(【〈《〔";

    private enum Kind { Other, Latin, Kanji, Hiragana, Katakana }

    /// <summary>For each index i, whether a word may begin there (index 0 and the end are always boundaries).</summary>
    public static bool[] Boundaries(string text)
    {
        int n = text.Length;
        var can = new bool[n + 1];
        can[0] = can[n] = true;
        for (int i = 1; i < n; i++) can[i] = Between(text, i, can);
        HiraganaRuns(text, can);
        // Known words stay whole.
        foreach (var word in Words)
            for (int at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + 1, StringComparison.Ordinal))
                for (int k = at + 1; k < at + word.Length; k++) can[k] = false;
        return can;
    }

    private static bool Between(string text, int i, bool[] can)
    {
        char prev = text[i - 1], c = text[i];
        Kind kp = KindOf(prev), kc = KindOf(c);
        if (SentencePunctuation.Contains(prev, StringComparison.Ordinal) || Opening.Contains(c, StringComparison.Ordinal)) return true;
        // 「ふわる」は: the particle after a quotation belongs to it.
        if (Closing.Contains(prev, StringComparison.Ordinal)) return kc != Kind.Hiragana;
        if (kp == Kind.Other || kc == Kind.Other) return true;
        if (kp == kc) return false; // one compound, one katakana word, or a hiragana run (split after its particles below)
        if (kc == Kind.Hiragana) return false; // an ending or a particle belongs to the word before it
        if (kp == Kind.Hiragana)
        {
            // お土産, ご飯: an honorific that starts a word keeps to the kanji after it.
            bool honorific = prev is 'お' or 'ご' && kc == Kind.Kanji && (i == 1 || can[i - 1] || KindOf(text[i - 2]) != Kind.Hiragana);
            return !honorific;
        }
        return true; // kanji, katakana and Latin meeting: two words
    }

    /// <summary>Inside a run of hiragana a word ends after a particle.</summary>
    private static void HiraganaRuns(string text, bool[] can)
    {
        int i = 0, n = text.Length;
        while (i < n)
        {
            if (KindOf(text[i]) != Kind.Hiragana) { i++; continue; }
            int end = i;
            while (end < n && KindOf(text[end]) == Kind.Hiragana) end++;
            for (int k = i; k < end;)
            {
                var particle = Particles.FirstOrDefault(p => k + p.Length <= end && string.CompareOrdinal(text, k, p, 0, p.Length) == 0);
                if (particle is null) { k++; continue; }
                k += particle.Length;
                if (k < end) can[k] = true;
            }
            i = end;
        }
    }

    private static Kind KindOf(char c) => c switch
    {
        >= '\u3041' and <= '\u309F' => Kind.Hiragana,
        >= '\u30A0' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F' => Kind.Katakana,
        >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or >= '\uF900' and <= '\uFAFF' or '々' or '〆' => Kind.Kanji,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or >= '\uFF10' and <= '\uFF5A' => Kind.Latin,
        _ => Kind.Other,
    };
}
