/*
 * Checks square names, the reading and writing of transcripts, and the stored form of moves
 * against the rules of the board. The games come from FindGame, which walks through seeded random
 * playouts until one fits the wanted kind; other test classes use it for sample games too. A
 * transcript leaves passes out and the reader has to put them back, while the stored form writes
 * them, so both round trips are tested.
 */
using MofuruReversi.Engine;
using MofuruReversi.Records;

namespace MofuruReversi.Tests.Records;

public sealed class TranscriptTests
{
    [Fact]
    public void The_opening_position_has_the_standard_names()
    {
        var board = new Board();
        // Names are sorted before comparing, so the order in which the board lists its squares
        // does not matter.
        Assert.Equal(["d5", "e4"], board.DiskPositions(Player.Dark).Select(Notation.Name).Order());
        Assert.Equal(["d4", "e5"], board.DiskPositions(Player.Light).Select(Notation.Name).Order());
        Assert.Equal(["c4", "d3", "e6", "f5"], board.GetMoves().Select(Notation.Name).Order());
        // Column a is drawn at the left (x = 0), row 8 at the top (z = 0).
        Assert.Equal("a8", Notation.Name(new Position(0, 0)));
        // The letter follows x and the digit is 8 - z, so (7, 7) is h1.
        Assert.Equal("h1", Notation.Name(new Position(7, 7)));
        Assert.Equal("h8", Notation.Name(new Position(7, 0)));
    }

    [Fact]
    public void Every_square_name_reads_back_as_its_square()
    {
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                var name = Notation.Name(new Position(x, z));
                Assert.True(Notation.TryParse(name[0], name[1], out var p));
                Assert.Equal(new Position(x, z), p);
                // Column letters must be read in upper case too.
                Assert.True(Notation.TryParse(char.ToUpperInvariant(name[0]), name[1], out p));
                Assert.Equal(new Position(x, z), p);
            }
    }

    /// <summary>
    /// The number is how many fitting playouts to skip, so { "full", 2 } is the third full game.
    /// </summary>
    public static TheoryData<string, int> Games => new()
    {
        // A game that needs a pass (seeded playout with one), one that ends with empty squares, and full games.
        { "pass", 0 },
        { "empties", 0 },
        { "full", 1 },
        { "full", 2 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_survives_the_round_trip_through_its_transcript(string kind, int nth)
    {
        var game = FindGame(kind, nth);
        var text = Transcript.Write(game.Moves);
        // Two characters for each real move and none for a pass.
        Assert.Equal(game.Moves.Count(m => m is not null) * 2, text.Length);
        Assert.Equal(text, text.ToLowerInvariant());
        var read = Transcript.Read(text);
        Assert.True(read.Ok, $"{text}: {read.Fault} at {read.MoveNumber}");
        // For the "pass" game this shows that the reader put the missing null back in its place.
        Assert.Equal(game.Moves, read.Game!.Moves);
        Assert.Equal(game.Final.ToString(), read.Game.Final.ToString());
        Assert.True(read.Game.Final.IsEnd());
    }

    [Fact]
    public void Upper_case_spaces_and_line_breaks_are_accepted()
    {
        var read = Transcript.Read("  F5 d6\r\nC3\td3 \n c4F4f6 ");
        Assert.True(read.Ok);
        Assert.Equal("f5d6c3d3c4f4f6", Transcript.Write(read.Game!.Moves));
        Assert.Equal(new Position(5, 3), read.Game.Moves[0]);
    }

    /// <summary>
    /// Text, fault, the number of the failing move counted from one, and the characters found
    /// there. Text is taken in pairs, so "f5-d6" fails at move 2 with "-d", and a lone last letter
    /// is reported by itself. A readable square that breaks the rules is Illegal; one off the
    /// board, such as d0 or i5, is Unreadable.
    /// </summary>
    public static TheoryData<string, TranscriptFault, int, string> Refused => new()
    {
        { "f5f5", TranscriptFault.Illegal, 2, "f5" },
        { "f4", TranscriptFault.Illegal, 1, "f4" },
        { "f5d6c3d3c4f4f6a1", TranscriptFault.Illegal, 8, "a1" },
        { "f5d6c3x9", TranscriptFault.Unreadable, 4, "x9" },
        { "f5 d6 c", TranscriptFault.Unreadable, 3, "c" },
        { "f5d0", TranscriptFault.Unreadable, 2, "d0" },
        { "f5i5", TranscriptFault.Unreadable, 2, "i5" },
        { "f5-d6", TranscriptFault.Unreadable, 2, "-d" },
        { "   \n ", TranscriptFault.Empty, 1, "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_transcript_that_is_no_game_says_at_which_move(string text, TranscriptFault fault, int move, string found)
    {
        var read = Transcript.Read(text);
        Assert.False(read.Ok);
        Assert.Null(read.Game);
        Assert.Equal(fault, read.Fault);
        Assert.Equal(move, read.MoveNumber);
        Assert.Equal(found, read.Found);
    }

    [Fact]
    public void Kept_moves_keep_their_passes()
    {
        var game = FindGame("pass", 0);
        var encoded = GameRecord.EncodeMoves(game.Moves);
        // Unlike a transcript, the stored form writes a pass as "--".
        Assert.Contains("--", encoded);
        Assert.Equal(game.Moves, GameRecord.DecodeMoves(encoded));
        Assert.Equal(game.Moves, GameMoves.Replay(GameRecord.DecodeMoves(encoded)).Moves);
    }

    [Fact]
    public void Replaying_refuses_a_pass_where_a_move_exists()
    {
        // White has replies after f5, such as d6, so a pass as the second move is refused with
        // number 2.
        var e = Assert.Throws<IllegalMoveException>(() => GameMoves.Replay([new Position(5, 3), null]));
        Assert.Equal(2, e.MoveNumber);
    }

    /// <summary>The nth seeded random playout of a kind: with a pass, ending with empties, or filling the board.</summary>
    internal static GameMoves FindGame(string kind, int nth)
    {
        // Seeds are tried in rising order, so the same kind and number give the same game again.
        for (int seed = 0; seed < 5000; seed++)
        {
            var game = RandomGame(seed);
            // A "pass" game may also end with empty squares; only the last case, used for "full",
            // rules out both.
            bool fits = kind switch
            {
                "pass" => game.Moves.Any(m => m is null),
                "empties" => game.Final.CountEmpty() > 0,
                _ => game.Final.CountEmpty() == 0 && game.Moves.All(m => m is not null),
            };
            // The count goes down only for games that fit, because && skips the right side
            // otherwise.
            if (fits && nth-- == 0) return game;
        }
        throw new InvalidOperationException($"no playout of kind {kind}");
    }

    internal static GameMoves RandomGame(int seed)
    {
        var random = new Random(seed);
        var board = new Board();
        var moves = new List<Position?>();
        // Having no legal move does not end the game by itself: the side may only have to pass,
        // which is kept as null.
        while (!board.IsEnd())
        {
            var legal = board.GetMoves();
            if (legal.Count == 0)
            {
                moves.Add(null);
                board = board.Pass();
                continue;
            }
            var p = legal[random.Next(legal.Count)];
            moves.Add(p);
            // Place and Pass return the next board, so the result has to be assigned.
            board = board.Place(p.x, p.z);
        }
        // Replaying checks the moves against the rules and builds the positions the tests read.
        return GameMoves.Replay(moves);
    }
}
