/*
 * Covers how players come together: the random queue, rooms entered by identifier, the game start
 * that hands out seed and sides, and the room listing. Each test connects its own clients to one
 * shared server, and random matching uses a fresh game name per test so that players left waiting
 * elsewhere cannot be paired in. The expected order is request, pairing notice to both, then a
 * game start asked for by each player. next() takes a message out of the queue, so pending()
 * counts only what no step has read yet.
 */
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { useServer, uniqueGameName } from '../testing/harness.mjs';

const fixture = useServer();
const client = () => fixture.client();

test('random matching pairs two players of the same game and tells both', { timeout: 10000 }, async () => {
  const game = uniqueGameName();
  const [a, b, other] = [await client(), await client(), await client()];
  a.emit('RequestRandomMatch', { gameName: game });
  assert.equal(await a.next('ResponseRandomMatch'), 0);
  // This player is queued before b asks, so a queue that ignored the game name would have two
  // candidates to choose from.
  other.emit('RequestRandomMatch', { gameName: uniqueGameName() });
  await other.next('ResponseRandomMatch');
  b.emit('RequestRandomMatch', { gameName: game });
  await Promise.all([a.nextArgs('NotifyReadyRandomMatch'), b.nextArgs('NotifyReadyRandomMatch')]);
  await other.sync();
  assert.equal(other.pending('NotifyReadyRandomMatch'), 0, 'a player of another game is not paired');
});

test('a player who left the queue is not paired', { timeout: 10000 }, async () => {
  const game = uniqueGameName();
  const [a, b, c] = [await client(), await client(), await client()];
  a.emit('RequestRandomMatch', { gameName: game });
  a.emit('RequestLeaveMatchingRoom');
  // Both requests travel on one connection and are handled in order; the wait makes sure the leave
  // has taken effect before b starts looking.
  await a.sync();
  b.emit('RequestRandomMatch', { gameName: game });
  await b.next('ResponseRandomMatch');
  assert.equal(b.pending('NotifyReadyRandomMatch'), 0);
  // A third player shows that b was waiting normally and had not been left out along with a.
  c.emit('RequestRandomMatch', { gameName: game });
  await Promise.all([b.nextArgs('NotifyReadyRandomMatch'), c.nextArgs('NotifyReadyRandomMatch')]);
  await a.sync();
  assert.equal(a.pending('NotifyReadyRandomMatch'), 0);
});

test('the game start gives one seed and the sides 0 and 1, the same again when asked again', { timeout: 10000 }, async () => {
  const seeds = new Set();
  for (let i = 0; i < 4; i++) {
    const match = await fixture.match();
    assert.equal(match.seeds[0], match.seeds[1]);
    // The seed has to fit a signed 32-bit integer, from -2147483648 to 2147483647.
    assert.ok(Number.isInteger(match.seeds[0]) && match.seeds[0] >= -(2 ** 31) && match.seeds[0] < 2 ** 31);
    assert.deepEqual([...match.sides].sort(), [0, 1]);
    seeds.add(match.seeds[0]);
    // Light asks a second time, so the answer must repeat the match's seed with side 1 and not
    // draw anew.
    match.light.emit('RequestMemoryGameStart');
    const again = await match.light.next('ResponseMemoryGameStart');
    assert.equal(typeof again, 'string', 'the game start travels as record text');
    assert.deepEqual(JSON.parse(again), { seed: match.seeds[0], turn: 1 });
  }
  // Seeds are drawn at random and two may coincide, so the check asks only that the four are not
  // all equal.
  assert.ok(seeds.size > 1, 'each match draws its own seed');
});

test('a game start without a full room is not answered', { timeout: 10000 }, async () => {
  const a = await client();
  a.emit('RequestMemoryGameStart');
  a.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  await a.next('ResponseCreateMatchingRoom');
  // The first request came from a player with no room, this one from a player alone in a room; the
  // count below covers both.
  a.emit('RequestMemoryGameStart');
  await a.sync();
  assert.equal(a.pending('ResponseMemoryGameStart'), 0);
});

test('room: the creator gets an identifier, the joiner enters it and both are told', { timeout: 10000 }, async () => {
  const [creator, joiner] = [await client(), await client()];
  creator.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const text = await creator.next('ResponseCreateMatchingRoom');
  assert.equal(typeof text, 'string');
  const info = JSON.parse(text);
  // The array comparison pins the order of the fields as well as their names.
  assert.deepEqual(Object.keys(info), ['status_code', 'password']);
  // Eight characters from an alphabet of 31, which has no 0, 1, I, L or O.
  assert.match(info.password, /^[23456789ABCDEFGHJKMNPQRSTUVWXYZ]{8}$/);
  joiner.emit('RequestEnterMatchingRoom', { password: info.password, gameName: 'ReversiOnline' });
  await Promise.all([creator.nextArgs('NotifyReadyPasswordMatch'), joiner.nextArgs('NotifyReadyPasswordMatch')]);
  creator.emit('RequestMemoryGameStart');
  joiner.emit('RequestMemoryGameStart');
  const [sc, sj] = [await creator.nextRecord('ResponseMemoryGameStart'), await joiner.nextRecord('ResponseMemoryGameStart')];
  assert.equal(sc.seed, sj.seed);
  // With sides 0 and 1, a sum of 1 means the two players got different ones; which player gets
  // which is left open.
  assert.equal(sc.turn + sj.turn, 1);
});

