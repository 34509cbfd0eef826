using System.Collections.Concurrent;

namespace MofuruReversi.Desktop.Automation;

/// <summary>
/// Automation commands read line by line from standard input on a worker thread and taken by
/// the game loop: "capture PATH", "layout PATH", "quit". Each is answered on standard output
/// with "ok ..." or "error ...".
/// </summary>
internal sealed class ControlChannel
{
    private readonly ConcurrentQueue<string> _lines = new();

    public void Start(TextReader input)
    {
        var thread = new Thread(() =>
        {
            try
            {
                while (input.ReadLine() is { } line)
                    if (line.Trim() is { Length: > 0 } cmd) _lines.Enqueue(cmd);
                _lines.Enqueue("eof");
            }
            catch (IOException)
            {
                // Standard input closed under us: nothing more to read.
            }
        })
        { IsBackground = true, Name = "control-stdin" };
        thread.Start();
    }

    public bool TryTake(out string command, out string argument)
    {
        command = argument = "";
        if (!_lines.TryDequeue(out var line)) return false;
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        command = space < 0 ? line : line[..space];
        argument = space < 0 ? "" : line[(space + 1)..].Trim();
        return true;
    }

    public static void Reply(string text)
    {
        Console.Out.WriteLine(text);
        Console.Out.Flush();
    }
}
