/*
 * Pins the text form of Socket.IO packets as SocketIOPacketCodec writes and reads them, without
 * the Engine.IO digit 4 that precedes them on the wire. A packet is a type digit, a namespace with
 * a comma unless it is "/", an optional ack id and a JSON payload. Encoding and decoding are
 * checked against literal strings, not against each other, so an error made in both directions
 * still shows.
 */
using System.Text.Json.Nodes;
using MofuruReversi.Online.SocketIO;

namespace MofuruReversi.Tests.Online;

public sealed class SocketIOPacketCodecTests
{
    [Fact]
    public void Encodes_connects_disconnects_and_events_with_the_namespace_prefix()
    {
        Assert.Equal("0", SocketIOPacketCodec.EncodeConnect("/"));
        Assert.Equal("0/janken_namespace,", SocketIOPacketCodec.EncodeConnect("/janken_namespace"));
        Assert.Equal("1", SocketIOPacketCodec.EncodeDisconnect("/"));
        Assert.Equal("1/janken_namespace,", SocketIOPacketCodec.EncodeDisconnect("/janken_namespace"));
        // Null data leaves the argument out of the array, while a JSON 0 is still written as one.
        Assert.Equal("2[\"RequestRoomInfo\"]", SocketIOPacketCodec.EncodeEvent("/", "RequestRoomInfo", null));
        Assert.Equal("2[\"RequestReversiPassCommand\",0]", SocketIOPacketCodec.EncodeEvent("/", "RequestReversiPassCommand", JsonValue.Create(0)));
        Assert.Equal("2/janken_namespace,[\"e\",{\"a\":\"b\"}]", SocketIOPacketCodec.EncodeEvent("/janken_namespace", "e", new JsonObject { ["a"] = "b" }));
    }

    /// <summary>
    /// Data is compared as raw JSON, so a string argument keeps its quotes and escapes. A missing
    /// argument gives null, an explicit JSON null the text "null". In 212[...] the 2 is the type
    /// and 12 an ack id, which is read past.
    /// </summary>
    [Theory]
    [InlineData("0{\"sid\":\"abc\"}", "Connect", "/", null, "{\"sid\":\"abc\"}")]
    [InlineData("0/janken_namespace,{\"sid\":\"x\"}", "Connect", "/janken_namespace", null, "{\"sid\":\"x\"}")]
    [InlineData("1", "Disconnect", "/", null, null)]
    [InlineData("1/janken_namespace,", "Disconnect", "/janken_namespace", null, null)]
    [InlineData("4{\"message\":\"Invalid namespace\"}", "ConnectError", "/", null, "{\"message\":\"Invalid namespace\"}")]
    [InlineData("2[\"NotifyReadyRandomMatch\"]", "Event", "/", "NotifyReadyRandomMatch", null)]
    [InlineData("2[\"ResponseReversiAddNewPlayer\",0]", "Event", "/", "ResponseReversiAddNewPlayer", "0")]
    [InlineData("2[\"NotifyReversiCommand\",\"{\\\"x\\\":2}\"]", "Event", "/", "NotifyReversiCommand", "\"{\\\"x\\\":2}\"")]
    [InlineData("212[\"withAckId\",1]", "Event", "/", "withAckId", "1")]
    [InlineData("2/other,[\"e\",null]", "Event", "/other", "e", "null")]
    public void Decodes_server_packets(string text, string type, string nsp, string? eventName, string? data)
    {
        Assert.True(SocketIOPacketCodec.TryDecode(text, out var packet, out var error), error);
        Assert.Equal(type, packet.Type.ToString());
        Assert.Equal(nsp, packet.Namespace);
        Assert.Equal(eventName, packet.EventName);
        Assert.Equal(data, packet.Data?.GetRawText());
    }

    /// <summary>
    /// The rows break one rule each, such as an event without a string name, with two arguments or
    /// with a reserved name, a connect without a string sid, or text after the payload. Acks (3)
    /// and binary events (5) are refused even when well formed. The last row's ack id does not fit
    /// 32 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("x[\"e\"]")]
    [InlineData("2")]
    [InlineData("2{\"e\":1}")]
    [InlineData("2[]")]
    [InlineData("2[1,2]")]
    [InlineData("2[\"e\",1,2]")]
    [InlineData("2[\"connect\"]")]
    [InlineData("2[\"disconnect\",\"x\"]")]
    [InlineData("2[\"e\",")]
    [InlineData("2[\"e\"] trailing")]
    [InlineData("0")]
    [InlineData("0{}")]
    [InlineData("0{\"sid\":5}")]
    [InlineData("0[\"sid\"]")]
    [InlineData("1{\"reason\":\"x\"}")]
    [InlineData("4")]
    [InlineData("45")]
    [InlineData("3[\"ack\"]")]
    [InlineData("51-[\"e\",{\"_placeholder\":true,\"num\":0}]")]
    [InlineData("299999999999[\"e\"]")]
    public void Rejects_malformed_or_unused_packets_without_throwing(string text)
    {
        Assert.False(SocketIOPacketCodec.TryDecode(text, out _, out var error));
        Assert.NotEmpty(error);
    }
}
