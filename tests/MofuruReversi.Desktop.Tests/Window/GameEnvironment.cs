namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>The environment the window tests start the game in: the virtual display, software GL, folders of the test's own.</summary>
internal static class GameEnvironment
{
    /// <summary>
    /// The picture cache the window tests share (outside each test's folder, which some tests
    /// watch for changes): the first game of a run paints, the others read.
    /// </summary>
    public static readonly string SharedCache = Path.Combine(Path.GetTempPath(), "mofuru-window-tests-cache");

    /// <param name="pulse">The sound server to play into; without one the sound library is kept from starting one of its own.</param>
    public static Dictionary<string, string> For(XvfbDisplay display, string dir, PulseAudioServer? pulse = null)
    {
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name,
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(dir, "data"),
            ["XDG_CACHE_HOME"] = SharedCache,
            ["XDG_STATE_HOME"] = Path.Combine(dir, "state"),
        };
        if (pulse is not null) env["PULSE_SERVER"] = pulse.ServerAddress;
        else
        {
            var pulseConfig = Path.Combine(dir, "client.conf");
            File.WriteAllText(pulseConfig, "autospawn = no\n");
            env["PULSE_CLIENTCONFIG"] = pulseConfig;
            env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-sound-server");
        }
        return env;
    }
}
