using System.Text.Json;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// The mascot's talk: a randomly drawn line of trivia about its home region whenever a
/// person's turn begins. English-language players read the English line.
/// </summary>
public sealed class TalkUI : Component
{
    public const int RANDOM_TALK_NUM = 39;

    private static readonly Lazy<IReadOnlyList<TriviaLine>> Lines = new(LoadLines);

    private TalkUIView _talkUIView = null!;
    private Random _random = null!;

    /// <summary>The trivia lines, read once from Content/Trivia.json.</summary>
    public static IReadOnlyList<TriviaLine> random_talks => Lines.Value;

    /// <summary>How many lines were drawn so far (a repeat of the same line counts too).</summary>
    public int DrawCount { get; private set; }

    /// <summary>Index of the line shown last; -1 before the first draw.</summary>
    public int LastIndex { get; private set; } = -1;

    private void Construct(TalkUIView talkUIView) => _talkUIView = talkUIView;

    protected internal override void Awake() => _random = new Random();

    public void updateText() => drawRandomText();

    public void drawRandomText()
    {
        _random ??= new Random();
        int index = _random.Next() % random_talks.Count;
        var line = random_talks[index];
        _talkUIView.MessageText.Value = Localize.GetDeviceLanguage() == Localization.English ? line.En : line.Ja;
        LastIndex = index;
        DrawCount++;
    }

    /// <summary>A line of the game's own in place of the trivia (the next person's turn draws trivia again).</summary>
    public void Say(string line) => _talkUIView.MessageText.Value = line;

    /// <summary>At the result the bubble keeps the line it has.</summary>
    public void updateResultText() { }

    private static IReadOnlyList<TriviaLine> LoadLines()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Trivia.json");
        using var stream = File.OpenRead(path);
        var lines = JsonSerializer.Deserialize<List<TriviaLine>>(stream, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                    ?? throw new InvalidDataException($"{path} holds no trivia lines");
        if (lines.Count != RANDOM_TALK_NUM)
            throw new InvalidDataException($"{path} holds {lines.Count} trivia lines, not {RANDOM_TALK_NUM}");
        return lines;
    }
}
