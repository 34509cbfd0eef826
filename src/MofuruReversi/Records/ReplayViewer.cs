/*
 * Steps through one game's positions, draws each, and overlays an analysis computed in the
 * background. Construct wires buttons and keys once, and Open then sets the game. Nearly every
 * input ends in ShowStep, which clamps the step, redraws the board and move list, and calls
 * ShowAnalysis for the graph. When no usable analysis came with the record, Open starts a task
 * that Update polls; its result is stored, saved for a kept record and drawn by another ShowStep.
 * The fields for the running task belong to the game now open, so StopAnalysis must run before
 * that game is replaced or left.
 */
using System.Globalization;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using Microsoft.Extensions.Logging;
using R3;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Records;

/// <summary>
/// One game move by move: the board after the shown move with its mark, the move list with the
/// shown move lit, and once analysed a graph of the predicted final disk difference with each
/// move's loss and the better square. The analysis runs in the background when a game without
/// one opens, and a kept game keeps it. The arrows (or the buttons) step, Home/End jump, Ctrl+C
/// copies the transcript; "Continue from here" plays on from the shown position against a level.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const int MaxMoves = 80;

    private GameRecordTable _table = null!;
    private TranscriptClipboard _clipboard = null!;
    /// <summary>
    /// Null until the first Open. Close leaves it set, so the methods that need a game check for
    /// null rather than for visibility.
    /// </summary>
    private GameMoves? _game;
    /// <summary>
    /// Null for a game without a record, such as a pasted transcript; its analysis is then shown
    /// but not saved.
    /// </summary>
    private GameRecord? _record;
    /// <summary>
    /// How many moves have been made in the shown position: 0 is the start, _game.Count the end. It
    /// indexes Positions directly, while the move that led here is Moves[_step - 1].
    /// </summary>
    private int _step;
    private GameAnalysis? _analysis;
    private GameAnalyzer? _analyzer;
    /// <summary>
    /// Non-null only while a result is still awaited; Update and StopAnalysis clear it.
    /// </summary>
    private Task<GameAnalysis>? _running;
    private CancellationTokenSource? _cancel;
    private SoundPort _sound = null!;

    /// <summary>
    /// One image per square, at index x * 8 + z, so square (2, 3) is Disks[19].
    /// </summary>
    public Image[] Disks { get; set; } = [];

    public Image LastMark { get; set; } = null!;

    public Image BestMark { get; set; } = null!;

    /// <summary>The canvas centre of square (x, z) on the viewer's board.</summary>
    public Func<int, int, System.Numerics.Vector2> SquareCenter { get; set; } = null!;

    public Text TitleText { get; set; } = null!;

    public Text CountsText { get; set; } = null!;

    public Text MoveText { get; set; } = null!;

    public Text LossText { get; set; } = null!;

    public Button FirstButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;

    public Button ForwardButton { get; set; } = null!;

    public Button LastButton { get; set; } = null!;

    public Button CopyButton { get; set; } = null!;

    public Button ContinueButton { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    /// <summary>
    /// Cell i stands for move i + 1. The texts and fills below run parallel to this list, so the
    /// three must be filled together and in the same order.
    /// </summary>
    public List<Button> MoveCells { get; } = new();

    public List<Text> MoveCellTexts { get; } = new();

    public List<Image> MoveCellFills { get; } = new();

    /// <summary>
    /// Bar k belongs to Positions[k], so bar 0 is the starting position; positions beyond the last
    /// bar get none.
    /// </summary>
    public Image[] Bars { get; set; } = [];

    public Image GraphMarker { get; set; } = null!;

    public GameObject ZeroLine { get; set; } = null!;

    public Text GraphScale { get; set; } = null!;

    /// <summary>
    /// X and Y are the left and top edges, with y growing downwards; the zero line of the values
    /// lies at half the height.
    /// </summary>
    public UiRect GraphArea { get; set; }

    public GameObject Progress { get; set; } = null!;

    public Image ProgressFill { get; set; } = null!;

    public Text ProgressText { get; set; } = null!;

    public float ProgressWidth { get; set; }

    public GameObject ContinueDialog { get; set; } = null!;

    /// <summary>Levels 1 to 10, then Master.</summary>
    public List<Button> LevelButtons { get; } = new();

    public Button ContinueBackButton { get; set; } = null!;

    public GameMoves? Game => _game;

    public int Step => _step;

    public GameAnalysis? Analysis => _analysis;

    /// <summary>The analysis of the shown game is running.</summary>
    public bool Analysing => _running is not null;

    /// <summary>
    /// The buttons must be set and the level and move lists filled before this runs, because it
    /// subscribes to what it finds; a cell added later would not react to clicks.
    /// </summary>
    private void Construct(GameRecordTable table, TranscriptClipboard clipboard, SoundPort sound)
    {
        _sound = sound;
        _table = table;
        _clipboard = clipboard;
        FirstButton.OnClick.Subscribe(_ => ShowStep(0)).AddTo(this);
        BackButton.OnClick.Subscribe(_ => ShowStep(_step - 1)).AddTo(this);
        ForwardButton.OnClick.Subscribe(_ => ShowStep(_step + 1)).AddTo(this);
        LastButton.OnClick.Subscribe(_ => ShowStep(int.MaxValue)).AddTo(this);
        CopyButton.OnClick.Subscribe(_ => Copy()).AddTo(this);
        CloseButton.OnClick.Subscribe(_ => Close()).AddTo(this);
        ContinueButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            ContinueDialog.SetActive(true);
        }).AddTo(this);
        ContinueBackButton.OnClick.Subscribe(_ => ContinueDialog.SetActive(false)).AddTo(this);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            // Levels 1 to 10, then the Master choice.
            int level = i < 10 ? i + 1 : ReversiGameSettings.MasterLevel;
            LevelButtons[i].OnClick.Subscribe(_ => ContinueAt(level)).AddTo(this);
        }
        for (int i = 0; i < MoveCells.Count; i++)
        {
            // Declared inside the loop so each handler captures its own number; capturing i would
            // send every cell to the same step.
            int step = i + 1;
            MoveCells[i].OnClick.Subscribe(_ => ShowStep(step)).AddTo(this);
        }
        GameObject.GetRequiredComponent<DialogKeys>().OtherKeys = OnKey;
    }

    /// <summary>Shows a game at its last move; a game kept without its analysis starts one.</summary>
    public void Open(GameMoves game, GameRecord? record)
    {
        // Comes before the fields change; otherwise Update could take the old game's result and
        // save it under the new record.
        StopAnalysis();
        _game = game;
        _record = record;
        // A kept analysis counts only if it has one value per position; with any other length the
        // graph would index wrongly, so it is dropped and computed anew.
        _analysis = record?.Analysis is { } kept && kept.Values.Count == game.Positions.Count ? kept : null;
        TitleText.Value = record is null
            ? Localize.Tr("はりつけたきふ") + "  " + RecordLines.Tr("{0}手", game.Moves.Count(m => m is not null))
            : RecordLines.Date(record) + "  " + RecordLines.Opponent(record) + "  " + RecordLines.Result(record);
        ContinueDialog.SetActive(false);
        GameObject.SetActive(true);
        // Drawn before the analysis starts, so the board appears at once and the progress panel is
        // already on when StartAnalysis fills it.
        ShowStep(int.MaxValue);
        if (_analysis is null) StartAnalysis();
    }

    public void Close()
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        StopAnalysis();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Copies the whole game, whichever step is shown.
    /// </summary>
    public void Copy()
    {
        if (_game is not null) _clipboard.Copy(_game.Moves);
    }

    /// <summary>
    /// Returns true when the key was used here. C without Ctrl matches no case and is reported as
    /// unused.
    /// </summary>
    private bool OnKey(KeyPress key)
    {
        // While the level choice is open, the board behind it must not step.
        if (ContinueDialog.ActiveSelf) return false;
        switch (key.Key)
        {
            case GameKey.C when key.Control: Copy(); return true;
            case GameKey.Left or GameKey.Up: ShowStep(_step - 1); return true;
            case GameKey.Right or GameKey.Down: ShowStep(_step + 1); return true;
            case GameKey.Home: ShowStep(0); return true;
            case GameKey.End: ShowStep(int.MaxValue); return true;
        }
        return false;
    }

    /// <summary>
    /// Takes any number and clamps it, so callers need no range checks: Back at step 0 passes -1
    /// and stays at 0, and int.MaxValue means the last position.
    /// </summary>
    public void ShowStep(int step)
    {
        if (_game is null) return;
        _step = Math.Clamp(step, 0, _game.Count);
        var board = _game.Positions[_step];
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                var disk = Disks[x * 8 + z];
                var colour = board.GetDisk(x, z);
                disk.GameObject.SetActive(colour is not null);
                if (colour is { } c) disk.Sprite = c == Player.Dark ? SpriteNames.DiskBlack : SpriteNames.DiskWhite;
            }
        var last = LastPlaced(_step);
        LastMark.GameObject.SetActive(last is not null);
        if (last is { } p) Place(LastMark, p);
        CountsText.Value = string.Format(CultureInfo.InvariantCulture, "● {0}   ○ {1}", board.Count(Player.Dark), board.Count(Player.Light));
        // The mover is the side to move in the position before the shown one, since after a pass
        // the turns need not simply alternate.
        MoveText.Value = _step == 0 ? Localize.Tr("さいしょ")
            : RecordLines.Tr("{0}手目 {1}", _step,
                RecordLines.ColourName(_game.Positions[_step - 1].turn) + " " + MoveName(_game.Moves[_step - 1]));
        FirstButton.Interactable = BackButton.Interactable = _step > 0;
        ForwardButton.Interactable = LastButton.Interactable = _step < _game.Count;
        for (int i = 0; i < MoveCells.Count; i++)
        {
            bool shown = i < _game.Count;
            MoveCells[i].GameObject.SetActive(shown);
            if (!shown) continue;
            MoveCellTexts[i].Value = MoveName(_game.Moves[i]);
            bool dark = _game.Positions[i].turn == Player.Dark;
            bool current = i + 1 == _step;
            // The shown move's colour wins over the mover's; the text colour below follows the
            // same order to stay readable on the fill.
            MoveCellFills[i].Color = current ? UiFactory.Primary : dark ? Rgba.Hex("#4A3426") : Rgba.White;
            MoveCellTexts[i].Color = current || !dark ? UiFactory.TextColor : Rgba.White;
        }
        ShowAnalysis();
    }

    private static string MoveName(Position? move) => move is { } p ? Notation.Name(p) : Localize.Tr("パス");

    /// <summary>
    /// Walks back over passes, so the mark stays on the last disk really placed: after f5, d6 and a
    /// pass, step 3 still gives d6. Null when nothing was placed yet.
    /// </summary>
    private Position? LastPlaced(int step)
    {
        for (int i = step - 1; i >= 0; i--)
            if (_game!.Moves[i] is { } p) return p;
        return null;
    }

    private void Place(Image mark, Position p)
    {
        var c = SquareCenter(p.x, p.z);
        var size = mark.RectTransform.Size;
        mark.RectTransform.SetBox(c.X, c.Y, size.X, size.Y);
    }

    /// <summary>
    /// Needs _game to be set. Everything that depends on the step or the analysis is switched off
    /// first, so nothing from the previous step or game remains after an early return.
    /// </summary>
    private void ShowAnalysis()
    {
        var game = _game!;
        bool have = _analysis is not null;
        Progress.SetActive(!have);
        GraphMarker.GameObject.SetActive(have);
        ZeroLine.SetActive(have);
        GraphScale.GameObject.SetActive(have);
        BestMark.GameObject.SetActive(false);
        LossText.Value = "";
        foreach (var bar in Bars) bar.GameObject.SetActive(false);
        if (_analysis is not { } analysis) return;

        int n = game.Positions.Count;
        int scale = 8;
        for (int k = 0; k < n; k++) scale = Math.Max(scale, Math.Abs(analysis.DarkValue(game, k)));
        // Rounds up to a multiple of 4, with 8 as the least from above: 13 gives 16 / 4 * 4 = 16,
        // and 17 gives 20 / 4 * 4 = 20. The largest value thus still fits in its half of the
        // graph.
        scale = (scale + 3) / 4 * 4;
        GraphScale.Value = string.Format(CultureInfo.InvariantCulture, "±{0}", scale);
        float pitch = GraphArea.Width / n;
        float mid = GraphArea.Y + GraphArea.Height / 2;
        float half = GraphArea.Height / 2;
        for (int k = 0; k < n && k < Bars.Length; k++)
        {
            int v = analysis.DarkValue(game, k);
            // A value of 8 at scale 16 fills half of the half-height. The minimum of 2 keeps a bar
            // for an even position visible.
            float h = MathF.Max(2, half * MathF.Abs(v) / scale);
            var bar = Bars[k];
            bar.GameObject.SetActive(true);
            float cx = GraphArea.X + pitch * (k + 0.5f);
            // SetBox takes the centre, so shifting by h / 2 rests one edge on the zero line:
            // dark's lead rises above it, light's hangs below.
            bar.RectTransform.SetBox(cx, v >= 0 ? mid - h / 2 : mid + h / 2, MathF.Max(2, pitch - 3), h);
            bar.Color = v >= 0 ? Rgba.Hex("#1F1F24") : Rgba.Hex("#B8B0A4");
        }
        GraphMarker.RectTransform.SetBox(GraphArea.X + pitch * (_step + 0.5f), mid, MathF.Max(6, pitch * 0.5f), GraphArea.Height + 16);

        if (_step == 0) return;
        // Loss takes the step number, counted from 1, while Best and Moves are indexed from 0.
        int loss = analysis.Loss(_step);
        var best = analysis.Best[_step - 1];
        // A better square is shown only if it differs from the played one and costs disks. An
        // equally good alternative has loss 0 and falls to the branch that calls the move best; a
        // pass shows no text.
        if (best is { } b && game.Moves[_step - 1] is { } played && b != played && loss > 0)
        {
            LossText.Value = RecordLines.Tr("-{0}石 さいぜんは{1}", loss, Notation.Name(b));
            BestMark.GameObject.SetActive(true);
            Place(BestMark, b);
        }
        else if (game.Moves[_step - 1] is not null) LossText.Value = Localize.Tr("さいぜん");
    }

    private void StartAnalysis()
    {
        _analyzer = new GameAnalyzer();
        _cancel = new CancellationTokenSource();
        _running = _analyzer.Run(_game!, _cancel.Token);
        ShowProgress();
    }

    /// <summary>
    /// Cancelling only asks the task to end. Dropping _running is what makes Update ignore it, even
    /// if it still finishes. Calling this with nothing running changes nothing.
    /// </summary>
    private void StopAnalysis()
    {
        _cancel?.Cancel();
        _cancel = null;
        _running = null;
        _analyzer = null;
    }

    private void ShowProgress()
    {
        if (_analyzer is null || _game is null) return;
        float done = (float)_analyzer.Done / _game.Positions.Count;
        // The centre sits at half the filled width, so the left edge stays at 0 while the bar
        // grows: width 400 at 25% gives centre 50 and width 100.
        ProgressFill.RectTransform.SetBox(ProgressWidth * done / 2, ProgressFill.RectTransform.LayoutRect.Height / 2 + 0, MathF.Max(1, ProgressWidth * done), 40);
        ProgressText.Value = RecordLines.Tr("かいせき中… {0}%", (int)(done * 100));
    }

    protected internal override void Update()
    {
        if (_running is not { } running) return;
        if (!running.IsCompleted)
        {
            ShowProgress();
            return;
        }
        // Cleared before the outcome is examined, so each run is handled once, whether it
        // succeeded, failed or was cancelled.
        _running = null;
        if (!running.IsCompletedSuccessfully)
        {
            if (!running.IsCanceled) Logger.LogError(running.Exception, "the analysis failed");
            return;
        }
        _analysis = running.Result;
        // Only a record with an id above 0 has a row to save to. If saving fails, the warning is
        // logged and the analysis is still shown.
        if (_record is { Id: > 0 } record)
        {
            _record = record with { Analysis = _analysis };
            try
            {
                SaveDataManager.Require(Host).RunAtomically(() => _table.SaveAnalysis(record.Id, _analysis));
            }
            catch (SaveFailedException e)
            {
                Logger.LogWarning(e, "the analysis could not be kept");
            }
        }
        // Redraws at the current step, because the user may have moved on while the analysis ran.
        ShowStep(_step);
    }

    /// <summary>A match against the chosen level from the shown position; the person takes the side to move.</summary>
    private void ContinueAt(int level)
    {
        if (_game is null) return;
        var board = _game.Positions[_step];
        // No side can move in a finished position, so there is nothing to play on from.
        if (board.IsEnd()) return;
        _sound.PlaySE(SoundConstants.SE_TapStart);
        StopAnalysis();
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        bool dark = board.turn == Player.Dark;
        settings.GameMode = dark ? ReversiGameSettings.GamePlayMode.PlayerVSAI : ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite;
        settings.GameMod = dark ? GameMod.Single : GameMod.Double;
        settings.IsOnline = false;
        settings.Level = level;
        // Only the moves before the shown position are handed over; at step 0 that is none.
        settings.StartMoves = _game.Take(_step);
        settings.PlayAgain = true;
        Host.SceneManager.LoadScene(MainScene.Name);
    }

    protected internal override void OnDestroy() => StopAnalysis();
}
