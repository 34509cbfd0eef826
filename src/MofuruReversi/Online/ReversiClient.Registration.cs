using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Online;

/// <summary>
/// The registration, kept across reconnections. The server knows a player only for the session
/// that registered: after the connection comes back by itself it answers a new session nothing
/// but registration and soon resets it. So once the game has registered, every later session
/// is registered again at once, with the same version and name, and the answer to that is the
/// client's own business: the mode dialog hears only the answers to what it asked.
/// </summary>
public sealed partial class ReversiClient
{
    /// <summary>Marks a request that waits in the send buffer: it goes out with the next accepted session.</summary>
    private const string NextSession = "";

    /// <summary>The version and name of the game's first registration; null until it asked.</summary>
    private JsonObject? _registration;

    /// <summary>The session id the registration went (or goes) to.</summary>
    private string? _registeredSession;

    /// <summary>Answers still to come for registrations this client sent by itself.</summary>
    private int _ownAnswersDue;

    /// <summary>The game's own request has not been answered yet.</summary>
    private bool _answerAwaited;

    public void RequestReversiAddNewPlayer()
    {
        _registration ??= new JsonObject
        {
            ["version"] = ReversiApplicationProtocolVersion.ToString(CultureInfo.InvariantCulture),
            ["name"] = _networkConfig.ReversiPlayerName,
        };
        _answerAwaited = true;
        var socket = _testClient.DefaultSocket;
        _registeredSession = socket is { IsConnected: true, Id: { } id } ? id : NextSession;
        _testClient.Emit(ProtocolName_RequestReversiAddNewPlayer, _registration.DeepClone());
    }

    private void OnSessionAccepted(JsonElement? accept)
    {
        // Answers owed by the session that ended never come.
        _ownAnswersDue = 0;
        var sid = accept?.GetProperty("sid").GetString() ?? "";
        if (_registration is null || sid == _registeredSession) return;
        if (_registeredSession == NextSession)
        {
            // The game's request waited for this session and went out with it.
            _registeredSession = sid;
            return;
        }
        _registeredSession = sid;
        // An unanswered request of the game was lost with the old session: this answer is its.
        if (!_answerAwaited) _ownAnswersDue++;
        _logger.LogInformation("registering again on the new session {Sid}", sid);
        _testClient.Emit(ProtocolName_RequestReversiAddNewPlayer, _registration.DeepClone());
    }

    private void OnAddNewPlayerAnswer(int code)
    {
        if (_ownAnswersDue > 0)
        {
            _ownAnswersDue--;
            if (code == 0) _logger.LogInformation("registered again");
            else _logger.LogWarning("registering again refused with code {Code}", code);
            return;
        }
        _answerAwaited = false;
        _responseAddNewPlayer.OnNext(code);
    }
}
