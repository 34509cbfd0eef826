/*
 * Sends a started match a long table of unusable requests and checks that none is answered or
 * relayed, that each is counted as dropped, and that the match can still be played afterwards. The
 * match is made once, before the tests, and Dark sends the whole table over a single connection,
 * so one entry that broke the session would spoil those after it. A second test sends an oversized
 * message from a client of its own and leaves the shared match out of it.
 */
import { test, before } from 'node:test';
import assert from 'node:assert/strict';
import { useServer, moveText } from '../testing/harness.mjs';

const fixture = useServer();
let m;
before(async () => {
  m = await fixture.match();
});

/**
 * The defaults are a legal opening move for Dark, so an entry can fail only through the field it
 * overrides: move({ x: '2' }) yields {"x":"2","z":4,"rating":1000,"turn":0}. JSON.stringify would
 * write an infinite number as null, which is why the 1e400 entry is spelled out as text.
 */
const move = (fields) => JSON.stringify({ x: 2, z: 4, rating: 1000, turn: 0, ...fields });
/**
 * A unique marker for sending the event with no argument at all; null cannot serve, since it is
 * itself one of the arguments tried.
 */
const none = Symbol('no argument');

// Each of these is dropped: no answer, no relay, and the server goes on.
const malformed = [
  ['RequestReversiAddNewPlayer', none],
  ['RequestReversiAddNewPlayer', '{"version":"1","name":"Guest"}'],
  ['RequestReversiAddNewPlayer', 42],
  ['RequestReversiAddNewPlayer', null],
  ['RequestReversiAddNewPlayer', ['1', 'Guest']],
  ['RequestRandomMatch', none],
  ['RequestRandomMatch', 'ReversiOnline'],
  ['RequestRandomMatch', {}],
  ['RequestRandomMatch', { gameName: 3 }],
  ['RequestRandomMatch', { gameName: 'x'.repeat(10000) }],
  ['RequestCreateMatchingRoom', { gameName: { nested: true } }],
  ['RequestEnterMatchingRoom', { password: 12345678, gameName: 'ReversiOnline' }],
  ['RequestEnterMatchingRoom', { password: 'ABCDEFGH' }],
  ['RequestReversiCommand', none],
  ['RequestReversiCommand', { x: 2, z: 4, rating: 1000, turn: 0 }],
  ['RequestReversiCommand', '{'],
  ['RequestReversiCommand', '[2,4,1000,0]'],
  ['RequestReversiCommand', '"text"'],
  ['RequestReversiCommand', 'null'],
  ['RequestReversiCommand', move({ x: '2' })],
  ['RequestReversiCommand', move({ z: 4.5 })],
  ['RequestReversiCommand', move({ turn: null })],
  ['RequestReversiCommand', move({ rating: 'high' })],
  ['RequestReversiCommand', '{"x":2,"z":4,"rating":1e400,"turn":0}'],
  // Finite here, but beyond what the game's 32-bit values hold.
  ['RequestReversiCommand', move({ rating: 1e39 })],
  ['RequestReversiCommand', move({ rating: -3.41e38 })],
  ['RequestReversiCommand', move({ x: 8 })],
  ['RequestReversiCommand', move({ z: -1 })],
  ['RequestReversiCommand', move({ turn: 2 })],
  ['RequestReversiCommand', move({ turn: 2 ** 32 })],
  ['RequestMemoryCommand', JSON.stringify({ turn: 0, command: 2 ** 31, rating: 1, remainCardNum: 3 })],
  ['RequestMemoryCommand', JSON.stringify({ turn: 0, command: 1, rating: 1e39, remainCardNum: 3 })],
  ['RequestMemoryCommand', JSON.stringify({ turn: 0, command: 1, rating: 1, remainCardNum: -(2 ** 31) - 1 })],
  ['RequestCommand', JSON.stringify({ rating: 3.5e38, command: 1 })],
  ['RequestReversiCommand', JSON.stringify({ z: 4, rating: 1000, turn: 0 })],
  ['RequestReversiCommand', move({ padding: 'x'.repeat(2000) })],
  ['RequestReversiCommand', Buffer.from(move({}))],
  ['RequestReversiPassCommand', none],
  ['RequestReversiPassCommand', '0'],
  ['RequestReversiPassCommand', 0.5],
  ['RequestReversiEndGame', '0'],
  ['RequestMemoryCommand', JSON.stringify({ turn: 0, command: 'a', rating: 1, remainCardNum: 3 })],
  ['RequestCommand', JSON.stringify({ rating: 1000, command: 4 })],
  ['RequestCommand', JSON.stringify({ command: 1 })],
  ['RequestCommand', { rating: 1000, command: 1 }],
  ['NoSuchEvent', 1],
  ['constructor', none],
  ['__proto__', none],
];

test('malformed arguments are dropped without an answer and the server carries on', { timeout: 15000 }, async () => {
  const before = fixture.server.service.counters.dropped;
  // The match setup has already delivered messages to both players, so only what comes after these
  // positions counts.
  const [darkSeen, lightSeen] = [m.dark.received.length, m.light.received.length];
  for (const [event, arg] of malformed) {
    if (arg === none) m.dark.emit(event);
    else m.dark.emit(event, arg);
  }
  // An acknowledgement callback in place of the argument is not an argument either.
  m.dark.socket.emit('RequestRandomMatch', () => {});
  await Promise.all([m.dark.sync(), m.light.sync()]);
  // ResponseRoomInfo is left out because the sync() round trips, not the malformed requests, bring
  // it in.
  const answers = (client, seen) => client.received.slice(seen).filter((e) => e.event !== 'ResponseRoomInfo');
  assert.deepEqual(answers(m.dark, darkSeen), []);
  assert.deepEqual(answers(m.light, lightSeen), []);
  // Each table entry must count exactly once, unknown event names included; the extra one is the
  // request that carried only a callback.
  assert.equal(fixture.server.service.counters.dropped - before, malformed.length + 1);

  // Still the same match: Dark's legal move is relayed, registration is answered.
  m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
  assert.equal(await m.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
  m.dark.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Guest' });
  assert.equal(await m.dark.next('ResponseReversiAddNewPlayer'), 0);
});

test('a message over the transport limit closes only that connection', { timeout: 15000 }, async () => {
  const flooder = await fixture.client({ transports: ['websocket'] });
  // Listening starts before the message goes out, so a quick disconnect is not missed.
  const closed = new Promise((resolve) => flooder.socket.once('disconnect', resolve));
  // The 10000-character name in the table gets through the transport and is dropped for its
  // content; these two million characters end the connection itself.
  flooder.emit('RequestRandomMatch', { gameName: 'x'.repeat(2_000_000) });
  await closed;
  const fresh = await fixture.client();
  fresh.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Guest' });
  assert.equal(await fresh.next('ResponseReversiAddNewPlayer'), 0);
});
