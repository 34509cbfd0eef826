namespace MofuruReversi.Match;

/// <summary>One line of the mascot's regional trivia, in Japanese and in English.</summary>
public sealed record TriviaLine(string Ja, string En);