test('room identifiers differ from room to room and are typed in any case', { timeout: 10000 }, async () => {
  const ids = new Set();
  for (let i = 0; i < 20; i++) {
    const c = await client();
    c.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
    ids.add((await c.nextRecord('ResponseCreateMatchingRoom')).password);
  }
  // A set keeps one copy of equal identifiers, so a single repeat among the 20 rooms would make it
  // smaller.
  assert.equal(ids.size, 20);
  const [creator, joiner] = [await client(), await client()];
  creator.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const { password } = await creator.nextRecord('ResponseCreateMatchingRoom');
  joiner.emit('RequestEnterMatchingRoom', { password: password.toLowerCase(), gameName: 'ReversiOnline' });
  await Promise.all([creator.nextArgs('NotifyReadyPasswordMatch'), joiner.nextArgs('NotifyReadyPasswordMatch')]);
});

test('entering fails for the joiner only: unknown, empty, full, own, other game or discarded room', { timeout: 10000 }, async () => {
  const [creator, joiner, third] = [await client(), await client(), await client()];
  creator.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const { password } = await creator.nextRecord('ResponseCreateMatchingRoom');

  // In order: a well-formed identifier no room has, an empty one, the right one under another
  // game, and the creator entering its own room. None of these may use up the seat, which the
  // joiner takes afterwards.
  const attempts = [
    [joiner, 'ZZZZZZZZ', 'ReversiOnline'],
    [joiner, '', 'ReversiOnline'],
    [joiner, password, 'SomeOtherGame'],
    [creator, password, 'ReversiOnline'],
  ];
  for (const [who, pw, gameName] of attempts) {
    who.emit('RequestEnterMatchingRoom', { password: pw, gameName });
    assert.equal(typeof (await who.next('ResponseEnterMatchingRoom')), 'number');
  }
  joiner.emit('RequestEnterMatchingRoom', { password, gameName: 'ReversiOnline' });
  await Promise.all([creator.nextArgs('NotifyReadyPasswordMatch'), joiner.nextArgs('NotifyReadyPasswordMatch')]);
  // The room now holds two players, so the same identifier and game that just worked must be
  // refused.
  third.emit('RequestEnterMatchingRoom', { password, gameName: 'ReversiOnline' });
  await third.next('ResponseEnterMatchingRoom');
  await Promise.all([creator.sync(), joiner.sync()]);
  // Earlier refusals of creator and joiner were taken by next() in the loop, so one pending here
  // could only come from the third player's attempt.
  assert.equal(creator.pending('ResponseEnterMatchingRoom') + joiner.pending('ResponseEnterMatchingRoom'), 0);
  assert.equal(third.pending('NotifyReadyPasswordMatch'), 0);

  const lonely = await client();
  lonely.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const discarded = (await lonely.nextRecord('ResponseCreateMatchingRoom')).password;
  // The creator is the only member, so leaving discards the room and its identifier must stop
  // working.
  lonely.emit('RequestLeaveMatchingRoom');
  await lonely.sync();
  third.emit('RequestEnterMatchingRoom', { password: discarded, gameName: 'ReversiOnline' });
  await third.next('ResponseEnterMatchingRoom');
});

test('the room listing answers only the asker\'s own room, however many rooms there are', { timeout: 10000 }, async () => {
  const [owner, stranger] = [await client(), await client()];
  const others = await Promise.all(Array.from({ length: 30 }, () => client()));
  for (const other of others) other.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  // All 30 foreign rooms must exist before the listing is asked for, or an answer with one room
  // would prove little.
  await Promise.all(others.map((other) => other.next('ResponseCreateMatchingRoom')));
  owner.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const { password } = await owner.nextRecord('ResponseCreateMatchingRoom');
  owner.emit('RequestRoomInfo');
  stranger.emit('RequestRoomInfo');
  const mine = (await owner.nextRecord('ResponseRoomInfo')).roomsArray;
  assert.deepEqual(await stranger.nextRecord('ResponseRoomInfo'), { roomsArray: [] });
  assert.equal(mine.length, 1);
  assert.deepEqual(Object.keys(mine[0]), ['id', 'type', 'password', 'gameName']);
  assert.ok(Number.isInteger(mine[0].id));
  // The number in id differs from run to run, so it is set to 0 for the comparison after being
  // checked as an integer above.
  assert.deepEqual({ ...mine[0], id: 0 }, { id: 0, type: 'password', password, gameName: 'ReversiOnline' });
});
